using System.Diagnostics;

namespace Glowline.Desktop.Hosting;

/// <summary>
/// Holds frames to the target rate. The host paces frames itself rather than inside raylib's buffer
/// swap, so the time spent drawing and the time spent waiting can be told apart. Deadlines advance
/// by whole periods so the rate does not drift below the target; a frame that runs late starts a
/// fresh schedule instead of rushing the following ones.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _deadline;

    /// <summary>Frames per second to hold; 0 or less runs uncapped.</summary>
    public int TargetRate { get; set; }

    public void WaitForNextFrame()
    {
        if (TargetRate <= 0) return;
        long period = Stopwatch.Frequency / TargetRate;
        long now = _clock.ElapsedTicks;
        _deadline += period;
        if (_deadline < now - period || _deadline > now + period) _deadline = now + period;
        // Sleep while more than two milliseconds remain (the scheduler's grain), then spin briefly.
        long grain = Stopwatch.Frequency / 500;
        while (_deadline - _clock.ElapsedTicks > grain) Thread.Sleep(1);
        while (_clock.ElapsedTicks < _deadline) Thread.SpinWait(64);
    }
}
