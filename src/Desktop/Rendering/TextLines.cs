using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// Texts split into lines (at '\n' and, when wrapping, at spaces) with their widths measured at the
/// bake size, kept between frames so a text that does not change costs no allocation to draw.
/// </summary>
internal sealed class TextLines
{
    public sealed class Layout
    {
        public string[] Lines = Array.Empty<string>();
        public float[] Widths = Array.Empty<float>();
        public float MaxWidth;
    }

    private const int Capacity = 2048;
    private readonly Dictionary<(string Text, uint Font, int Wrap), Layout> _cache = new();
    private readonly List<string> _lines = new();
    private readonly StringBuilder _builder = new();

    /// <summary>Space between glyphs as a share of the size, the same everywhere text is drawn.</summary>
    public const float SpacingRatio = 0.02f;

    /// <summary>
    /// The lines of <paramref name="text"/>; with <paramref name="wrapWidth"/> (in bake-size pixels)
    /// words move to the next line so no line is wider, unless a single word is.
    /// </summary>
    public Layout Get(Font font, string text, float wrapWidth = float.PositiveInfinity)
    {
        int wrap = float.IsFinite(wrapWidth) ? Math.Max(1, (int)wrapWidth) : -1;
        var key = (text, font.Texture.Id, wrap);
        if (_cache.TryGetValue(key, out var layout)) return layout;
        // Changing texts (counters) would grow this without end; start over now and then.
        if (_cache.Count >= Capacity) _cache.Clear();
        layout = Build(font, text, wrap);
        _cache[key] = layout;
        return layout;
    }

    public static float Width(Font font, string s) => MeasureTextEx(font, s, FontSet.BakeSize, FontSet.BakeSize * SpacingRatio).X;

    private Layout Build(Font font, string text, int wrap)
    {
        _lines.Clear();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (wrap < 0 || Width(font, line) <= wrap) { _lines.Add(line); continue; }
            _builder.Clear();
            foreach (var word in line.Split(' '))
            {
                if (_builder.Length == 0) { _builder.Append(word); continue; }
                var candidate = _builder + " " + word;
                if (Width(font, candidate) <= wrap) { _builder.Append(' ').Append(word); continue; }
                _lines.Add(_builder.ToString());
                _builder.Clear().Append(word);
            }
            _lines.Add(_builder.ToString());
        }
        var layout = new Layout { Lines = _lines.ToArray(), Widths = new float[_lines.Count] };
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            layout.Widths[i] = Width(font, layout.Lines[i]);
            layout.MaxWidth = MathF.Max(layout.MaxWidth, layout.Widths[i]);
        }
        return layout;
    }
}
