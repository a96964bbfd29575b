using Glowline.Engine.Tweens;

namespace Glowline.Engine;

public sealed partial class World
{
    private TweenRunner? _tweens;

    public TweenRunner Tweens => _tweens ??= new TweenRunner(this);

    partial void AdvanceTweens() => _tweens?.Advance();
}
