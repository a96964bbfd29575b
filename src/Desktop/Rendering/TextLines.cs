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
    private byte[] _utf8 = new byte[256];

    /// <summary>Measures a piece of text at the bake size; tests stand in for the font with one.</summary>
    internal delegate float Measure(ReadOnlySpan<char> text);

    private readonly Measure? _measure;

    public TextLines() : this(null) { }

    internal TextLines(Measure? measure)
    {
        _measure = measure;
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

    private float Width(Font font, ReadOnlySpan<char> s) => _measure != null ? _measure(s) : MeasureSpan(font, s);

    // The same measure as for a whole string, of a piece of one, through a buffer kept for the next.
    private unsafe float MeasureSpan(Font font, ReadOnlySpan<char> s)
    {
        int most = Encoding.UTF8.GetMaxByteCount(s.Length) + 1;
        if (_utf8.Length < most) _utf8 = new byte[Math.Max(most, 2 * _utf8.Length)];
        int n = Encoding.UTF8.GetBytes(s, _utf8);
        _utf8[n] = 0;
        fixed (byte* p = _utf8) return MeasureTextEx(font, (sbyte*)p, FontSet.BakeSize, FontSet.BakeSize * SpacingRatio).X;
    }

    // A text that needs more than one line (a card's description, shown as a level ends) is cut by
    // positions in it: only the lines themselves become strings.
    private void Build(Layout layout, Font font, string text, int wrap)
    {
        if (text.AsSpan().IndexOfAny('\n', '\r') < 0)
        {
            float width = Width(font, text.AsSpan());
            if (wrap < 0 || width <= wrap)
            {
                Fill(layout, 1);
                layout.Lines[0] = text;
                layout.Widths[0] = layout.MaxWidth = width;
                return;
            }
        }
        _lines.Clear();
        for (int from = 0; ;)
        {
            int newline = text.IndexOf('\n', from);
            int end = newline < 0 ? text.Length : newline, to = end;
            while (to > from && text[to - 1] == '\r') to--;
            AddLine(font, text, from, to, wrap);
            if (newline < 0) break;
            from = newline + 1;
        }
        Fill(layout, _lines.Count);
        layout.MaxWidth = 0;
        for (int i = 0; i < _lines.Count; i++)
        {
            layout.Lines[i] = _lines[i];
            layout.Widths[i] = Width(font, _lines[i].AsSpan());
            layout.MaxWidth = MathF.Max(layout.MaxWidth, layout.Widths[i]);
        }
    }

    // Words are what single spaces separate (so runs of spaces give empty words); a line being
    // built is always text[start..built), its words joined by the spaces between them.
    private void AddLine(Font font, string text, int from, int to, int wrap)
    {
        if (wrap < 0 || Width(font, text.AsSpan(from, to - from)) <= wrap)
        {
            _lines.Add(Part(text, from, to));
            return;
        }
        float space = Width(font, " ".AsSpan());
        int start = from, built = from;
        float builtWidth = 0;
        for (int word = from; ;)
        {
            int gap = text.IndexOf(' ', word, to - word);
            int wordEnd = gap < 0 ? to : gap;
            float width = Width(font, text.AsSpan(word, wordEnd - word));
            if (built == start)
            {
                (start, built, builtWidth) = (word, wordEnd, width);
            }
            else
            {
                // Widths add up: each glyph's advance, plus the spacing between neighbours (two more
                // gaps around the space). An empty word is measured whole, as raylib gives "" no width.
                float joined = word == wordEnd ? Width(font, text.AsSpan(start, built + 1 - start)) : builtWidth + space + width + 2 * FontSet.BakeSize * SpacingRatio;
                if (joined <= wrap) (built, builtWidth) = (wordEnd, joined);
                else
                {
                    _lines.Add(Part(text, start, built));
                    (start, built, builtWidth) = (word, wordEnd, width);
                }
            }
            if (gap < 0) break;
            word = gap + 1;
        }
        _lines.Add(Part(text, start, built));
    }

    private static string Part(string text, int from, int to) =>
        from == 0 && to == text.Length ? text : text.Substring(from, to - from);

    // Lines are read by their array's length, so it must match.
    private static void Fill(Layout layout, int lines)
    {
        if (layout.Lines.Length == lines) return;
        layout.Lines = new string[lines];
        layout.Widths = new float[lines];
    }
}
