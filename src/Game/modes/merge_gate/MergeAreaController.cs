using System.Numerics;
using Glowline.Engine;

namespace Glowline.Game.MergeGate;

/// <summary>The merge gate board: its holders, the drag loop, and new pieces on the first free merge-area slot.</summary>
public sealed class MergeAreaController : MergeBoard<MergeAreaController, HolderController>
{
    /// <summary>The gate piece template (it carries a <see cref="MergeGateController"/>).</summary>
    public SceneObject objectPrefab = null!;

    protected override SceneObject? Pick(HolderController holder) => holder.IsHolderSelectable();

    protected override SceneObject? MovePiece(SceneObject piece, float x, float y, Vector3 rayDirection) =>
        piece.GetComponent<MergeGateController>()?.MoveGate(x, y, rayDirection);

    protected override void PlacePiece(SceneObject piece, SceneObject? detected) =>
        piece.GetComponent<MergeGateController>()?.GatePlaced(detected);

    /// <summary>True when a merge-area holder is free (the buy button asks this).</summary>
    public bool IsMergeAreaEmpty() => FindEmptyMergeArea() != null;

    public HolderController? FindEmptyMergeArea() => FirstFreeMergeHolder();

    /// <summary>Puts a new piece of the lowest version on the first free merge-area holder, if any.</summary>
    public void CreateNewGate()
    {
        var h = FindEmptyMergeArea();
        if (h != null) InstantiateGate(h.Owner, MergeGateController.AvailableVersions.one);
    }

    public void InstantiateGate(SceneObject creationTarget, MergeGateController.AvailableVersions gateType)
    {
        if (objectPrefab == null)
        {
            Log.Error("The merge board has no gate piece template; no piece created.");
            return;
        }
        var o = World.Instantiate(objectPrefab, creationTarget.Transform.Position, Quaternion.Identity);
        o.Transform.LocalScale = Vector3.Zero;
        var piece = o.GetComponent<MergeGateController>();
        if (piece == null)
        {
            Log.Error($"The gate piece template '{objectPrefab.Name}' has no MergeGateController; no piece created.");
            World.Destroy(o);
            return;
        }
        piece.ActivateGate(gateType);
        piece.GatePlaced(creationTarget);
    }
}
