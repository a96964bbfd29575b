using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// Texts split into lines (at '\n' and, when wrapping, at spaces) with their widths measured at the
/// bake size, kept between frames so a text that does not change costs no allocation to draw. The
/// layouts are made up front and used again once the cache starts over, so a text shown for the
/// first time (a counter's next value) allocates nothing either when it fits on one line.
/// </summary>
internal sealed class TextLines
{
    public sealed class Layout
    {
        public string[] Lines = new string[1];
        public float[] Widths = new float[1];
        public float MaxWidth;
    }

    private const int Capacity = 2048;
    private readonly Dictionary<(string Text, uint Font, int Wrap), Layout> _cache = new(Capacity);
    private readonly Layout[] _layouts = new Layout[Capacity];
    private int _used;
    private readonly List<string> _lines = new();
    private readonly StringBuilder _builder = new();

    public TextLines()
    {
        for (int i = 0; i < Capacity; i++) _layouts[i] = new Layout();
    }

    /// <summary>Space between glyphs as a share of the size, the same everywhere text is drawn.</summary>
    public const float SpacingRatio = 0.02f;

    /// <summary>
    /// The lines of <paramref name="text"/>; with <paramref name="wrapWidth"/> (in bake-size pixels)
    /// words move to the next line so no line is wider, unless a single word is. Use the layout at
    /// once: it is filled again with another text once the cache starts over.
    /// </summary>
    public Layout Get(Font font, string text, float wrapWidth = float.PositiveInfinity)
    {
        int wrap = float.IsFinite(wrapWidth) ? Math.Max(1, (int)wrapWidth) : -1;
        var key = (text, font.Texture.Id, wrap);
        if (_cache.TryGetValue(key, out var layout)) return layout;
        // Changing texts (counters) would grow this without end; start over now and then.
        if (_used == Capacity)
        {
            _cache.Clear();
            _used = 0;
        }
        layout = _layouts[_used++];
        Build(layout, font, text, wrap);
        _cache[key] = layout;
        return layout;
    }

    public static float Width(Font font, string s) => MeasureTextEx(font, s, FontSet.BakeSize, FontSet.BakeSize * SpacingRatio).X;

    private void Build(Layout layout, Font font, string text, int wrap)
    {
        if (text.AsSpan().IndexOfAny('\n', '\r') < 0)
        {
            float width = Width(font, text);
            if (wrap < 0 || width <= wrap)
            {
                Fill(layout, 1);
                layout.Lines[0] = text;
                layout.Widths[0] = layout.MaxWidth = width;
                return;
            }
        }
        _lines.Clear();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (wrap < 0 || Width(font, line) <= wrap) { _lines.Add(line); continue; }
            _builder.Clear();
            float built = 0, space = Width(font, " ");
            foreach (var word in line.Split(' '))
            {
                float width = Width(font, word);
                if (_builder.Length == 0) { _builder.Append(word); built = width; continue; }
                // Widths add up: each glyph's advance, plus the spacing between neighbours (two more
                // gaps around the space). An empty word is measured whole, as raylib gives "" no width.
                float joined = word.Length == 0 ? Width(font, _builder + " ") : built + space + width + 2 * FontSet.BakeSize * SpacingRatio;
                if (joined <= wrap) { _builder.Append(' ').Append(word); built = joined; continue; }
                _lines.Add(_builder.ToString());
                _builder.Clear().Append(word);
                built = width;
            }
            _lines.Add(_builder.ToString());
        }
        Fill(layout, _lines.Count);
        layout.MaxWidth = 0;
        for (int i = 0; i < _lines.Count; i++)
        {
            layout.Lines[i] = _lines[i];
            layout.Widths[i] = Width(font, _lines[i]);
            layout.MaxWidth = MathF.Max(layout.MaxWidth, layout.Widths[i]);
        }
    }

    // Lines are read by their array's length, so it must match.
    private static void Fill(Layout layout, int lines)
    {
        if (layout.Lines.Length == lines) return;
        layout.Lines = new string[lines];
        layout.Widths = new float[lines];
    }
}
