using System.Diagnostics;
using System.Runtime.InteropServices;
using Glowline.Desktop.Rendering;
using Raylib_cs;

namespace Glowline.WindowBench;

/// <summary>
/// Times each stretch of a drawn frame. At every mark it flushes raylib's batch and waits for the
/// GL to finish, so a software rasteriser's deferred work is charged to the stretch that sent it
/// (which makes the frame itself somewhat slower than an unprofiled one).
/// </summary>
internal sealed partial class PhaseTimer : IRenderProfiler
{
    private static readonly int PhaseCount = Enum.GetValues<RenderPhase>().Length;

    private readonly Stopwatch _clock = new();
    private readonly List<double[]> _frames = new();
    private double[] _current = new double[PhaseCount + 1];
    private double _last;

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    /// <summary>Starts a frame's timing after the game's step, which took <paramref name="updateMs"/>.</summary>
    public void BeginFrame(double updateMs)
    {
        _current = new double[PhaseCount + 1];
        _current[PhaseCount] = updateMs;
        _frames.Add(_current);
        glFinish();
        _clock.Restart();
        _last = 0;
    }

    public void Mark(RenderPhase finished)
    {
        Rlgl.DrawRenderBatchActive();
        glFinish();
        double now = _clock.Elapsed.TotalMilliseconds;
        _current[(int)finished] += now - _last;
        _last = now;
    }

    public void Clear() => _frames.Clear();

    /// <summary>Median of each stretch over the frames after <paramref name="settle"/>, in one line.</summary>
    public string Summary(int settle)
    {
        var parts = new List<string>();
        double total = 0;
        for (int p = 0; p <= PhaseCount; p++)
        {
            var values = new List<double>();
            for (int f = settle; f < _frames.Count; f++) values.Add(_frames[f][p]);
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
