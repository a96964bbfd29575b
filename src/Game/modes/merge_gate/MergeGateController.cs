using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;
using Outline = Glowline.Engine.Rendering.Outline;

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

    public static event Action? OnGateObjectPlaced { add => Listeners.OnGateObjectPlaced.Add(value); remove => Listeners.OnGateObjectPlaced.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static MergeGateControllerListeners Listeners => Glowline.Engine.World.Ambient<MergeGateControllerListeners>();
    private sealed class MergeGateControllerListeners { public readonly GameEvent OnGateObjectPlaced = new(); }

    protected override float DragDepth => 15f;

    protected override void RaisePlaced() => Listeners.OnGateObjectPlaced.Raise();

    protected override void OnStart()
    {
        currentState = CurrentStates.notSelected;
        outline ??= Owner.GetComponentInChildren<Outline>();
    }

    public AvailableVersions GetAvailableVersion() => availableVersion;

    public override void ActivateVersion(int version) => ActivateGate((AvailableVersions)version);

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

    protected override void OnLifted() => MergeGateGameController.PlaySound(c => c.gateSelectSound);

    protected override void OnDropped() => MergeGateGameController.PlaySound(c => c.gateDropSound);

    // Equal versions merge, except at the top version.
    protected override bool CanMergeWith(MergePiece resting) =>
        resting is MergeGateController g && g.availableVersion == availableVersion && availableVersion != HighestVersion;

    /// <summary>The merge target becomes the next version in its holder, with a punch.</summary>
    public override void UpgradeGate()
    {
        var holder = HolderOf(currentHolder);
        if (holder == null) return;
        // The new version first, so the holder saves the merged gate.
        ActivateGate(availableVersion + 1);
        holder.SetCurrentObject(Owner);
        Transform.SetParent(holder.Transform, keepWorld: true);
        PunchEffect();
        isSelectable = true;
    }
}
