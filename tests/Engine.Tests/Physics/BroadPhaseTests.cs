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
        }

        /// <summary>Small moves only (under every shape's half size), so no contact is a swept one.</summary>
        public void Shuffle(int frame)
        {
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
        for (int frame = 0; frame < 120; frame++)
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
                    if (!p.Valid || !Shapes.Ray(p, origin, dir, 30f, out float t, out _)) continue;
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
}
