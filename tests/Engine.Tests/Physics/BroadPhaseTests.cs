using System.Numerics;
using Glowline.Engine.Physics;

namespace Glowline.Engine.Tests.Physics;

/// <summary>
/// The broad phase keeps trees across steps and refits what moved; whatever it keeps, contacts and
/// ray hits must be what a check of every pair and every shape gives.
/// </summary>
public class BroadPhaseTests
{
    private sealed class Scene
    {
        public readonly World World = PhysicsFixture.NewWorld();
        public readonly List<Collider> Colliders = new();
        public readonly List<SceneObject> Movers = new();
        public readonly List<SceneObject> Statics = new();
        public readonly Rng Rng = new(11);

        public Scene(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var o = World.Create("C" + i, new Vector3(Rng.Range(-6f, 6f), Rng.Range(-1f, 1f), Rng.Range(-6f, 6f)));
                o.Transform.LocalRotation = Rotations.FromEuler(0, Rng.Range(0f, 90f), 0);
                Collider c;
                if (i % 3 == 0)
                {
                    var s = o.AddComponent<SphereCollider>();
                    s.Radius = Rng.Range(0.25f, 0.8f);
                    c = s;
                }
                else
                {
                    var b = o.AddComponent<BoxCollider>();
                    b.Size = new Vector3(Rng.Range(0.5f, 1.6f), Rng.Range(0.5f, 1.6f), Rng.Range(0.5f, 1.6f));
                    c = b;
                }
                c.IsTrigger = i % 5 != 0;
                Colliders.Add(c);
                if (i % 2 == 0)
                {
                    PhysicsFixture.AddBody(o);
                    Movers.Add(o);
                }
                else Statics.Add(o);
            }
            // A collider on a child of a moving body belongs to that body.
            var child = World.Create("Child", Movers[0]);
            child.Transform.LocalPosition = new Vector3(0.8f, 0, 0);
            Colliders.Add(child.AddComponent<SphereCollider>());
            // A still object with no collider of its own over one that a body on it comes and goes over.
            Holder = World.Create("Holder", new Vector3(0, 0, 0));
            var held = World.Create("Held", Holder);
            held.Transform.LocalPosition = new Vector3(0.5f, 0, 0.5f);
            Colliders.Add(held.AddComponent<BoxCollider>());
        }

        public readonly SceneObject Holder;

        /// <summary>Small moves only (under every shape's half size), so no contact is a swept one.</summary>
        public void Shuffle(int frame)
        {
            // Now and then everything stands still for a few frames, where the last step's pairs serve again.
            bool still = frame % 20 > 10 && frame % 20 < 15;
            if (still) return;
            // A long stretch where only bodies move, each on a course of its own: steps test the pairs
            // near each body, kept until one has moved out of its margin, and bodies meet new shapes.
            if (frame >= 120)
            {
                for (int i = 0; i < Movers.Count; i++)
                    Movers[i].Transform.Position += new Vector3(MathF.Cos(i), 0, MathF.Sin(i)) * 0.045f;
                return;
            }
            foreach (var o in Movers) o.Transform.Position += Step();
            // Statics mostly stand still; a few are moved by hand, edited or switched.
            for (int i = 0; i < Statics.Count; i += 7) Statics[(i + frame) % Statics.Count].Transform.Position += Step();
            if (frame % 5 == 0)
            {
                // An edited shape on an object that stands still must be seen all the same.
                var c = Statics[Rng.Range(0, Statics.Count)].GetComponent<Collider>();
                float k = frame % 10 == 0 ? 1.6f : 1 / 1.6f;
                if (c is BoxCollider box) box.Size *= k;
                else if (c is SphereCollider sphere) sphere.Radius *= k;
                var toggled = Colliders[Rng.Range(0, Colliders.Count)];
                toggled.Enabled = !toggled.Enabled;
            }
            if (frame % 9 == 0)
            {
                // A static joins a body and leaves it again later: its group changes, its slot does not.
                var o = Statics[Rng.Range(0, Statics.Count)];
                if (o.GetComponent<Body>() is { } b) b.Enabled = !b.Enabled;
                else PhysicsFixture.AddBody(o);
            }
            if (frame % 8 == 0)
            {
                // A body on an ancestor takes in the collider below it, which did not move.
                if (Holder.GetComponent<Body>() is { } b) b.Enabled = !b.Enabled;
                else PhysicsFixture.AddBody(Holder);
            }
            if (frame % 10 == 0)
            {
                // The trigger flag flips, at times just before a still spell.
                var c = Colliders[Rng.Range(0, Colliders.Count)];
                c.IsTrigger = !c.IsTrigger;
            }
            if (frame % 13 == 0)
            {
                // A static goes under a moving body, which it then belongs to, or back out.
                var o = Statics[Rng.Range(0, Statics.Count)];
                o.Transform.SetParent(o.Parent == null ? Movers[Rng.Range(0, Movers.Count)].Transform : null);
            }
        }

        private Vector3 Step() => new(Rng.Range(-0.05f, 0.05f), Rng.Range(-0.02f, 0.02f), Rng.Range(-0.05f, 0.05f));
    }

    private static ShapeProxy Fresh(Collider c)
    {
        var p = new ShapeProxy { Collider = c, IsTrigger = c.IsTrigger, Body = PhysicsWorld.FindBody(c.Owner) };
        c.BuildShape(ref p);
        return p;
    }

    private static bool ExpectTouching(in ShapeProxy a, in ShapeProxy b)
    {
        if (!a.Valid || !b.Valid || (!a.IsTrigger && !b.IsTrigger)) return false;
        if (a.Body == null && b.Body == null) return false;
        if (a.Body == b.Body) return false;
        return Shapes.Overlap(a, b, out _, out _);
    }

    [Fact]
    public void ContactsMatchACheckOfEveryPairStepAfterStep()
    {
        var scene = new Scene(160);
        var physics = scene.World.Physics;
        int touching = 0;
        for (int frame = 0; frame < 180; frame++)
        {
            scene.Shuffle(frame);
            scene.World.Step(PhysicsFixture.Step);
            var live = scene.Colliders.FindAll(c => c.IsActiveAndEnabled);
            var proxies = live.ConvertAll(Fresh);
            for (int i = 0; i < live.Count; i++)
                for (int j = i + 1; j < live.Count; j++)
                {
                    bool expected = ExpectTouching(proxies[i], proxies[j]);
                    Assert.True(expected == physics.AreTouching(live[i], live[j]),
                        $"frame {frame}: {live[i]} and {live[j]} should {(expected ? "" : "not ")}be touching");
                    if (expected) touching++;
                }
        }
        Assert.True(touching > 500, $"the scene should keep many contacts going, had {touching}");
    }

    [Fact]
    public void RayHitsMatchACheckOfEveryShape()
    {
        var scene = new Scene(120);
        var physics = scene.World.Physics;
        var all = new List<RayHit>();
        for (int frame = 0; frame < 40; frame++)
        {
            scene.Shuffle(frame);
            scene.World.Step(PhysicsFixture.Step);
            var live = scene.Colliders.FindAll(c => c.IsActiveAndEnabled);
            for (int r = 0; r < 12; r++)
            {
                var origin = new Vector3(scene.Rng.Range(-8f, 8f), scene.Rng.Range(-3f, 3f), -9f);
                var dir = Vector3.Normalize(new Vector3(scene.Rng.Range(-0.3f, 0.3f), scene.Rng.Range(-0.2f, 0.2f), 1));
                float nearest = float.PositiveInfinity;
                int count = 0;
                foreach (var c in live)
                {
                    var p = Fresh(c);
                    // As the cast does: a grazing hit magnifies the last bit of a direction normalised once more.
                    if (!p.Valid || !Shapes.Ray(p, origin, dir / dir.Length(), 30f, out float t, out _)) continue;
                    count++;
                    nearest = MathF.Min(nearest, t);
                }
                bool hit = physics.Raycast(origin, dir, 30f, out var h);
                Assert.Equal(count > 0, hit);
                if (hit) Assert.Equal(nearest, h.Distance, 4);
                Assert.Equal(count, physics.RaycastAll(origin, dir, 30f, all));
            }
        }
    }

    private struct PairList : IPairVisitor
    {
        public List<(int, int)> Pairs;
        public void Visit(int a, int b) => Pairs.Add((a, b));
    }

    /// <summary>Boxes that make the trees' splits awkward: many sharing one centre, flat and empty
    /// ones, one that covers everything, and the rest spread over a field.</summary>
    private static Aabb[] AwkwardBoxes(int count, Rng rng)
    {
        var boxes = new Aabb[count];
        for (int i = 0; i < count; i++)
        {
            var c = i % 7 == 0 ? new Vector3(3, 0, 3) : new Vector3(rng.Range(-40f, 40f), rng.Range(-2f, 2f), rng.Range(-40f, 40f));
            var half = i % 11 == 0 ? Vector3.Zero : new Vector3(rng.Range(0.1f, 2f), i % 5 == 0 ? 0 : rng.Range(0.1f, 2f), rng.Range(0.1f, 2f));
            boxes[i] = new Aabb(c - half, c + half);
        }
        boxes[count / 2] = new Aabb(new Vector3(-50), new Vector3(50));
        return boxes;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1.5f)]
    public void TreeWalksFindEveryOverlappingPairOnce(float grow)
    {
        var rng = new Rng(5);
        var boxes = AwkwardBoxes(1500, rng);
        // Every third box in one tree, the rest in the other: both trees many levels deep.
        var firstItems = new List<int>();
        var secondItems = new List<int>();
        for (int i = 0; i < boxes.Length; i++) (i % 3 == 0 ? firstItems : secondItems).Add(i);
        var first = new ProxyTree();
        var second = new ProxyTree();
        first.Build(boxes, firstItems.ToArray(), firstItems.Count);
        second.Build(boxes, secondItems.ToArray(), secondItems.Count);

        for (int round = 0; round < 2; round++)
        {
            var within = new PairList { Pairs = new() };
            first.QueryPairs(ref within, grow);
            var across = new PairList { Pairs = new() };
            first.QueryPairs(second, ref across, grow);

            var expectedWithin = new List<(int, int)>();
            for (int x = 0; x < firstItems.Count; x++)
                for (int y = x + 1; y < firstItems.Count; y++)
                    if (boxes[firstItems[x]].Grown(grow).Overlaps(boxes[firstItems[y]].Grown(grow))) expectedWithin.Add((Math.Min(firstItems[x], firstItems[y]), Math.Max(firstItems[x], firstItems[y])));
            var expectedAcross = new List<(int, int)>();
            foreach (int a in firstItems)
                foreach (int b in secondItems)
                    if (boxes[a].Grown(grow).Overlaps(boxes[b])) expectedAcross.Add((a, b));

            var foundWithin = within.Pairs.ConvertAll(p => (Math.Min(p.Item1, p.Item2), Math.Max(p.Item1, p.Item2)));
            foundWithin.Sort();
            expectedWithin.Sort();
            across.Pairs.Sort();
            expectedAcross.Sort();
            Assert.Equal(expectedWithin, foundWithin);
            Assert.Equal(expectedAcross, across.Pairs);
            Assert.True(expectedWithin.Count > 1000 && expectedAcross.Count > 3000, $"the field should hold many overlaps, had {expectedWithin.Count} and {expectedAcross.Count}");

            // Moved boxes taken in by a refit, which keeps the trees' shape: the walks must still be exact.
            for (int i = 0; i < boxes.Length; i++)
            {
                var d = new Vector3(rng.Range(-3f, 3f), 0, rng.Range(-3f, 3f));
                boxes[i] = new Aabb(boxes[i].Min + d, boxes[i].Max + d);
            }
            first.RefitAll();
            second.RefitAll();
        }
    }
}
