/*
 * Drives animators in small worlds stepped by hand and checks which clip events fire, how states
 * are chosen, how poses move parts, and what cloning and long play do. ShootingRig builds a player
 * whose first state loops at a pace taken from the FireRate parameter, and Shooter counts the
 * events that reach it. Run turns seconds into whole frames, so expected counts are passes of the
 * clip: time times pace over clip length.
 */
using System.Numerics;
using Glowline.Engine.Animation;

namespace Glowline.Engine.Tests.Animation;

/// <summary>Stands in for a player whose shooting clip calls <see cref="Shooting"/>.</summary>
internal sealed class Shooter : Component, IClipEventReceiver
{
    public int Shots;
    public Action<Shooter>? AfterShot;

    /// <summary>
    /// A name other than Shooting gives null, meaning no handler. Each call makes a new delegate
    /// bound to this instance, so the animator has to keep the result for the no-allocation test to
    /// pass, and a clone has to ask its own Shooter.
    /// </summary>
    public Action? ClipEventHandler(string eventName) => eventName == nameof(Shooting) ? Shooting : null;

    public void Shooting()
    {
        Shots++;
        AfterShot?.Invoke(this);
    }
}

[Collection("Serial")]
public class AnimatorTests
{
    private static (World World, Animator Animator, Shooter Shooter) ShootingRig(float fireRate, float clipLength = 1, float eventAt = 0.5f)
    {
        var w = new World { RethrowFailures = true };
        var o = w.Create("Player");
        var shooter = o.AddComponent<Shooter>();
        var anim = o.AddComponent<Animator>();
        anim.AddFloat("FireRate", fireRate);
        anim.AddState("Shoot", new AnimationClip("Shoot", clipLength).AddEvent(eventAt, "Shooting")).PaceFrom("FireRate");
        return (w, anim, shooter);
    }

    private static void Run(World w, float seconds, float frame = 1 / 60f)
    {
        int frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++) w.Step(frame);
    }

    /// <summary>
    /// The clip lasts 1 second with its event in the middle, so pace 2 over 3 seconds gives 6
    /// passes and 6 shots, while pace 0 holds the clip at its start and never reaches the event.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(2f, 6)]
    [InlineData(5f, 15)]
    [InlineData(0f, 0)]
    public void ShotsPerSecond_FollowTheFireRate(float fireRate, int expectedShots)
    {
        var (w, _, shooter) = ShootingRig(fireRate);
        Run(w, 3);
        Assert.Equal(expectedShots, shooter.Shots);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    public void EventsFireOncePerPass_WhateverTheFrameLength(float frame)
    {
        // A clip of 0.02 s passes five times in the longest frame the clock allows.
        var (w, _, shooter) = ShootingRig(1, clipLength: 0.02f, eventAt: 0.01f);
        Run(w, 1, frame);
        // 1 second over 0.02 is 50 passes. Steps of 0.1 must each fire five events, and steps of
        // 1/60, shorter than the clip, must not fire one twice.
        Assert.Equal(50, shooter.Shots);
    }

    [Fact]
    public void SwitchingOff_StopsShots_AndSwitchingOnRestartsTheClip()
    {
        var (w, anim, shooter) = ShootingRig(1, eventAt: 0);
        Run(w, 0.5f);
        Assert.Equal(1, shooter.Shots);

        anim.Enabled = false;
        Run(w, 2);
        Assert.Equal(1, shooter.Shots);

        anim.Enabled = true; // restarts at 0, where the event is
        // A clip resumed from about 0.5 would need another half second to wrap to its event, so a
        // shot within 0.1 seconds proves the restart.
        Run(w, 0.1f);
        Assert.Equal(2, shooter.Shots);
        Assert.Equal(1, anim.GetFloat("FireRate")); // parameters survive the switch
    }

    [Fact]
    public void AHandlerThatSwitchesTheAnimatorOff_EndsThatFramesEvents()
    {
        var (w, anim, shooter) = ShootingRig(1, clipLength: 0.02f, eventAt: 0.01f);
        shooter.AfterShot = _ => anim.Enabled = false;
        // This step covers five passes of the clip, yet the first shot's callback disables the
        // animator and the other four must be dropped.
        w.Step(0.1f);
        Assert.Equal(1, shooter.Shots);
    }

    [Fact]
    public void RegisteredHandlers_WinOverMethods_AndMissingOnesAreReportedOnce()
    {
        using var log = Log.StartCapture();
        var (w, anim, shooter) = ShootingRig(4);
        int registered = 0;
        anim.SetEventHandler("Shooting", () => registered++);
        anim.AddState("Unused", new AnimationClip("Other", 1)); // never chosen: the first state always holds
        Run(w, 1);
        Assert.Equal(4, registered);
        Assert.Equal(0, shooter.Shots);

        var (w2, _, _) = ShootingRig(4, eventAt: 0.25f);
        var lone = w2.Create("Lone").AddComponent<Animator>();
        // This object has no Shooter, so nothing handles Footstep. The half-second clip passes it
        // twice in the run, and the log must still hold one line.
        lone.AddState("Idle", new AnimationClip("Idle", 0.5f).AddEvent(0.1f, "Footstep"));
        Run(w2, 1);
        Assert.Single(log.Lines, l => l.Contains("'Footstep'"));
    }

    [Fact]
    public void States_FollowBoolAndFloatConditions_InOrder()
    {
        using var log = Log.StartCapture();
        var w = new World { RethrowFailures = true };
        var anim = w.Create("Walker").AddComponent<Animator>();
        anim.AddBool("Run");
        anim.AddBool("Hold");
        anim.AddFloat("Speed");
        // States are tried in the order added, and the first whose conditions all hold wins.
        // RunHold must precede Run, which would otherwise also match when both flags are set; Idle
        // has no conditions and comes last as the fallback.
        anim.AddState("RunHold", new AnimationClip("RunHold", 1)).WhenTrue("Run").WhenTrue("Hold");
        anim.AddState("Run", new AnimationClip("Run", 1)).WhenTrue("Run");
        anim.AddState("Sprint", new AnimationClip("Sprint", 1)).WhenAbove("Speed", 5);
        anim.AddState("Idle", new AnimationClip("Idle", 1));

        string Now() { w.Step(1 / 60f); return anim.CurrentState!.Name; }

        Assert.Equal("Idle", Now());
        anim.SetBool("Run", true);
        Assert.Equal("Run", Now());
        anim.SetBool("Hold", true);
        Assert.Equal("RunHold", Now());
        // Hold stays true, but RunHold needs both flags, so the choice falls through to Sprint, as
        // 6 is above 5.
        anim.SetBool("Run", false);
        anim.SetFloat("Speed", 6);
        Assert.Equal("Sprint", Now());
        Assert.True(anim.StateTime < 0.02);

        anim.SetBool("Jump", true); // not a parameter of this animator: reported, nothing else
        Assert.False(anim.GetBool("Jump"));
        Assert.Single(log.Lines, l => l.StartsWith("ERROR") && l.Contains("'Jump'"));
    }

    [Fact]
    public void PoseTracks_MoveTheNamedPart()
    {
        var w = new World { RethrowFailures = true };
        var player = w.Create("Player");
        var hand = w.Create("Hand", player);
        var anim = player.AddComponent<Animator>();
        var recoil = new AnimationClip("Recoil", 1)
            .AddPose("Hand", 0, Vector3.Zero, Vector3.Zero)
            .AddPose("Hand", 0.5f, new Vector3(0, 0, -0.3f), new Vector3(-20, 0, 0))
            .AddPose("Hand", 1, Vector3.Zero, Vector3.Zero);
        anim.AddState("Shoot", recoil);

        Run(w, 0.25f);
        // A quarter second is halfway between the keys at 0 and 0.5, so the offset is half of -0.3
        // and the angle half of -20 degrees. A dot product near 1 means the two rotations agree.
        Assert.Equal(-0.15f, hand.Transform.LocalPosition.Z, 0.01f);
        Assert.True(Quaternion.Dot(hand.Transform.LocalRotation, Rotations.FromEuler(-10, 0, 0)) > 0.999f);
        Run(w, 0.75f); // a loop later it is back at rest
        Assert.Equal(0, hand.Transform.LocalPosition.Z, 0.01f);
    }

    [Fact]
    public void ClonedAnimators_CallTheClonesMethods()
    {
        var w = new World { RethrowFailures = true };
        var template = SceneObject.CreateTemplate("Player");
        var templateShooter = template.AddComponent<Shooter>();
        var anim = template.AddComponent<Animator>();
        anim.AddFloat("FireRate", 2);
        anim.AddState("Shoot", new AnimationClip("Shoot", 1).AddEvent(0.5f, "Shooting")).PaceFrom("FireRate");

        var clone = w.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Run(w, 1);

        Assert.Equal(2, clone.GetComponent<Shooter>()!.Shots);
        Assert.Equal(0, templateShooter.Shots);
        clone.GetComponent<Animator>()!.SetFloat("FireRate", 4);
        Assert.Equal(2, anim.GetFloat("FireRate")); // the clone has its own parameters
    }

    [Fact]
    public void SteadyPlay_AllocatesNothing()
    {
        var w = new World { RethrowFailures = true };
        var track = new Glowline.Engine.Motion.TrackSpline(Vector3.Zero, new Vector3(0, 0, 500), new Vector3(10, 0, 1000));
        var shooters = new List<Shooter>();
        for (int i = 0; i < 100; i++)
        {
            var o = w.Create("Runner" + i);
            shooters.Add(o.AddComponent<Shooter>());
            var follower = o.AddComponent<Glowline.Engine.Motion.TrackFollower>();
            follower.Spline = track;
            follower.FollowSpeed = 7;
            var hand = w.Create("Hand", o);
            var anim = o.AddComponent<Animator>();
            anim.AddFloat("FireRate", 3);
            anim.AddState("Shoot", new AnimationClip("Shoot", 0.5f).AddEvent(0.2f, "Shooting")
                .AddPose("Hand", 0, Vector3.Zero, Vector3.Zero).AddPose("Hand", 0.25f, -Vector3.UnitZ, Vector3.Zero)).PaceFrom("FireRate");
        }
        // The first second lets one-time allocations happen before measuring starts.
        Run(w, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(w, 5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Pace 3 on a half-second clip is 6 passes a second, and the warm-up counts too: 6 seconds
        // give 36 shots.
        Assert.Equal(36, shooters[0].Shots);
    }
}
