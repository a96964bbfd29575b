/*
 * Checks how a world's director picks one virtual camera by priority and brings the main camera to
 * its pose, by a cut or a timed blend, and how following, aiming and shaking affect that pose.
 * Each test builds a Rig, which holds a World and one main camera, and adds virtual cameras to it.
 * The tests step the world between a change and the check of its effect on the main camera. Time
 * passes only through those steps, at 60 frames a second, so durations can be counted in frames.
 */
using System.Numerics;
using Glowline.Engine.Rendering;

namespace Glowline.Engine.Tests.Rendering;

public class VirtualCameraTests
{
    private const float Frame = 1 / 60f;

    private sealed class Rig
    {
        public readonly World World = new() { RethrowFailures = true };
        public readonly Camera Camera;

        /// <summary>
        /// A blend of 0 turns each switch into a cut, which lets a test check the new pose after a
        /// single step.
        /// </summary>
        public Rig(float blend = 0.6f)
        {
            Camera = World.Create("Main Camera").AddComponent<Camera>();
            Camera.BlendSeconds = blend;
        }

        /// <summary>
        /// The order of calls matters when priorities are equal, because the camera enabled last
        /// wins the tie.
        /// </summary>
        public VirtualCamera Add(string name, int priority, Vector3 position)
        {
            var o = World.Create(name);
            o.Transform.Position = position;
            var v = o.AddComponent<VirtualCamera>();
            v.Priority = priority;
            return v;
        }

        public Vector3 CameraAt => Camera.Transform.Position;
        public void Step(int frames = 1) { for (int i = 0; i < frames; i++) World.Step(Frame); }
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void HighestPriorityWins_FirstIsACut_ThenSwitchesBlend()
    {
        var rig = new Rig(blend: 0.5f);
        var run = rig.Add("Run", 10, new Vector3(0, 10, -10));
        var treat = rig.Add("Treat", 1, new Vector3(4, 6, 0));
        // One step is enough to reach the pose despite the half-second blend, since the first
        // winner has no earlier one to blend from.
        rig.Step();
        Assert.Same(run, rig.World.Rendering.Director.Live);
        Near(new Vector3(0, 10, -10), rig.CameraAt);

        treat.Priority = 15;
        rig.Step(15); // a quarter second into a half-second blend
        Assert.Same(treat, rig.World.Rendering.Director.Live);
        Assert.True(rig.World.Rendering.Director.IsBlending);
        var mid = rig.CameraAt;
        // X runs from 0 to 4, so the middle is near 2. The wide range leaves room for an eased
        // blend as well as a linear one.
        Assert.True(mid.X > 0.5f && mid.X < 3.5f, $"half way: {mid}");

        // Together with the 15 frames before, this makes 35 frames or about 0.58 s, past the end
        // of the 0.5 s blend. The 40 frames further down outlast the blend back in the same way.
        rig.Step(20);
        Assert.False(rig.World.Rendering.Director.IsBlending);
        Near(new Vector3(4, 6, 0), rig.CameraAt);

        treat.Priority = 1;
        rig.Step(40);
        Near(new Vector3(0, 10, -10), rig.CameraAt);
    }

    [Fact]
    public void InactiveCamerasDoNotCount_AndTiesGoToTheLastEnabled()
    {
        var rig = new Rig(blend: 0);
        var a = rig.Add("A", 10, new Vector3(1, 0, 0));
        var b = rig.Add("B", 10, new Vector3(2, 0, 0));
        rig.Step();
        Assert.Same(b, rig.World.Rendering.Director.Live);

        b.Owner.SetActive(false);
        rig.Step();
        Assert.Same(a, rig.World.Rendering.Director.Live);
        Near(new Vector3(1, 0, 0), rig.CameraAt);

        b.Owner.SetActive(true); // enabled last again, so it wins the tie
        rig.Step();
        Assert.Same(b, rig.World.Rendering.Director.Live);

        b.Enabled = false;
        a.Enabled = false;
        rig.Step();
        Assert.Null(rig.World.Rendering.Director.Live);
        Near(new Vector3(2, 0, 0), rig.CameraAt); // with no virtual camera the camera stays put
    }

    [Fact]
    public void FollowKeepsTheOffset_AndStoppingLeavesTheCameraWhereItWas()
    {
        var rig = new Rig(blend: 0);
        var player = rig.World.Create("Player");
        var v = rig.Add("Run", 10, Vector3.Zero);
        v.Follow = player.Transform;
        v.FollowOffset = new Vector3(0, 12, -15);
        rig.Step();
        Near(new Vector3(0, 12, -15), rig.CameraAt);

        player.Transform.Position = new Vector3(1, 0, 30);
        rig.Step();
        // The pose is the target's position plus the offset: (1, 0, 30) + (0, 12, -15) = (1, 12,
        // 15).
        Near(new Vector3(1, 12, 15), rig.CameraAt);

        v.Follow = null;
        // Moves the former target to prove that it no longer has any effect on the camera.
        player.Transform.Position = new Vector3(0, 0, 60);
        rig.Step();
        Near(new Vector3(1, 12, 15), rig.CameraAt);

        // Without a follow target the virtual camera's own transform is the pose, so it can be moved.
        v.Transform.Position = new Vector3(0, 12, 15);
        v.Transform.EulerAngles = new Vector3(25, 0, 0);
        rig.Step();
        Near(new Vector3(0, 12, 15), rig.CameraAt);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is tested; close to 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(v.Transform.Rotation, rig.Camera.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void LookAtTurnsTheCameraToTheTarget()
    {
        var rig = new Rig(blend: 0);
        var target = rig.World.Create("Target", new Vector3(0, 0, 10));
        var v = rig.Add("Look", 10, new Vector3(0, 5, 0));
        v.LookAt = target.Transform;
        rig.Step();
        var s = rig.Camera.WorldToScreen(target.Transform.Position);
        // A target that is looked at must land in the centre of the screen, which is half of 540
        // by 960 pixels here.
        Assert.Equal(270f, s.X, 2);
        Assert.Equal(480f, s.Y, 2);
    }

    [Fact]
    public void ANewMainCameraCutsToTheWinnerInsteadOfBlending()
    {
        var rig = new Rig(blend: 1f);
        rig.Add("Run", 10, new Vector3(0, 10, -10));
        rig.Step();
        rig.World.Destroy(rig.Camera.Owner);
        // Runs one step with no main camera at all. The new camera must then reach the winner's
        // pose in one step, although its blend is set to a full second.
        rig.Step();
        var fresh = rig.World.Create("Main Camera 2").AddComponent<Camera>();
        fresh.BlendSeconds = 1f;
        rig.Step();
        Near(new Vector3(0, 10, -10), fresh.Transform.Position);
    }

    [Fact]
    public void A_shake_jolts_only_the_main_camera_within_its_strength_and_dies_away_to_the_pose()
    {
        var rig = new Rig();
        var run = rig.Add("Run", 10, new Vector3(0, 10, -10));
        rig.Step();
        var director = rig.World.Rendering.Director;
        // The first argument is the strength and the second the duration: 0.2 s is 12 frames,
        // which is why both loops run 12 times.
        director.Shake(0.2f, 0.2f);
        float largest = 0;
        var path = new List<Vector3>();
        for (int f = 0; f < 12; f++)
        {
            rig.Step();
            var off = rig.CameraAt - run.Transform.Position;
            // Each of the two view axes may move by up to 0.2, so the longest offset is the
            // diagonal, 0.2 * sqrt(2) or about 0.283.
            Assert.True(off.Length() <= 0.2f * MathF.Sqrt(2) + 1e-4f, $"frame {f}: {off}");
            // The virtual camera is not rotated, so the direction of view is the world's Z axis.
            Assert.Equal(0, off.Z, 4); // across and up the view, never along it
            largest = MathF.Max(largest, off.Length());
            path.Add(off);
        }
        Assert.True(largest > 0.05f, "the camera hardly moved");
        Near(new Vector3(0, 10, -10), run.Transform.Position); // the virtual camera never moved
        // The thirteenth step lies past the end of the shake, so the offset must be gone entirely
        // and not just be small.
        rig.Step();
        Assert.False(director.IsShaking);
        Near(new Vector3(0, 10, -10), rig.CameraAt, 1e-5f);

        // The same jolt again draws the same path; a weaker one meanwhile is absorbed by it.
        director.Shake(0.2f, 0.2f);
        for (int f = 0; f < 12; f++)
        {
            // At frame 3 the running shake is still the stronger one, so the request for 0.01 must
            // change neither its path nor its timing.
            if (f == 3) director.Shake(0.01f, 0.2f);
            rig.Step();
            Near(path[f], rig.CameraAt - run.Transform.Position, 1e-5f);
        }
    }
}
