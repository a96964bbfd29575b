/*
 * Covers command-line parsing and the choice of store file per mode. Options.Parse reports through
 * two channels: good input gives an object and a null error, bad input gives null and a message.
 * The bad cases therefore check both, matching just a fragment of the message so its wording can
 * grow.
 */
using Glowline.Desktop.Hosting;

namespace Glowline.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void GoodOptionsAreRead()
    {
        var o = Options.Parse(new[] { "--mode", "idle", "--frames", "300", "--screenshot", "/tmp/a.png", "--size", "720x1280",
            "--safe-area", "0,40,0,80", "--reset", "--frame-stats", "/tmp/f.csv", "--uncapped", "--version", "--antialias", "msaa" }, out var error)!;
        // Checked before any property, since a refused command line leaves o null and the ! above
        // only quiets the compiler.
        Assert.Null(error);
        Assert.Equal("idle", o.Mode);
        Assert.Equal(300, o.QuitAfterFrames);
        Assert.Equal("/tmp/a.png", o.ScreenshotPath);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal((0f, 40f, 0f, 80f), o.SafeInsets);
        Assert.True(o.ResetStore && o.ShowVersion);
        Assert.Equal("/tmp/f.csv", o.FrameStatsPath);
        Assert.True(o.Uncapped);
        Assert.Equal(Rendering.Antialiasing.Msaa, o.Antialiasing);
    }

    /// <summary>
    /// In "--mode --reset" the second option must not be swallowed as the value of the first.
    /// "--headless" alone is refused because nothing would stop the run.
    /// </summary>
    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames abc", "whole number")]
    [InlineData("--frames -3", "whole number")]
    [InlineData("--mode --reset", "needs a value")]
    [InlineData("--size 12x12", "WIDTHxHEIGHT")]
    [InlineData("--safe-area 1,2,3", "four numbers")]
    [InlineData("--headless", "never end")]
    [InlineData("--antialias fxaa", "edge, msaa or none")]
    [InlineData("--draw-shot-only --frames 9", "needs --screenshot")]
    [InlineData("--safe-area NaN,0,0,0", "pixels from 0 to 1000")]
    [InlineData("--safe-area 0,Infinity,0,0", "pixels from 0 to 1000")]
    [InlineData("--data-dir |", "needs a path")]
    [InlineData("--data-dir |\t", "needs a path")]
    [InlineData("--replay |", "needs a path")]
    [InlineData("--screenshot |", "needs a path")]
    [InlineData("--frame-stats | ", "needs a path")]
    [InlineData("--headless --frames 5 --screenshot /tmp/a.png", "cannot be used with --headless")]
    [InlineData("--screenshot /tmp/shot", "ending in .png")]
    [InlineData("--screenshot /tmp", "ending in .png")]
    public void BadOptionsSayWhatIsWrong(string line, string expected)
    {
        // "|" stands for an empty argument, "\t" for a tab.
        var args = line.Split(' ');
        // Done after the split, so an empty argument can be written visibly: "--replay |" becomes
        // "--replay" and "". The split cuts at spaces only, so a tab stays inside its argument,
        // and "| " yields two empty ones.
        for (int i = 0; i < args.Length; i++) args[i] = args[i].Replace("|", "").Replace("\\t", "\t");
        var o = Options.Parse(args, out var error);
        Assert.Null(o);
        Assert.Contains(expected, error);
    }
}

public class StoreFileTests
{
    /// <summary>
    /// The salon mode has the plain file name; the other mode's name becomes part of its file name.
    /// </summary>
    [Theory]
    [InlineData("salon", "store.json")]
    [InlineData("merge-clicker", "store-merge-clicker.json")]
    public void EachModeKeepsItsOwnStore(string mode, string file) => Assert.Equal(file, Program.StoreFileFor(mode));
}
