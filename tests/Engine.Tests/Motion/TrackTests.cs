/*
 * Checks the geometry of track splines and the follower that travels along them. FollowerOn makes
 * a world with one follower, and RunFrames steps it at 60 frames per second, so the distance
 * covered is speed times frames divided by 60. The straight track is 100 units long, which lets a
 * fraction be read directly as a z position. Percent, despite its name, is a fraction from 0 to 1.
 */
using System.Numerics;
using Glowline.Engine.Motion;

namespace Glowline.Engine.Tests.Motion;

[Collection("Serial")]
public class TrackTests
{
    /// <summary>
    /// The segments differ in length, 40 and 60, so a fraction taken per segment would show: 0.25
    /// must give z 25, not the 20 found halfway along the first segment.
    /// </summary>
    private static readonly TrackSpline Straight = new(new Vector3(0, 0, 0), new Vector3(0, 0, 40), new Vector3(0, 0, 100));

    /// <summary>
    /// Turns and climbs, with a segment of about 3.6 units between two of about 21 and 30, so
    /// uneven speed along the curve would show up in the spacing.
    /// </summary>
    private static readonly TrackSpline Winding = new(
        new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(8, 0, 30), new Vector3(8, 2, 33), new Vector3(-5, 0, 60));

    [Fact]
    public void StraightTrack_FractionsAreShareOfItsLength_FacingForward()
    {
        Assert.Equal(100, Straight.Length, 1e-3f);
        var p = Straight.PositionAt(0.25f);
        Assert.Equal(25, p.Z, 1e-2f);
        Assert.Equal(0, p.X, 1e-4f);
        // Rotating the z axis gives the direction the track faces at that fraction.
        var forward = Vector3.Transform(Vector3.UnitZ, Straight.RotationAt(0.6f));
        Assert.Equal(1, forward.Z, 1e-4f);
    }

    [Fact]
    public void WindingTrack_PassesItsPointsAtEvenSpacing()
    {
        var samples = new Vector3[401];
        for (int i = 0; i < samples.Length; i++) samples[i] = Winding.PositionAt(i / 400f);
        // The track is at least 65 units long, so samples lie about 0.16 or more apart, and the
        // nearest one can miss a point by half of that, which is why 0.1 is allowed.
        foreach (var point in Winding.Points)
            Assert.True(samples.Min(s => Vector3.Distance(s, point)) < 0.1f, $"track misses {point}");
        float step = Winding.Length / 400;
        for (int i = 1; i < samples.Length; i++)
            Assert.InRange(Vector3.Distance(samples[i - 1], samples[i]), step * 0.97f, step * 1.03f);
        // The tangent runs along the direction of travel.
        var ahead = Winding.PositionAt(0.51f) - Winding.PositionAt(0.5f);
        // 0.505 is midway between the two positions, where the tangent should match the chord
        // between them.
        Assert.True(Vector3.Dot(Vector3.Normalize(ahead), Winding.TangentAt(0.505f)) > 0.999f);
    }

    [Fact]
    public void TracksWithoutTwoDistinctPoints_HaveNoLengthAndSaySo()
    {
        using var log = Log.StartCapture();
        // Two equal points count as one: the length is 0, and a position asked for anywhere is
        // that point rather than a division by zero.
        var single = new TrackSpline(new Vector3(1, 2, 3), new Vector3(1, 2, 3));
        Assert.Equal(0, single.Length);
        Assert.Equal(new Vector3(1, 2, 3), single.PositionAt(0.5f));
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR") && l.Contains("two distinct points"));
    }

    private static (World World, TrackFollower Follower) FollowerOn(TrackSpline spline, float speed, bool follow = true)
    {
        var w = new World { RethrowFailures = true };
        var o = w.Create("Player Parent");
        var f = o.AddComponent<TrackFollower>();
        f.Spline = spline;
        f.FollowSpeed = speed;
        f.Follow = follow;
        return (w, f);
    }

    private static void RunFrames(World w, int frames)
    {
        for (int i = 0; i < frames; i++) w.Step(1 / 60f);
    }

    [Fact]
    public void Follower_MovesAtItsSpeed_OnlyWhileFollowing()
    {
        var (w, f) = FollowerOn(Straight, 7, follow: false);
        RunFrames(w, 60);
        Assert.Equal(0, f.Percent);
        Assert.Equal(Vector3.Zero, f.Transform.Position);

        f.Follow = true;
        RunFrames(w, 60);
        // 60 frames at 7 units per second cover 7 of 100 units.
        Assert.Equal(0.07f, f.Percent, 1e-4f);
        Assert.Equal(7, f.Transform.Position.Z, 1e-2f);

        f.FollowSpeed = 0; // stopped by an obstacle: stays put
        RunFrames(w, 30);
        Assert.Equal(0.07f, f.Percent, 1e-4f);
    }

    [Fact]
    public void SetPercent_MovesAtOnceAndClampsToTheTrack()
    {
        var (w, f) = FollowerOn(Straight, 0, follow: false);
        RunFrames(w, 1);
        f.SetPercent(0.5f);
        // No frame runs between the call and this check, so SetPercent has to move the transform
        // itself.
        Assert.Equal(50, f.Transform.Position.Z, 1e-2f);
        // This is -0.006, which clamps to 0, and the setter also moves the transform without a
        // frame.
        f.Percent = 0.004f - 0.01f; // a knockback near the start goes back to the start, not before it
        Assert.Equal(0, f.Percent);
        Assert.Equal(0, f.Transform.Position.Z, 1e-4f);
        f.Percent = 3;
        Assert.Equal(1, f.Percent);
    }

    [Fact]
    public void ReachingTheEnd_StopsThereAndTellsOncePerArrival()
    {
        var (w, f) = FollowerOn(Straight, 50);
        int arrivals = 0;
        f.EndReached += _ => arrivals++;
        // At 50 units per second the end comes after 120 frames; the other 30 are spent there and
        // must not raise the event again.
        RunFrames(w, 150);
        Assert.Equal(1, arrivals);
        Assert.Equal(1, f.Percent);
        Assert.Equal(100, f.Transform.Position.Z, 1e-2f);

        // Moving back from the end arms the event again, and the last 10 units take 12 of the 30
        // frames.
        f.Percent = 0.9f;
        RunFrames(w, 30);
        Assert.Equal(2, arrivals);
    }

    [Fact]
    public void Offset_IsInTheTracksFrame_AndRotationCanBeLeftAlone()
    {
        var alongX = new TrackSpline(Vector3.Zero, new Vector3(100, 0, 0));
        var (w, f) = FollowerOn(alongX, 10);
        f.Offset = new Vector3(1, 0.5f, 0);
        RunFrames(w, 60);
        var t = f.Transform;
        Assert.Equal(1, t.Forward.X, 1e-4f);
        // Built from the follower's own Percent, so a small error in the distance travelled does
        // not affect the check of the offset.
        var expected = alongX.PositionAt(f.Percent) + t.Right * 1 + Axes.Up * 0.5f;
        Assert.True(Vector3.Distance(expected, t.Position) < 1e-3f);
        Assert.Equal(-1, t.Right.Z, 1e-4f); // facing +x, right is -z in our left-handed frame

        f.ApplyRotation = false;
        // Set after rotation is switched off; with it on, the next frame would turn the follower
        // back along +x.
        f.Transform.Rotation = Quaternion.Identity;
        RunFrames(w, 10);
        Assert.Equal(Quaternion.Identity, f.Transform.Rotation);
    }
}
