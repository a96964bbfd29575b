using Glowline.Engine;
using Glowline.Game.Framework;

namespace Glowline.Game.MergeGate;

/// <summary>The merge gate board: its holders, the drag loop, and new pieces on the first free merge-area slot.</summary>
public sealed class MergeAreaController : MergeBoard<MergeAreaController, HolderController>, IWired
{
    /// <summary>The references its builder must hand it.</summary>
    public void CheckWiring(Wiring check)
    {
        check.Require(objectPrefab, nameof(objectPrefab));
    }

    /// <summary>The gate piece template (it carries a <see cref="MergeGateController"/>).</summary>
    public SceneObject objectPrefab = null!;

    protected override void OnStart()
    {
        base.OnStart();
        // Enough pieces for the level's goal; more purchases (or none of these) are copied as bought.
        var goal = World.FindFirst<MergeGateLevelGoal>(includeInactive: true);
        MakePiecesAhead(objectPrefab, goal != null ? goal.PiecesNeeded() : 0);
    }

    protected override SceneObject? Pick(HolderController holder) => holder.IsHolderSelectable();

    /// <summary>True when a merge-area holder is free (the buy button asks this).</summary>
    public bool IsMergeAreaEmpty() => FindEmptyMergeArea() != null;

    public HolderController? FindEmptyMergeArea() => FirstFreeMergeHolder();

    /// <summary>Puts a new piece of the lowest version on the first free merge-area holder, if any.</summary>
    public void CreateNewGate()
    {
        var h = FindEmptyMergeArea();
        if (h != null) InstantiateGate(h.Owner, MergeGateController.AvailableVersions.one);
    }

    public void InstantiateGate(SceneObject creationTarget, MergeGateController.AvailableVersions gateType) =>
        InstantiatePiece(objectPrefab, creationTarget, (int)gateType);
}
