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
    public float Width;

    protected internal override void OnEnabled() => World.Rendering.Add(this);
    protected internal override void OnDisabled() => World.Rendering.Remove(this);
}
