/*
 * Checks the two outputs of FrameStats: the CSV row written for each frame, and the figures worked
 * out over a rolling window of recent frames. Record feeds both, taking the frame, update and draw
 * times in milliseconds and then the bytes. The last test guards that recording itself allocates
 * nothing, since it would otherwise disturb the bytes it reports.
 */
using System.Text;
using Glowline.Desktop.Rendering;

namespace Glowline.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void CsvHasTheHeaderAndOneInvariantRowPerFrame()
    {
        var text = new StringWriter();
        // The block disposes the stats before the text is read, so buffered rows have a chance to
        // arrive; a StringWriter still gives its text afterwards.
        using (var stats = new FrameStats(text))
        {
            stats.Record(16.6667, 1.25, 14.5, 0);
            stats.Record(33.5, 0.125, 30, 1234);
        }
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { "frame,ms,update_ms,draw_ms,bytes", "1,16.667,1.250,14.500,0", "2,33.500,0.125,30.000,1234" }, lines);
    }

    [Fact]
    public void RollingFiguresForgetFramesOlderThanTheWindow()
    {
        var stats = new FrameStats();
        // Four slow, allocating frames (over 1% of the window), then steady ones push them out.
        for (int i = 0; i < 4; i++) stats.Record(100, 0, 0, 5000);
        // This fills the window exactly, with the four slow frames as its oldest. Four more
        // records then push out just those.
        for (int i = 0; i < FrameStats.Window - 4; i++) stats.Record(10, 0, 0, 0);
        Assert.Equal(100, stats.P99Ms);
        Assert.Equal(5000, stats.MaxBytes);
        for (int i = 0; i < 4; i++) stats.Record(10, 0, 0, 0);
        Assert.Equal(10, stats.P99Ms);
        Assert.Equal(0, stats.MaxBytes);
        // Steady frames of 10 ms make 1000 / 10 = 100 frames a second.
        Assert.Equal(100, stats.Fps, 6);
    }

    [Fact]
    public void P99IsTheNearestRankOfTheKeptFrames()
    {
        var stats = new FrameStats();
        // 1..200 ms: 99% of 200 frames is 198 frames, so the 198th smallest.
        for (int i = 200; i >= 1; i--) stats.Record(i, 0, 0, 0);
        // The times went in from largest to smallest, so the rank must come from sorted values.
        // The window has to hold at least 200 frames, or the 200 recorded first would be gone.
        Assert.Equal(198, stats.P99Ms);
        Assert.Equal(200, stats.Percentile(1.0));
    }

    [Fact]
    public void RecordingAFrameAllocatesNothing()
    {
        // The stream gets its full megabyte up front, because growing would count as an
        // allocation. The 20500 rows of at most about 35 bytes need roughly 720 KB.
        var sink = new MemoryStream(1 << 20);
        using var stats = new FrameStats(new StreamWriter(sink, new UTF8Encoding(false), 1 << 12));
        for (int i = 0; i < 500; i++) stats.Record(16.7, 1, 15, 0); // past the writer's first flush, which makes its buffers
        // Counts this thread's allocations only, so tests running beside it don't disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20000; i++) stats.Record(16.7 + i, 1.5, 15.25, i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }
}
