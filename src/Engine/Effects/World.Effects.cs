using Glowline.Engine.Effects;

namespace Glowline.Engine;

public sealed partial class World
{
    private EffectsRegistry? _effects;

    /// <summary>Particle emitters and outlines that are switched on, for drawing.</summary>
    public EffectsRegistry Effects => _effects ??= new EffectsRegistry();
}
