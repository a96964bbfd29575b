using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// Texts split into lines with their measured widths at the bake size, kept between frames so a
/// label whose text does not change costs no allocation to draw.
/// </summary>
internal sealed class TextLines
{
    public sealed class Layout
    {
        public string[] Lines = Array.Empty<string>();
        public float[] Widths = Array.Empty<float>();
        public float MaxWidth;
    }

    private const int Capacity = 1024;
    private readonly Dictionary<(string Text, uint Font), Layout> _cache = new();

    /// <summary>Space between glyphs as a share of the size, the same everywhere text is drawn.</summary>
    public const float SpacingRatio = 0.02f;

    public Layout Get(Font font, string text)
    {
        var key = (text, font.Texture.Id);
        if (_cache.TryGetValue(key, out var layout)) return layout;
        // Changing texts (counters) would grow this without end; start over now and then.
        if (_cache.Count >= Capacity) _cache.Clear();
        var lines = text.Split('\n');
        layout = new Layout { Lines = lines, Widths = new float[lines.Length] };
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = lines[i].TrimEnd('\r');
            layout.Widths[i] = MeasureTextEx(font, lines[i], FontSet.BakeSize, FontSet.BakeSize * SpacingRatio).X;
            layout.MaxWidth = MathF.Max(layout.MaxWidth, layout.Widths[i]);
        }
        _cache[key] = layout;
        return layout;
    }

    /// <summary>Width in pixels of <paramref name="text"/>'s widest line at <paramref name="size"/>.</summary>
    public float Measure(Font font, string text, float size) => Get(font, text).MaxWidth * size / FontSet.BakeSize;

    public static Vector2 Origin => Vector2.Zero;
}
