/*
 * Checks that a data directory has one holder at a time and that a busy directory is told apart
 * from an unusable one. TryTake returns the lock, or null with a refusal kind and a message, and
 * disposing the lock frees the directory for the next taker.
 */
using Glowline.Engine.Storage;

namespace Glowline.Engine.Tests.Storage;

public class DataDirectoryLockTests
{
    [Fact]
    public void OneHolderAtATimeAndTheLockIsFreeAgainOnceReleased()
    {
        using var dir = new TempDirectory();
        // Nothing has created this subdirectory yet, so the first take also has to cope with a
        // missing directory.
        var data = Path.Combine(dir.Path, "data");
        var first = DataDirectoryLock.TryTake(data, out _, out _);
        Assert.NotNull(first);
        Assert.Null(DataDirectoryLock.TryTake(data, out var refusal, out var problem));
        Assert.Equal(DataDirectoryLock.Refusal.InUse, refusal);
        Assert.Contains("another copy", problem);
        first!.Dispose();
        using var again = DataDirectoryLock.TryTake(data, out _, out _);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("under a file")]
    [InlineData("too long")]
    [InlineData("device")]
    public void ADirectoryThatCannotHoldFilesIsRefused(string what)
    {
        if (what == "device" && OperatingSystem.IsWindows()) return;
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("plain"), "");
        // The 300-character name is over the 255 limit that common file systems set for one path
        // component.
        var data = what switch
        {
            "a file" => dir.File("plain"),
            "under a file" => Path.Combine(dir.File("plain"), "data"),
            "too long" => Path.Combine(dir.Path, new string('d', 300)),
            _ => "/dev/null",
        };
        Assert.Null(DataDirectoryLock.TryTake(data, out var refusal, out var problem));
        Assert.Equal(DataDirectoryLock.Refusal.Unusable, refusal);
        Assert.NotEmpty(problem);
    }
}
