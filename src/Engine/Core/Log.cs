namespace Glowline.Engine;

/// <summary>
/// Plain-line log shared by the engine and the game. Lines go to every attached sink; error lines
/// carry an "ERROR" mark so they stand out in the console and the log file. A sink that throws is
/// dropped with one line to stderr: logging never takes the game down.
/// </summary>
public static partial class Log
{
    public interface ISink
    {
        void Write(bool isError, string line);

        /// <summary>Whether lines logged with <see cref="Debug"/> reach this sink.</summary>
        bool TakesDebugLines => true;
    }

    private static readonly List<ISink> Sinks = new();
    private static readonly object Gate = new();

    public const int RecentCapacity = 256;
    // Made at its full size: growing it would charge a frame of play (a haptic pulse's line) now and then.
    private static readonly List<string> RecentLines = new(RecentCapacity);

    // The capture of the code that is running now (a test, say): it follows async calls and threads
    // started from there, so parallel tests each read their own lines.
    private static readonly AsyncLocal<Capture?> CurrentFlowCapture = new();

    /// <summary>A copy of the last lines written by anyone, kept for the developer page.</summary>
    public static IReadOnlyList<string> Recent
    {
        get { lock (Gate) return RecentLines.ToArray(); }
    }

    public static void Attach(ISink sink) { lock (Gate) Sinks.Add(sink); }
    public static void Detach(ISink sink) { lock (Gate) Sinks.Remove(sink); }

    public static void Info(string line) => Write(false, line);
    public static void Error(string line) => Write(true, line);

    /// <summary>A line for whoever digs into a run (the log file, the developer page), marked "DEBUG"
    /// and kept off the console, where it would drown the lines a player may need.</summary>
    public static void Debug(string line) => Write(false, DebugMark + line, debug: true);

    public const string DebugMark = "DEBUG ";

    /// <summary>
    /// Starts collecting the lines logged by this flow of execution (and the threads and tasks it
    /// starts) until the capture is disposed. Lines still reach the sinks as usual.
    /// </summary>
    public static Capture StartCapture()
    {
        var capture = new Capture(CurrentFlowCapture.Value);
        CurrentFlowCapture.Value = capture;
        return capture;
    }

    /// <summary>The innermost capture of this flow of execution, if one was started.</summary>
    public static Capture? CurrentCapture => CurrentFlowCapture.Value;

    private static readonly AsyncLocal<bool> QuietFlow = new();

    /// <summary>
    /// Keeps the lines of this flow of execution (and of the threads it starts) off the sinks and the
    /// recent lines until disposed, for work done behind the player's back (a rehearsal of a level
    /// whose lines would read as the game's own). Captures still collect them.
    /// </summary>
    public static IDisposable Quiet()
    {
        bool outer = QuietFlow.Value;
        QuietFlow.Value = true;
        return new QuietScope(outer);
    }

    private sealed class QuietScope(bool outer) : IDisposable
    {
        public void Dispose() => QuietFlow.Value = outer;
    }

    private static void Write(bool isError, string line, bool debug = false)
    {
        var text = isError ? "ERROR " + line : line;
        for (var c = CurrentFlowCapture.Value; c != null; c = c.Outer) c.Add(text);
        if (QuietFlow.Value) return;
        lock (Gate)
        {
            if (RecentLines.Count == RecentCapacity) RecentLines.RemoveAt(0);
            RecentLines.Add(text);
            for (int i = 0; i < Sinks.Count; i++)
            {
                try
                {
                    if (!debug || Sinks[i].TakesDebugLines) Sinks[i].Write(isError, text);
                }
                catch (Exception e)
                {
                    var failed = Sinks[i];
                    Sinks.RemoveAt(i--);
                    ReportDroppedSink(failed, e);
                }
            }
        }
    }

    private static void ReportDroppedSink(ISink sink, Exception e)
    {
        try { Console.Error.WriteLine($"glowline: logging to {sink} stopped: {e.Message}"); }
        catch (Exception) { /* stderr itself is gone: nowhere left to say it */ }
        if (sink is IDisposable d)
        {
            try { d.Dispose(); }
            catch (Exception) { /* the sink already failed; closing it is best effort */ }
        }
    }

    /// <summary>Clears recent lines and detaches every sink.</summary>
    public static void Reset()
    {
        lock (Gate) { Sinks.Clear(); RecentLines.Clear(); }
    }

    /// <summary>The lines one flow of execution logged; see <see cref="StartCapture"/>.</summary>
    public sealed class Capture : IDisposable
    {
        private readonly List<string> _lines = new();
        private bool _stopped;

        internal Capture(Capture? outer) => Outer = outer;

        internal Capture? Outer { get; }

        /// <summary>A copy of the lines so far, oldest first.</summary>
        public IReadOnlyList<string> Lines
        {
            get { lock (_lines) return _lines.ToArray(); }
        }

        public IEnumerable<string> Errors
        {
            get
            {
                foreach (var line in Lines)
                    if (line.StartsWith("ERROR ", StringComparison.Ordinal)) yield return line;
            }
        }

        internal void Add(string line)
        {
            lock (_lines) if (!_stopped) _lines.Add(line);
        }

        public void Dispose()
        {
            lock (_lines) _stopped = true;
            if (CurrentFlowCapture.Value == this) CurrentFlowCapture.Value = Outer;
        }
    }

    public sealed class ConsoleSink : ISink
    {
        public void Write(bool isError, string line)
        {
            if (isError) Console.Error.WriteLine(line); else Console.Out.WriteLine(line);
        }

        public bool TakesDebugLines => false;

        public override string ToString() => "the console";
    }
}
