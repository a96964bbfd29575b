using Glowline.Engine;

namespace Glowline.Engine.Tests;

public class LogTests
{
    [Fact]
    public void ErrorLinesAreMarked()
    {
        Log.Reset();
        Log.Error("disk full");
        Assert.Contains("ERROR disk full", Log.Recent); // other tests may log in parallel
    }
}
