using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;
using Glowline.Game.MergeGate;
using KestrelSDK;

namespace Glowline.Game.RunnerMerge;

/// <summary>
/// A piece of the runner merge board: a weapon or a metal in one of six versions, each version a child
/// model. It moves and merges like a gate piece; dropped on an equip spot it equips itself (staying in
/// its own slot) when it is better than what its kind has equipped. Feedback is by vibration.
/// </summary>
public sealed class RunnerMergeGateController : MergePiece
{
    public enum AvailableVersions
    {
        one = 0,
        two = 1,
        three = 2,
        four = 3,
        five = 4,
        six = 5,
    }

    public enum ObjectTypes
    {
        ObjectType1 = 0,
        ObjectType2 = 1,
    }

    public const AvailableVersions HighestVersion = AvailableVersions.six;
    public static readonly Color BetterColor = new(0, 1, 0, 0.7f);
    public static readonly Color NotBetterColor = new(1, 0, 0, 0.7f);

    public AvailableVersions availableVersion;
    public ObjectTypes objectType;
    /// <summary>One model per version, <see cref="AvailableVersions.one"/> first; only the current one is shown.</summary>
    public SceneObject[] versionModels = Array.Empty<SceneObject>();
    /// <summary>The badge's number.</summary>
    public Label3D? levelLabel;
    // Carried for the scene's wiring; a version's look comes from the models above.
    public SceneObject? levelTextObject;
    public SceneObject? gateMesh;
    public Material[] levelTextMaterials = Array.Empty<Material>();
    public Material[] objectMaterials = Array.Empty<Material>();

    public static event Action? OnGateObjectPlaced { add => Listeners.OnGateObjectPlaced.Add(value); remove => Listeners.OnGateObjectPlaced.Remove(value); }
    /// <summary>The equipped level of a kind changed.</summary>
    public static event Action<ObjectTypes>? ResetSkin { add => Listeners.ResetSkin.Add(value); remove => Listeners.ResetSkin.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static RunnerMergeGateControllerListeners Listeners => Glowline.Engine.World.Ambient<RunnerMergeGateControllerListeners>();
    private sealed class RunnerMergeGateControllerListeners { public readonly GameEvent OnGateObjectPlaced = new(); public readonly GameEvent<ObjectTypes> ResetSkin = new(); }

    protected override float DragDepth => 7f;

    protected override void RaisePlaced() => Listeners.OnGateObjectPlaced.Raise();

    protected override void OnStart() => currentState = CurrentStates.notSelected;

    public AvailableVersions GetAvailableVersion() => availableVersion;

    public override void ActivateVersion(int version) => ActivateGate((AvailableVersions)version);

    /// <summary>The saved key of this kind's equipped level.</summary>
    public static string EquippedKey(ObjectTypes kind) => kind == ObjectTypes.ObjectType1 ? Data.IngameWeapon : Data.IngameMetal;

    /// <summary>The equipped level of <paramref name="kind"/>: version + 1 of its equipped piece, 1 with none.</summary>
    public static int EquippedLevel(ObjectTypes kind) => Data.Store.GetInt(EquippedKey(kind), 0);

    private static void SetEquippedLevel(ObjectTypes kind, int level)
    {
        Data.Store.SetInt(EquippedKey(kind), level);
        Data.Store.Save();
    }

    /// <summary>Shows the model of version <paramref name="_availableVersion"/> and its number on the label.</summary>
    public void ActivateGate(AvailableVersions _availableVersion)
    {
        int v = (int)_availableVersion;
        if (v < 0 || v > (int)HighestVersion || v >= versionModels.Length)
        {
            Log.Error($"Piece '{Owner.Name}' cannot take version {v + 1}; it keeps version {(int)availableVersion + 1}.");
            return;
        }
        availableVersion = _availableVersion;
        for (int i = 0; i < versionModels.Length; i++) versionModels[i].SetActive(i == v);
        if (levelLabel != null) levelLabel.Text = VersionText(v);
    }

    protected override void OnLifted() => Kestrel.VibrateSoft();

    protected override void OnRefusedDrop() => Kestrel.VibrateThreeTimes();

    protected override void OnMergeStarted() => Kestrel.VibrateHard();

    /// <summary>Green when this piece would be better than its kind's equipped one.</summary>
    public Color GetColors() => (int)availableVersion + 1 > EquippedLevel(objectType) ? BetterColor : NotBetterColor;

    // Any equip spot takes either kind, but only a piece better than the one its kind has equipped.
    protected override bool? EquipVerdict(MergeHolder holder) =>
        holder.IsInGame ? EquippedLevel(objectType) < (int)availableVersion + 1 : null;

    protected override bool CanMergeWith(MergePiece resting) =>
        resting is RunnerMergeGateController r && r.availableVersion == availableVersion && r.objectType == objectType
        && availableVersion != HighestVersion;

    /// <summary>Equips this piece: it goes back into its own slot at once, which becomes its kind's base holder.</summary>
    protected override bool Equip(MergeHolder slot)
    {
        var own = HolderOf(lastHolder) as RunnerHolderController;
        lastHolder = null;
        if (own == null)
        {
            Log.Error($"Piece '{Owner.Name}' was equipped without a slot to stay in; it is removed.");
            DestroyGate();
            return true;
        }
        var manager = RunnerMergeGameManager.Live;
        var board = RunnerMergeAreaController.Live;
        if (manager != null)
        {
            bool firstKind = board?.selectedObject != null && board.selectedObject.CompareTag(Data.ObjectType1);
            var previous = firstKind ? manager.currentObjectType1 : manager.currentObjectType2;
            if (previous != null && previous != own.Owner && previous.IsAlive) previous.GetComponent<RunnerHolderController>()?.SetBaseHolder(false);
        }
        SettleInto(own, turn: true, seconds: 0);
        own.SetBaseHolder(true);
        SetEquippedLevel(objectType, (int)availableVersion + 1);
        Listeners.ResetSkin.Raise(objectType);
        Kestrel.VibrateHard();
        return true;
    }

    /// <summary>The merge target becomes the next version; an equipped target raises its kind's equipped level.</summary>
    public override void UpgradeGate()
    {
        var holder = HolderOf(currentHolder) as RunnerHolderController;
        if (holder == null) return;
        Transform.SetParent(holder.Transform, keepWorld: true);
        ActivateGate(availableVersion + 1);
        holder.SetCurrentObject(Owner);
        if (holder.GetBaseHolder())
        {
            SetEquippedLevel(objectType, (int)availableVersion + 1);
            Listeners.ResetSkin.Raise(objectType);
        }
        PunchEffect();
        isSelectable = true;
    }

    /// <summary>Un-equips: the kind's equipped level goes back to 1.</summary>
    public void ResetSkinFunc()
    {
        SetEquippedLevel(objectType, 1);
        Listeners.ResetSkin.Raise(objectType);
    }
}
