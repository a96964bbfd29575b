namespace Glowline.Engine.Effects;

/// <summary>
/// Draws a coloured rim around the renderers of its object and of the objects under it. A width of
/// 0 (or a switched-off component) shows nothing; the drawing backend decides how the rim is made.
/// </summary>
public sealed class Outline : Component
{
    public Color Color = Color.White;

    /// <summary>Thickness of the rim in screen pixels at the reference height of 960.</summary>
    public float Width;

    /// <summary>Whether the backend has anything to draw for this outline now.</summary>
    public bool IsShowing => IsActiveAndEnabled && Width > 0 && Color.A > 0;

    protected internal override void OnEnabled() => Owner.World?.Effects.Add(this);
    protected internal override void OnDisabled() => Owner.World?.Effects.Remove(this);
}
