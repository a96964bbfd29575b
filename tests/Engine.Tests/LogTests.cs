/*
 * Tests the log at three levels: captures that follow one flow of execution, the file sink by
 * itself, and sinks attached to the whole process. Captures are opened in a using and read through
 * Lines, while file sinks are closed before their files are read back. Attached sinks and swapped
 * console writers outlive a test unless undone, so the second class restores them in finally
 * blocks and runs in the Serial collection.
 */
using Glowline.Engine;
using Glowline.Engine.Tests.Storage;

namespace Glowline.Engine.Tests;

public class LogTests
{
    [Fact]
    public void ErrorLinesAreMarked()
    {
        using var log = Log.StartCapture();
        Log.Error("disk full");
        Log.Info("fine");
        // Errors is the subset of Lines that came from Log.Error, with the ERROR mark kept in the
        // text.
        Assert.Equal(new[] { "ERROR disk full", "fine" }, log.Lines);
        Assert.Equal(new[] { "ERROR disk full" }, log.Errors);
    }

    [Fact]
    public async Task EachFlowReadsOnlyItsOwnLines()
    {
        // Two "tests" logging at once, one of them from a worker it starts: neither sees the other.
        using var start = new Barrier(2);
        async Task<IReadOnlyList<string>> Run(string name)
        {
            await Task.Yield();
            using var log = Log.StartCapture();
            // Holds both flows here until each has opened its capture, so their lines are written
            // while both captures are live.
            start.SignalAndWait();
            for (int i = 0; i < 50; i++) Log.Info($"{name} {i}");
            // Awaited, so the worker's line is the last one, and the capture has to follow the
            // flow into the pool thread to get it.
            await Task.Run(() => Log.Info($"{name} worker"));
            // The capture is disposed on return but its lines are checked afterwards, so the list
            // must stay readable after disposal.
            return log.Lines;
        }
        var a = Task.Run(() => Run("a"));
        var b = Task.Run(() => Run("b"));
        var lines = await Task.WhenAll(a, b);
        // 50 lines from the loop and 1 from the worker.
        Assert.Equal(51, lines[0].Count);
        Assert.All(lines[0], l => Assert.StartsWith("a ", l));
        Assert.Equal("a worker", lines[0][^1]);
        Assert.All(lines[1], l => Assert.StartsWith("b ", l));
    }

    [Fact]
    public void TheLogFileDatesItsLinesAndRotates()
    {
        using var dir = new TempDirectory();
        var path = dir.File("glowline.log");
        using (var sink = new Log.FileSink(path, rotateBytes: 1000))
        {
            for (int i = 0; i < 100; i++) sink.Write(false, $"line {i} " + new string('x', 40));
        }
        var current = File.ReadAllLines(path);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} line \d+ x+$", current[^1]);
        Assert.EndsWith("line 99 " + new string('x', 40), current[^1]);
        // Rotated files are numbered from .1 and hold at least the limit, which shows that a file
        // is rotated after it reaches the limit, not before the line that would cross it. Beyond
        // KeptFiles the oldest is dropped.
        for (int n = 1; n <= Log.FileSink.KeptFiles; n++) Assert.True(new FileInfo(path + "." + n).Length >= 1000);
        Assert.False(File.Exists(path + "." + (Log.FileSink.KeptFiles + 1)));
        Assert.True(new FileInfo(path).Length < 1000);
    }

    [Fact]
    public void ALineWrittenToTheLogFileAllocatesNothing()
    {
        // The window logs from frames of play (every haptic pulse, the level reports).
        using var dir = new TempDirectory();
        var path = dir.File("glowline.log");
        var longLine = "long " + new string('y', 700);
        using (var sink = new Log.FileSink(path))
        {
            // Gets one-time costs of the first write out of the way before the measurement starts.
            sink.Write(false, "warm-up");
            sink.Write(false, longLine); // grows the buffers once
            // This counter covers the current thread only, so tests running elsewhere cannot
            // disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) sink.Write(false, "Haptics: SoftImpact");
            // Accents, the dash and the tick take several bytes each in UTF-8, so encoding them
            // must not allocate either.
            sink.Write(true, "Crème brûlée – 100 % ✓");
            sink.Write(false, longLine);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        var lines = File.ReadAllLines(path);
        // 2 lines before the measurement, 20 in the loop and 2 after it; index 2 is therefore the
        // first haptics line.
        Assert.Equal(24, lines.Length);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} Haptics: SoftImpact$", lines[2]);
        Assert.EndsWith(" Crème brûlée – 100 % ✓", lines[^2]);
        Assert.EndsWith(" " + longLine, lines[^1]);
    }

    [Fact]
    public void ALogPathThatIsAPipeOrADirectoryIsRefusedWithoutWaiting()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDirectory();
        var fifo = dir.File("fifo.log");
        Assert.Equal(0, Mkfifo(fifo));
        // Opening a pipe for writing normally blocks until a reader appears, so a sink that just
        // opened the path would hang here instead of failing.
        Assert.ThrowsAny<IOException>(() => new Log.FileSink(fifo));
        Directory.CreateDirectory(dir.File("dir.log"));
        Assert.ThrowsAny<IOException>(() => new Log.FileSink(dir.File("dir.log")));
    }

    /// <summary>
    /// Passes on the native result, which is 0 on success, so callers have to check it.
    /// </summary>
    internal static int Mkfifo(string path) => MkfifoNative(path, 0x1B6);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MkfifoNative(string path, int mode);
}

// Swaps the process's stderr for a moment.
[Collection("Serial")]
public class LogSinkFailureTests
{
    private sealed class BrokenSink : Log.ISink
    {
        public int Calls;
        public void Write(bool isError, string line)
        {
            // Counted before the throw, so Calls says how often the log tried this sink.
            Calls++;
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void AFailingSinkIsDroppedAndLoggingGoesOn()
    {
        var broken = new BrokenSink();
        var stderr = Console.Error;
        var said = new StringWriter();
        // Swapped before the sink is attached, so that the log's notice about the failure lands in
        // the writer.
        Console.SetError(said);
        try
        {
            Log.Attach(broken);
            using var log = Log.StartCapture();
            Log.Info("one");
            Log.Info("two");
            // The second line no longer goes to the sink, yet the capture holds both.
            Assert.Equal(1, broken.Calls);
            Assert.Equal(new[] { "one", "two" }, log.Lines);
        }
        finally
        {
            Console.SetError(stderr);
            // The log has already dropped this sink by now, so detaching one that is not attached
            // must do no harm.
            Log.Detach(broken);
        }
        Assert.Contains("logging to", said.ToString());
        // One line only: the loss of a sink is reported once, not for each message.
        Assert.Single(said.ToString().Trim().Split('\n'));
    }

    [Fact]
    public void DebugLinesReachTheLogFileAndCapturesButNotTheConsole()
    {
        using var dir = new TempDirectory();
        var path = dir.File("glowline.log");
        // Made before the console is swapped, yet its output is expected in the new writer, so the
        // sink must look up Console.Out when it writes.
        var console = new Log.ConsoleSink();
        var stdout = Console.Out;
        var said = new StringWriter();
        Console.SetOut(said);
        try
        {
            using var file = new Log.FileSink(path);
            Log.Attach(console);
            Log.Attach(file);
            using var log = Log.StartCapture();
            Log.Debug("Screen Pressed 7f3a");
            Log.Info("Loading 7f3a");
            // Detached before the using closes it, so the log does not write to a closed file.
            Log.Detach(file);
            Assert.Equal(new[] { "DEBUG Screen Pressed 7f3a", "Loading 7f3a" }, log.Lines);
        }
        finally
        {
            Console.SetOut(stdout);
            Log.Detach(console);
        }
        Assert.DoesNotContain("Screen Pressed 7f3a", said.ToString());
        Assert.Contains("Loading 7f3a", said.ToString());
        var written = File.ReadAllText(path);
        Assert.Contains("DEBUG Screen Pressed 7f3a", written);
        Assert.Contains("Loading 7f3a", written);
    }

    private sealed class ListSink : Log.ISink
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// Locked because an attached sink can be called from several threads at once.
        /// </summary>
        public void Write(bool isError, string line) { lock (Lines) Lines.Add(line); }
    }

    [Fact]
    public void AQuietFlowAndTheThreadsItStartsReachCapturesButNoSink()
    {
        var sink = new ListSink();
        Log.Attach(sink);
        try
        {
            using var log = Log.StartCapture();
            using (Log.Quiet())
            {
                Log.Error("quiet 9c1");
                var thread = new Thread(() => Log.Info("quiet thread 9c1"));
                thread.Start();
                // Waits inside the quiet block, which fixes the order of the captured lines and
                // lets the thread finish before quiet ends.
                thread.Join();
            }
            Log.Info("loud 9c1");
            Assert.Equal(new[] { "ERROR quiet 9c1", "quiet thread 9c1", "loud 9c1" }, log.Lines);
        }
        finally
        {
            Log.Detach(sink);
        }
        // The sink hears the whole process, so the tag 9c1 picks out this test's lines.
        Assert.Equal(new[] { "loud 9c1" }, sink.Lines.FindAll(l => l.Contains("9c1")));
        // Quiet lines are kept out of the recent-lines list as well as the sinks.
        Assert.DoesNotContain(Log.Recent, l => l.Contains("quiet") && l.Contains("9c1"));
    }
}
