using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Effects;
using Glowline.Engine.Rendering;
using Glowline.Game.Fx;

namespace Glowline.Content.Fx;

/// <summary>
/// A liquid drawn as metaballs: an emitter whose own sprites stay invisible, a metaball renderer on
/// the same object, and the manager that hands the particles to it every frame.
/// </summary>
public static class MetaballLiquid
{
    /// <summary>
    /// Makes the liquid's object under <paramref name="parent"/> (or at the root) at
    /// <paramref name="localPosition"/>; <paramref name="shape"/> sets the emitter's flow.
    /// </summary>
    public static MetaballParticleManager Create(World world, SceneObject? parent, string name, Vector3 localPosition,
        Color color, Action<ParticleEmitter> shape)
    {
        var o = parent != null ? parent.CreateChild(name) : world.Create(name);
        o.Transform.LocalPosition = localPosition;
        // Wired while inactive: the manager takes the renderer when it is switched on.
        o.SetActive(false);
        var emitter = o.AddComponent<ParticleEmitter>();
        shape(emitter);
        emitter.Capacity = Math.Min(emitter.Capacity, MetaballParticleManager.MaxParticles);
        emitter.StartColor = color.WithAlpha(0); // the blob is what shows
        var renderer = o.AddComponent<Renderer>();
        renderer.SharedMaterial = new Material(name, color, Shaders.Metaballs);
        var manager = o.AddComponent<MetaballParticleManager>();
        manager._particleSystem = emitter;
        o.SetActive(true);
        return manager;
    }
}
