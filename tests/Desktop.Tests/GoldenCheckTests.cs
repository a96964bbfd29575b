/*
 * Checks picture comparison, the PNG round trip and the screen list parser. The comparison tests
 * build small flat pictures in memory, change chosen bytes and pass both to PictureComparer, so
 * the expected counts and bounds follow from the bytes changed. The other two go through a file in
 * the temp folder, named with a fresh Guid so that parallel runs don't collide, and delete it in a
 * finally block.
 */
using Glowline.Golden;

namespace Glowline.Desktop.Tests;

public class GoldenCheckTests
{
    private const int W = 200, H = 100; // 20 000 pixels: the budget is its floor of 8

    private static Picture Flat(byte r, byte g, byte b, int w = W, int h = H)
    {
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < rgb.Length; i += 3) { rgb[i] = r; rgb[i + 1] = g; rgb[i + 2] = b; }
        return new Picture(w, h, rgb);
    }

    /// <summary>The flat picture with <paramref name="count"/> pixels of column 50, from the top, raised by <paramref name="by"/> in green.</summary>
    private static Picture WithColumn(int count, int by)
    {
        var p = Flat(100, 100, 100);
        // Three bytes a pixel, rows from the top, and + 1 picks green: row 2 gives (2 * 200 + 50)
        // * 3 + 1 = 1351. The cast wraps outside 0 to 255, so by must stay between -100 and 155.
        for (int y = 0; y < count; y++) p.Rgb[(y * W + 50) * 3 + 1] = (byte)(100 + by);
        return p;
    }

    [Theory]
    [InlineData(H, 4, true, 0)]     // a whole column within the rounding tolerance
    [InlineData(8, 30, true, 8)]    // a few stray pixels, at the budget
    [InlineData(9, 30, false, 9)]   // one more than the budget
    [InlineData(H, 5, false, H)]    // a one-pixel-wide line just beyond the tolerance
    [InlineData(H, -60, false, H)]  // darker counts as well as lighter
    public void A_change_fails_when_enough_pixels_differ_by_more_than_the_tolerance(int count, int by, bool passes, int differing)
    {
        var c = PictureComparer.Compare(Flat(100, 100, 100), WithColumn(count, by), Tolerance.Default);
        Assert.Equal(passes, c.Passes);
        Assert.Equal(differing, c.DifferingPixels);
        // Bounds are inclusive: left, top, right, bottom. Nine changed pixels fill rows 0 to 8 of
        // column 50, hence (50, 0, 50, 8).
        if (differing > 0) Assert.Equal((50, 0, 50, differing - 1), c.Bounds);
    }

    [Fact]
    public void A_picture_of_another_size_fails()
    {
        // Both pictures have the same colour, so only the extra row can make this fail.
        var c = PictureComparer.Compare(Flat(1, 2, 3), Flat(1, 2, 3, W, H + 1), Tolerance.Default);
        Assert.True(c.SizeDiffers);
        Assert.False(c.Passes);
    }

    [Fact]
    public void The_diff_marks_changed_pixels_red_and_tolerated_ones_blue()
    {
        var fresh = WithColumn(10, 30);
        // Red goes from 100 to 102, inside the tolerance of 4 that the theory above lets pass.
        fresh.Rgb[(50 * W + 7) * 3] = 102; // a tolerated difference elsewhere
        var diff = PictureComparer.Diff(Flat(100, 100, 100), fresh, Tolerance.Default);
        byte[] At(int x, int y) => diff.Rgb.AsSpan((y * W + x) * 3, 3).ToArray();
        Assert.Equal(new byte[] { 255, 0, 0 }, At(50, 3));
        Assert.Equal(new byte[] { 120, 170, 255 }, At(7, 50));
        var unchanged = At(120, 80);
        Assert.True(unchanged[0] == unchanged[1] && unchanged[1] == unchanged[2] && unchanged[0] >= 170, "unchanged pixels are a pale grey");
    }

    [Fact]
    public void Pictures_keep_their_pixels_through_a_png_file()
    {
        var path = Path.Combine(Path.GetTempPath(), $"glowline-golden-{Guid.NewGuid():N}.png");
        try
        {
            var p = WithColumn(40, 77);
            p.Save(path);
            var back = Picture.Load(path);
            Assert.Equal((W, H), (back.Width, back.Height));
            Assert.Equal(p.Rgb, back.Rgb);
        }
        finally
        {
            // Runs after a failed assertion too, and does not throw when Save never created the
            // file.
            File.Delete(path);
        }
    }

    [Fact]
    public void The_screen_list_reads_quoted_options_and_names_the_line_of_a_mistake()
    {
        var path = Path.Combine(Path.GetTempPath(), $"glowline-screens-{Guid.NewGuid():N}.txt");
        try
        {
            File.WriteAllText(path, "# a comment\nhud  240  1280x1024  --scene \"Level 1\" --mute   # why\n\nwide 60 1920x1080\n");
            var screens = ScreenList.Load(path);
            Assert.Equal(2, screens.Count);
            var hud = screens[0];
            Assert.Equal(("hud", 240, 1280, 1024, 2), (hud.Name, hud.Frame, hud.DisplayWidth, hud.DisplayHeight, hud.LineNumber));
            Assert.Equal(new[] { "--scene", "Level 1", "--mute" }, hud.GameArguments);
            Assert.Empty(screens[1].GameArguments);

            foreach (var (text, fragment) in new[]
            {
                ("a 60 1280x1024\na 90 1280x1024\n", ":2: screen 'a' is listed twice"),
                ("Hud 60 1280x1024\n", ":1: name 'Hud'"),
                ("a 0 1280x1024\n", ":1: frame '0'"),
                ("a 60 big\n", ":1: display 'big'"),
                ("a 60 1280x1024 --scene \"Level 1\n", ":1: a quote is not closed"),
            })
            {
                File.WriteAllText(path, text);
                var e = Assert.Throws<FormatException>(() => ScreenList.Load(path));
                Assert.Contains(fragment, e.Message);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
