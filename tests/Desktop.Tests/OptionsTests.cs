using Glowline.Desktop.Hosting;

namespace Glowline.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void GoodOptionsAreRead()
    {
        var o = Options.Parse(new[] { "--mode", "idle", "--frames", "300", "--screenshot", "/tmp/a.png", "--size", "720x1280",
            "--safe-area", "0,40,0,80", "--reset", "--headless", "--frame-stats", "/tmp/f.csv", "--uncapped", "--version" }, out var error)!;
        Assert.Null(error);
        Assert.Equal("idle", o.Mode);
        Assert.Equal(300, o.QuitAfterFrames);
        Assert.Equal("/tmp/a.png", o.ScreenshotPath);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal((0f, 40f, 0f, 80f), o.SafeInsets);
        Assert.True(o.ResetStore && o.Headless && o.ShowVersion);
        Assert.Equal("/tmp/f.csv", o.FrameStatsPath);
        Assert.True(o.Uncapped);
    }

    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames abc", "whole number")]
    [InlineData("--frames -3", "whole number")]
    [InlineData("--mode --reset", "needs a value")]
    [InlineData("--size 12x12", "WIDTHxHEIGHT")]
    [InlineData("--safe-area 1,2,3", "four numbers")]
    [InlineData("--headless", "never end")]
    [InlineData("--draw-shot-only --frames 9", "needs --screenshot")]
    public void BadOptionsSayWhatIsWrong(string line, string expected)
    {
        var o = Options.Parse(line.Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(expected, error);
    }
}

public class StoreFileTests
{
    [Theory]
    [InlineData("salon", "store.json")]
    [InlineData("merge-clicker", "store-merge-clicker.json")]
    public void EachModeKeepsItsOwnStore(string mode, string file) => Assert.Equal(file, Program.StoreFileFor(mode));
}
