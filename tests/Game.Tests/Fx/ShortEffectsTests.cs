/*
 * Checks that a short effect is shown from a copy of a template, hidden when its time is up, and
 * that the hidden copy is used again for the next event. The steps build on each other: the first
 * copy must have run out before the second Show, and still be showing at the third.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Effects;
using Glowline.Engine.Hosting;
using Glowline.Game.Fx;

namespace Glowline.Game.Tests.Fx;

[Collection(GameTestKit.AllocationChecks)]
public sealed class ShortEffectsTests
{
    [Fact]
    public void An_effect_shows_for_its_time_then_its_hidden_copy_plays_afresh_for_the_next_event_without_allocating_much()
    {
        GameTestKit.Isolate();
        SceneObject template = null!;
        var scenes = new SceneList().Add("Gates", w =>
        {
            template = w.Create("Spark");
            var emitter = template.AddComponent<ParticleEmitter>();
            emitter.Capacity = 200;
            emitter.Bursts = new[] { new ParticleBurst(0, 20) };
            emitter.Looping = false;
            // The emitter was added to an active object, so switching off and on enables it again
            // with its burst and capacity set.
            template.SetActive(false);
            template.SetActive(true);
        });
        var host = new HeadlessHost(scenes, frameSeconds: GameTestKit.Frame);
        host.Step(1);
        var world = host.World;

        var first = ShortEffects.Show(world, template, new Vector3(1, 0, 0), Quaternion.Identity, 0.5f);
        host.Step(2);
        Assert.True(first.ActiveSelf);
        Assert.Equal(20, first.GetComponent<ParticleEmitter>()!.ParticleCount);
        // With the two frames before it this makes about 0.63 s, past the 0.5 s asked for. The
        // copy must be hidden but alive, or there would be nothing to reuse.
        host.RunSeconds(0.6f);
        Assert.True(first.IsAlive);
        Assert.False(first.ActiveSelf);

        // The count takes in the two frames as well as the call, hence a small allowance below and
        // not zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = ShortEffects.Show(world, template, new Vector3(0, 3, 0), Quaternion.Identity, 0.5f);
        host.Step(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, second);
        Assert.Equal(new Vector3(0, 3, 0), second.Transform.Position);
        // 20 again, not 0 or 40: the copy restarts its burst and keeps no particles from its first
        // showing.
        Assert.Equal(20, second.GetComponent<ParticleEmitter>()!.ParticleCount);
        Assert.True(bytes < 1024, $"showing a waiting copy allocated {bytes} B");

        // Two at once need two copies.
        var third = ShortEffects.Show(world, template, Vector3.Zero, Quaternion.Identity, 0.5f);
        Assert.NotSame(second, third);
    }
}
