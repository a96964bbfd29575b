using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;

namespace Glowline.Game.MergeGate;

/// <summary>
/// A slot of a merge board: a piece rests in it (<see cref="currentGate"/>), or was lifted out of it and
/// is being dragged (<see cref="tempRemovedGate"/>). The holder's object is tagged "Holder", carries the
/// collider the board's rays hit and, for slots out in the game world, the plate that is tinted while a
/// piece hovers over it. Both merge modes' holders share this.
/// </summary>
public abstract class MergeHolder : Component
{
    public const string HolderTag = "Holder";

    /// <summary>Plate tint while a piece hovers over a free slot, or over a taken one.</summary>
    public static readonly Color FreeTint = new(0, 1, 0, 130 / 255f);
    public static readonly Color TakenTint = new(1, 0, 0, 130 / 255f);
    /// <summary>The plate's resting colour unless the scene gives it its own.</summary>
    public static readonly Color PlateGrey = new(65 / 255f, 65 / 255f, 65 / 255f, 130 / 255f);

    public SceneObject? currentGate;
    public SceneObject? tempRemovedGate;
    /// <summary>Where a piece sits inside this holder, in the holder's space.</summary>
    public Vector3 localPosition;
    /// <summary>The uniform local scale a piece takes inside this holder.</summary>
    public float gateScale = 1;
    /// <summary>The plate's own "_BaseMap" texture as the scene set it.</summary>
    public string? texture;
    /// <summary>The colour an untinted plate goes back to, as the scene set it.</summary>
    public Color plateColor = PlateGrey;
    public bool isDetected;
    /// <summary>
    /// A merge is flying in or out of this holder: it holds nothing now, takes nothing new, and keeps its
    /// saved record until the merge lands, so a quit mid-flight finds both pieces where they were.
    /// </summary>
    public bool awaitingMerge;

    /// <summary>Whether this is a slot out in the game world rather than one of the merge area.</summary>
    public abstract bool IsInGame { get; }

    /// <summary>The holder's plate (its own renderer), if it has one.</summary>
    protected Renderer? Plate => Owner.GetComponent<Renderer>();

    /// <summary>
    /// Free for a new or dropped piece: nothing rests in it, nothing was lifted from it, and no piece is
    /// still landing in it (a merge target keeps its place as a child while its record is cleared).
    /// </summary>
    public bool IsHolderAvailable() => currentGate == null && tempRemovedGate == null && Owner.ChildCount == 0 && !awaitingMerge;

    /// <summary>A merge is landing here or leaving from here: no piece is recorded, yet the slot is not free.</summary>
    public bool IsBusy => awaitingMerge || (currentGate == null && tempRemovedGate == null && Owner.ChildCount > 0);

    /// <summary>Empties the holder for a merge in flight without touching its saved record.</summary>
    public void HoldForMerge()
    {
        tempRemovedGate = null;
        currentGate = null;
        awaitingMerge = true;
    }

    /// <summary>The merge has landed: a holder it left is cleared now, record included.</summary>
    public void MergeLeft()
    {
        if (awaitingMerge && currentGate == null) SetCurrentObject(null);
    }

    public SceneObject? GetCurrentObject() => currentGate;
    public Vector3 GetLocalPositionForObject() => localPosition;
    public float GetObjectScale() => gateScale;

    /// <summary>Lifts the resting piece if it may be lifted now, and returns it; otherwise null.</summary>
    public SceneObject? IsHolderSelectable()
    {
        if (currentGate == null || Owner.ChildCount != 1 || IsLocked()) return null;
        var piece = currentGate.GetComponent<MergePiece>();
        if (piece == null || !piece.IsSelectable()) return null;
        HolderSelected();
        return tempRemovedGate;
    }

    /// <summary>Whether the resting piece is held in place (the runner board's equipped piece).</summary>
    protected virtual bool IsLocked() => false;

    /// <summary>Marks the resting piece as lifted; an in-game plate shows again, untinted.</summary>
    public virtual void HolderSelected()
    {
        if (currentGate != null) tempRemovedGate = currentGate;
        currentGate = null;
        if (!IsInGame) return;
        ResetMaterial();
        var plate = Plate;
        if (plate != null) plate.Visible = true;
    }

    /// <summary>Sets the resting piece; an in-game plate hides under a piece (and stays hidden when cleared).</summary>
    public virtual void SetCurrentObject(SceneObject? _currentObject)
    {
        awaitingMerge = false;
        tempRemovedGate = null;
        currentGate = _currentObject;
        if (!IsInGame || _currentObject == null) return;
        ResetMaterial();
        var plate = Plate;
        if (plate != null) plate.Visible = false;
    }

    /// <summary>Tints the plate green when free, red when taken; once until reset.</summary>
    public virtual void ChangeMaterial()
    {
        if (isDetected) return;
        var plate = Plate;
        if (plate != null)
        {
            var m = plate.Material;
            m.SetTexture(Material.MainTextureName, null);
            m.Color = currentGate == null ? FreeTint : TakenTint;
        }
        isDetected = true;
    }

    public void ResetMaterial()
    {
        if (!isDetected) return;
        var plate = Plate;
        if (plate != null)
        {
            var m = plate.Material;
            m.SetTexture(Material.MainTextureName, texture);
            m.Color = plateColor;
        }
        isDetected = false;
    }

    /// <summary>Keeps the plate's scene texture so an untint can put it back.</summary>
    protected void SavePlateTexture()
    {
        var plate = Plate;
        if (plate != null) texture = plate.SharedMaterial.GetTexture(Material.MainTextureName);
    }
}
