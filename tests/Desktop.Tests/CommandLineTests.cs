/*
 * Checks what the game tells a player when a start, a save or a run goes wrong. The command-line
 * cases go through Game, which starts the built game as a child process and returns its exit code
 * and combined output; the save and crash cases call the game's code directly in the test process.
 * Every test instance works in its own temp directory, made in the constructor and removed in
 * Dispose.
 */
using System.Diagnostics;
using Glowline.Desktop.Hosting;
using Glowline.Engine;
using Glowline.Engine.Storage;

namespace Glowline.Desktop.Tests;

/// <summary>Runs the built game as a player's shell would and reads its exit code and output.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glowline-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still in use may block the delete; that must not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Runs the game to its end and returns its standard output followed by its standard error, so
    /// a test finds a message whichever stream carried it.
    /// </summary>
    private (int Exit, string Output) Game(IEnumerable<string> args, bool withDisplay = true, string? dataDir = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Glowline.dll"));
        // The directory is filled in here, after a case's line was split at its spaces, so a temp
        // path containing a space stays one argument.
        foreach (var a in args) start.ArgumentList.Add(a.Replace("{dir}", _dir));
        // Never the player's own folders, whatever the case leaves out.
        start.Environment["GLOWLINE_DATA_DIR"] = dataDir ?? Path.Combine(_dir, "data");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(_dir, "state");
        if (!withDisplay)
        {
            // Without these two variables the child sees no display even when the tests run on a
            // desktop.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var game = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read. Reading them
        // one after the other could block both processes once the child filled the pipe nobody was
        // reading.
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the game hung");
        return (game.ExitCode, stdout + stderr.Result);
    }

    /// <summary>
    /// Each case is an argument line, the exit code and a text that one output line must contain. A
    /// lone "|" stands for an empty argument, which splitting at spaces could not express clearly.
    /// Refused arguments exit with 2; the last case has acceptable arguments but no display, and
    /// exits with 1.
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        { "--data-dir | --headless --frames 5", 2, "--data-dir needs a path" },
        { "--replay |", 2, "--replay needs a path" },
        { "--data-dir {dir}/plain --headless --frames 5", 2, "it is a file, not a directory" },
        { "--data-dir {dir}/plain/under --headless --frames 5", 2, "cannot use the data directory" },
        { "--data-dir /dev/null --headless --frames 5", 2, "cannot use the data directory" },
        { "--replay {dir}/far.txt --headless", 2, "beyond the 100000000" },
        { "--replay {dir}/missing.txt --headless", 2, "cannot replay" },
        { "--replay {dir}/pipe --headless", 2, "cannot replay" },
        { "--replay {dir} --headless", 2, "cannot replay" },
        { "--replay {dir}/bad.txt --headless", 2, "cannot replay" },
        { "--headless --frames 5 --screenshot {dir}/a.png", 2, "cannot be used with --headless" },
        { "--screenshot {dir}/plain/x.png --frames 5", 2, "cannot save a screenshot" },
        { "--frames 5", 1, DesktopHost.NoDisplayMessage },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ABadStartSaysWhyInOneLineAndExitsNonZero(string line, int exit, string message)
    {
        // The cases rely on a named pipe, /dev/null and the display variables, so other systems
        // pass without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        File.WriteAllText(Path.Combine(_dir, "plain"), "");
        // This frame number is 47 below the largest int, so it still fits one, and the refusal has
        // to come from the limit of 100000000 named in the message.
        File.WriteAllText(Path.Combine(_dir, "far.txt"), "2147483600 down 0.5 0.5\n");
        File.WriteAllText(Path.Combine(_dir, "bad.txt"), "1 tap 0.5 NaN\n");
        Assert.Equal(0, Mkfifo(Path.Combine(_dir, "pipe"), 0x1B6)); // a plain read waits for a writer forever
        var args = line.Split(' ').Select(a => a == "|" ? "" : a);
        var (code, output) = Game(args, withDisplay: false);
        Assert.Equal(exit, code);
        var said = output.Split('\n').Where(l => l.Contains(message, StringComparison.Ordinal)).ToArray();
        Assert.Single(said);
        Assert.DoesNotContain("Unhandled exception", output);
        // Looks in the default data directory that Game sets. The case that exits with 1 is
        // exempt, as it gets past the argument checks.
        Assert.False(File.Exists(Path.Combine(_dir, "data", "store.json")) && exit == 2, "a refused start wrote a store");
    }

    [Fact]
    public void ASecondCopyOnTheSameDataDirectoryIsTurnedAway()
    {
        var data = Path.Combine(_dir, "shared");
        // The test itself plays the first copy by holding the directory's lock, so the child is
        // certain to be the second.
        using var first = DataDirectoryLock.TryTake(data, out _, out _);
        Assert.NotNull(first);
        var (code, output) = Game(["--headless", "--frames", "5", "--data-dir", data]);
        Assert.Equal(2, code);
        Assert.Contains("another copy of Glowline is running", output);
        // Releasing the lock must let the same command succeed, which shows that the lock alone
        // caused the refusal. The using declaration disposes it once more when the test ends.
        first!.Dispose();
        Assert.Equal(0, Game(["--headless", "--frames", "5", "--data-dir", data]).Exit);
    }

    [Fact]
    public void ProgressThatCouldNotBeSavedIsReportedAtExitWithAFailingCode()
    {
        using var log = Log.StartCapture();
        var backend = new MemoryStoreBackend { FailSaves = true };
        var store = new Store(backend);
        var world = new World { Store = store };
        store.SetInt("Level", 4);
        Assert.Equal(Program.ExitFailed, Program.SaveOnExit(world, store));
        Assert.Contains(log.Errors, l => l.Contains("progress could not be saved"));
        // The same store and backend are used again, so a failed save must not stop a later one
        // from succeeding.
        backend.FailSaves = false;
        Assert.Equal(0, Program.SaveOnExit(world, store));
    }

    [Fact]
    public void ACrashLeavesItsStoryInTheLogAndACrashFile()
    {
        using var log = Log.StartCapture();
        Exception thrown;
        // The exception is really thrown because one that is only constructed has no stack trace,
        // and the report is searched below for this method's name.
        try { throw new InvalidOperationException("the floor fell out"); }
        catch (InvalidOperationException e) { thrown = e; }
        var path = CrashReport.Write(thrown, "playing mode salon, frame 12", _dir);
        Assert.NotNull(path);
        Assert.StartsWith("crash-", Path.GetFileName(path));
        var text = File.ReadAllText(path!);
        Assert.Contains("playing mode salon, frame 12", text);
        Assert.Contains("the floor fell out", text);
        Assert.Contains(nameof(ACrashLeavesItsStoryInTheLogAndACrashFile), text); // the stack
        Assert.Contains(log.Errors, l => l.Contains("crashed (playing mode salon, frame 12)"));
        Assert.NotEqual(path, CrashReport.Write(thrown, "again", _dir)); // never over an earlier report
    }

    /// <summary>
    /// Returns 0 on success. The mode 0x1B6 passed above is octal 666, read and write for everyone
    /// before the umask. The library is bound at the first call, which comes after the Linux check.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode);
}
