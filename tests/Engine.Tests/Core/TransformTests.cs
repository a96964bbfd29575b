/*
 * Checks the maths of Transform and Rotations: euler conversion, parent and child poses, mapping
 * points to the world and back, and the composed local matrix. Most tests set a pose on objects of
 * a fresh World and compare the outcome with hand-worked vectors through Near, which allows for
 * rounding. The matrix test compares exact bits instead, and the last test covers a parenting that
 * must be refused.
 */
using System.Numerics;

namespace Glowline.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since the trigonometry leaves small errors. A NaN in either vector
    /// fails too, as NaN is not less than eps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // a left turn about y carries forward to the right
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitching down about x points forward at the ground
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerTurnsForwardTheLeftHandedWay(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = Rotations.FromEuler(x, y, z);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 90)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        var q1 = Rotations.FromEuler(x, y, z);
        var q2 = Rotations.FromEuler(back);
        // Rotations are compared rather than angles, because different angles can describe one
        // turn: 350 and -10 degrees, for example. A quaternion and its negative are also the same
        // rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void ChildFollowsParent_AndReparentingKeepsWorldPose()
    {
        var w = new World();
        var parent = w.Create("P");
        var child = w.Create("C", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The local offset (0, 0, 2) is scaled to (0, 0, 4), turned to (4, 0, 0) and moved by 5 to
        // x = 9.
        Near(new Vector3(9, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        child.Transform.SetParent(null);
        Near(new Vector3(9, 0, 0), child.Transform.Position);
        // Without a parent, the child must carry the scale of 2 itself to keep its world pose.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Contains(child, w.Roots);

        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(9, 0, 0), child.Transform.Position);
        Assert.DoesNotContain(child, w.Roots);
    }

    // A parent at (5, 0, 0), turned 90 degrees about y (forward becomes right), scaled (2, 1, 3):
    // a local point is scaled, then turned, then moved.
    [Theory]
    [InlineData(0, 0, 1, 8, 0, 0)]    // forward 1, scaled to 3, turned to the right
    [InlineData(1, 0, 0, 5, 0, -2)]   // right 1, scaled to 2, turned to the back
    [InlineData(0, 1, 0, 5, 1, 0)]    // up is neither scaled nor turned
    [InlineData(1, 2, 1, 8, 2, -2)]
    public void PointsMapToTheWorldAndBack(float lx, float ly, float lz, float wx, float wy, float wz)
    {
        var t = new World().Create("P").Transform;
        t.Position = new Vector3(5, 0, 0);
        t.Rotation = Rotations.FromEuler(0, 90, 0);
        t.LocalScale = new Vector3(2, 1, 3);
        // The last case step by step: (1, 2, 1) is scaled to (2, 2, 3), turned to (3, 2, -2), then
        // moved to (8, 2, -2). The inverse undoes these steps in reverse order.
        Near(new Vector3(wx, wy, wz), t.TransformPoint(new Vector3(lx, ly, lz)));
        Near(new Vector3(lx, ly, lz), t.InverseTransformPoint(new Vector3(wx, wy, wz)));
    }

    [Fact]
    public void NestedTurnsAndUnevenScalesRoundTrip()
    {
        var w = new World();
        var parent = w.Create("P");
        parent.Transform.Position = new Vector3(-3, 2, 7);
        parent.Transform.Rotation = Rotations.FromEuler(30, 45, 10);
        // An uneven scale above a turned child shears it, and no single position, rotation and
        // scale can describe that. The mapping has to go through both levels to come out right.
        parent.Transform.LocalScale = new Vector3(1.5f, 0.5f, 2);
        var child = w.Create("C", parent);
        child.Transform.LocalPosition = new Vector3(1, -2, 0.5f);
        child.Transform.LocalRotation = Rotations.FromEuler(-20, 120, 0);
        child.Transform.LocalScale = new Vector3(3, 1, 0.25f);
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-4, 0.5f, 9) })
        {
            var world = child.Transform.TransformPoint(p);
            // The tolerance is wider here because undoing scales below 1 enlarges rounding errors:
            // dividing by 0.25 makes them four times as big.
            Near(p, child.Transform.InverseTransformPoint(world), 1e-3f);
            // The child's world point is the parent's mapping of the child's local pose.
            var viaParent = parent.Transform.TransformPoint(child.Transform.LocalPosition +
                Vector3.Transform(p * child.Transform.LocalScale, child.Transform.LocalRotation));
            Near(viaParent, world, 1e-3f);
        }
    }

    [Fact]
    public void TheLocalMatrixIsTheProductOfScaleRotationAndTranslation_BitForBit()
    {
        // Poses feed physics, saves and replays, which must come out as they did with the product.
        var rng = new Random(5);
        float[] special = [0f, -0f, 1f, -1f, 0.5f, -2f, 1e-30f, 3e7f];
        // About one value in three comes from the special list, which holds both zeros, a tiny and
        // a large number; the rest lie between -10 and 10.
        float Pick() => rng.Next(3) == 0 ? special[rng.Next(special.Length)] : (float)(rng.NextDouble() * 20 - 10);
        for (int i = 0; i < 20_000; i++)
        {
            var scale = new Vector3(Pick(), Pick(), Pick());
            var position = new Vector3(Pick(), Pick(), Pick());
            var q = i % 4 == 0 ? Quaternion.Identity : Quaternion.Normalize(new Quaternion(Pick(), Pick(), Pick(), Pick()));
            // Four picks of zero or 1e-30 give a length of zero, as the tiny square underflows.
            // Normalizing then yields no finite numbers, so the identity takes its place.
            if (!float.IsFinite(q.X)) q = Quaternion.Identity;
            var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(position);
            var actual = Transform.Compose(scale, q, position);
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    Assert.True(BitConverter.SingleToInt32Bits(expected[r, c]) == BitConverter.SingleToInt32Bits(actual[r, c]),
                        $"entry {r},{c} of scale {scale}, rotation {q}, position {position}: {expected[r, c]} against {actual[r, c]}");
        }
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var w = new World();
        var a = w.Create("A");
        var b = w.Create("B", a);
        // Accepting this would make A its own ancestor, and a walk up the parents would never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
