/*
 * Follows projectiles from the shot back to the pool: how far they fly, what a hit does to walls,
 * gates, sounds and particles, and which manager takes them back. Most tests call Player.Shooting
 * by hand, pick up the projectile with Flying, and step the world just long enough for it to
 * arrive at speed 20. The second class lets the animator fire instead and checks that a warmed-up
 * run allocates nothing per frame.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Physics;
using Glowline.Engine.Pooling;
using Glowline.Game.Runner;

namespace Glowline.Game.Tests.Runner;

public class ShootingTests
{
    /// <summary>
    /// The single step lets the player set itself up before a test changes Amount or fires. The run
    /// is not started, so the only shots are those the test asks for.
    /// </summary>
    private static RunnerRig ShootingRig(float range = 10, float maxRange = 30)
    {
        var rig = new RunnerRig();
        rig.AddPlayer(range: range, maxRange: maxRange);
        rig.Step();
        return rig;
    }


    /// <summary>
    /// Call it right after the shot, since a returned projectile drops out of the list. Taking
    /// element 0 identifies the shot only while one projectile is in flight.
    /// </summary>
    private static List<Throwable> Flying(RunnerRig rig)
    {
        var all = new List<Throwable>();
        rig.World.FindAll(all);
        all.RemoveAll(t => t.InPool);
        return all;
    }

    /// <summary>
    /// The first shot cuts 14 to 12, and the upgrade's gain is cut off again by the second, so
    /// nothing is saved up. Both projectiles leave at the same moment with the same range, so
    /// either serves for the flight check of 12 / 20 = 0.6 s plus a margin.
    /// </summary>
    [Fact]
    public void Range_is_capped_at_each_shot_and_the_excess_is_lost()
    {
        var rig = ShootingRig(range: 14, maxRange: 12);
        rig.Player.Shooting();
        Assert.Equal(12f, rig.Shooter.range);
        rig.Player.RangeUpgrade();
        rig.Player.Shooting();
        Assert.Equal(12f, rig.Shooter.range);
        var t = Flying(rig)[0];
        rig.Seconds(12f / 20 + 0.05f);
        Assert.True(t.InPool);
        Assert.False(t.Owner.ActiveSelf);
    }

    /// <summary>
    /// From z 0.5, 0.4 s at speed 20 leads to about z 8.5, well past the obstacle at 5. The range
    /// of 10 ends at 0.5 s, between the two checks.
    /// </summary>
    [Fact]
    public void A_projectile_flies_through_a_track_obstacle_and_returns_at_the_end_of_its_range()
    {
        var rig = ShootingRig(range: 10);
        var obstacle = rig.TrackObstacle(5, 3);
        rig.Player.Shooting();
        var t = Flying(rig)[0];
        rig.Seconds(0.4f);
        Assert.False(t.InPool);
        Assert.True(t.Transform.Position.Z > 6);
        Assert.Equal(3f, obstacle.currentHealth);
        rig.Seconds(0.2f);
        Assert.True(t.InPool);
        Assert.Equal(0, rig.Shoot.Plays);
    }

    /// <summary>
    /// The block's front face is at z 5.75, reached after about 0.26 s, while a range of 20 would
    /// last a full second. Being back in the pool at 0.35 s therefore proves that the hit returned
    /// it. Health goes from 5 to 3 with an amount of 2.
    /// </summary>
    [Fact]
    public void A_hit_on_the_end_wall_deals_the_amount_shows_one_particle_and_returns_at_once()
    {
        var rig = ShootingRig(range: 20);
        rig.Amount.Value = 2;
        var wall = rig.LevelEnd(1, 6, 10, 5, 0);
        rig.Step();
        var block = wall.GetChild(0).GetChild(0).GetComponent<ObstacleController>()!;
        rig.Player.Shooting();
        var t = Flying(rig)[0];
        rig.Seconds(0.35f);
        Assert.True(t.InPool);
        Assert.Equal(3f, block.currentHealth);
        Assert.Equal(1, rig.Shoot.Plays);
        var pool = rig.Controller.poolManager!;
        Assert.Single(pool.particles, p => p.ActiveSelf);
        rig.Seconds(0.55f);
        Assert.DoesNotContain(pool.particles, p => p.ActiveSelf);
    }

    /// <summary>
    /// Setting Amount directly passes by the floor in StatRules, so the hit must apply its own
    /// minimum of 1. Plain subtraction would leave 10 for an amount of 0 and 14 for -4.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_shot_with_the_amount_driven_to_nothing_or_below_still_takes_a_point_off_the_wall(int amount)
    {
        var rig = ShootingRig(range: 20);
        rig.Amount.Value = amount;
        var wall = rig.LevelEnd(1, 6, 10, 10, 0);
        rig.Step();
        var block = wall.GetChild(0).GetChild(0).GetComponent<ObstacleController>()!;
        rig.Player.Shooting();
        rig.Seconds(0.35f);
        Assert.Equal(9f, block.currentHealth); // never healed, never untouched
    }

    /// <summary>
    /// The hit adds the shot's amount to the gate: -2 + 3 = 1.
    /// </summary>
    [Fact]
    public void A_gate_hit_raises_its_amount_and_a_level_end_object_takes_the_projectile_silently()
    {
        var rig = ShootingRig(range: 20);
        rig.Amount.Value = 3;
        var gate = rig.Gate(GateBuffType.Range, -2, 4);
        rig.Player.Shooting();
        rig.Seconds(0.3f);
        Assert.Equal(1f, gate.GetBuffAmount());
        Assert.Equal(1, rig.Shoot.Plays);

        var back = rig.Trigger(RunnerTags.LevelEndObject, 8, size: new Vector3(6, 3, 0.5f));
        // The gate at z 4 stands in front of the new trigger at z 8 and would take the second
        // shot.
        gate.DeactivateGate(false);
        rig.Step();
        rig.Player.Shooting();
        var t = Flying(rig)[0];
        rig.Seconds(0.45f);
        Assert.True(t.InPool);
        Assert.Equal(1, rig.Shoot.Plays);
        // The particle of the earlier gate hit may still be showing near z 4, so only those beyond
        // z 7 count.
        Assert.DoesNotContain(rig.Controller.poolManager!.particles, p => p.ActiveSelf && p.Transform.Position.Z > 7);
        _ = back;
    }

    [Fact]
    public void With_every_particle_busy_a_hit_still_deals_its_damage_and_returns()
    {
        var rig = ShootingRig(range: 20);
        var wall = rig.LevelEnd(1, 6, 10, 50, 0);
        rig.Step();
        var pool = rig.Controller.poolManager!;
        // An active particle counts as in use, so activating them all leaves GetParticle with
        // nothing to give but null.
        foreach (var p in pool.particles) p.SetActive(true);
        Assert.Null(pool.GetParticle());
        rig.Player.Shooting();
        var t = Flying(rig)[0];
        rig.Seconds(0.35f);
        Assert.True(t.InPool);
        Assert.Equal(49f, wall.GetChild(0).GetChild(0).GetComponent<ObstacleController>()!.currentHealth);
    }

    /// <summary>
    /// A range of 2 is flown in 0.1 s, so each wait of 0.2 s brings the projectile home before the
    /// next shot. CountAll staying at 1 shows that the second shot created nothing.
    /// </summary>
    [Fact]
    public void Projectiles_are_reused_and_each_manager_takes_back_only_its_own()
    {
        var rig = ShootingRig(range: 2);
        var manager = rig.Shooter.Owner.GetComponent<ThrowablePoolManager>()!;
        rig.Player.Shooting();
        var first = Flying(rig)[0];
        rig.Seconds(0.2f);
        rig.Player.Shooting();
        Assert.Same(first, Flying(rig)[0]);
        rig.Seconds(0.2f);
        Assert.Equal(1, manager.ThrowablePool.CountAll);

        // A second manager does not take a projectile of the first.
        var other = rig.World.Create("Other Gun");
        var otherManager = (ThrowablePoolManager)other.AddComponent(new ThrowablePoolManager { ThrowablePrefab = SceneObject.CreateTemplate("P") });
        rig.Player.Shooting();
        rig.Seconds(0.2f);
        Assert.Equal(0, otherManager.ThrowablePool.CountInactive);
        Assert.Equal(1, manager.ThrowablePool.CountInactive);
    }

    /// <summary>
    /// The capacity limits what the pool stores, not what it hands out: both Takes succeed, the
    /// first Return fills the one place, and the second finds it full.
    /// </summary>
    [Fact]
    public void A_full_pool_destroys_the_extra_projectile_and_says_so()
    {
        var rig = new RunnerRig();
        var gun = rig.World.Create("Gun");
        var template = SceneObject.CreateTemplate("Dart");
        template.AddComponent<Throwable>();
        var m = (ThrowablePoolManager)gun.AddComponent(new ThrowablePoolManager { ThrowablePrefab = template, maxCapacity = 1 });
        var a = m.ThrowablePool.Take();
        var b = m.ThrowablePool.Take();
        m.ThrowablePool.Return(a);
        m.ThrowablePool.Return(b);
        Assert.Contains(GameTestKit.LogLines(), l => l.Contains("Dart destroyed because max number of objects reached."));
        Assert.False(b.Owner.ActiveSelf);
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps the allocation checks from
/// overlapping.
/// </summary>
[Collection(GameTestKit.AllocationChecks)]
public class RunnerSteadyFrameTests
{
    [Fact]
    public void Running_and_shooting_allocates_nothing_per_frame_once_the_pool_is_warm()
    {
        var rig = new RunnerRig();
        // The long track keeps the player running for all five seconds. At four shots a second and
        // about half a second of flight, some two projectiles are in the air at once.
        rig.AddPlayer(length: 2000, fireRate: 4, range: 10);
        var band = rig.World.Create("Band");
        band.AddComponent<Glowline.Engine.Rendering.Renderer>();
        rig.Player.bandList.Add(band); // its texture scrolls every frame
        rig.StartRun();
        rig.Seconds(3); // every projectile the flight time needs exists by now
        var manager = rig.Shooter.Owner.GetComponent<ThrowablePoolManager>()!;
        int made = manager.ThrowablePool.CountAll;
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Seconds(2);
        // Two seconds are 120 frames. The division is in whole numbers, so a stray total under 120
        // bytes still counts as 0.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        Assert.Equal(0, perFrame);
        Assert.Equal(made, manager.ThrowablePool.CountAll); // shots reuse the pooled projectiles
        Assert.True(manager.ActiveCount > 0);
    }
}
