using System.Diagnostics;

namespace Glowline.Desktop.Hosting;

/// <summary>
/// Holds frames to the target rate. The host paces frames itself rather than inside raylib's buffer
/// swap, so the time spent drawing and the time spent waiting can be told apart. Deadlines advance
/// by whole periods so the rate does not drift below the target; a frame that ends a whole period
/// late starts a fresh schedule at once, neither waiting nor rushing the frames after it.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _deadline;

    /// <summary>Frames per second to hold; 0 or less runs uncapped.</summary>
    public int TargetRate { get; set; }

    public void WaitForNextFrame()
    {
        long wait = TicksToWait(_clock.ElapsedTicks, Stopwatch.Frequency);
        if (wait <= 0) return;
        long until = _clock.ElapsedTicks + wait;
        // Sleep while more than two milliseconds remain (the scheduler's grain), then spin briefly.
        long grain = Stopwatch.Frequency / 500;
        while (until - _clock.ElapsedTicks > grain) Thread.Sleep(1);
        while (_clock.ElapsedTicks < until) Thread.SpinWait(64);
    }

    /// <summary>How long to wait at <paramref name="now"/> (ticks of <paramref name="frequency"/> a second) before the next frame.</summary>
    internal long TicksToWait(long now, long frequency)
    {
        if (TargetRate <= 0) return 0;
        long period = frequency / TargetRate;
        _deadline += period;
        if (_deadline < now - period)
        {
            _deadline = now;
            return 0;
        }
        if (_deadline > now + period) _deadline = now + period;
        return Math.Max(0, _deadline - now);
    }
}
