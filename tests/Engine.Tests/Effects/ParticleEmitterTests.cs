/*
 * Checks how a ParticleEmitter emits, moves, ages, finishes and restarts its particles.
 * EmitterFixture builds a headless world with one emitter, lets the test configure it, and
 * advances it in frames of 1/16 s. An active emitter starts playing in the first step after setup,
 * so tests usually take one step and then run for a chosen time before reading ParticleCount or
 * Particles. Further tests cover templates, presets, repeatable randomness, allocations per frame
 * and the error log.
 */
using System.Numerics;
using Glowline.Engine.Effects;
using Glowline.Engine.Hosting;
using Glowline.Engine.Rendering;

namespace Glowline.Engine.Tests.Effects;

/// <summary>A world holding one emitter; frames of 1/16 s so time sums are exact in binary.</summary>
internal sealed class EmitterFixture
{
    public const float Frame = 1f / 16f;

    /// <summary>
    /// The scene callback has to run inside the HeadlessHost constructor, because tests use Object
    /// and Emitter as soon as the fixture exists. The seed is set first, so the random draws that
    /// follow repeat from run to run.
    /// </summary>
    public EmitterFixture(Action<ParticleEmitter> setup, int seed = 7, bool active = true)
    {
        Host = new HeadlessHost(new SceneList().Add("S", w =>
        {
            w.Random.Seed(seed);
            Object = w.Create("Fx");
            // Applied before the emitter is added, so with active false the component joins an
            // object that is already hidden.
            Object.SetActive(active);
            Emitter = Object.AddComponent<ParticleEmitter>();
            // Set up after adding, as content does: play-on-enable must still see these settings.
            Emitter.Lifetime = new FloatRange(100f);
            setup(Emitter);
        }), frameSeconds: Frame);
    }

    public HeadlessHost Host { get; }
    public SceneObject Object { get; private set; } = null!;
    public ParticleEmitter Emitter { get; private set; } = null!;
    public World World => Host.World;

    /// <summary>
    /// Rounds to whole frames: 0.3125 s is 5 frames. A time that is no multiple of 1/16 s runs
    /// slightly longer or shorter than asked.
    /// </summary>
    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / Frame));
}

public class ParticleEmitterTests
{
    /// <summary>
    /// Time counts from the first step, which brings just the bursts at time 0. In 1.75 s of the
    /// repeating case, bursts fall at 0, 0.5, 1 and 1.5: 5 + 3 + 5 + 3 = 16. With cycles of 1/32 s,
    /// two fit into a frame, so 0.25 s gives 8 bursts on top of the first, 9 in all. A rate of 3
    /// yields 3/16 of a particle a frame, and that fraction must be kept to reach 6 after 2 s.
    /// </summary>
    public static TheoryData<string, float, float, bool, ParticleBurst[], float, int> EmissionCases => new()
    {
        // name, rate, duration, looping, bursts, seconds run, expected particles
        { "rate, looping", 10f, 1f, true, Array.Empty<ParticleBurst>(), 2f, 20 },
        { "rate, one-shot stops at its duration", 10f, 1f, false, Array.Empty<ParticleBurst>(), 3f, 10 },
        { "fractional rate carries over frames", 3f, 10f, true, Array.Empty<ParticleBurst>(), 2f, 6 },
        { "bursts repeat every cycle", 0f, 1f, true, new[] { new ParticleBurst(0, 5), new ParticleBurst(0.5f, 3) }, 1.75f, 16 },
        { "bursts of a one-shot fire once", 0f, 1f, false, new[] { new ParticleBurst(0, 5), new ParticleBurst(0.5f, 3) }, 3f, 8 },
        { "burst past the duration never fires", 0f, 1f, false, new[] { new ParticleBurst(1.5f, 4) }, 3f, 0 },
        { "short cycles within one frame each burst", 0f, 0.03125f, true, new[] { new ParticleBurst(0, 1) }, 0.25f, 9 },
    };

    [Theory]
    [MemberData(nameof(EmissionCases))]
    public void EmissionCounts(string name, float rate, float duration, bool looping, ParticleBurst[] bursts, float seconds, int expected)
    {
        var f = new EmitterFixture(e =>
        {
            e.Capacity = 1000;
            e.RatePerSecond = rate;
            e.Duration = duration;
            e.Looping = looping;
            e.Bursts = bursts;
        });
        f.Host.Step(); // play-on-enable starts here
        f.Run(seconds);
        Assert.True(expected == f.Emitter.ParticleCount, $"{name}: {f.Emitter.ParticleCount} particles, expected {expected}");
    }

    [Fact]
    public void StartBurstComesOutOnPlay_AndNothingPlaysBeforeTheFirstFrameOrWhileInactive()
    {
        var f = new EmitterFixture(e => { e.RatePerSecond = 0; e.Bursts = new[] { new ParticleBurst(0, 12) }; }, active: false);
        // Neither call may have an effect on a hidden object, and the Play must not be remembered
        // either: after two frames the emitter is still idle.
        f.Emitter.Play();
        f.Emitter.Emit(3);
        Assert.Equal(0, f.Emitter.ParticleCount);
        f.Host.Step(2);
        Assert.False(f.Emitter.IsPlaying);

        f.Object.SetActive(true);
        // Showing the object does not emit by itself; play-on-enable waits for the next frame, so
        // settings or a position changed in between still count.
        Assert.Equal(0, f.Emitter.ParticleCount);
        f.Host.Step();
        Assert.True(f.Emitter.IsPlaying);
        Assert.Equal(12, f.Emitter.ParticleCount);

        f.Emitter.Stop(clear: true);
        f.Emitter.Play();
        Assert.Equal(12, f.Emitter.ParticleCount); // an explicit play bursts at once
        // A restart here would add another burst and show up as more than 12.
        f.Emitter.Play();
        Assert.Equal(12, f.Emitter.ParticleCount); // and a second play while emitting is ignored
    }

    [Fact]
    public void CapacityCapsEmission_AndStopClearsOrLetsParticlesRunOut()
    {
        var f = new EmitterFixture(e =>
        {
            e.Capacity = 20;
            e.RatePerSecond = 100;
            e.Bursts = new[] { new ParticleBurst(0, 50) };
            e.Lifetime = new FloatRange(0.5f);
        });
        f.Host.Step();
        // The burst asks for 50, and what exceeds the capacity of 20 is dropped.
        Assert.Equal(20, f.Emitter.ParticleCount);
        // Without clear, Stop ends emission but leaves living particles to age. Four frames later,
        // at 0.25 s, all 20 remain; five more bring the age to 0.5625 s, past the lifetime of 0.5
        // s.
        f.Emitter.Stop();
        Assert.False(f.Emitter.IsPlaying);
        f.Run(0.25f);
        Assert.Equal(20, f.Emitter.ParticleCount);
        f.Run(0.3125f);
        Assert.False(f.Emitter.HasLiveParticles);

        // Once the old particles are gone, Play begins a new run from time 0, so the burst fills
        // the emitter again.
        f.Emitter.Play();
        Assert.Equal(20, f.Emitter.ParticleCount);
        f.Emitter.Stop(clear: true);
        Assert.Equal(0, f.Emitter.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        var f = new EmitterFixture(e =>
        {
            e.RatePerSecond = 0;
            e.Bursts = new[] { new ParticleBurst(0, 40) };
            e.Lifetime = new FloatRange(0.25f, 0.75f);
            e.Looping = false;
        });
        f.Host.Step();
        int last = f.Emitter.ParticleCount;
        Assert.Equal(40, last);
        // Sixteen frames are 1 s, more than the longest lifetime of 0.75 s. With one burst and no
        // looping, the count can only fall.
        for (int frame = 0; frame < 16; frame++)
        {
            f.Host.Step();
            foreach (var p in f.Emitter.Particles) Assert.True(p.Age < p.Lifetime);
            // Checked in every frame, so a particle that is kept past its lifetime or a burst that
            // fires twice is caught where it happens.
            Assert.True(f.Emitter.ParticleCount <= last);
            last = f.Emitter.ParticleCount;
        }
        Assert.Equal(0, f.Emitter.ParticleCount);
    }

    [Fact]
    public void ColourAndSizeRunFromStartToEndOverLife()
    {
        var start = new Color(1f, 0.5f, 0.2f, 1f);
        var f = new EmitterFixture(e =>
        {
            e.RatePerSecond = 0;
            e.Bursts = new[] { new ParticleBurst(0, 1) };
            e.Lifetime = new FloatRange(1f);
            e.StartColor = start;
            e.StartTint = Color.White;
            e.EndTint = new Color(0f, 1f, 1f, 0f);
            e.StartSize = new FloatRange(2f);
            e.StartSizeFactor = 1f;
            e.EndSizeFactor = 0.5f;
        });
        f.Host.Step();
        var born = f.Emitter.Particles[0];
        Assert.Equal(start, born.Color);
        Assert.Equal(2f, born.Size);

        // One frame short of the lifetime of 1 s, because at age 1 the particle would be gone.
        f.Run(0.9375f); // age 15/16
        var old = f.Emitter.Particles[0];
        Assert.Equal(0.9375f, old.NormalizedAge, 4);
        // At 15/16 of its life the tint has 1/16 of its start left in red and alpha, giving
        // 0.0625. Green is tinted by 1 throughout and keeps its 0.5. The size factor has gone from
        // 1 to 0.53125, so the size is 1.0625.
        Assert.Equal(1f * 0.0625f, old.Color.R, 4);
        Assert.Equal(0.5f, old.Color.G, 4);
        Assert.Equal(0.0625f, old.Color.A, 4);
        Assert.Equal(2f * (1f - 0.5f * 0.9375f), old.Size, 4);
    }

    [Fact]
    public void PaletteColoursAreTheOnlyStartColours()
    {
        var palette = new[] { Color.Red, Color.Green, Color.Blue };
        var f = new EmitterFixture(e =>
        {
            e.RatePerSecond = 0;
            e.Bursts = new[] { new ParticleBurst(0, 60) };
            e.Palette = palette;
        });
        f.Host.Step();
        var seen = new HashSet<Color>();
        foreach (var p in f.Emitter.Particles) seen.Add(p.StartColor);
        // Comparing sets checks both directions: no colour from outside the palette appears, and
        // with 60 draws each of the three is used.
        Assert.Equal(palette.ToHashSet(), seen);
    }

    [Fact]
    public void GravityPullsAndDragSlows_TimeScaleZeroFreezes()
    {
        var f = new EmitterFixture(e =>
        {
            e.RatePerSecond = 0;
            e.Bursts = new[] { new ParticleBurst(0, 1) };
            e.StartSpeed = new FloatRange(0f);
            e.GravityFactor = 1f;
        });
        f.Host.Step();
        f.Run(1f);
        var p = f.Emitter.Particles[0];
        Assert.Equal(-9.81f, p.Velocity.Y, 3);
        // The exact fall is 4.905. Updating velocity before position in steps of 1/16 s gives
        // about 5.21, which the range admits; moving first would give about 4.60, which it does
        // not.
        Assert.InRange(p.Position.Y, -5.3f, -4.8f); // about g·t²/2

        // With the scale at 0 the host still steps 16 frames, but no scaled time passes, so the
        // particle must stay where it was.
        f.World.Clock.TimeScale = 0;
        f.Run(1f);
        Assert.Equal(p.Position, f.Emitter.Particles[0].Position);

        var d = new EmitterFixture(e =>
        {
            e.RatePerSecond = 0;
            e.Bursts = new[] { new ParticleBurst(0, 1) };
            e.StartSpeed = new FloatRange(4f);
            e.Drag = 2f;
        });
        d.Host.Step();
        d.Run(1f);
        float speed = d.Emitter.Particles[0].Velocity.Length();
        // The exact value is about 0.54. Taking away 2/16 of the speed in each of 16 frames gives
        // about 0.47, so the range leaves room for either way of applying drag.
        Assert.InRange(speed, 0.3f, 1.2f); // about 4·e^-2
    }

    public static TheoryData<EmitterShape> Shapes => new() { EmitterShape.Point, EmitterShape.Sphere, EmitterShape.Cone, EmitterShape.Box };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesPlaceAndAimParticlesWithTheObjectsPose(EmitterShape shape)
    {
        var origin = new Vector3(3, 1, -2);
        // The object turns its local +y (the default emit direction) onto world +x.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        var f = new EmitterFixture(e =>
        {
            e.Transform.SetPositionAndRotation(origin, rotation);
            e.Shape = shape;
            // The capacity has to match the burst of 200, or the count checked below would be cut
            // short.
            e.Capacity = 200;
            e.Radius = 0.5f;
            e.ConeAngle = 20f;
            e.BoxSize = new Vector3(2, 1, 4);
            e.StartSpeed = new FloatRange(1f);
            e.RatePerSecond = 0;
            e.Bursts = new[] { new ParticleBurst(0, 200) };
        });
        f.Host.Step();
        Assert.Equal(200, f.Emitter.ParticleCount);
        var axis = Vector3.UnitX;
        // Starts at the largest value a dot product of unit vectors can have, so the first
        // particle replaces it or equals it.
        float minDot = 1;
        foreach (var p in f.Emitter.Particles)
        {
            // Mapping back into the object's space undoes its position and turn, so the limits
            // below can be written as if it stood unturned at the origin.
            var local = f.Emitter.Transform.InverseTransformPoint(p.Position); // born this frame, not moved yet
            var dir = Vector3.Normalize(p.Velocity);
            minDot = MathF.Min(minDot, Vector3.Dot(dir, axis));
            switch (shape)
            {
                case EmitterShape.Point:
                    Assert.True(local.Length() < 1e-4f);
                    break;
                case EmitterShape.Sphere:
                    Assert.True(local.Length() <= 0.5001f);
                    break;
                case EmitterShape.Cone:
                    // The angle is measured from the axis to the side of the cone, so directions
                    // may stray by up to 20 degrees, a dot product of about 0.94.
                    Assert.True(Vector3.Dot(dir, axis) >= MathF.Cos(20f * MathF.PI / 180f) - 1e-4f);
                    Assert.True(MathF.Abs(local.Y) < 1e-4f && local.Length() <= 0.5001f); // on the base disc
                    break;
                case EmitterShape.Box:
                    // BoxSize gives full edge lengths, so the limits are half of (2, 1, 4).
                    // Particles from a box all fly along the axis, without spread.
                    Assert.True(MathF.Abs(local.X) <= 1.0001f && MathF.Abs(local.Y) <= 0.5001f && MathF.Abs(local.Z) <= 2.0001f);
                    Assert.Equal(1f, Vector3.Dot(dir, axis), 4);
                    break;
            }
        }
        // Point and sphere spray everywhere: some particles go against the axis.
        if (shape is EmitterShape.Point or EmitterShape.Sphere) Assert.True(minDot < -0.5f);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehind_LocalSpaceOnesMoveWithTheObject()
    {
        EmitterFixture Make(SimulationSpace space) => new(e =>
        {
            e.Space = space;
            e.StartSpeed = new FloatRange(0f);
            e.RatePerSecond = 0;
            e.Bursts = new[] { new ParticleBurst(0, 1) };
        });
        var world = Make(SimulationSpace.World);
        var local = Make(SimulationSpace.Local);
        world.Host.Step();
        local.Host.Step();
        // Both objects move after the birth of their particle, which has no speed, so any change
        // of place comes from the object.
        world.Object.Transform.Position = new Vector3(5, 0, 0);
        local.Object.Transform.Position = new Vector3(5, 0, 0);
        world.Host.Step();
        local.Host.Step();

        // In world space the stored position is a world position already, and ToWorld must return
        // it without adding the object's move.
        Assert.Equal(Vector3.Zero, world.Emitter.ToWorld(world.Emitter.Particles[0].Position));
        Assert.Equal(Vector3.Zero, local.Emitter.Particles[0].Position);
        // In local space the stored position stays zero, and ToWorld adds the object's pose as it
        // is now.
        Assert.Equal(new Vector3(5, 0, 0), local.Emitter.ToWorld(local.Emitter.Particles[0].Position));
    }

    [Fact]
    public void RateEmissionOfAMovingEmitterSpreadsAlongItsPath()
    {
        var f = new EmitterFixture(e =>
        {
            e.StartSpeed = new FloatRange(0f);
            e.RatePerSecond = 160; // ten a frame
        });
        f.Host.Step();
        // Drops whatever the first step emitted at the origin; the next step then shows the births
        // of a single frame.
        f.Emitter.Clear();
        f.Object.Transform.Position = new Vector3(0, 0, 10);
        f.Host.Step();
        Assert.Equal(10, f.Emitter.ParticleCount);
        var zs = new List<float>();
        foreach (var p in f.Emitter.Particles) zs.Add(p.Position.Z);
        zs.Sort();
        // The ten births divide the path from z = 0 to z = 10 evenly, the last one at the new
        // position: 1, 2, up to 10. Without the spread, all ten would sit in one spot.
        Assert.Equal(1f, zs[0], 3);
        Assert.Equal(10f, zs[^1], 3);
    }

    [Fact]
    public void SameSeedRepeatsExactly_OtherSeedDiffers()
    {
        static Particle[] Run(int seed)
        {
            var f = new EmitterFixture(e =>
            {
                // The preset comes first, as it may set the same properties; the looping and rate
                // below must have the last word.
                ParticlePresets.Confetti(e);
                e.Looping = true;
                e.RatePerSecond = 30;
            }, seed);
            f.Run(1.5f);
            return f.Emitter.Particles.ToArray();
        }
        var a = Run(42);
        var b = Run(42);
        var c = Run(43);
        Assert.NotEmpty(a);
        // Compares whole particles without tolerance, so one random draw more or fewer, or in
        // another order, makes the test fail.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void CopyPositionsAndSizesFillsAsManyAsFit()
    {
        var f = new EmitterFixture(e => { e.RatePerSecond = 0; e.Bursts = new[] { new ParticleBurst(0, 10) }; e.StartSize = new FloatRange(0.1f, 0.9f); });
        f.Host.Step();
        var all = new Vector4[256];
        // The result is the number of entries written, in the order of Particles, with the
        // position in x, y, z and the size in w.
        Assert.Equal(10, f.Emitter.CopyPositionsAndSizes(all));
        var ps = f.Emitter.Particles;
        for (int i = 0; i < 10; i++) Assert.Equal(new Vector4(ps[i].Position, ps[i].Size), all[i]);
        // Entries past the count are left as they were, here still zero.
        Assert.Equal(default, all[10]);
        Assert.Equal(4, f.Emitter.CopyPositionsAndSizes(new Vector4[4]));
    }

    [Fact]
    public void HidingClearsTheEffect_ShowingAgainPlaysItFresh()
    {
        // The way a pool reuses an effect: show, hide, move, show again.
        var f = new EmitterFixture(e =>
        {
            e.Looping = false;
            e.RatePerSecond = 0;
            e.StartSpeed = new FloatRange(0f);
            e.Bursts = new[] { new ParticleBurst(0, 6) };
        });
        f.Host.Step();
        Assert.Equal(6, f.Emitter.ParticleCount);
        Assert.Contains(f.Emitter, f.World.Effects.Emitters);

        f.Object.SetActive(false);
        // Hiding takes effect at once, with no step between: the particles go and the emitter
        // leaves the world's list.
        Assert.Equal(0, f.Emitter.ParticleCount);
        Assert.DoesNotContain(f.Emitter, f.World.Effects.Emitters);
        f.Object.Transform.Position = new Vector3(0, 4, 0);
        f.Object.SetActive(true);
        f.Host.Step();
        Assert.Equal(6, f.Emitter.ParticleCount);
        // A particle left over from the first showing would still be at the origin, so this also
        // proves the burst is new.
        foreach (var p in f.Emitter.Particles) Assert.Equal(new Vector3(0, 4, 0), p.Position);
    }

    [Fact]
    public void CopiesOfATemplateEachPlayWithTheirOwnParticles()
    {
        var template = SceneObject.CreateTemplate("Spark");
        // Set on the template before it is instantiated, so both copies inherit the preset and the
        // stop action.
        ParticlePresets.HitSpark(template.AddComponent<ParticleEmitter>()).StopAction = StopAction.Destroy;
        SceneObject a = null!, b = null!;
        var host = new HeadlessHost(new SceneList().Add("S", w =>
        {
            a = w.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
            b = w.Instantiate(template, new Vector3(-1, 0, 0), Quaternion.Identity);
        }), frameSeconds: EmitterFixture.Frame);
        var ea = a.GetComponent<ParticleEmitter>()!;
        var eb = b.GetComponent<ParticleEmitter>()!;
        host.Step();
        Assert.Equal(14, ea.ParticleCount);
        // Clearing one copy must not touch the other's 14 particles, which would happen if they
        // shared a buffer.
        ea.Stop(clear: true);
        Assert.Equal(14, eb.ParticleCount);
        Assert.Equal(0, template.GetComponent<ParticleEmitter>()!.ParticleCount);
        host.RunSeconds(2f);
        // Copy a was stopped by hand and copy b runs out by itself; both endings must lead to the
        // stop action and take the emitter off the world's list.
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Empty(host.World.Effects.Emitters);
    }

    public static TheoryData<StopAction> StopActions => new() { StopAction.None, StopAction.Disable, StopAction.Destroy };

    [Theory]
    [MemberData(nameof(StopActions))]
    public void OneShotFinishesOnceAfterItsLastParticle(StopAction action)
    {
        var f = new EmitterFixture(e =>
        {
            e.Looping = false;
            e.Duration = 0.5f;
            e.RatePerSecond = 0;
            e.Bursts = new[] { new ParticleBurst(0, 5) };
            e.Lifetime = new FloatRange(0.75f);
            e.StopAction = action;
        });
        int finished = 0;
        float finishedAt = -1;
        // The handler notes the clock as well as the count, since the moment of finishing is
        // checked below.
        f.Emitter.Finished += _ => { finished++; finishedAt = f.World.Clock.Now; };
        f.Run(3f);
        Assert.Equal(1, finished);
        // The duration ends at 0.5 s, yet finishing waits for the last particle: born at 0.0625 s
        // and living 0.75 s, it dies at 0.8125 s. The rest of the 3 s shows that the event does
        // not repeat.
        Assert.Equal(0.0625f + 0.75f, finishedAt, 3); // when the burst of the first frame died out
        Assert.Equal(action == StopAction.Destroy, f.Object.IsDestroyed);
        Assert.Equal(action == StopAction.Disable, !f.Object.ActiveSelf);

        // A destroyed object cannot be played again, so the replay below is left to the other two
        // actions.
        if (action == StopAction.Destroy) return;
        // Played again (shown again by a pool, or played by hand), it finishes once more.
        if (action == StopAction.Disable) f.Object.SetActive(true); else f.Emitter.Play();
        f.Run(3f);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void StoppingALoopFinishesWhenTheParticlesAreGone_HidingDoesNotFinish()
    {
        var f = new EmitterFixture(e => { e.Lifetime = new FloatRange(0.5f); e.RatePerSecond = 20; });
        int finished = 0;
        f.Emitter.Finished += _ => finished++;
        f.Run(2f);
        Assert.Equal(0, finished);
        f.Emitter.Stop();
        // At 20 a second, the youngest particle is less than one frame old when emission stops.
        // After 7 frames it is still under 0.5 s, so nothing has finished; 2 more frames carry it
        // past.
        f.Run(0.4375f);
        Assert.Equal(0, finished);
        f.Run(0.125f);
        Assert.Equal(1, finished);

        f.Emitter.Play();
        f.Run(0.5f);
        // Hiding clears the particles without the event. Showing the object again starts the loop
        // anew, so the count must stay at 1.
        f.Object.SetActive(false);
        f.Object.SetActive(true);
        f.Run(0.25f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void PresetsPlayAndEndOnTheirOwn()
    {
        var presets = new Func<ParticleEmitter, ParticleEmitter>[]
        {
            ParticlePresets.HitSpark, ParticlePresets.CoinBurst, ParticlePresets.Confetti, ParticlePresets.SmokePuff,
        };
        foreach (var preset in presets)
        {
            var f = new EmitterFixture(e => preset(e).StopAction = StopAction.Destroy);
            f.Host.Step();
            Assert.True(f.Emitter.ParticleCount > 5, preset.Method.Name);
            // Staying below the capacity shows that the preset's burst was not cut off.
            Assert.True(f.Emitter.ParticleCount < f.Emitter.Capacity, preset.Method.Name);
            // Four seconds is the time within which each preset must finish without a Stop; its
            // destroyed object is the proof.
            f.Run(4f);
            Assert.True(f.Object.IsDestroyed, preset.Method.Name);
        }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        SpringBone spring = null!;
        SceneObject anchor = null!;
        var f = new EmitterFixture(e =>
        {
            e.Capacity = 400;
            // At 200 a second and lifetimes of 1 s on average, about 200 particles are alive at a
            // time, with births and deaths going on in the measured frames.
            e.RatePerSecond = 200;
            e.Bursts = new[] { new ParticleBurst(0.5f, 20) };
            e.Shape = EmitterShape.Cone;
            e.Lifetime = new FloatRange(0.5f, 1.5f);
            e.StartTint = Color.White;
            e.EndTint = Color.Clear;
            e.GravityFactor = 0.5f;
            e.Drag = 1f;
            e.Finished += _ => { };
            // A spring chain and an outline share the world, so the work they do in a frame falls
            // under the same limit of zero bytes.
            var w = e.World;
            anchor = w.Create("Anchor");
            anchor.CreateChild("B1").CreateChild("B2").Transform.LocalPosition = new Vector3(0, -1, 0);
            anchor.GetChild(0).Transform.LocalPosition = new Vector3(0, -1, 0);
            spring = anchor.AddComponent<SpringBone>();
            spring.Gravity = 0.3f;
            w.Create("Rim").AddComponent<Outline>().Width = 7;
        });
        var copy = new Vector4[256];
        // Two seconds exceed the longest lifetime of 1.5 s, so the particle count has levelled off
        // before measuring begins.
        f.Run(2f); // warm up: buffers, hook lists, JIT
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The anchor swings and advances in all 240 frames, which keeps the spring chain and the
        // moving emitter busy; at rest they might skip work that allocates.
        for (int i = 0; i < 240; i++)
        {
            anchor.Transform.Position = new Vector3(MathF.Sin(i * 0.2f), 0, i * 0.1f);
            f.Object.Transform.Position = anchor.Transform.Position;
            f.Host.Step();
            f.Emitter.CopyPositionsAndSizes(copy);
        }
        // Taken before the assertions, so that their own allocations are left out.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards the result: an emitter that had stopped would also allocate nothing.
        Assert.True(f.Emitter.ParticleCount > 100);
        Assert.Equal(0, allocated);
    }
}

/// <summary>
/// Log is captured through a static call, so the class shares a collection with others that must
/// not run alongside it; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Serial")]
public class ParticleEmitterLogTests
{
    [Fact]
    public void BadCapacityIsRefusedWithAMessageAndKeepsTheParticles()
    {
        using var log = Log.StartCapture();
        var f = new EmitterFixture(e => { e.RatePerSecond = 0; e.Bursts = new[] { new ParticleBurst(0, 5) }; });
        f.Host.Step();
        // One value below the allowed range and one above it. Both must leave the capacity at 100,
        // which the setup never touched and is therefore the default.
        f.Emitter.Capacity = 0;
        f.Emitter.Capacity = ParticleEmitter.MaxCapacity + 1;
        Assert.Equal(100, f.Emitter.Capacity);
        Assert.Equal(5, f.Emitter.ParticleCount);
        // One error for each refused value; the first five particles are untouched, so a refusal
        // must not rebuild the buffer.
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("ERROR") && l.Contains("capacity")));
    }
}
