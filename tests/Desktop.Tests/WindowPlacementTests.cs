/*
 * Checks that a window placement survives its text form and a save to disk, that damaged text
 * gives null or loses only its position, and how command-line options combine with a remembered
 * placement. The text tests call Parse and Format directly, and the save test goes through a real
 * file in the temp folder. One remembered placement, a positioned 1280 by 720 window, feeds both
 * the option cases and the save test.
 */
using Glowline.Desktop.Hosting;

namespace Glowline.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly WindowPlacement Remembered = new(1280, 720, 100, 50, false);

    /// <summary>
    /// Splitting an empty string gives one empty argument, not none, so the empty line is turned
    /// into an empty array to stand for a start without options.
    /// </summary>
    private static Options Parse(string line) => Options.Parse(line.Length == 0 ? [] : line.Split(' '), out _)!;

    [Fact]
    public void SavedPlacementReadsBackTheSame()
    {
        var moved = new WindowPlacement(1920, 1080, -1600, 20, true);
        Assert.Equal(moved, WindowPlacement.Parse(moved.Format()));
        var unplaced = new WindowPlacement(600, 800, null, null, false);
        Assert.Equal(unplaced, WindowPlacement.Parse(unplaced.Format()));
    }

    [Theory]
    [InlineData("width = 800\nheight = 600", 800, 600, null)]
    [InlineData("# note\r\nwidth=800\r\nheight=600\r\nx=10\r\ny=20\r\n", 800, 600, 10)]
    [InlineData("width = 800\nheight = 600\nx = 99999\ny = 5", 800, 600, null)] // a monitor that is gone
    [InlineData("width = 800", 0, 0, null)]
    [InlineData("width = 90\nheight = 600", 0, 0, null)]
    [InlineData("width = huge\nheight = 600", 0, 0, null)]
    [InlineData("\u0000\u00ff garbage", 0, 0, null)]
    public void DamagedFilesGiveNoPlacementOrDropTheBadPart(string text, int width, int height, int? x)
    {
        var p = WindowPlacement.Parse(text);
        // A width of 0 in the test data means that no placement at all is expected, so the other
        // columns are ignored.
        if (width == 0) { Assert.Null(p); return; }
        Assert.NotNull(p);
        Assert.Equal((width, height, x), (p.Width, p.Height, p.X));
    }

    [Theory]
    [InlineData("", 1280, 720, true, false)]                       // remembered as it was
    [InlineData("--size 800x600", 800, 600, false, false)]          // an asked-for size wins, placed afresh
    [InlineData("--fullscreen", 1280, 720, true, true)]             // fullscreen on top of the remembered window
    [InlineData("--frames 60", 540, 960, false, false)]             // scripted: the options alone
    [InlineData("--replay x.txt --size 1280x720", 1280, 720, false, false)]
    public void OptionsAndMemoryCombine(string line, int width, int height, bool placed, bool fullscreen)
    {
        var p = WindowPlacement.Choose(Parse(line), Remembered);
        Assert.Equal((width, height, placed, fullscreen), (p.Width, p.Height, p.X != null, p.Fullscreen));
    }

    [Fact]
    public void SaveWritesAFileThatLoads()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glowline-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither dir nor its subfolder exists yet, so Load must answer null here and Save
            // must create both levels.
            var path = Path.Combine(dir, "deeper", WindowPlacement.FileName);
            Assert.Null(WindowPlacement.Load(path));
            Remembered.Save(path);
            Assert.Equal(Remembered, WindowPlacement.Load(path));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
