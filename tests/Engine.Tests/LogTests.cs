using Glowline.Engine;

namespace Glowline.Engine.Tests;

public class LogTests
{
    [Fact]
    public void ErrorLinesAreMarked()
    {
        Log.Reset();
        Log.Error("disk full");
        Assert.Equal("ERROR disk full", Log.Recent[^1]);
    }
}
