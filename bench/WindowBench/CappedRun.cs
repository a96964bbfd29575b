using System.Diagnostics;
using Glowline.Desktop.Hosting;
using Glowline.Desktop.Rendering;
using Glowline.Engine.Storage;
using static Raylib_cs.Raylib;

namespace Glowline.WindowBench;

/// <summary>
/// Plays a level as a player's window does: stepped and drawn once per frame through our renderer,
/// held to the game's frame rate by the game's own pacer, saving to a file on the store's worker.
/// Prints the frame rate, the share of frames over 17.5 ms, p99 and the worst frame, and what the
/// saves did: how many writes the worker made, the worst frame while one was under way, and the
/// longest step then (a frame that waited for the worker would carry the write's time in its step).
/// </summary>
internal static class CappedRun
{
    // A frame this long has missed a 60 Hz display's refresh.
    private const double LateMs = 17.5;

    public static void PrintHeader() => Console.WriteLine(
        $"{"level",-16} {"frames",6} {"fps",6} {"late %",7} {"p99",6} {"worst",6} {"writes",6} {"write ms max",12} {"worst in write",14} {"step in write",13}");

    public static void Play(Program.Case c, string root, RaylibRenderer renderer, int maxFrames)
    {
        var dir = Program.FreshDirectory(c);
        var backend = new TimedBackend(new FileStoreBackend(dir, c.Mode + ".json"));
        using var store = new Store(backend, writeBehind: true);
        var (world, script) = Program.StartLevel(c, root, store);
        int frames = Math.Min(maxFrames, script.LastFrame + Program.Tail);
        var start = new long[frames];
        var end = new long[frames];
        var step = new double[frames];
        var pacer = new FramePacer();
        long frameStart = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            start[f] = frameStart;
            long stepStart = Stopwatch.GetTimestamp();
            world.Step(1 / 60f);
            step[f] = Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
            renderer.Draw(world);
            pacer.TargetRate = world.Clock.TargetFrameRate;
            pacer.WaitForNextFrame();
            frameStart = end[f] = Stopwatch.GetTimestamp();
        }
        store.Flush();

        int from = Math.Min(Program.Settle, frames - 1), n = frames - from, late = 0;
        var ms = new double[n];
        double total = 0, worstInWrite = 0, stepInWrite = 0, longestWrite = 0;
        int w = 0;
        for (int f = from; f < frames; f++)
        {
            double t = Stopwatch.GetElapsedTime(start[f], end[f]).TotalMilliseconds;
            ms[f - from] = t;
            total += t;
            if (t > LateMs) late++;
            // Writes come in order; skip those that ended before this frame began.
            while (w < backend.Count && backend.End[w] < start[f]) w++;
            if (w < backend.Count && backend.Start[w] <= end[f])
            {
                worstInWrite = Math.Max(worstInWrite, t);
                stepInWrite = Math.Max(stepInWrite, step[f]);
            }
        }
        for (int i = 0; i < backend.Count; i++)
            longestWrite = Math.Max(longestWrite, Stopwatch.GetElapsedTime(backend.Start[i], backend.End[i]).TotalMilliseconds);
        Array.Sort(ms);
        int p99 = Math.Clamp((int)Math.Ceiling(n * 0.99) - 1, 0, n - 1);
        Console.WriteLine($"{c.Name,-16} {n,6} {n * 1000 / total,6:F1} {100.0 * late / n,7:F1} {ms[p99],6:F2} {ms[^1],6:F2} {backend.Count,6} {longestWrite,12:F2} {worstInWrite,14:F2} {stepInWrite,13:F2}");
    }

    /// <summary>Times each write the store's worker makes.</summary>
    private sealed class TimedBackend(IStoreBackend inner) : IStoreBackend
    {
        public readonly long[] Start = new long[4096], End = new long[4096];
        private int _count;

        public int Count => Volatile.Read(ref _count);

        public string Name => inner.Name;

        public bool Load(Dictionary<string, StoreValue> into) => inner.Load(into);

        public bool TrySave(IReadOnlyDictionary<string, StoreValue> values, out string error)
        {
            long began = Stopwatch.GetTimestamp();
            bool ok = inner.TrySave(values, out error);
            int i = _count;
            if (i < Start.Length)
            {
                Start[i] = began;
                End[i] = Stopwatch.GetTimestamp();
                Volatile.Write(ref _count, i + 1);
            }
            return ok;
        }
    }
}
