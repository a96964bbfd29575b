using Glowline.Engine;
using Outline = Glowline.Engine.Effects.Outline;
using Glowline.Engine.Rendering;

namespace Glowline.Game.MergeGate;

/// <summary>
/// A gate piece of the merge board, in one of five versions shown by its body colour and its label.
/// Dropped on a free holder it settles there; on a resting piece of the same version (below the top
/// one) the two merge into the next version; anywhere else it flies back to where it was lifted from.
/// </summary>
public sealed class MergeGateController : MergePiece
{
    public enum AvailableVersions
    {
        one = 0,
        two = 1,
        three = 2,
        four = 3,
        five = 4,
    }

    public const AvailableVersions HighestVersion = AvailableVersions.five;

    public AvailableVersions availableVersion;
    /// <summary>The level label; its renderer's first material shows the version.</summary>
    public SceneObject? levelTextObject;
    /// <summary>The body; its material colour shows the version.</summary>
    public SceneObject? gateMesh;
    /// <summary>Label material per version.</summary>
    public Material[] levelTextMaterials = Array.Empty<Material>();
    /// <summary>Body colour per version.</summary>
    public Color[] objectMaterials = Array.Empty<Color>();

    public static event Action? OnGateObjectPlaced;

    protected override float DragDepth => 15f;

    protected override void RaisePlaced() => OnGateObjectPlaced?.Invoke();

    protected override void OnStart()
    {
        currentState = CurrentStates.notSelected;
        outline ??= Owner.GetComponentInChildren<Outline>();
    }

    public AvailableVersions GetAvailableVersion() => availableVersion;

    /// <summary>Sets the version and its look. A version outside one to five is refused.</summary>
    public void ActivateGate(AvailableVersions _availableVersion)
    {
        int v = (int)_availableVersion;
        if (v < 0 || v > (int)HighestVersion)
        {
            Log.Error($"Gate piece '{Owner.Name}' cannot take version {v + 1}; it keeps version {(int)availableVersion + 1}.");
            return;
        }
        availableVersion = _availableVersion;
        var label = levelTextObject?.GetComponent<Renderer>();
        if (label != null && v < levelTextMaterials.Length)
        {
            var materials = label.SharedMaterials;
            materials[0] = levelTextMaterials[v];
            label.SharedMaterials = materials;
        }
        var text = levelTextObject?.GetComponentInChildren<Label3D>();
        if (text != null) text.Text = VersionText(v);
        var body = gateMesh?.GetComponent<Renderer>();
        if (body != null && v < objectMaterials.Length) body.Material.Color = objectMaterials[v];
    }

    private static readonly string[] VersionTexts = { "1", "2", "3", "4", "5", "6" };

    /// <summary>"1" for the first version and so on, without building a string.</summary>
    public static string VersionText(int version) =>
        version >= 0 && version < VersionTexts.Length ? VersionTexts[version] : (version + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Lifts the piece if it may be lifted now.</summary>
    public bool IsSelectable()
    {
        if (!isSelectable) return false;
        GateSelected();
        return true;
    }

    public void GateSelected()
    {
        Lift();
        MergeGateGameController.PlaySound(c => c.gateSelectSound);
    }

    public override void ChangeMaterial(SceneObject? detectedArea)
    {
        if (detectedArea == null)
        {
            currentState = CurrentStates.selected;
            ResetMaterial();
            return;
        }
        var holder = detectedArea.GetComponent<HolderController>();
        if (!detectedArea.CompareTag(MergeHolder.HolderTag) || holder == null) return;
        var resting = holder.currentGate != null && detectedArea.ChildCount == 1
            ? holder.currentGate.GetComponent<MergeGateController>() : null;
        if (resting != null)
        {
            if (resting.availableVersion != availableVersion || resting.availableVersion == HighestVersion) Refuse();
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

    /// <summary>The drop (and a new piece's first placement) over <paramref name="detectedArea"/>.</summary>
    public void GatePlaced(SceneObject? detectedArea)
    {
        ResetMaterial();
        MergeGateGameController.PlaySound(c => c.gateDropSound);
        var detected = HolderOf(detectedArea);
        switch (currentState)
        {
            case CurrentStates.notSelected:
                lastHolder = null;
                if (detected != null) SettleInto(detected, turn: true);
                else
                {
                    Log.Error($"Gate piece '{Owner.Name}' was placed with no holder to go to; it is removed.");
                    DestroyGate();
                }
                break;
            case CurrentStates.selected:
            case CurrentStates.onNotAvailableSpot:
                ReturnOrReport();
                break;
            case CurrentStates.onAvailableSpot:
                if (detected == null) { ReturnOrReport(); break; }
                HolderOf(lastHolder)?.SetCurrentObject(null);
                lastHolder = null;
                SettleInto(detected, turn: false);
                break;
            case CurrentStates.onMergeSpot:
                var target = detected?.currentGate?.GetComponent<MergeGateController>();
                if (detected == null || target == null) { ReturnOrReport(); break; }
                FlyOnto(target, detected, () =>
                {
                    target.UpgradeGate();
                    DestroyGate();
                    RaisePlaced();
                });
                break;
        }
    }

    private void ReturnOrReport()
    {
        if (!ReturnToLastHolder()) Log.Error($"Gate piece '{Owner.Name}' has no holder to return to.");
    }

    /// <summary>The merge target becomes the next version in its holder, with a punch.</summary>
    public void UpgradeGate()
    {
        var holder = HolderOf(currentHolder);
        if (holder == null) return;
        holder.SetCurrentObject(Owner);
        Transform.SetParent(holder.Transform, keepWorld: true);
        ActivateGate(availableVersion + 1);
        PunchEffect();
        isSelectable = true;
    }
}
