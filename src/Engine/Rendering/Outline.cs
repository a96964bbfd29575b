namespace Glowline.Engine.Rendering;

/// <summary>
/// A coloured rim around every renderer of the object and its children, to show that a piece is
/// picked up or where it may be dropped. A width of 0 hides it; about 7 reads well on a phone-sized
/// piece.
/// </summary>
public sealed class Outline : Component
{
    internal int Slot = -1;

    public Color Color = Color.White;

    /// <summary>Thickness of the rim: the hull is drawn 1 + 0.012 × width times the piece's size.</summary>
    public float Width;

    /// <summary>Whether the backend has anything to draw for this outline now.</summary>
    public bool IsShowing => IsActiveAndEnabled && Width > 0 && Color.A > 0;

    protected internal override void OnEnabled() => World.Rendering.Add(this);
    protected internal override void OnDisabled() => World.Rendering.Remove(this);
}
