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
    // Carried for the scene's wiring; a version's look comes from the child models.
    public SceneObject? levelTextObject;
    public SceneObject? gateMesh;
    public Material[] levelTextMaterials = Array.Empty<Material>();
    public Material[] objectMaterials = Array.Empty<Material>();

    public static event Action? OnGateObjectPlaced;
    /// <summary>The equipped level of a kind changed.</summary>
    public static event Action<ObjectTypes>? ResetSkin;

    protected override float DragDepth => 7f;

    protected override void RaisePlaced() => OnGateObjectPlaced?.Invoke();

    protected override void OnStart() => currentState = CurrentStates.notSelected;

    public AvailableVersions GetAvailableVersion() => availableVersion;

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
        int models = Owner.ChildCount - 1;
        if (v < 0 || v > (int)HighestVersion || v >= models)
        {
            Log.Error($"Piece '{Owner.Name}' cannot take version {v + 1}; it keeps version {(int)availableVersion + 1}.");
            return;
        }
        availableVersion = _availableVersion;
        for (int i = 0; i < models; i++) Owner.GetChild(i).SetActive(i == v);
        var labels = Owner.GetChild(models);
        var text = labels.ChildCount > 0 ? labels.GetChild(0).GetComponent<Label3D>() : null;
        if (text != null) text.Text = MergeGateController.VersionText(v);
    }

    public bool IsSelectable()
    {
        if (!isSelectable) return false;
        GateSelected();
        return true;
    }

    public void GateSelected()
    {
        Lift();
        Kestrel.VibrateSoft();
    }

    /// <summary>Green when this piece would be better than its kind's equipped one.</summary>
    public Color GetColors() => (int)availableVersion + 1 > EquippedLevel(objectType) ? BetterColor : NotBetterColor;

    public override void ChangeMaterial(SceneObject? detectedArea)
    {
        if (detectedArea == null)
        {
            currentState = CurrentStates.selected;
            ResetMaterial();
            return;
        }
        var holder = detectedArea.GetComponent<RunnerHolderController>();
        if (!detectedArea.CompareTag(MergeHolder.HolderTag) || holder == null) return;
        if (holder.IsInGame)
        {
            if (EquippedLevel(objectType) < (int)availableVersion + 1) Accept(CurrentStates.onAvailableSpot);
            else Refuse();
            return;
        }
        var resting = holder.currentGate != null && detectedArea.ChildCount == 1
            ? holder.currentGate.GetComponent<RunnerMergeGateController>() : null;
        if (resting != null)
        {
            if (resting.availableVersion != availableVersion || resting.objectType != objectType || availableVersion == HighestVersion) Refuse();
            else Accept(CurrentStates.onMergeSpot);
        }
        // A merge still landing there: the slot is not free yet.
        else if (holder.IsBusy) Refuse();
        else Accept(CurrentStates.onAvailableSpot);
    }

    private void Accept(CurrentStates state)
    {
        currentState = state;
        ChangeColor(Green);
    }

    private void Refuse()
    {
        currentState = CurrentStates.onNotAvailableSpot;
        ChangeColor(Red);
    }

    public void GatePlaced(SceneObject? detectedArea)
    {
        ResetMaterial();
        var detected = HolderOf(detectedArea);
        switch (currentState)
        {
            case CurrentStates.notSelected:
                lastHolder = null;
                if (detected != null) SettleInto(detected, turn: true);
                else
                {
                    Log.Error($"Piece '{Owner.Name}' was placed with no holder to go to; it is removed.");
                    DestroyGate();
                }
                break;
            case CurrentStates.selected:
                ReturnOrReport();
                break;
            case CurrentStates.onNotAvailableSpot:
                ReturnOrReport();
                Kestrel.VibrateThreeTimes();
                break;
            case CurrentStates.onAvailableSpot:
                if (detected == null) ReturnOrReport();
                else if (detected.IsInGame) Equip();
                else
                {
                    HolderOf(lastHolder)?.SetCurrentObject(null);
                    lastHolder = null;
                    SettleInto(detected, turn: false);
                }
                break;
            case CurrentStates.onMergeSpot:
                var target = detected?.currentGate?.GetComponent<RunnerMergeGateController>();
                if (detected == null || target == null) { ReturnOrReport(); break; }
                FlyOnto(target, detected, () =>
                {
                    target.UpgradeGate();
                    DestroyGate();
                    RaisePlaced();
                });
                Kestrel.VibrateHard();
                break;
        }
    }

    /// <summary>Equips this piece: it goes back into its own slot at once, which becomes its kind's base holder.</summary>
    private void Equip()
    {
        var own = HolderOf(lastHolder) as RunnerHolderController;
        lastHolder = null;
        if (own == null)
        {
            Log.Error($"Piece '{Owner.Name}' was equipped without a slot to stay in; it is removed.");
            DestroyGate();
            return;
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
        ResetSkin?.Invoke(objectType);
        Kestrel.VibrateHard();
    }

    private void ReturnOrReport()
    {
        if (!ReturnToLastHolder()) Log.Error($"Piece '{Owner.Name}' has no holder to return to.");
    }

    /// <summary>The merge target becomes the next version; an equipped target raises its kind's equipped level.</summary>
    public void UpgradeGate()
    {
        var holder = HolderOf(currentHolder) as RunnerHolderController;
        if (holder == null) return;
        Transform.SetParent(holder.Transform, keepWorld: true);
        ActivateGate(availableVersion + 1);
        holder.SetCurrentObject(Owner);
        if (holder.GetBaseHolder())
        {
            SetEquippedLevel(objectType, (int)availableVersion + 1);
            ResetSkin?.Invoke(objectType);
        }
        PunchEffect();
        isSelectable = true;
    }

    /// <summary>Un-equips: the kind's equipped level goes back to 1.</summary>
    public void ResetSkinFunc()
    {
        SetEquippedLevel(objectType, 1);
        ResetSkin?.Invoke(objectType);
    }
}
