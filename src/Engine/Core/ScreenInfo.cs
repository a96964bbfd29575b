using System.Numerics;

namespace Glowline.Engine;

/// <summary>An axis-aligned rectangle in screen pixels, origin bottom-left, y up.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>Size of the drawing surface and the part of it free of cut-outs.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    /// <summary>The area free of notches and rounded corners; the whole screen on a desktop window.</summary>
    public ScreenRect SafeArea { get; private set; } = new(0, 0, 540, 960);

    /// <summary>Insets (left, bottom, right, top) in pixels that a backend or option may simulate.</summary>
    public (float Left, float Bottom, float Right, float Top) SimulatedInsets { get; set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        var (l, b, r, t) = SimulatedInsets;
        SafeArea = new ScreenRect(l, b, Math.Max(1, Width - l - r), Math.Max(1, Height - b - t));
    }
}
