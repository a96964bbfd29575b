using System.Diagnostics;
using System.Runtime.InteropServices;
using Glowline.Desktop.Rendering;
using Raylib_cs;

namespace Glowline.WindowBench;

/// <summary>
/// Times each stretch of a drawn frame. At every mark it flushes raylib's batch and waits for the
/// GL to finish, so a software rasteriser's deferred work is charged to the stretch that sent it
/// (which makes the frame itself somewhat slower than an unprofiled one). Beside the wall-clock time
/// it takes the CPU time of the whole process, all the rasteriser's threads included: on a busy
/// machine that tells the work apart from the waiting for a core.
/// </summary>
internal sealed partial class PhaseTimer : IRenderProfiler
{
    private static readonly int PhaseCount = Enum.GetValues<RenderPhase>().Length;

    private readonly Stopwatch _clock = new();
    private readonly List<double[]> _frames = new();
    private readonly List<double[]> _cpuFrames = new();
    private double[] _current = new double[PhaseCount + 1];
    private double[] _cpu = new double[PhaseCount + 1];
    private double _last, _lastCpu;
    private long _lastBytes;

    /// <summary>Bytes this thread allocated in each stretch of the last frame (reset by <see cref="BeginFrame"/>).</summary>
    public readonly long[] Bytes = new long[PhaseCount];

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private const int ProcessCpuClock = 2;

    private static double CpuMs()
    {
        ClockGetTime(ProcessCpuClock, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    /// <summary>Starts a frame's timing after the game's step, which took <paramref name="updateMs"/>.</summary>
    public void BeginFrame(double updateMs)
    {
        _current = new double[PhaseCount + 1];
        _current[PhaseCount] = updateMs;
        _frames.Add(_current);
        _cpu = new double[PhaseCount + 1];
        _cpuFrames.Add(_cpu);
        Array.Clear(Bytes);
        glFinish();
        _clock.Restart();
        _last = 0;
        _lastCpu = CpuMs();
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Mark(RenderPhase finished)
    {
        Rlgl.DrawRenderBatchActive();
        glFinish();
        double now = _clock.Elapsed.TotalMilliseconds;
        _current[(int)finished] += now - _last;
        _last = now;
        double cpu = CpuMs();
        _cpu[(int)finished] += cpu - _lastCpu;
        _lastCpu = cpu;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Bytes[(int)finished] += bytes - _lastBytes;
        _lastBytes = bytes;
    }

    /// <summary>The stretches of the last frame that allocated, with their bytes ("Ui 312, Labels 48").</summary>
    public string AllocatingPhases()
    {
        var parts = new List<string>();
        for (int p = 0; p < PhaseCount; p++)
            if (Bytes[p] != 0) parts.Add($"{(RenderPhase)p} {Bytes[p]}");
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    public void Clear()
    {
        _frames.Clear();
        _cpuFrames.Clear();
    }

    /// <summary>Medians of each stretch over the frames after <paramref name="settle"/>, then over the slowest of them: wall-clock, then CPU time.</summary>
    public string Summary(int settle)
    {
        // The slowest twentieth of the frames (by wall-clock total) is what decides the p99, and its
        // cost often sits in other stretches than the typical frame's.
        var order = new List<int>();
        for (int f = settle; f < _frames.Count; f++) order.Add(f);
        order.Sort((a, b) => _frames[b].Sum().CompareTo(_frames[a].Sum()));
        var slowest = order.GetRange(0, Math.Max(1, order.Count / 20));
        var all = order.GetRange(0, order.Count);
        return Line(_frames, all, withUpdate: true) + "\n  cpu (a):     " + Line(_cpuFrames, all, withUpdate: false)
            + $"\n  slowest {slowest.Count} (a): " + Line(_frames, slowest, withUpdate: true)
            + "\n  slowest cpu (a): " + Line(_cpuFrames, slowest, withUpdate: false);
    }

    private static string Line(List<double[]> frames, List<int> picked, bool withUpdate)
    {
        var parts = new List<string>();
        double total = 0;
        for (int p = 0; p < (withUpdate ? PhaseCount + 1 : PhaseCount); p++)
        {
            var values = new List<double>();
            foreach (int f in picked) values.Add(frames[f][p]);
            if (values.Count == 0) return "";
            values.Sort();
            double median = values[values.Count / 2];
            total += median;
            string name = p == PhaseCount ? "update" : ((RenderPhase)p).ToString();
            parts.Add($"{name} {median:F2}");
        }
        return string.Join(", ", parts) + $" (sum of medians {total:F2})";
    }
}
