using System.Numerics;
using Glowline.Engine.Physics;
using static Glowline.Engine.Tests.Physics.PhysicsFixture;

namespace Glowline.Engine.Tests.Physics;

/// <summary>Moves its object back and forth along z and casts a board's worth of rays each frame.</summary>
internal sealed class Shuttle : Component
{
    public float Phase;
    public float Amplitude = 3;
    public bool CastsRays;
    public int Hits;
    private readonly List<RayHit> _hits = new();

    protected internal override void OnFrame()
    {
        var p = Transform.Position;
        p.Z = Phase * 2 + MathF.Sin(World.Clock.Now * 4 + Phase) * Amplitude;
        Transform.Position = p;
        if (!CastsRays) return;
        // 17 columns by 8 rows of parallel rays, as a dragged merge piece casts them.
        for (int c = 0; c < 17; c++)
            for (int r = 0; r < 8; r++)
            {
                var origin = new Vector3(0.8f - 0.1f * c, 20 - 0.1f * r, p.Z);
                if (World.Physics.Raycast(origin, -Axes.Up, 300, out _)) Hits++;
            }
        Hits += World.Physics.RaycastAll(new Vector3(0, 20, p.Z), -Axes.Up, 300, _hits);
    }

    protected internal override void OnTriggerBegin(Collider other) => Hits++;
    protected internal override void OnTriggerEnd(Collider other) => Hits--;
}

[Collection("Serial")]
public class AllocationTests
{
    [Fact]
    public void SteadyFrames_WithMovingCollidersContactsAndRays_AllocateNothing()
    {
        var w = NewWorld();
        for (int i = 0; i < 150; i++)
        {
            // Static triggers along the track, and movers with bodies that keep entering and leaving them.
            Box(w, "Gate" + i, new Vector3(i % 5 - 2, 0, i * 2));
            var mover = i % 2 == 0 ? Box(w, "Mover" + i, new Vector3(i % 5 - 2, 0, i * 2), trigger: false) : Sphere(w, "Mover" + i, new Vector3(i % 5 - 2, 0, i * 2), 0.4f, trigger: false);
            AddBody(mover);
            mover.AddComponent(new Shuttle { Phase = i, CastsRays = i == 0 });
        }
        var caster = w.FindByName("Mover0")!.GetComponent<Shuttle>()!;

        w.Step(1 / 60f);
        for (int i = 0; i < 240; i++) w.Step(1 / 60f); // warm up: pools and lists reach their sizes
        int hitsBefore = caster.Hits;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) w.Step(1 / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(caster.Hits > hitsBefore, "the rays should hit something");
        Assert.Equal(300, w.Physics.ColliderCount);
    }
}
