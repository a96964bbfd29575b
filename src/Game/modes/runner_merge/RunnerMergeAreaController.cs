using System.Numerics;
using Glowline.Engine;
using Glowline.Game.MergeGate;

namespace Glowline.Game.RunnerMerge;

/// <summary>
/// The runner merge board: the drag loop of the merge boards, where a press on the equipped piece
/// un-equips it instead of lifting it, and new pieces of either kind land on the first free slot.
/// </summary>
public sealed class RunnerMergeAreaController : MergeBoard<RunnerMergeAreaController, RunnerHolderController>
{
    /// <summary>Raised once the holders are collected; the buy buttons make their first check on it.</summary>
    public static event Action? RunnerMergeAreaControllerInstantiated;

    /// <summary>Whether the holders have been collected (the board has started).</summary>
    public bool HoldersCollected { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        HoldersCollected = true;
        RunnerMergeAreaControllerInstantiated?.Invoke();
    }

    protected override SceneObject? Pick(RunnerHolderController holder)
    {
        // Once the runner is off the board is put away: a press is steering, not a pick-up.
        var manager = RunnerMergeGameManager.Live;
        if (manager != null && manager.slideActive) return null;
        var picked = holder.IsHolderSelectable();
        if (!holder.IsInGame && holder.GetBaseHolder()) holder.Back2theArea();
        return picked;
    }

    protected override SceneObject? MovePiece(SceneObject piece, float x, float y, Vector3 rayDirection) =>
        piece.GetComponent<RunnerMergeGateController>()?.MoveGate(x, y, rayDirection);

    protected override void PlacePiece(SceneObject piece, SceneObject? detected) =>
        piece.GetComponent<RunnerMergeGateController>()?.GatePlaced(detected);

    public bool IsMergeAreaEmpty() => FindEmptyMergeArea() != null;

    public RunnerHolderController? FindEmptyMergeArea() => FirstFreeMergeHolder();

    /// <summary>Puts a new version-one piece of <paramref name="prefabObject"/>'s kind on the first free slot, if any.</summary>
    public void CreateNewGate(SceneObject prefabObject)
    {
        var h = FindEmptyMergeArea();
        if (h != null) InstantiateGate(prefabObject, h.Owner, RunnerMergeGateController.AvailableVersions.one);
    }

    public void InstantiateGate(SceneObject prefabObject, SceneObject creationTarget, RunnerMergeGateController.AvailableVersions gateType)
    {
        if (prefabObject == null)
        {
            Log.Error("The runner merge board was asked for a piece without a template; none created.");
            return;
        }
        var o = World.Instantiate(prefabObject, creationTarget.Transform.Position, Quaternion.Identity);
        o.Transform.LocalScale = Vector3.Zero;
        var piece = o.GetComponent<RunnerMergeGateController>();
        if (piece == null)
        {
            Log.Error($"The piece template '{prefabObject.Name}' has no RunnerMergeGateController; none created.");
            World.Destroy(o);
            return;
        }
        piece.ActivateGate(gateType);
        piece.GatePlaced(creationTarget);
    }
}
