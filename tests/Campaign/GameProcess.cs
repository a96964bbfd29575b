using System.Diagnostics;
using System.Text;

namespace Glowline.Campaign;

/// <summary>The built game, run as a player's shell would, with its own data and log folders and no display.</summary>
internal static class GameProcess
{
    public static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Glowline.dll");

    public sealed class Run : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _output = new();

        internal Run(Process process)
        {
            _process = process;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.Append(e.Data).Append('\n'); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.Append(e.Data).Append('\n'); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Id => _process.Id;
        public bool HasExited => _process.HasExited;
        public int ExitCode => _process.ExitCode;

        public string Output
        {
            get { lock (_output) return _output.ToString(); }
        }

        /// <summary>Waits for the end; false (and the game killed) when it did not come in time.</summary>
        public bool WaitForExit(TimeSpan timeout)
        {
            if (_process.WaitForExit(timeout))
            {
                _process.WaitForExit(); // drains the output readers
                return true;
            }
            Kill();
            return false;
        }

        /// <summary>SIGKILL: the game gets no chance to flush anything.</summary>
        public void Kill()
        {
            try { _process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            _process.WaitForExit();
        }

        /// <summary>Resident memory in KB from /proc, or 0 when it cannot be read.</summary>
        public long ResidentKb()
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { }
            return 0;
        }

        public void Dispose() => _process.Dispose();
    }

    public static Run Start(IEnumerable<string> args, string dataDir, string workDir)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = workDir,
        };
        start.ArgumentList.Add(Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["GLOWLINE_DATA_DIR"] = dataDir;
        start.Environment["XDG_STATE_HOME"] = Path.Combine(workDir, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(workDir, "config");
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        var p = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        p.StandardInput.Close();
        return new Run(p);
    }

    /// <summary>Starts the game and waits for it; a run past <paramref name="timeout"/> is a hang.</summary>
    public static (int Exit, string Output, bool Hung) RunToEnd(IEnumerable<string> args, string dataDir, string workDir, TimeSpan timeout)
    {
        using var run = Start(args, dataDir, workDir);
        bool ended = run.WaitForExit(timeout);
        return (ended ? run.ExitCode : -1, run.Output, !ended);
    }

    /// <summary>Runs <paramref name="work"/> for each item on a few threads at once (each item is a game process or a file set).</summary>
    public static void ForEach<T>(IReadOnlyList<T> items, int parallel, Action<T> work)
    {
        int next = -1;
        var threads = new Thread[Math.Max(1, parallel)];
        for (int t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(() =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < items.Count) work(items[i]);
            });
            threads[t].Start();
        }
        foreach (var t in threads) t.Join();
    }
}
