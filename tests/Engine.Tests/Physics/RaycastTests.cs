/*
 * Casts rays into small worlds and checks what they hit, how far away and in what order. Each test
 * places its shapes with the fixture and casts through the world's physics without stepping first,
 * so new colliders must be hittable at once. A collider that has moved is cast against only after
 * SyncTransforms or a world step. Expected distances follow from the shapes: a unit cube's near
 * face lies half a unit before its centre.
 */
using System.Numerics;
using Glowline.Engine.Physics;
using static Glowline.Engine.Tests.Physics.PhysicsFixture;

namespace Glowline.Engine.Tests.Physics;

[Collection("Serial")]
public class RaycastTests
{
    /// <summary>
    /// The near face is at 10 - 0.5 = 9.5, so 9.4 falls short while exactly 9.5 still hits: the
    /// limit is inclusive.
    /// </summary>
    [Theory]
    [InlineData(9.4f, false)]
    [InlineData(9.5f, true)]
    [InlineData(300f, true)]
    public void Raycast_StopsAtTheMaximumDistance(float maxDistance, bool hits)
    {
        var w = NewWorld();
        Box(w, "Target", new Vector3(0, 0, 10));
        // The direction has length 2, yet the distance must come out as 9.5 and not 4.75:
        // distances are in world units, whatever the direction's length.
        bool hit = w.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), maxDistance, out var info);
        Assert.Equal(hits, hit);
        if (!hits) return;
        Assert.Equal(9.5f, info.Distance, 1e-4f);
        Assert.Equal(new Vector3(0, 0, 9.5f), info.Point);
        Assert.Equal(-Vector3.UnitZ, info.Normal);
        Assert.Equal("Target", info.Owner.Name);
    }

    [Fact]
    public void RaycastAll_ListsHitsNearestFirst_AndRaycastGivesTheNearest()
    {
        var w = NewWorld();
        // Shapes are created out of distance order, so a list in creation order would fail. Aside
        // spans x 2.5 to 3.5 and the ray runs along x 0, which leaves three hits.
        Box(w, "Middle", new Vector3(0, 0, 10));
        Sphere(w, "Far", new Vector3(0, 0, 15));
        Box(w, "Near", new Vector3(0, 0, 5));
        Box(w, "Aside", new Vector3(3, 0, 7));
        var hits = new List<RayHit>();

        int n = w.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100, hits);

        Assert.Equal(3, n);
        Assert.Equal(new[] { "Near", "Middle", "Far" }, hits.Select(h => h.Owner.Name).ToArray());
        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f }, hits.Select(h => MathF.Round(h.Distance, 3)).ToArray());
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var nearest));
        Assert.Equal("Near", nearest.Owner.Name);
    }

    [Fact]
    public void Raycast_SkipsTriggersOnRequest_AndShapesItStartsIn()
    {
        var w = NewWorld();
        // Around reaches 1.5 units each way and so contains the ray's origin. It is solid, so only
        // starting inside it explains why neither cast reports it.
        Box(w, "Around", Vector3.Zero, new Vector3(3, 3, 3), trigger: false);
        Box(w, "Zone", new Vector3(0, 0, 4));
        Box(w, "Wall", new Vector3(0, 0, 8), trigger: false);

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50, out var any));
        Assert.Equal("Zone", any.Owner.Name);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50, out var solid, hitTriggers: false));
        Assert.Equal("Wall", solid.Owner.Name);
    }

    [Fact]
    public void Raycast_FollowsOrientationScaleAndActivity()
    {
        var w = NewWorld();
        var board = Box(w, "Board", new Vector3(0, 0, 10));
        board.Transform.LocalScale = new Vector3(4, 1, 1);
        // Turned, the board covers z 8 to 12 and x -0.5 to 0.5, so the ray at z 8.5 meets its top
        // face (y 0.5) after 5 - 0.5 = 4.5 units.
        board.Transform.EulerAngles = new Vector3(0, 90, 0); // the long side now runs along z
        var physics = w.Physics;

        Assert.False(physics.Raycast(new Vector3(0, 5, 7), -Axes.Up, 10, out _)); // z 7 is outside a 1-wide board
        Assert.True(physics.Raycast(new Vector3(0, 5, 8.5f), -Axes.Up, 10, out var top));
        Assert.Equal(4.5f, top.Distance, 1e-4f);
        Assert.Equal(1, top.Normal.Y, 1e-4f);

        board.Transform.EulerAngles = Vector3.Zero;
        // Turned back, the board covers only z 9.5 to 10.5, so z 8.5 now misses. Without this call
        // the cast could still meet the old pose.
        physics.SyncTransforms(); // moved and cast again within the same frame
        Assert.False(physics.Raycast(new Vector3(0, 5, 8.5f), -Axes.Up, 10, out _));

        board.SetActive(false);
        Assert.False(physics.Raycast(new Vector3(0, 5, 10), -Axes.Up, 10, out _));
        board.SetActive(true);
        Assert.True(physics.Raycast(new Vector3(0, 5, 10), -Axes.Up, 10, out _));
    }

    [Fact]
    public void NextFrame_SeesMovedColliders()
    {
        var w = NewWorld();
        var target = Sphere(w, "Target", new Vector3(0, 0, 5), 1f);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, out _));
        target.Transform.Position = new Vector3(5, 0, 5);
        // The step alone must bring the collider up to date, as no SyncTransforms follows. The
        // sphere then spans x 4 to 6, clear of the ray.
        w.Step(1 / 120f); // a frame without a physics step
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, out _));
    }

    [Fact]
    public void UnusableRays_HitNothingAndSaySo()
    {
        // Log here is the engine's class, not the fixture's method of the same name.
        using var log = Log.StartCapture();
        var w = NewWorld();
        Box(w, "Target", new Vector3(0, 0, 5));
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.Zero, 10, out _));
        Assert.False(w.Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, 10, out _));
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 0, out _));
        // Three casts miss but only two errors are expected, so one kind of unusable ray is turned
        // down quietly.
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("ERROR")));
    }
}
