using Glowline.Engine;
using Glowline.Engine.UI;

namespace Glowline.Game.UI;

/// <summary>
/// Opens every scene out of the dark instead of cutting to it: a full-screen veil over the UI that
/// thins away over <see cref="Seconds"/>, then turns itself off. Touches pass through it.
/// </summary>
public sealed class SceneFade : Component
{
    public const float Seconds = 0.45f;
    // A long load hands its first frame a long delta; steps are capped so the fade is still seen.
    private const float LongestStep = 1f / 30f;

    public Image veil = null!;

    private Color _color;
    private float _age;

    public float Opacity => veil.Color.A;

    protected override void OnCreate()
    {
        _color = veil.Color;
        _age = 0;
    }

    protected override void OnFrame()
    {
        _age += MathF.Min(World.Clock.RealDelta, LongestStep);
        float u = Math.Clamp(_age / Seconds, 0, 1);
        veil.Color = _color.WithAlpha(_color.A * (1 - u) * (1 - u));
        if (u >= 1) Owner.SetActive(false);
    }
}
