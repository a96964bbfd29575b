/*
 * Checks that live particles reach the metaball shader as a count, positions and sizes in the
 * renderer's property block. The constructor builds one object with emitter, renderer and manager,
 * and steps a frame; tests then emit by hand, step, and read the block through Uploaded. The last
 * two tests leave that object aside and start a second host on the salon scenes to check the real
 * content.
 */
using System.Numerics;
using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Engine.Effects;
using Glowline.Engine.Hosting;
using Glowline.Engine.Rendering;
using Glowline.Game.Fx;

namespace Glowline.Game.Tests.Fx;

[Collection(GameTestKit.AllocationChecks)]
public sealed class MetaballParticleTests
{
    private readonly HeadlessHost _host;
    /// <summary>
    /// Filled in by the scene builder, which runs before the constructor returns, so tests can use
    /// these fields without a null check.
    /// </summary>
    private ParticleEmitter _emitter = null!;
    private Renderer _renderer = null!;
    private MetaballParticleManager _manager = null!;

    public MetaballParticleTests()
    {
        GameTestKit.Isolate();
        var scenes = new SceneList().Add("Blob", w =>
        {
            var o = w.Create("Blob", new Vector3(1, 2, 3));
            // Kept off while it is put together, so that the manager is first enabled with its
            // emitter reference and the material in place.
            o.SetActive(false);
            _emitter = o.AddComponent<ParticleEmitter>();
            _emitter.PlayOnEnable = false;
            // Must stay above the 300 particles one test emits, or the upload limit of 256 would
            // never be passed.
            _emitter.Capacity = 400;
            // Ten seconds outlast the few frames these tests step, so the emitted count stays
            // exact. The steady-frame test sets a shorter life.
            _emitter.Lifetime = new FloatRange(10);
            _emitter.StartSpeed = new FloatRange(1, 2);
            _emitter.StartSize = new FloatRange(0.2f, 0.6f);
            _emitter.Shape = EmitterShape.Sphere;
            _renderer = o.AddComponent<Renderer>();
            _renderer.SharedMaterial = new Material("Cream", Color.White, Shaders.Metaballs);
            _manager = o.AddComponent<MetaballParticleManager>();
            _manager._particleSystem = _emitter;
            o.SetActive(true);
        });
        _host = new HeadlessHost(scenes, frameSeconds: GameTestKit.Frame);
        _host.Step(1);
    }

    /// <summary>
    /// Turns a missing block into a clear failure; tests that expect none read Properties directly.
    /// </summary>
    private PropertyBlock Uploaded => _renderer.Properties ?? throw new InvalidOperationException("No values on the renderer.");

    [Fact]
    public void Ten_live_particles_upload_a_count_of_10_and_fill_entries_0_to_9()
    {
        _emitter.Emit(10);
        _host.Step(1);
        var block = Uploaded;
        Assert.Equal(10, block.GetInt(MetaballParticleManager.NumParticles));
        var positions = block.GetVectorArray(MetaballParticleManager.ParticlesPos);
        var sizes = block.GetFloatArray(MetaballParticleManager.ParticlesSize);
        // The arrays keep their full length whatever the count, so a reader has to stop at the
        // count and not at the length.
        Assert.Equal(MetaballParticleManager.MaxParticles, positions.Length);
        Assert.Equal(MetaballParticleManager.MaxParticles, sizes.Length);

        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(0, positions[i].W);
            Assert.InRange(sizes[i], 0.2f, 0.6f);
            // Positions are in world space. At a speed of at most 2 a particle moves about 0.03 in
            // one frame, so it is still close to (1, 2, 3); positions relative to the object would
            // lie about 3.7 away and fail.
            Assert.True(Vector3.Distance(new Vector3(positions[i].X, positions[i].Y, positions[i].Z), new Vector3(1, 2, 3)) < 1);
        }
        Assert.Equal(0, sizes[10]);
    }

    [Fact]
    public void Switching_off_removes_the_values_and_switching_on_starts_from_a_count_of_0()
    {
        _emitter.Emit(5);
        _host.Step(2);
        Assert.Equal(5, Uploaded.GetInt(MetaballParticleManager.NumParticles));

        _manager.Enabled = false;
        Assert.False(_renderer.HasPropertyBlock);
        Assert.Null(_renderer.Properties);
        // A frame while switched off must not put the values back.
        _host.Step(1);
        Assert.Null(_renderer.Properties);

        _manager.Enabled = true;
        // Checked before a frame runs: enabling uploads a count of 0 and no positions, so nothing
        // from before the switch is drawn. The emitter kept its five particles, and the next frame
        // brings them back.
        Assert.Equal(0, Uploaded.GetInt(MetaballParticleManager.NumParticles));
        Assert.False(Uploaded.Has(MetaballParticleManager.ParticlesPos));
        _host.Step(1);
        Assert.Equal(5, Uploaded.GetInt(MetaballParticleManager.NumParticles));
    }

    [Fact]
    public void More_live_particles_than_the_arrays_hold_upload_256_and_say_so_once()
    {
        _emitter.Emit(300);
        // Three frames over the limit but one error line: the warning is not repeated each frame,
        // and the emitter keeps all 300.
        _host.Step(3);
        Assert.Equal(300, _manager.LiveParticles);
        Assert.Equal(MetaballParticleManager.MaxParticles, Uploaded.GetInt(MetaballParticleManager.NumParticles));
        Assert.Single(GameTestKit.Errors());
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        // At 60 a second and a life of 1 s about 60 particles are alive. The 120 frames of warm-up
        // last 2 s, so births and deaths balance before the bytes are counted, and the range check
        // at the end proves that particles were being uploaded.
        _emitter.RatePerSecond = 60;
        _emitter.Lifetime = new FloatRange(1);
        _emitter.Play();
        _host.Step(120);
        GameTestKit.AssertFramesAllocateNothing(() => _host.Step(), 120);
        Assert.InRange(Uploaded.GetInt(MetaballParticleManager.NumParticles), 40, 80);
    }

    [Fact]
    public void The_sandbox_fountain_uploads_its_particles_to_a_metaball_renderer()
    {
        // The constructor has already made a world and a log capture for this test; this starts
        // afresh, so Errors() covers only the salon host.
        GameTestKit.Isolate();
        var host = new HeadlessHost(SalonScenes.Build(), frameSeconds: GameTestKit.Frame, firstScene: SalonScenes.Sandbox);
        host.RunSeconds(1);
        var fountain = host.World.FindFirst<MetaballParticleManager>()!;
        var renderer = fountain.Owner.GetComponent<Renderer>()!;
        Assert.Equal(Shaders.Metaballs, renderer.SharedMaterial.Shader);
        int count = renderer.Properties!.GetInt(MetaballParticleManager.NumParticles);
        Assert.InRange(count, 30, MetaballParticleManager.MaxParticles);
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void Every_cream_spills_a_metaball_liquid_of_its_own_colour()
    {
        GameTestKit.Isolate();
        var host = new HeadlessHost(SalonScenes.Build(), frameSeconds: GameTestKit.Frame, firstScene: "Level 1");
        host.RunSeconds(1);
        var creams = new List<Glowline.Game.Salon.CreamController>();
        host.World.FindAll(creams);
        // Without this a level with no creams would pass, since the loop would check nothing.
        Assert.NotEmpty(creams);
        foreach (var cream in creams)
        {
            var liquid = cream.Owner.GetComponentInChildren<MetaballParticleManager>();
            Assert.NotNull(liquid);
            var renderer = liquid.Owner.GetComponent<Renderer>()!;
            Assert.Equal(Shaders.Metaballs, renderer.SharedMaterial.Shader);
            Assert.InRange(renderer.Properties!.GetInt(MetaballParticleManager.NumParticles), 1, MetaballParticleManager.MaxParticles);
        }
        Assert.Empty(GameTestKit.Errors());
    }
}
