using Glowline.Engine.Tweens;

namespace Glowline.Engine;

public sealed partial class World
{
    private TweenRunner? _tweens;

    public TweenRunner Tweens => _tweens ??= new TweenRunner(this);

    partial void AdvanceTweens() => _tweens?.Advance();

    /// <summary>Tweens a scene may run at once without making a state in play; a freshly loaded scene
    /// finds this many ready (made once per world, at its first load).</summary>
    public const int TweensKeptReady = 64;

    partial void AfterSceneLoad() => Tweens.Reserve(TweensKeptReady);
}
