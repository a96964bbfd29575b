/*
 * Drives a PlayerController in a small RunnerRig world through steering, stat changes, triggers,
 * obstacles and knockback. A test adds the player first, places gates or triggers on the track,
 * calls StartRun and then advances time with Step or Seconds. Results are read from what the
 * player acts on: the follower's speed and percent, the shooter, the animator, the shared amount
 * and speed values and the two gate sounds. Stored upgrade levels go in through the rig's
 * constructor, before the player reads them.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Input;
using Glowline.Game.Framework;
using Glowline.Game.Runner;

namespace Glowline.Game.Tests.Runner;

public class PlayerTests
{
    private static void Pointer(RunnerRig rig, bool down, float x) => rig.World.Pointer.Apply(new PointerSample(down, new Vector2(x, 100)));

    [Fact]
    public void Nothing_moves_before_the_gameplay_panel_and_the_first_steering_frame_starts_the_run()
    {
        var rig = new RunnerRig();
        rig.AddPlayer();
        rig.Step(30);
        Assert.Equal(0f, rig.Follower.Percent);
        Assert.False(rig.Anim.Enabled);
        rig.StartRun();
        // The first frame sets the speed and the started flag; the animator is only checked after
        // the next one.
        rig.Step();
        Assert.Equal(7f, rig.Follower.FollowSpeed);
        Assert.True(rig.Player.IsGameStarted);
        rig.Step();
        Assert.True(rig.Anim.Enabled);
    }

    [Fact]
    public void Steering_moves_a_unit_per_hundred_pixels_within_the_limits()
    {
        var rig = new RunnerRig();
        rig.AddPlayer();
        rig.StartRun();
        rig.Step();
        // Touching down far away moves nothing on that frame.
        var p = rig.World.Pointer;
        p.Apply(new PointerSample(true, new Vector2(400, 100)));
        // Sliding is called directly, so each call handles exactly one pointer sample and no track
        // movement mixes in.
        rig.Player.SlideWithSplineFollower();
        Assert.Equal(0f, rig.Player.Transform.LocalPosition.X);
        // 50 pixels to the right of the last sample give 50 / 100 = 0.5.
        p.Apply(new PointerSample(true, new Vector2(450, 100)));
        rig.Player.SlideWithSplineFollower();
        Assert.Equal(0.5f, rig.Player.Transform.LocalPosition.X, 4);
        // Another 450 pixels would lead to 0.5 + 4.5 = 5, so the limit of 2 decides.
        p.Apply(new PointerSample(true, new Vector2(900, 100)));
        rig.Player.SlideWithSplineFollower();
        Assert.Equal(2f, rig.Player.Transform.LocalPosition.X); // MaxValue exactly
    }

    [Fact]
    public void Level_start_turns_stored_upgrade_levels_into_stats()
    {
        var rig = new RunnerRig(s =>
        {
            s.SetInt("PowerLevel", 5);
            s.SetInt("RangeLevel", 11);
            s.SetInt("Fire RateLevel", 30);
        });
        rig.AddPlayer(fireRate: 3, range: 10);
        rig.Step();
        Assert.Equal(2, rig.Amount.Value);
        // Range gains 0.1 for each level past the first: 10 + 10 * 0.1 = 11.
        Assert.Equal(11f, rig.Shooter.range, 4);
        Assert.Equal(5f, rig.Anim.GetFloat("FireRate"));
        Assert.Equal(7f, rig.Speed.Value);
    }

    [Fact]
    public void Gates_change_the_stats_and_play_the_sound_of_their_sign()
    {
        var rig = new RunnerRig();
        rig.AddPlayer(fireRate: 4.8f);
        rig.Step();
        // Starting one below the ceiling of 15 shows that +10 is cut to +1, and that a further +3
        // changes nothing although it still plays its sound.
        rig.Amount.Value = 14;
        rig.Player.UpgradePlayer(GateBuffType.Amount, 10);
        Assert.Equal(15, rig.Amount.Value);
        rig.Player.UpgradePlayer(GateBuffType.Amount, 3);
        Assert.Equal(15, rig.Amount.Value);
        rig.Player.UpgradePlayer(GateBuffType.FireRate, 1);
        // The fire rate stops at 5 as well, here coming from 4.8.
        Assert.Equal(5f, rig.Anim.GetFloat("FireRate"));
        rig.Player.UpgradePlayer(GateBuffType.Range, -2);
        // Negative points use the same 0.3 scale: 10 - 2 * 0.3 = 9.4.
        Assert.Equal(9.4f, rig.Shooter.range, 4);
        rig.Player.UpgradePlayer(GateBuffType.Speed, 0);  // zero plays the negative sound
        // A type that matches no stat is logged, yet its sign still picks the sound.
        rig.Player.UpgradePlayer((GateBuffType)7, 5);
        Assert.Equal(4, rig.Positive.Plays); // +10, +3, +1 and the unknown +5
        Assert.Equal(2, rig.Negative.Plays); // -2 and 0
        Assert.Contains(GameTestKit.LogLines(), l => l.Contains("No buff type found"));
    }

    [Fact]
    public void A_speed_gate_changes_no_stat_but_sounds_and_vanishes()
    {
        var rig = new RunnerRig();
        rig.AddPlayer();
        var gate = rig.Gate(GateBuffType.Speed, 5, 4);
        rig.StartRun();
        rig.Seconds(1);
        Assert.True(gate.IsDeactivated);
        Assert.Equal(1, rig.Positive.Plays);
        Assert.Equal(10f, rig.Shooter.range);
        Assert.Equal(7f, rig.Follower.FollowSpeed);
        rig.Seconds(0.5f);
        Assert.False(gate.Owner.ActiveSelf);
    }

    [Fact]
    public void A_slow_zone_slows_to_three_and_leaving_it_always_gives_seven()
    {
        var rig = new RunnerRig();
        rig.AddPlayer();
        rig.Trigger(RunnerTags.Slow, 5, size: new Vector3(4, 1, 3));
        rig.StartRun();
        rig.Seconds(0.8f);
        Assert.Equal(3f, rig.Follower.FollowSpeed);
        // If leaving the zone restored this value, the last assert would see 1 instead of 7.
        rig.Speed.Value = 1; // whatever the speed was meanwhile
        rig.Seconds(2f);
        Assert.Equal(7f, rig.Follower.FollowSpeed);
    }

    [Fact]
    public void A_track_obstacle_knocks_back_and_loses_a_point_per_bump_until_it_breaks()
    {
        var rig = new RunnerRig();
        rig.AddPlayer(length: 100);
        var obstacle = rig.TrackObstacle(5, 2);
        rig.StartRun();
        // Stops on the very frame of the bump, so the zero speed and the hit position can be read
        // before the knockback moves the player. The 120-step limit turns a missed obstacle into a
        // failed assert instead of an endless loop.
        for (int i = 0; i < 120 && obstacle.currentHealth == 2; i++) rig.Step();
        Assert.Equal(1f, obstacle.currentHealth);
        Assert.Equal(0f, rig.Follower.FollowSpeed);
        float hitAt = rig.Follower.Percent;
        rig.Seconds(1.02f); // knocked back by a hundredth of the track, then running again
        // The full knockback is 0.01 of the track; the nearer bound leaves room for the distance
        // already run again once it ended.
        Assert.InRange(rig.Follower.Percent, hitAt - 0.0101f, hitAt - 0.004f);
        Assert.Equal(7f, rig.Follower.FollowSpeed);
        // Long enough to cover the lost hundredth again and bump a second time, which takes the
        // last point and switches the collider off.
        rig.Seconds(0.5f);
        Assert.Equal(0f, obstacle.currentHealth);
        Assert.False(obstacle.colliders[0].Enabled);
        rig.Seconds(2f);
        Assert.True(rig.Follower.Percent > 0.1f); // ran on through the broken obstacle
    }

    /// <summary>
    /// Force counts in hundredths of the track. From 0.004 a force of 1 would end at -0.006, so it
    /// stops at 0. From 0.5 a force of 30 is cut to 25 and ends at 0.25; uncut it would reach 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.004f, 1f, 0f, false)]
    [InlineData(0.5f, 30f, 0.25f, true)]
    public void Knockback_stops_at_the_track_start_and_caps_the_force(float at, float force, float expected, bool capped)
    {
        var rig = new RunnerRig();
        rig.AddPlayer();
        rig.StartRun();
        rig.Step();
        rig.Follower.Percent = at;
        rig.Player.KnockbackPlayer(force, 1, true);
        Assert.Equal(0f, rig.Follower.FollowSpeed);
        rig.Seconds(1.05f);
        Assert.InRange(rig.Follower.Percent, expected - 0.002f, expected + 0.01f);
        Assert.Equal(7f, rig.Follower.FollowSpeed);
        Assert.Equal(capped, GameTestKit.LogLines().Any(l => l.Contains("Too much force for knockback. Setting it to 25f.")));
    }

    [Fact]
    public void The_end_camera_trigger_turns_the_camera_and_stops_the_bands()
    {
        var rig = new RunnerRig();
        var band = rig.World.Create("Band");
        var renderer = band.AddComponent<Glowline.Engine.Rendering.Renderer>();
        rig.AddPlayer();
        rig.Player.bandList.Add(band);
        rig.Trigger(RunnerTags.EndGameCamera, 3, size: new Vector3(6, 2, 0.5f));
        rig.StartRun();
        rig.Seconds(0.2f);
        // Read early, before the trigger at 3 is reached, to prove that the band was scrolling at
        // all; without this the later equality could hold for a band that never moved.
        float scrolled = renderer.Material.MainTextureOffset.X;
        Assert.True(scrolled < 0);
        rig.Seconds(2.2f);
        Assert.True(rig.Player.IsLevelEnd);
        Assert.Equal(PlayerController.EndCameraOffset, rig.Player.gameCamera.FollowOffset);
        float stopped = renderer.Material.MainTextureOffset.X;
        rig.Seconds(0.5f);
        Assert.Equal(stopped, renderer.Material.MainTextureOffset.X);
    }

    [Fact]
    public void An_end_shoot_trigger_stops_fire_for_good()
    {
        var rig = new RunnerRig();
        rig.AddPlayer();
        rig.Trigger(RunnerTags.EndShoot, 3, size: new Vector3(6, 2, 0.5f));
        rig.StartRun();
        rig.Seconds(1);
        // Both the shooting flag and the animator that the run had switched on must be off.
        Assert.False(rig.Player.CanShoot);
        Assert.False(rig.Anim.Enabled);
    }
}
