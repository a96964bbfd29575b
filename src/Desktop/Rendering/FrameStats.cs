using System.Globalization;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// Timing of drawn frames: keeps the last few seconds for the on-screen read-out and, when given a
/// file, writes one CSV row per frame ("frame,ms,update_ms,draw_ms,bytes"). Recording allocates
/// nothing, so it does not disturb the byte counts it reports.
/// </summary>
public sealed class FrameStats : IDisposable
{
    public const string Header = "frame,ms,update_ms,draw_ms,bytes";

    /// <summary>Frames kept for the rolling figures: five seconds at 60 fps.</summary>
    public const int Window = 300;

    private readonly double[] _ms = new double[Window];
    private readonly long[] _bytes = new long[Window];
    private readonly double[] _sortScratch = new double[Window];
    private readonly char[] _row = new char[128];
    private TextWriter? _csv;
    private int _next, _filled;

    /// <summary>Statistics kept in memory only.</summary>
    public FrameStats() { }

    /// <summary>Statistics that also go to <paramref name="csv"/>; the header is written at once.</summary>
    public FrameStats(TextWriter csv)
    {
        _csv = csv;
        _csv.Write(Header);
        _csv.Write('\n');
    }

    /// <summary>Opens (or replaces) a CSV file for <see cref="FrameStats(TextWriter)"/>.</summary>
    public static FrameStats ToFile(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir != null) Directory.CreateDirectory(dir);
        return new FrameStats(new StreamWriter(full, append: false, new System.Text.UTF8Encoding(false), 1 << 16));
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Adds one drawn frame: its whole time, the world step, the drawing (with the buffer swap), and bytes allocated.</summary>
    public void Record(double ms, double updateMs, double drawMs, long bytes)
    {
        Frames++;
        _ms[_next] = ms;
        _bytes[_next] = bytes;
        _next = (_next + 1) % Window;
        if (_filled < Window) _filled++;
        if (_csv != null) WriteRow(ms, updateMs, drawMs, bytes);
    }

    /// <summary>Frames per second over the kept frames (0 before the first).</summary>
    public double Fps
    {
        get
        {
            double sum = 0;
            for (int i = 0; i < _filled; i++) sum += _ms[i];
            return sum > 0 ? _filled * 1000.0 / sum : 0;
        }
    }

    /// <summary>The last frame's time in ms.</summary>
    public double LastMs => _filled == 0 ? 0 : _ms[(_next + Window - 1) % Window];

    /// <summary>The last frame's allocated bytes.</summary>
    public long LastBytes => _filled == 0 ? 0 : _bytes[(_next + Window - 1) % Window];

    /// <summary>Most bytes allocated by one of the kept frames.</summary>
    public long MaxBytes
    {
        get
        {
            long max = 0;
            for (int i = 0; i < _filled; i++) max = Math.Max(max, _bytes[i]);
            return max;
        }
    }

    /// <summary>The frame time that 99% of the kept frames stay at or under (nearest rank).</summary>
    public double P99Ms => Percentile(0.99);

    public double Percentile(double share)
    {
        if (_filled == 0) return 0;
        Array.Copy(_ms, _sortScratch, _filled);
        Array.Sort(_sortScratch, 0, _filled);
        int rank = (int)Math.Ceiling(share * _filled) - 1;
        return _sortScratch[Math.Clamp(rank, 0, _filled - 1)];
    }

    private void WriteRow(double ms, double updateMs, double drawMs, long bytes)
    {
        var span = _row.AsSpan();
        int n = 0;
        Append(span, ref n, Frames);
        Append(span, ref n, ms);
        Append(span, ref n, updateMs);
        Append(span, ref n, drawMs);
        bytes.TryFormat(span[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        span[n++] = '\n';
        _csv!.Write(_row, 0, n);
    }

    private static void Append(Span<char> span, ref int n, int value)
    {
        value.TryFormat(span[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        span[n++] = ',';
    }

    private static void Append(Span<char> span, ref int n, double value)
    {
        value.TryFormat(span[n..], out int w, "F3", CultureInfo.InvariantCulture);
        n += w;
        span[n++] = ',';
    }

    public void Dispose()
    {
        _csv?.Dispose();
        _csv = null;
    }
}
