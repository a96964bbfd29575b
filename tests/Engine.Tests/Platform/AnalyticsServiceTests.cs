/*
 * Checks the service that writes level reports as JSON lines and serves settings from a remote
 * configuration file. Most tests work in a temporary directory: they plant files there, construct
 * the service, then look at return values, the Events list, the written lines and the captured
 * log. Trouble with either file must not reach the caller: reports stay in Events and settings
 * fall back to the default passed in. A fixed clock is passed where timestamps are compared.
 */
using System.Text.Json;
using Glowline.Engine.Hosting;
using Glowline.Engine.Platform;
using Glowline.Engine.Tests.Storage;

namespace Glowline.Engine.Tests.Platform;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because
/// DisabledByOption is static: set by one test, it would also stop services that a parallel test
/// creates.
/// </summary>
[Collection("Serial")]
public class AnalyticsServiceTests
{
    /// <summary>
    /// The 250 milliseconds and the UTC kind show up in the expected text as ".250Z", so a lost
    /// fraction or time zone fails the comparison.
    /// </summary>
    private static readonly DateTime At = new(2026, 5, 1, 12, 30, 15, 250, DateTimeKind.Utc);

    [Fact]
    public void LevelReportsAreAppendedAsJsonLines()
    {
        using var dir = new TempDirectory();
        var a = new AnalyticsService(dir.Path, utcNow: () => At);
        Assert.True(a.IsRunning);
        Assert.True(a.LevelStarted(3));
        a.LevelFailed(3);
        // Neither service is disposed before the file is read, so each report must reach the file
        // as it is made, and the first service must not lock the second out.
        new AnalyticsService(dir.Path, utcNow: () => At).LevelCompleted(4); // a later run appends

        var lines = File.ReadAllLines(dir.File(AnalyticsService.EventsFile));
        Assert.Equal(3, lines.Length);
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "level_started", "level_failed", "level_completed" }, parsed.Select(p => p.GetProperty("event").GetString()));
        Assert.Equal(new[] { 3, 3, 4 }, parsed.Select(p => p.GetProperty("level").GetInt32()));
        Assert.Equal("2026-05-01T12:30:15.250Z", parsed[0].GetProperty("time").GetString());
        Assert.Equal(new AnalyticsEvent("level_failed", 3, At), a.Events[1]);
    }

    [Fact]
    public void AReportAfterTheFirstAllocatesNothing()
    {
        // A level's end reports from a frame of play; the first report (the level's start) opens the file.
        using var dir = new TempDirectory();
        using var a = new AnalyticsService(dir.Path, utcNow: () => At);
        a.LevelStarted(1);
        // One completed report runs before measuring, so that first-use costs of this path are not
        // counted.
        a.LevelCompleted(1);
        // The counter covers this thread alone, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int level = 1; level <= 5; level++) a.LevelCompleted(level * 1000);
        // The difference is computed before Assert.Equal is entered, so the assertion's own
        // allocations stay out of it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var lines = File.ReadAllLines(dir.File(AnalyticsService.EventsFile));
        // Two reports before measuring plus five measured make 7 lines, the last for level 5 *
        // 1000.
        Assert.Equal(7, lines.Length);
        Assert.Equal("{\"event\":\"level_completed\",\"level\":5000,\"time\":\"2026-05-01T12:30:15.250Z\"}", lines[^1]);
    }

    [Fact]
    public void WithoutADirectory_ReportsStayInMemory_AndRemoteValuesAreDefaults()
    {
        var a = new AnalyticsService();
        a.LevelStarted(1);
        Assert.Null(a.EventsPath);
        Assert.Single(a.Events);
        Assert.Equal(120, a.RemoteInt("interstitial_wait_time", 120));
        Assert.False(a.RemoteBool("show_economy_button", false));
    }

    [Fact]
    public void UnwritableReportFile_IsLoggedOnce_AndReportsAreKept()
    {
        using var log = Log.StartCapture();
        using var dir = new TempDirectory();
        // A directory of that name makes opening the file fail without any change to permissions.
        Directory.CreateDirectory(dir.File(AnalyticsService.EventsFile)); // a directory where the file should go
        var a = new AnalyticsService(dir.Path);
        // True means the report was recorded, not that it was written: both calls return it
        // although the file can't be opened, and the second failure adds no further error.
        Assert.True(a.LevelStarted(1));
        Assert.True(a.LevelCompleted(1));
        Assert.Equal(2, a.Events.Count);
        Assert.Single(log.Lines, l => l.StartsWith("ERROR Could not write analytics"));
    }

    [Fact]
    public void DisabledService_RecordsNothing_AndIgnoresTheRemoteFile()
    {
        using var dir = new TempDirectory();
        // The file says true and the default below is false, so getting false shows that the
        // file's value was not used.
        File.WriteAllText(dir.File(AnalyticsService.RemoteConfigFile), """{ "show_economy_button": true }""");
        var a = new AnalyticsService(dir.Path, disabled: true);
        Assert.False(a.IsRunning);
        Assert.False(a.LevelStarted(1));
        Assert.Empty(a.Events);
        Assert.False(File.Exists(dir.File(AnalyticsService.EventsFile)));
        Assert.False(a.RemoteBool("show_economy_button", false));
    }

    [Fact]
    public void TheCommandLineOptionStopsTheWorldsService()
    {
        AnalyticsService.DisabledByOption = true;
        try
        {
            Assert.False(new HeadlessHost(new SceneList()).World.Analytics.IsRunning);
        }
        finally
        {
            // The option outlives the test, so it is reset even when the assertion fails. The host
            // built afterwards shows that the option, not the host, stopped the service.
            AnalyticsService.DisabledByOption = false;
        }
        Assert.True(new HeadlessHost(new SceneList()).World.Analytics.IsRunning);
    }

    [Fact]
    public void GoodRemoteConfiguration_IsReadOnce()
    {
        using var dir = new TempDirectory();
        var path = dir.File(AnalyticsService.RemoteConfigFile);
        File.WriteAllText(path, """{ "interstitial_wait_time": 45, "interstitial_start_level": 3, "show_economy_button": true }""");
        var a = new AnalyticsService(dir.Path);
        Assert.Equal(45, a.RemoteInt("interstitial_wait_time", 120));
        // The first lookup has already loaded the file, so the level stays 3 and does not become
        // 9. A key found in neither version gives the caller's default.
        File.WriteAllText(path, """{ "interstitial_start_level": 9 }""");
        Assert.Equal(3, a.RemoteInt("interstitial_start_level", 1));
        Assert.True(a.RemoteBool("show_economy_button", false));
        Assert.Equal(7, a.RemoteInt("unknown", 7));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{ \"\\ud800\": 1 }")] // a lone surrogate parses, then fails when the name is read
    public void UnreadableRemoteConfiguration_LogsAnError_AndServesDefaults(string content)
    {
        using var log = Log.StartCapture();
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File(AnalyticsService.RemoteConfigFile), content);
        var a = new AnalyticsService(dir.Path);
        Assert.Equal(120, a.RemoteInt("interstitial_wait_time", 120));
        Assert.False(a.RemoteBool("show_economy_button", false));
        // Two lookups but one error: the failed load is remembered, not retried or logged for each
        // value.
        Assert.Single(log.Lines, l => l.StartsWith("ERROR Remote configuration"));
    }

    [Fact]
    public void BadEntriesAreSkipped_WrongTypesTakeTheDefault_GoodOnesStillCount()
    {
        using var log = Log.StartCapture();
        using var dir = new TempDirectory();
        // As integers, a has a fraction, b is text that must not be converted, c exceeds
        // int.MaxValue (2147483647) and d is null.
        File.WriteAllText(dir.File(AnalyticsService.RemoteConfigFile),
            """{ "a": 2.5, "b": "7", "c": 99999999999, "d": null, "flag": true, "n": 5 }""");
        var a = new AnalyticsService(dir.Path);
        Assert.Equal(1, a.RemoteInt("a", 1));
        Assert.Equal(1, a.RemoteInt("b", 1));
        Assert.Equal(1, a.RemoteInt("c", 1));
        Assert.Equal(1, a.RemoteInt("d", 1));
        Assert.Equal(5, a.RemoteInt("n", 1));
        Assert.True(a.RemoteBool("flag", false));
        Assert.Equal(0, a.RemoteInt("flag", 0));
        Assert.False(a.RemoteBool("n", false));
        // Six lookups took their default: a, b, c, d, flag read as a number and n read as a bool.
        // Each accounts for one error.
        Assert.Equal(6, log.Lines.Count(l => l.StartsWith("ERROR Remote value")));
    }

    [Fact]
    public void OversizedRemoteConfiguration_IsRefused()
    {
        using var log = Log.StartCapture();
        using var dir = new TempDirectory();
        // Valid JSON holding n = 5, padded with spaces to 8 bytes over the limit, so the default 1
        // can only come from the size check.
        File.WriteAllText(dir.File(AnalyticsService.RemoteConfigFile), "{\"n\": 5" + new string(' ', AnalyticsService.MaxRemoteConfigBytes) + "}");
        Assert.Equal(1, new AnalyticsService(dir.Path).RemoteInt("n", 1));
        Assert.Contains(log.Lines, l => l.Contains("over the"));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("endless device")]
    [InlineData("directory")]
    public void SomethingOtherThanAFileNeverHangsOrFloodsMemory(string what)
    {
        // Named pipes made by mkfifo and /dev/zero are Unix things, so on Windows the test passes
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var log = Log.StartCapture();
        using var dir = new TempDirectory();
        foreach (var name in new[] { AnalyticsService.RemoteConfigFile, AnalyticsService.EventsFile })
        {
            var path = dir.File(name);
            if (what == "pipe") Assert.Equal(0, LogTests.Mkfifo(path));
            else if (what == "directory") Directory.CreateDirectory(path);
            else File.CreateSymbolicLink(path, "/dev/zero");
        }
        var a = new AnalyticsService(dir.Path);
        int wait = 0;
        // Opening a pipe that has no writer can block forever, and /dev/zero never ends. The calls
        // therefore run on their own thread, where Join can give up after 10 seconds; as a
        // background thread, a stuck one does not keep the process alive.
        var worker = new Thread(() =>
        {
            wait = a.RemoteInt("interstitial_wait_time", 120);
            a.LevelStarted(1);
        })
        { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)), $"a {what} in place of the analytics files hung the game");
        Assert.Equal(120, wait);
        // The report is kept in memory whatever stands in place of the events file.
        Assert.Equal(AnalyticsService.LevelStartedEvent, Assert.Single(a.Events).Name);
    }
}
