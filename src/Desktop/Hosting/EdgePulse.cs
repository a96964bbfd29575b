using Glowline.Desktop.Rendering;
using Glowline.Engine;
using Glowline.Engine.Platform;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Glowline.Desktop.Hosting;

/// <summary>
/// A desktop has no vibration motor, and the window library cannot rumble a pad on this platform,
/// so a haptic request shows as a short glow along the window's edges, as strong and as long as the
/// pattern. It fades on real time, so a paused game still shows it.
/// </summary>
public sealed class EdgePulse : IHapticOutput, IOverlayDrawer
{
    /// <summary>Short patterns still show for this long, or the eye would miss them.</summary>
    public const float MinSeconds = 0.15f;
    private const float EdgeShare = 0.035f;
    private static readonly RlColor Glow = new(255, 236, 250, 255);

    private readonly Clock _clock;
    private float _start = float.NegativeInfinity, _seconds, _strength;

    public EdgePulse(Clock clock) => _clock = clock;

    public void Pulse(float strength, float seconds)
    {
        float now = _clock.RealNow;
        // A pulse over one still showing takes the stronger of the two.
        _strength = Math.Max(Math.Clamp(strength, 0, 1), Alpha(now));
        _seconds = Math.Max(seconds, MinSeconds);
        _start = now;
    }

    /// <summary>How opaque the glow is at <paramref name="now"/>: the strength, fading to nothing.</summary>
    public float Alpha(float now)
    {
        float t = now - _start;
        if (t < 0 || t >= _seconds) return 0;
        return _strength * (1 - t / _seconds);
    }

    public void Draw(World world, UiPainter painter)
    {
        float alpha = Alpha(_clock.RealNow);
        if (alpha <= 0) return;
        int w = painter.Width, h = painter.Height;
        int edge = Math.Max(4, (int)(Math.Min(w, h) * EdgeShare));
        var solid = Glow with { A = (byte)(alpha * 255) };
        var clear = Glow with { A = 0 };
        DrawRectangleGradientV(0, 0, w, edge, solid, clear);
        DrawRectangleGradientV(0, h - edge, w, edge, clear, solid);
        DrawRectangleGradientH(0, 0, edge, h, solid, clear);
        DrawRectangleGradientH(w - edge, 0, edge, h, clear, solid);
    }
}

/// <summary>Several overlays in the renderer's one overlay slot, drawn in order.</summary>
public sealed class OverlayList(params IOverlayDrawer[] overlays) : IOverlayDrawer
{
    public void Draw(World world, UiPainter painter)
    {
        for (int i = 0; i < overlays.Length; i++) overlays[i].Draw(world, painter);
    }
}
