/*
 * Checks sequences started on a component, the world clock they wait on, and scripted pointer
 * input. Sequence tests get a headless host from Make, start iterators built by Steps, and advance
 * time with Step at 0.1 s a frame; the shared log list then shows the order in which the code
 * between waits ran. Pointer tests parse a text script and read it back through Pointer.Poll or
 * directly with Sample.
 */
using System.Collections;
using Glowline.Engine.Hosting;
using Glowline.Engine.Input;

namespace Glowline.Engine.Tests.Core;

/// <summary>
/// An empty component, there to own the sequences; destroying its object is how one test ends a
/// sequence early.
/// </summary>
internal sealed class Host : Component { }

[Collection("Serial")]
public class SequenceTests
{
    /// <summary>
    /// The scene callback has to run inside the HeadlessHost constructor, since the component it
    /// stores in h is returned straight after.
    /// </summary>
    private static (HeadlessHost, Host) Make()
    {
        Host h = null!;
        var host = new HeadlessHost(new SceneList().Add("S", w => h = w.Create("H").AddComponent<Host>()), frameSeconds: 0.1f);
        return (host, h);
    }

    private static IEnumerator Steps(List<string> log, Wait first, string label)
    {
        // An iterator's body starts when it is first advanced, so this entry appears when the
        // sequence starts and not when Steps is called.
        log.Add(label + ":begin");
        yield return first;
        log.Add(label + ":end");
    }

    [Fact]
    public void ScaledWaitFreezesAtTimeScaleZero_RealWaitRunsThrough()
    {
        var (host, h) = Make();
        var log = new List<string>();
        host.World.Clock.TimeScale = 0;
        h.StartSequence(Steps(log, Wait.Seconds(0.5f), "scaled"));
        h.StartSequence(Steps(log, Wait.RealSeconds(0.5f), "real"));
        Assert.Equal(new[] { "scaled:begin", "real:begin" }, log); // runs at once up to the first wait
        // Six frames make 0.6 s of real time, past the 0.5 s wait, while scaled time stands still.
        // With the scale back at 1, five frames supply the 0.5 s the scaled wait still needs in
        // full.
        host.Step(6);
        Assert.Equal(new[] { "scaled:begin", "real:begin", "real:end" }, log);
        host.World.Clock.TimeScale = 1;
        host.Step(5);
        Assert.Equal("scaled:end", log[^1]);
    }

    [Fact]
    public void OneFrameWaitResumesNextFrame_EndOfFrameResumesAfterAfterFrameHooks()
    {
        var (host, h) = Make();
        var log = new List<string>();
        // Yielding null means waiting for one frame.
        h.StartSequence(Steps(log, null!, "frame"));
        Assert.Equal(new[] { "frame:begin" }, log);
        host.Step();
        Assert.Equal("frame:end", log[^1]);

        h.StartSequence(Steps(log, Wait.EndOfFrame, "eof"));
        Assert.Equal("eof:begin", log[^1]);
        host.Step();
        Assert.Equal("eof:end", log[^1]);
    }

    [Fact]
    public void NestedIteratorsAndAwaitedSequencesRunInOrder()
    {
        var (host, h) = Make();
        var log = new List<string>();
        IEnumerator Outer()
        {
            // A yielded iterator runs to its end before Outer goes on. The second one is started
            // as a sequence of its own and awaited through its handle. Two waits of 0.2 s fit well
            // within the ten frames, 1 s, stepped below.
            yield return Steps(log, Wait.Seconds(0.2f), "inner");
            var other = h.StartSequence(Steps(log, Wait.Seconds(0.2f), "other"));
            yield return other;
            log.Add("outer:end");
        }
        h.StartSequence(Outer());
        host.Step(10);
        Assert.Equal(new[] { "inner:begin", "inner:end", "other:begin", "other:end", "outer:end" }, log);
    }

    [Fact]
    public void StartingASequenceCostsOneSmallObjectBesidesItsIterator()
    {
        static IEnumerator Pause()
        {
            yield return Wait.Seconds(0.1f);
        }
        var (host, h) = Make();
        // Warm: the wait pool and the runner's list have room already.
        h.StartSequence(Pause());
        host.Step(3);
        // The iterator is made before the first reading so that its own allocation is not counted.
        var routine = Pause();
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.StartSequence(routine);
        // Read before the assertion, which may allocate. With the extra 90 B the total would be
        // about 170 and break the limit of 120.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The sequence itself (about 80 B); a stack of iterators made up front would add about 90 more.
        Assert.InRange(bytes, 1, 120);
    }

    [Fact]
    public void SequenceEndsWithItsHost()
    {
        var (host, h) = Make();
        var log = new List<string>();
        var s = h.StartSequence(Steps(log, Wait.Seconds(0.3f), "x"));
        host.World.Destroy(h.Owner);
        // One second is well past the 0.3 s wait, so a sequence that had survived its owner would
        // have logged its end.
        host.Step(10);
        Assert.False(s.IsRunning);
        Assert.Equal(new[] { "x:begin" }, log);
    }

    [Fact]
    public void ClockScalesAndCountsFrames()
    {
        var (host, _) = Make();
        host.World.Clock.TimeScale = 0.5f;
        // Four frames of 0.1 s give 0.4 s real and 0.2 s scaled time; the frame count ignores the
        // scale.
        host.Step(4);
        Assert.Equal(0.2f, host.World.Clock.Now, 4);
        Assert.Equal(0.4f, host.World.Clock.RealNow, 4);
        Assert.Equal(4, host.World.Clock.FrameCount);
    }
}

public class PointerScriptTests
{
    [Fact]
    public void TapAndDragProduceEdgesAndInterpolatedPositions()
    {
        var script = PointerScript.Parse("# demo\n1 tap 0.5 0.5\n5 drag 9 0 0 1 1\n");
        var p = new Pointer { Source = script };
        var screen = new ScreenInfo();
        var seen = new List<(bool P, bool H, bool R, float X)>();
        for (int f = 1; f <= 10; f++)
        {
            // Entry f - 1 of seen holds frame f. The tap presses in frame 1 and releases in frame
            // 2; the drag presses in 5 and releases in 9, so frame 7 is its middle: 0.5 of a 540
            // wide screen is 270.
            p.Poll(f, screen);
            seen.Add((p.Pressed, p.Held, p.Released, p.Position.X));
        }
        Assert.Equal((true, true, false, 270f), seen[0]);
        Assert.True(seen[1].R);
        Assert.True(seen[4].P);
        Assert.Equal(270f, seen[6].X, 2); // halfway through the drag
        Assert.True(seen[8].R);
        Assert.Equal(9, script.LastFrame);
    }

    [Fact]
    public void EventsOfOneFrameApplyInTheOrderTheyAreWritten()
    {
        // Enough lines that the sort cannot fall back on a small-list path; written out of frame
        // order, so sorting has work to do.
        var text = new System.Text.StringBuilder();
        for (int i = 1; i <= 40; i++) text.Append($"3 move {i / 100f:0.00} 0.5\n");
        text.Append("2 down 0.9 0.9\n");
        for (int i = 1; i <= 40; i++) text.Append($"4 move 0.5 {i / 100f:0.00}\n");
        var script = PointerScript.Parse(text.ToString());
        var screen = new ScreenInfo();
        // The last line written for frame 3 wins: x is 0.40 of 540, or 216, and y is 0.5 of 960. A
        // sort that reordered lines of equal frame could leave another x here.
        Assert.Equal(new System.Numerics.Vector2(0.40f * 540, 480), script.Sample(3, screen).Position);
        Assert.Equal(new System.Numerics.Vector2(270, 0.40f * 960), script.Sample(4, screen).Position);
    }

    /// <summary>
    /// The faults in turn: a frame number of 0, an action that does not exist, a coordinate above
    /// 1, and a drag from frame 3 that ends at frame 2.
    /// </summary>
    [Theory]
    [InlineData("0 tap 0.5 0.5", "line 1")]
    [InlineData("3 jump 0.5 0.5", "unknown action")]
    [InlineData("3 tap 1.5 0.5", "outside 0..1")]
    [InlineData("3 drag 2 0 0 1 1", "end after")]
    public void BadLinesNameTheLineAndTheFault(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => PointerScript.Parse(text));
        Assert.Contains(expected, e.Message);
    }
}
