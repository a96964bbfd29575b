using System.Numerics;

namespace Glowline.Engine.Rendering;

/// <summary>The light and fog a frame is drawn with.</summary>
public readonly record struct Lighting(Vector3 Direction, Color Color, Color Ambient, Color FogColor, float FogDensity)
{
    /// <summary>Soft daylight from above, behind and to the left of a camera looking along +z.</summary>
    public static readonly Lighting Default = new(
        Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)),
        new Color(0.85f, 0.83f, 0.78f),
        new Color(0.42f, 0.42f, 0.48f),
        new Color(0.62f, 0.78f, 0.93f),
        0.012f);
}

/// <summary>
/// The scene's directional light: shines along the object's forward axis. The most recently enabled
/// light is the one used; with none, the world's <see cref="RenderScene.DefaultLighting"/> applies.
/// </summary>
public sealed class Light : Component
{
    public Color Color = Lighting.Default.Color;
    public Color Ambient = Lighting.Default.Ambient;
    public Color FogColor = Lighting.Default.FogColor;

    /// <summary>How quickly distance fades into <see cref="FogColor"/>; 0 turns fog off.</summary>
    public float FogDensity = Lighting.Default.FogDensity;

    public Lighting ToLighting() => new(Transform.Forward, Color, Ambient, FogColor, MathF.Max(0, FogDensity));

    protected internal override void OnEnabled() => World.Rendering.AddLight(this);
    protected internal override void OnDisabled() => World.Rendering.RemoveLight(this);
}
