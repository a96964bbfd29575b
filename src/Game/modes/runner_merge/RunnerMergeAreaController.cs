using Glowline.Engine;
using Glowline.Game.Framework;
using Glowline.Game.MergeGate;

namespace Glowline.Game.RunnerMerge;

/// <summary>
/// The runner merge board: the drag loop of the merge boards, where a press on the equipped piece
/// un-equips it instead of lifting it, and new pieces of either kind land on the first free slot.
/// </summary>
public sealed class RunnerMergeAreaController : MergeBoard<RunnerMergeAreaController, RunnerHolderController>
{
    /// <summary>Raised once the holders are collected; the buy buttons make their first check on it.</summary>
    public static event Action? RunnerMergeAreaControllerInstantiated { add => Listeners.RunnerMergeAreaControllerInstantiated.Add(value); remove => Listeners.RunnerMergeAreaControllerInstantiated.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static RunnerMergeAreaControllerListeners Listeners => Glowline.Engine.World.Ambient<RunnerMergeAreaControllerListeners>();
    private sealed class RunnerMergeAreaControllerListeners { public readonly GameEvent RunnerMergeAreaControllerInstantiated = new(); }

    /// <summary>Whether the holders have been collected (the board has started).</summary>
    public bool HoldersCollected { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        CheckHolderNames();
        HoldersCollected = true;
        Listeners.RunnerMergeAreaControllerInstantiated.Raise();
    }

    /// <summary>
    /// Holder names are save keys: two holders with one name would share a save, and a name that is
    /// another holder's name plus "0" would share that holder's base flag. Such a layout is reported.
    /// </summary>
    private void CheckHolderNames()
    {
        for (int i = 0; i < holders.Count; i++)
            for (int j = 0; j < holders.Count; j++)
            {
                if (i == j) continue;
                string a = holders[i].SaveKey, b = holders[j].SaveKey;
                if (i < j && a == b) Log.Error($"Two holders are named '{a}'; they would overwrite each other's saved piece.");
                if (a == holders[j].BaseKey) Log.Error($"Holder '{a}' is named like the base flag of holder '{b}'; their saves would clash.");
            }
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

    public bool IsMergeAreaEmpty() => FindEmptyMergeArea() != null;

    public RunnerHolderController? FindEmptyMergeArea() => FirstFreeMergeHolder();

    /// <summary>Puts a new version-one piece of <paramref name="prefabObject"/>'s kind on the first free slot, if any.</summary>
    public void CreateNewGate(SceneObject prefabObject)
    {
        var h = FindEmptyMergeArea();
        if (h != null) InstantiateGate(prefabObject, h.Owner, RunnerMergeGateController.AvailableVersions.one);
    }

    public void InstantiateGate(SceneObject prefabObject, SceneObject creationTarget, RunnerMergeGateController.AvailableVersions gateType) =>
        InstantiatePiece(prefabObject, creationTarget, (int)gateType);
}
