namespace Glowline.Engine.Effects;

/// <summary>
/// The effects that are switched on in a world, for the drawing backend to walk with an index loop.
/// Components add and remove themselves as they are enabled and disabled.
/// </summary>
public sealed class EffectsRegistry
{
    private readonly List<ParticleEmitter> _emitters = new();

    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    internal void Add(ParticleEmitter e) { if (!_emitters.Contains(e)) _emitters.Add(e); }
    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);
}
