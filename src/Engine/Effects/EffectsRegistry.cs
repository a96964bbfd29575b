namespace Glowline.Engine.Effects;

/// <summary>
/// The effects that are switched on in a world, for the drawing backend to walk with an index loop.
/// Components add and remove themselves as they are enabled and disabled.
/// </summary>
public sealed class EffectsRegistry
{
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<Outline> _outlines = new();

    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;
    public IReadOnlyList<Outline> Outlines => _outlines;

    internal void Add(ParticleEmitter e) { if (!_emitters.Contains(e)) _emitters.Add(e); }
    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);
    internal void Add(Outline o) { if (!_outlines.Contains(o)) _outlines.Add(o); }
    internal void Remove(Outline o) => _outlines.Remove(o);
}
