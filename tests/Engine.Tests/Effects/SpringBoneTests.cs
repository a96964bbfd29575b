/*
 * Drives a chain of sprung bones through a headless host at 60 frames per second and checks that
 * it lags, holds, sags and settles. Chain builds its scene inside a SceneList callback, and the
 * tests use its Anchor straight after construction, so that callback has to run while the host is
 * being made. A test then steps, moves or turns the anchor, and steps again before it reads the
 * bones. The second class covers a bone list with a hole in it and reads the outcome from captured
 * log lines.
 */
using System.Numerics;
using Glowline.Engine.Effects;
using Glowline.Engine.Hosting;
using Glowline.Engine.Rendering;

namespace Glowline.Engine.Tests.Effects;

public class SpringBoneTests
{
    /// <summary>An anchor with a three-bone chain hanging 1 unit per bone along -y.</summary>
    private sealed class Chain
    {
        /// <summary>
        /// Runs setup last, when the three bones already hang under the anchor, so a test can look
        /// them up through the component's owner.
        /// </summary>
        public Chain(Action<SpringBone>? setup = null)
        {
            Host = new HeadlessHost(new SceneList().Add("S", w =>
            {
                Anchor = w.Create("Anchor");
                var node = Anchor;
                for (int i = 0; i < 3; i++)
                {
                    node = node.CreateChild("Bone" + i);
                    node.Transform.LocalPosition = new Vector3(0, -1, 0);
                }
                Tail = node.Transform;
                Spring = Anchor.AddComponent<SpringBone>();
                setup?.Invoke(Spring);
            }), frameSeconds: 1f / 60f);
        }

        public HeadlessHost Host { get; }
        public SceneObject Anchor { get; private set; } = null!;
        public SpringBone Spring { get; private set; } = null!;
        public Transform Tail { get; private set; } = null!;
        /// <summary>
        /// Adds a world-space offset and ignores the anchor's rotation, so it holds only while the
        /// anchor is not turned.
        /// </summary>
        public Vector3 RestTail => Anchor.Transform.Position + new Vector3(0, -3, 0);
    }

    [Fact]
    public void ChainLagsBehindAMove_KeepsItsBoneLengths_AndSettlesBackToRest()
    {
        var c = new Chain();
        c.Host.Step(2);
        Assert.Equal(c.RestTail, c.Tail.Position);

        c.Anchor.Transform.Position = new Vector3(2, 0, 0);
        c.Host.Step();
        // The tail is left behind the anchor's move...
        Assert.True(c.Tail.Position.X < 1.9f, $"tail x {c.Tail.Position.X}");
        // ...but the bones swing rather than stretch.
        for (var t = c.Tail; t != c.Anchor.Transform; t = t.Parent!)
            Assert.Equal(1f, Vector3.Distance(t.Position, t.Parent!.Position), 3);

        // 3 seconds are 180 frames, enough for the swing to die down to within a thousandth of a
        // unit.
        c.Host.RunSeconds(3f);
        Assert.True(Vector3.Distance(c.RestTail, c.Tail.Position) < 1e-3f, $"tail {c.Tail.Position}");
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), c.Tail.LocalPosition) < 1e-3f);
        // A dot product near 1 means almost no rotation is left: the bones must come back in angle
        // as well as in place.
        Assert.True(Quaternion.Dot(Quaternion.Identity, c.Tail.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void HeldRootStaysOnItsPose_FreeTailStillSwings()
    {
        // A blend of 1 pins the root bone to its pose, and 0 leaves the tail to the spring.
        var c = new Chain(s => s.SetBlend(root: 1, tail: 0));
        c.Host.Step(2);
        c.Anchor.Transform.Position = new Vector3(2, 0, 0);
        c.Host.Step();
        var root = c.Anchor.GetChild(0).Transform;
        Assert.Equal(new Vector3(2, -1, 0), root.Position);
        Assert.True(c.Tail.Position.X < 1.9f);
    }

    [Fact]
    public void GravitySagsTheChainOfAHorizontalArm()
    {
        var c = new Chain(s => s.Gravity = 2f);
        c.Anchor.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); // chain along +x
        c.Host.RunSeconds(3f);
        // The quarter turn takes (0, -3, 0) to (3, 0, 0), where an unsprung tail would be, so the
        // tail must hang more than 0.05 below that.
        var straight = c.Anchor.Transform.TransformPoint(new Vector3(0, -3, 0));
        Assert.True(c.Tail.Position.Y < straight.Y - 0.05f, $"tail {c.Tail.Position}, straight {straight}");
    }

    [Fact]
    public void OnlyTheListedBonesSpring()
    {
        Transform first = null!;
        // The assignment inside the array also keeps the bone's transform for the checks below.
        var c = new Chain(s => s.Bones = new[] { first = s.Owner.GetChild(0).Transform });
        c.Host.Step();
        c.Anchor.Transform.Position = new Vector3(2, 0, 0);
        c.Host.Step();
        Assert.True(first.Position.X < 1.9f);
        // Only the first bone springs: the ones under it keep their local pose.
        Assert.Equal(new Vector3(0, -1, 0), c.Tail.LocalPosition);
    }
}

[Collection("Serial")]
public class SpringBoneLogTests
{
    [Fact]
    public void AMissingBoneCutsTheChainWithAMessage()
    {
        using var log = Log.StartCapture();
        SpringBone spring = null!;
        var host = new HeadlessHost(new SceneList().Add("S", w =>
        {
            var anchor = w.Create("A");
            var bone = anchor.CreateChild("B").Transform;
            spring = anchor.AddComponent<SpringBone>();
            // The hole is at index 1, and the message has to name it by that zero-based index.
            spring.Bones = new[] { bone, null! };
        }));
        host.Step(3);
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR") && l.Contains("bone 1"));
    }
}
