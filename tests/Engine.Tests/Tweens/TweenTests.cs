/*
 * Drives the tween runner of a hand-stepped world and checks positions, handles and callbacks
 * after exact numbers of frames. Apart from the easing test, which calls Easing directly, a test
 * builds its own TweenRig, starts tweens through rig.Tweens, sets options on the returned handle
 * and then steps. World time moves only inside Step, so an expected value follows from frame time,
 * frame count and ease: three frames of 0.1 on a linear one-second move to 1 give 0.3. Most option
 * chains must therefore be finished before the first step that should see them.
 */
using System.Numerics;
using Glowline.Engine.Tweens;

namespace Glowline.Engine.Tests.Tweens;

/// <summary>
/// Carries no behaviour; it gives tests a component that can be a tween target without being a
/// transform.
/// </summary>
internal sealed class Probe : Component { }

/// <summary>A world stepped by hand with a fixed frame time.</summary>
internal sealed class TweenRig
{
    /// <summary>
    /// With RethrowFailures on, an exception from a callback comes out of Step and fails the test
    /// at once. FailingCallbackStopsOnlyItsTween turns it off to see the failure logged and counted
    /// instead.
    /// </summary>
    public readonly World World = new() { RethrowFailures = true };
    public readonly float Frame;

    public TweenRig(float frame = 1f / 60f) { Frame = frame; }

    public TweenRunner Tweens => World.Tweens;
    public Transform Make(string name = "T", Vector3 position = default) => World.Create(name, position).Transform;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>
    /// Rounds because the float quotient can land just under a whole number, where a plain cast
    /// would lose a frame. For example, 4.4 seconds at 0.1 gives 44 frames.
    /// </summary>
    public void Seconds(float s) => Step((int)MathF.Round(s / Frame));
}

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so these tests do not
/// overlap with InputFieldTests, which carries the same collection name.
/// </summary>
[Collection("Serial")]
public class TweenTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The cases take 60, 50, 3 and 75 frames. Adding up such frame times in floats need not hit
    /// the duration exactly, so the runner has to absorb the error without finishing a frame early
    /// or late.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(0.02f, 1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(1f / 30f, 2.5f)]
    public void MoveEndsOnItsLastFrameExactlyAtTheTarget(float frame, float duration)
    {
        var rig = new TweenRig(frame);
        var t = rig.Make();
        // These components have no exact float form. The exact comparison below passes only if the
        // last frame lands on the target itself, not on a nearly equal interpolated value.
        var to = new Vector3(0.1f, -3.3f, 7.77f);
        int completions = 0;
        var tween = rig.Tweens.Move(t, to, duration).OnComplete(() => completions++);
        int frames = (int)MathF.Round(duration / frame);
        rig.Step(frames - 1);
        Assert.True(tween.IsActive);
        Assert.NotEqual(to, t.Position);
        rig.Step();
        Assert.False(tween.IsActive);
        Assert.Equal(to, t.Position);
        // Extra frames after the end would expose a completion that fires twice or a tween that
        // stays registered.
        rig.Step(3);
        Assert.Equal(1, completions);
        Assert.Equal(0, rig.Tweens.ActiveCount);
    }

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne_KnownMidpoints()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0));
            Assert.Equal(1f, Easing.Evaluate(e, 1));
            // Progress outside 0 to 1 is clamped to the nearer end, and NaN counts as 0, for every
            // ease, including those that overshoot in between.
            Assert.Equal(0f, Easing.Evaluate(e, -0.5f));
            Assert.Equal(1f, Easing.Evaluate(e, 1.5f));
            Assert.Equal(0f, Easing.Evaluate(e, float.NaN));
        }
        (Ease ease, float t, float expected)[] table =
        {
            (Ease.Linear, 0.3f, 0.3f), (Ease.InQuad, 0.5f, 0.25f), (Ease.OutQuad, 0.5f, 0.75f),
            (Ease.InOutQuad, 0.25f, 0.125f), (Ease.InCubic, 0.5f, 0.125f), (Ease.OutQuart, 0.5f, 0.9375f),
            (Ease.InOutSine, 0.5f, 0.5f), (Ease.InOutExpo, 0.5f, 0.5f), (Ease.OutBounce, 0.5f, 0.765625f),
            (Ease.InOutBack, 0.5f, 0.5f), (Ease.InOutElastic, 0.5f, 0.5f),
        };
        // The values follow from the curves: out-quart at 0.5 is 1 - 0.5^4 = 0.9375, and
        // in-out-quad at 0.25 is 2 * 0.25^2 = 0.125. The in-out curves listed at 0.5 pass through
        // 0.5 by symmetry.
        foreach (var (ease, t, expected) in table) Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0, "in-back pulls back first");
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1, "out-back overshoots");
        // The bound is tight on purpose: the plain form 2^(10(t - 1)) gives about 0.00105 at 0.01
        // and would fail, because it does not reach zero at t = 0.
        Assert.True(Easing.Evaluate(Ease.InExpo, 0.01f) < 0.001f, "in-expo starts flat, without a jump");
    }

    /// <summary>
    /// Half way through, out-quad gives 1 - 0.5^2 = 0.75, where linear would give 0.5 and in-quad
    /// 0.25, so the value alone identifies the ease.
    /// </summary>
    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        var rig = new TweenRig(0.1f);
        float v = 0;
        rig.Tweens.Float(() => v, x => v = x, 1, 1);
        rig.Step(5);
        Assert.Equal(0.75f, v, 4);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTweensButNotRealTimeOnes_PerTweenScaleMultiplies()
    {
        var rig = new TweenRig(0.1f);
        var scaled = rig.Make("S");
        var real = rig.Make("R");
        var fast = rig.Make("F");
        rig.Tweens.MoveX(scaled, 1, 1).SetEase(Ease.Linear);
        rig.Tweens.MoveX(real, 1, 1).SetEase(Ease.Linear).SetRealTime();
        var f = rig.Tweens.MoveX(fast, 1, 1).SetEase(Ease.Linear).SetRealTime().SetTimeScale(2);
        // From here the scaled tween sees no time at all. In three frames the real-time one covers
        // 0.3, and the one with its own scale of 2 covers 0.6.
        rig.World.Clock.TimeScale = 0;
        rig.Step(3);
        Assert.Equal(0f, scaled.Position.X);
        Assert.Equal(0.3f, real.Position.X, 4);
        Assert.Equal(0.6f, fast.Position.X, 4);
        // Five frames at double speed make up the full second, so the fast tween ends exactly on 1
        // while the plain real-time one is at 0.5.
        rig.Step(2);
        Assert.False(f.IsActive);
        Assert.Equal(1f, fast.Position.X);

        // Two more frames are 0.2 real seconds but 0.1 scaled ones. The scaled tween therefore
        // starts from 0 as if the frozen frames had not happened, and the real-time one goes from
        // 0.5 to 0.7.
        rig.World.Clock.TimeScale = 0.5f;
        rig.Step(2);
        Assert.Equal(0.1f, scaled.Position.X, 4);
        Assert.Equal(0.7f, real.Position.X, 4);
    }

    [Fact]
    public void PausedTweenHoldsUntilPlayed()
    {
        var rig = new TweenRig(0.1f);
        var t = rig.Make();
        var move = rig.Tweens.MoveX(t, 1, 1).SetEase(Ease.Linear).SetDelay(0.2f).Pause();
        // The pause holds the delay as well as the motion. Had the delay run down during these
        // five frames, the move would be at 0.5 instead of 0.3 after the next five.
        rig.Step(5);
        Assert.Equal(0f, t.Position.X);
        Assert.True(move.IsActive && !move.IsPlaying);
        move.Play();
        rig.Step(5);
        Assert.Equal(0.3f, t.Position.X, 4);
        // Elapsed leaves out the delay: of the 0.5 seconds played, 0.2 went to waiting and 0.3 to
        // moving.
        Assert.Equal(0.3f, move.Elapsed, 4);
    }

    [Fact]
    public void SpeedBasedTurnsTheDistanceAtStartIntoTheDuration()
    {
        var rig = new TweenRig(0.1f);
        var t = rig.Make(position: new Vector3(0, 0, 2));
        // SetSpeedBased makes the runner read the last number as units per second instead of
        // seconds, so this move travels at 5 units per second.
        var move = rig.Tweens.Move(t, new Vector3(0, 0, 12), 5).SetSpeedBased().SetEase(Ease.Linear).SetDelay(0.5f);
        t.Position = new Vector3(0, 0, -8); // the distance is measured when the tween starts, after its delay
        // From z = -8 to 12 is 20 units, or 4 seconds at speed 5, ending at 4.5 seconds with the
        // delay. Frame 44 is the last active one. A distance measured at creation would be 10
        // units and end the move after 2.5 seconds.
        rig.Seconds(0.5f + 3.9f);
        Assert.True(move.IsActive);
        Assert.Equal(4f, move.Duration, 4);
        rig.Step();
        Assert.False(move.IsActive);
        Assert.Equal(new Vector3(0, 0, 12), t.Position);

        float arc = 360;
        // The same rule holds for plain floats, and the distance counts as positive on the way
        // down: 360 to 0 at 180 per second takes 2 seconds, or 20 frames.
        var fill = rig.Tweens.Float(() => arc, v => arc = v, 0, 180).SetSpeedBased().SetEase(Ease.Linear);
        rig.Step(10);
        Assert.Equal(180f, arc, 3);
        rig.Step(10);
        Assert.False(fill.IsActive);
        Assert.Equal(0f, arc);
    }

    [Fact]
    public void RestartAndYoyoLoopsCountRoundsAndCompleteOnce_IncrementalCarriesOn()
    {
        var rig = new TweenRig(0.1f);
        var restart = rig.Make("R");
        var yoyo = rig.Make("Y");
        var inc = rig.Make("I");
        var done = new List<string>();
        rig.Tweens.MoveX(restart, 1, 1).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => done.Add("restart"));
        rig.Tweens.MoveX(yoyo, 1, 1).SetEase(Ease.Linear).SetLoops(2, LoopKind.Yoyo).OnComplete(() => done.Add("yoyo"));
        rig.Tweens.MoveX(inc, 1, 1).SetEase(Ease.Linear).SetLoops(3, LoopKind.Incremental).OnComplete(() => done.Add("inc"));
        // At 1.3 seconds each tween is 0.3 into its second round: the restart loop began again
        // from 0, the yoyo is on its way back from 1, and the incremental one adds to the first
        // round's end.
        rig.Step(13);
        Assert.Equal(0.3f, restart.Position.X, 4);
        Assert.Equal(0.7f, yoyo.Position.X, 4);
        Assert.Equal(1.3f, inc.Position.X, 4);
        Assert.Empty(done);
        // SetLoops counts single rounds, so a yoyo of two goes out and back and finishes at its
        // start value after 20 frames, while the three-round tweens still run.
        rig.Step(7);
        Assert.Equal(new[] { "yoyo" }, done);
        Assert.Equal(0f, yoyo.Position.X);
        rig.Step(10);
        Assert.Equal(new[] { "yoyo", "restart", "inc" }, done);
        Assert.Equal(1f, restart.Position.X);
        Assert.Equal(3f, inc.Position.X, 4);
        rig.Step(20);
        Assert.Equal(3, done.Count);
    }

    [Fact]
    public void EndlessLoopNeverCompletes_CompletingKillEndsTheCurrentRound()
    {
        var rig = new TweenRig(0.1f);
        var t = rig.Make();
        bool completed = false;
        var hop = rig.Tweens.Jump(t, Vector3.Zero, 2, 1, 0.5f).SetLoops(-1).OnComplete(() => completed = true);
        // At 0.1 per frame this is 20.3 seconds: forty rounds of 0.5, then 0.3 into the next.
        // Stopping on a multiple of five frames would find the hop on the ground and fail the
        // height check.
        rig.Step(203);
        Assert.True(hop.IsActive);
        Assert.False(completed);
        Assert.True(t.Position.Y > 0.1f, "mid-hop");
        // An endless tween has no last round to jump to, so a completing kill finishes the round
        // in progress and runs the completion callback then.
        hop.Kill(complete: true);
        Assert.True(completed);
        Assert.Equal(Vector3.Zero, t.Position);
    }

    [Fact]
    public void KillWithoutCompletingLeavesTheValue_KillCompletingJumpsToTheEnd()
    {
        var rig = new TweenRig(0.1f);
        var a = rig.Make("A");
        var b = rig.Make("B");
        var calls = new List<string>();
        var ta = rig.Tweens.Move(a, Vector3.One, 1).OnComplete(() => calls.Add("a"));
        var tb = rig.Tweens.Scale(b, 3f, 1).OnStep(() => calls.Add("b.step")).OnComplete(() => calls.Add("b"));
        rig.Step(3);
        // The three frames already logged steps of b; clearing them leaves only what the kills
        // themselves cause.
        calls.Clear();
        var mid = a.Position;
        ta.Kill();
        tb.Kill(complete: true);
        // A completing kill writes the end value, then runs one step and the completion callback,
        // all before Kill returns. The plain kill of a adds no call.
        Assert.Equal(new[] { "b.step", "b" }, calls);
        Assert.Equal(new Vector3(3), b.LocalScale);
        rig.Step(10);
        Assert.Equal(mid, a.Position);
        Assert.Equal(new[] { "b.step", "b" }, calls);
        Assert.False(ta.IsActive);
        tb.Kill(complete: true); // a second kill through the old handle does nothing
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void CompletingKillBeforeTheStartStillUsesTheStartValue()
    {
        var rig = new TweenRig(0.1f);
        var t = rig.Make(position: new Vector3(0, 0, 5));
        var tween = rig.Tweens.MoveZ(t, 2, 1).SetRelative().SetDelay(1);
        // The tween is still in its delay and has not read its start value, so the kill has to
        // read it first: 5 plus the relative 2 gives 7. Without that read the offset would have
        // nothing to add to.
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(0, 0, 7), t.Position);
    }

    [Fact]
    public void KillAllEndsOnlyTheTargetsTweens()
    {
        var rig = new TweenRig(0.1f);
        var a = rig.Make("A");
        var b = rig.Make("B");
        float v = 0;
        int completions = 0;
        rig.Tweens.Move(a, Vector3.One, 1).OnComplete(() => completions++);
        rig.Tweens.Rotate(a, new Vector3(0, 90, 0), 1).OnComplete(() => completions++);
        // Nothing adds a Probe to a, so the fallback makes the string "key" the target. This tween
        // thus stays out of the count for a and is ended by its own key.
        rig.Tweens.Float(() => v, x => v = x, 1, 1).SetTarget(a.Owner.GetComponent<Probe>() ?? (object)"key");
        var other = rig.Tweens.Move(b, Vector3.One, 1);
        rig.Step(2);
        Assert.Equal(2, rig.Tweens.KillAll(a, complete: true));
        Assert.Equal(2, completions);
        Assert.Equal(Vector3.One, a.Position);
        Assert.Equal(1, rig.Tweens.KillAll("key"));
        // Completed tweens are gone from the target at once, so a repeated call finds none and
        // returns 0.
        Assert.Equal(0, rig.Tweens.KillAll(a));
        Assert.True(other.IsActive);
        // A scene object stands for its transform too.
        Assert.Equal(1, rig.Tweens.KillAll(b.Owner));
        Assert.Equal(0, rig.Tweens.ActiveCount);
    }

    [Fact]
    public void StaleHandleStaysInertAfterThePoolReusesItsState()
    {
        var rig = new TweenRig(0.1f);
        var a = rig.Make("A");
        var b = rig.Make("B");
        var old = rig.Tweens.Move(a, Vector3.One, 1);
        old.Kill();
        // After this step the killed tween's state is available to the next tween, which the test
        // needs to get two handles onto one state.
        rig.Step();
        var fresh = rig.Tweens.Move(b, Vector3.One, 1).SetEase(Ease.Linear);
        Assert.True(old.SharesStateWith(fresh), "the pool hands the killed state out again");
        // Handles compare by which use of the state they stand for, not by the state alone; this
        // is what lets the old one be told apart.
        Assert.NotEqual(old, fresh);
        // If any of these calls reached the new tween, the checks below would show it: in-quad
        // would give 0.25 instead of 0.5 at half time, and a pause would hold it at 0.
        old.SetEase(Ease.InQuad).SetLoops(5).Pause();
        old.Kill(complete: true);
        Assert.True(fresh.IsActive && fresh.IsPlaying);
        rig.Step(5);
        Assert.Equal(0.5f, b.Position.X, 4);
        // A default handle, which belongs to no tween, behaves like a stale one: inactive, and its
        // chained calls do nothing.
        Assert.False(default(Tween).IsActive);
        default(Tween).SetDelay(1).Kill();
    }

    [Fact]
    public void DestroyedTargetEndsItsTweensSilently()
    {
        var rig = new TweenRig(0.1f);
        var t = rig.Make();
        var probe = rig.World.Create("P").AddComponent<Probe>();
        float v = 0;
        bool completed = false;
        var move = rig.Tweens.Move(t, Vector3.One, 1).OnComplete(() => completed = true);
        var value = rig.Tweens.Float(() => v, x => v = x, 1, 1).SetTarget(probe).OnComplete(() => completed = true);
        rig.Step(2);
        rig.World.Destroy(t.Owner);
        rig.World.Destroy(probe);
        // Read after the destroy but before the next step, so a single late call of the setter
        // would change v and fail the comparison.
        float frozen = v;
        rig.Step(20);
        Assert.False(move.IsActive);
        Assert.False(value.IsActive);
        Assert.False(completed);
        Assert.Equal(frozen, v);
        Assert.Equal(0, rig.Tweens.ActiveCount);
        // A target that is already destroyed yields an inactive handle rather than a tween that
        // ends later.
        Assert.False(rig.Tweens.Move(t, Vector3.Zero, 1).IsActive);
    }

    [Fact]
    public void DelayedCallFiresOnceOnItsClock()
    {
        var rig = new TweenRig(0.1f);
        int scaled = 0, real = 0;
        rig.Tweens.DelayedCall(0.5f, () => scaled++);
        rig.Tweens.DelayedCall(0.5f, () => real++).SetRealTime();
        rig.World.Clock.TimeScale = 0;
        // Four frames make 0.4 seconds, one short of the delay. The fifth fires the real-time
        // call, while the scaled one has not begun to count.
        rig.Step(4);
        Assert.Equal(0, real);
        rig.Step();
        Assert.Equal((0, 1), (scaled, real));
        rig.World.Clock.TimeScale = 1;
        // The scaled call is still silent after four running frames, which shows that the five
        // frozen ones added nothing to its delay.
        rig.Step(4);
        Assert.Equal(0, scaled);
        rig.Step(10);
        Assert.Equal((1, 1), (scaled, real));
    }

    [Fact]
    public void StartValueIsTakenAfterTheDelay_CallbacksRunStartStepsComplete()
    {
        var rig = new TweenRig(0.1f);
        var t = rig.Make();
        var log = new List<string>();
        rig.Tweens.MoveX(t, 10, 0.2f).SetEase(Ease.Linear).SetDelay(0.3f)
            .OnStart(() => log.Add($"start@{t.Position.X}"))
            .OnStep(() => log.Add($"step@{t.Position.X:0.##}"))
            .OnComplete(() => log.Add("complete"));
        rig.Step(2);
        t.Position = new Vector3(6, 0, 0);
        // The first of these frames uses up the delay: the tween starts, reads 6 and steps with
        // nothing elapsed. The next two step to 8 and 10, and the last two find the tween
        // finished.
        rig.Step(5);
        Assert.Equal(new[] { "start@6", "step@6", "step@8", "step@10", "complete" }, log);
    }

    [Fact]
    public void CallbacksMayStartAndKillTweensWhileTheFrameRuns()
    {
        var rig = new TweenRig(0.1f);
        var t = rig.Make();
        var other = rig.Make("O");
        Tween victim = rig.Tweens.Move(other, Vector3.One, 1);
        // A bounce: up on the first tween, back down from its completion.
        rig.Tweens.Scale(t, 2f, 0.2f).OnStep(() => victim.Kill()).OnComplete(() =>
            rig.Tweens.Scale(t, 1f, 0.2f).OnComplete(() => rig.Tweens.KillAll(t)));
        // Both tweens run in this frame; the step callback of the scale then kills the other one
        // while the runner is still inside its frame.
        rig.Step();
        Assert.False(victim.IsActive);
        // The first scale ends here and its completion adds the second. The value is still exactly
        // 2, so a tween added during a frame first advances in the next one.
        rig.Step(1);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.Equal(1, rig.Tweens.ActiveCount);
        rig.Step(2);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(0, rig.Tweens.ActiveCount);
        // A tween started by a completion that KillAll triggers survives that KillAll.
        rig.Tweens.MoveX(t, 1, 1).OnComplete(() => rig.Tweens.MoveX(t, 2, 1));
        // Only tweens present when KillAll is called count, hence 1, and the new move to 2 is the
        // one left active.
        Assert.Equal(1, rig.Tweens.KillAll(t, complete: true));
        Assert.Equal(1, rig.Tweens.ActiveCount);
    }

    [Fact]
    public void RotationsTakeTheShorterWay()
    {
        var rig = new TweenRig(0.1f);
        var world = rig.Make("W");
        world.EulerAngles = new Vector3(0, 350, 0);
        var parent = rig.Make("P");
        parent.EulerAngles = new Vector3(0, 90, 0);
        var local = rig.World.Create("L", parent.Owner).Transform;
        local.LocalEulerAngles = new Vector3(0, 10, 0);
        rig.Tweens.Rotate(world, new Vector3(0, 30, 0), 1).SetEase(Ease.Linear);
        rig.Tweens.LocalRotate(local, new Vector3(0, 270, 0), 1).SetEase(Ease.Linear);
        // From 350 to 30 the short way is +40, so half way is 370, or 10. From 10 to 270 it is
        // -100, so half way is -40, or 320.
        rig.Step(5);
        Assert.Equal(10f, world.EulerAngles.Y, 2);
        Assert.Equal(320f, local.LocalEulerAngles.Y, 2);
        rig.Step(5);
        Assert.Equal(30f, world.EulerAngles.Y, 2);
        Assert.Equal(270f, local.LocalEulerAngles.Y, 2);
        // The parent's 90 and the local 270 add up to a full turn. DeltaAngle is used because the
        // angle may read as just under 360 as well as 0.
        Assert.Equal(0f, Rotations.DeltaAngle(0, local.EulerAngles.Y), 2);
    }

    [Fact]
    public void WorldAxisMoveKeepsTheOtherAxesAndWorksUnderAMovedParent()
    {
        var rig = new TweenRig(0.1f);
        var parent = rig.Make("P", new Vector3(5, 0, 0));
        parent.LocalScale = new Vector3(2);
        var child = rig.World.Create("C", parent.Owner).Transform;
        // Both tweens write the world position of one transform at the same time, so each must
        // leave the other's axis as it finds it. The X move also ends five frames earlier and must
        // stay put afterwards.
        rig.Tweens.MoveZ(child, 4, 1);
        rig.Tweens.MoveX(child, -1, 0.5f);
        rig.Step(10);
        Assert.Equal(new Vector3(-1, 0, 4), child.Position);
        // With the parent at x = 5 and scale 2, world -1 is (-1 - 5) / 2 = -3 locally, and world 4
        // is 2.
        Assert.Equal(new Vector3(-3, 0, 2), child.LocalPosition);
    }

    [Fact]
    public void PunchReturnsExactlyToTheStartScale_JumpLandsExactlyOnTheTarget()
    {
        var rig = new TweenRig(1f / 60f);
        var p = rig.Make("P");
        p.LocalScale = new Vector3(0.8f);
        var j = rig.Make("J");
        rig.Tweens.PunchScale(p, new Vector3(0.1f), 0.5f, vibrato: 6);
        var to = new Vector3(3, 1, -2);
        rig.Tweens.Jump(j, to, 2, 2, 1).SetEase(Ease.Linear);
        float maxScale = 0, minScale = 9, peak = 0;
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            maxScale = MathF.Max(maxScale, p.LocalScale.X);
            minScale = MathF.Min(minScale, p.LocalScale.X);
            // The jump also climbs to y = 1 over its 60 frames, so i / 60 is subtracted to leave
            // the height of the hop. That lags the true base line by one frame, which the range
            // around 2 allows for.
            if (i < 29) peak = MathF.Max(peak, j.Position.Y - i / 60f);
            if (i == 29) Assert.Equal(0.5f, j.Position.Y, 1); // landed between the two hops
        }
        Assert.Equal(new Vector3(0.8f), p.LocalScale);
        Assert.InRange(maxScale, 0.85f, 0.9f);
        Assert.True(minScale < 0.78f, "swings below the rest scale too");
        Assert.InRange(peak, 1.9f, 2.1f);
        Assert.Equal(to, j.Position);
    }

    [Fact]
    public void ValueTweensWriteThroughTheirSetters()
    {
        var rig = new TweenRig(0.1f);
        var offset = new Vector3(0, 9, -12);
        var color = Color.White;
        // A duration of 0 is valid here: the setter receives the target value without any frames
        // in between.
        rig.Tweens.Vector3(() => offset, v => offset = v, new Vector3(0, 10, -10), 0);
        rig.Tweens.Color(() => color, c => color = c, Color.Clear, 1).SetEase(Ease.Linear);
        rig.Step(5);
        Assert.Equal(new Vector3(0, 10, -10), offset);
        Assert.Equal(0.5f, color.A, 4);
        rig.Step(5);
        Assert.Equal(Color.Clear, color);
    }

    [Fact]
    public void BadInputIsReportedAndRunsNothing()
    {
        using var log = Log.StartCapture();
        var rig = new TweenRig(0.1f);
        Assert.False(rig.Tweens.Move(null!, Vector3.One, 1).IsActive);
        Assert.False(rig.Tweens.Float(null!, _ => { }, 1, 1).IsActive);
        var t = rig.Make();
        // Unlike the two calls above, these return tweens that end on the first step with their
        // target applied: the first move gives (1, 1, 1), then the later one sets y to 3.
        var zeroSpeed = rig.Tweens.Move(t, Vector3.One, 0).SetSpeedBased();
        var negative = rig.Tweens.MoveY(t, 3, -1);
        rig.Step();
        Assert.False(zeroSpeed.IsActive);
        Assert.False(negative.IsActive);
        Assert.Equal(new Vector3(1, 3, 1), t.Position);
        // The four bad calls, a null target, a null getter, a zero speed and a negative duration,
        // add up to four error lines.
        Assert.Equal(4, log.Lines.Count(l => l.StartsWith("ERROR")));
    }

    [Fact]
    public void FailingCallbackStopsOnlyItsTween()
    {
        using var log = Log.StartCapture();
        var rig = new TweenRig(0.1f);
        rig.World.RethrowFailures = false;
        var a = rig.Make("A");
        var bad = rig.Tweens.MoveX(a, 1, 1).OnStep(() => throw new InvalidOperationException("boom"));
        var good = rig.Tweens.MoveY(a, 1, 1);
        rig.Step(2);
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        // The callback would throw again in the second frame if its tween were still running, so a
        // count of 1 shows that it was stopped after the first.
        Assert.Equal(1, rig.World.FailureCount);
        Assert.Contains(log.Lines, l => l.Contains("boom"));

        rig.World.RethrowFailures = true;
        // Killed without completing, this tween must not run its callback; if it did, the
        // exception would escape here, outside the assertion that expects one.
        rig.Tweens.MoveX(a, 1, 1).OnComplete(() => throw new InvalidOperationException("loud")).Kill(complete: false);
        rig.Tweens.DelayedCall(0, () => throw new InvalidOperationException("loud"));
        Assert.ThrowsAny<Exception>(() => rig.Step());
        // The world can still be stepped after a rethrown exception, and the healthy tween reaches
        // its end.
        rig.Step(10);
        Assert.Equal(1f, a.Position.Y);
    }

    [Fact]
    public void SteadyFramesOfAThousandLoopingTweensAllocateNothing()
    {
        var rig = new TweenRig(1f / 60f);
        float sink = 0;
        // The delegates are created once and shared by the 200 float tweens; sink is only
        // somewhere to write, and its value is not checked.
        Action<float> write = v => sink = v;
        Func<float> read = () => sink;
        for (int i = 0; i < 1000; i++)
        {
            var t = rig.Make("T" + i, new Vector3(i, 0, 0));
            switch (i % 5)
            {
                case 0: rig.Tweens.Move(t, new Vector3(i, 2, 3), 0.7f).SetLoops(-1, LoopKind.Yoyo).SetEase(Ease.InOutSine); break;
                case 1: rig.Tweens.Rotate(t, new Vector3(0, 180, 0), 0.9f).SetLoops(-1, LoopKind.Incremental); break;
                case 2: rig.Tweens.PunchScale(t, new Vector3(0.2f), 0.5f).SetLoops(-1); break;
                case 3: rig.Tweens.Jump(t, t.Position, 2, 1, 0.6f).SetLoops(-1).SetTimeScale(2); break;
                default: rig.Tweens.Float(read, write, 5, 0.4f).SetLoops(-1, LoopKind.Yoyo).SetRealTime().SetTarget(t).OnStep(() => { }); break;
            }
        }
        // Lets first-time work and buffer growth happen before measuring.
        rig.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A hundred frames are about 1.67 seconds, longer than the longest round of 0.9, so each
        // tween passes a loop boundary inside the measured span.
        rig.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(1000, rig.Tweens.ActiveCount);
    }
}
