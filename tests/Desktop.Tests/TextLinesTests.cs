using Glowline.Desktop.Rendering;
using Raylib_cs;

namespace Glowline.Desktop.Tests;

public sealed class TextLinesTests
{
    // Ten pixels a character stands in for the font: a joined pair of words is then both widths, the
    // space's 10 and 3.84 of glyph spacing.
    private static TextLines Lines() => new(static s => 10 * s.Length);

    [Theory]
    [InlineData("30x left to unlock Pimple Extractor tool", 200, "30x left to unlock|Pimple Extractor|tool")]
    [InlineData("a\r\nbb  cc\n", 1000, "a|bb  cc|")]
    [InlineData("aaaa  bbbb", 60, "aaaa |bbbb")] // the empty word between two spaces stays on the first line
    [InlineData("unbreakable word", 50, "unbreakable|word")]
    [InlineData("short", 50, "short")]
    public void Texts_are_cut_into_lines_at_newlines_and_where_words_pass_the_width(string text, int wrap, string expected)
    {
        var layout = Lines().Get(default, text, wrap);
        Assert.Equal(expected, string.Join('|', layout.Lines));
        Assert.Equal(layout.Lines.Length, layout.Widths.Length);
        Assert.Equal(layout.Lines.Max(l => 10f * l.Length), layout.MaxWidth);
    }

    [Fact]
    public void A_new_wrapped_text_allocates_only_its_lines_and_their_arrays()
    {
        // A level's end shows a card whose description is new and wraps.
        var lines = Lines();
        lines.Get(default, "31x left to unlock Pimple Extractor tool", 200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var layout = lines.Get(default, "30x left to unlock Pimple Extractor tool", 200);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        string a = new('x', 18), b = new('x', 16), c = new('x', 4);
        var (texts, widths) = (new string[3], new float[3]);
        long least = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive((a, b, c, texts, widths));
        Assert.Equal(3, layout.Lines.Length);
        Assert.True(bytes <= least, $"{bytes} B for a text whose lines and arrays take {least} B");
    }
}
