namespace Glowline.Engine;

/// <summary>
/// Plain-line log shared by the engine and the game. Lines go to every attached sink; error lines
/// carry an "ERROR" mark so they stand out in the console and the log file.
/// </summary>
public static class Log
{
    public interface ISink
    {
        void Write(bool isError, string line);
    }

    private static readonly List<ISink> Sinks = new();
    private static readonly object Gate = new();

    private static readonly List<string> RecentLines = new();
    public const int RecentCapacity = 256;

    /// <summary>A copy of the last lines written, kept for tests and the developer page. A copy, because
    /// other threads (parallel tests, the window library) may log while a caller reads it.</summary>
    public static IReadOnlyList<string> Recent
    {
        get { lock (Gate) return RecentLines.ToArray(); }
    }

    public static void Attach(ISink sink) { lock (Gate) Sinks.Add(sink); }
    public static void Detach(ISink sink) { lock (Gate) Sinks.Remove(sink); }

    public static void Info(string line) => Write(false, line);
    public static void Error(string line) => Write(true, line);

    private static void Write(bool isError, string line)
    {
        var text = isError ? "ERROR " + line : line;
        lock (Gate)
        {
            if (RecentLines.Count == RecentCapacity) RecentLines.RemoveAt(0);
            RecentLines.Add(text);
            for (int i = 0; i < Sinks.Count; i++) Sinks[i].Write(isError, text);
        }
    }

    /// <summary>Clears recent lines and detaches every sink (tests start from a clean log).</summary>
    public static void Reset()
    {
        lock (Gate) { Sinks.Clear(); RecentLines.Clear(); }
    }

    public sealed class ConsoleSink : ISink
    {
        public void Write(bool isError, string line)
        {
            if (isError) Console.Error.WriteLine(line); else Console.Out.WriteLine(line);
        }
    }

    /// <summary>Appends lines to a file, flushing each one so a crash keeps the tail.</summary>
    public sealed class FileSink : ISink, IDisposable
    {
        private readonly StreamWriter _writer;
        public FileSink(string path)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            _writer.AutoFlush = true;
        }
        public void Write(bool isError, string line) => _writer.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff ") + line);
        public void Dispose() => _writer.Dispose();
    }
}
