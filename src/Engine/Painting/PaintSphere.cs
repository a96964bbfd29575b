namespace Glowline.Engine.Painting;

/// <summary>
/// A brush carried by a tool: every frame, after objects have moved, it paints (or erases) each live
/// paintable surface within <see cref="Radius"/> world units of its position. A surface out of reach
/// is left alone, so the brush paints exactly while it touches the face.
/// </summary>
public sealed class PaintSphere : Component
{
    /// <summary>Reach in world units.</summary>
    public float Radius = 0.2f;

    /// <summary>Paint colour; its alpha is the strength of one frame's dab.</summary>
    public Color Color = Color.White;

    /// <summary>Removes paint instead of laying it on.</summary>
    public bool Erase;

    /// <summary>1 paints the whole sphere fully; lower values fade the outer part of the radius.</summary>
    public float Hardness = 1f;

    /// <summary>When set, only this surface is painted; otherwise every surface in reach.</summary>
    public PaintableSurface? Target;

    /// <summary>Texels changed in the last frame.</summary>
    public int LastChanged { get; private set; }

    /// <summary>Paints once now, as the frame would; returns the texels changed.</summary>
    public int PaintNow()
    {
        int changed = 0;
        if (Target != null)
        {
            if (Target.IsActiveAndEnabled) changed = Target.Apply(this);
        }
        else
        {
            var painting = World.Painting;
            for (int i = 0; i < painting.SurfaceCount; i++) changed += painting.GetSurface(i).Apply(this);
        }
        LastChanged = changed;
        return changed;
    }

    protected internal override void OnAfterFrame() => PaintNow();
}
