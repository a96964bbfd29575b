using System.Numerics;
using Glowline.Engine;

namespace Glowline.Game.Salon;

/// <summary>
/// A bar standing in the world beside a machine: its fill object is stretched from the bar's left end
/// by the shown share, so it reads like an image filled from the left.
/// </summary>
public sealed class FillBar : Component
{
    /// <summary>The part that grows; its full length is <see cref="length"/> along local x.</summary>
    public Transform? fill;
    public float length = 1;
    private float _amount;
    private Func<float>? _get;
    private Action<float>? _set;

    public float FillAmount
    {
        get => _amount;
        set
        {
            _amount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (fill == null) return;
            var s = fill.LocalScale;
            fill.LocalScale = s with { X = MathF.Max(_amount * length, 0.0001f) };
            var p = fill.LocalPosition;
            fill.LocalPosition = p with { X = -length / 2 + _amount * length / 2 };
        }
    }

    /// <summary>Tweens the fill to <paramref name="to"/> (the default easing).</summary>
    public Engine.Tweens.Tween TweenFill(float to, float duration)
    {
        _get ??= () => FillAmount;
        _set ??= v => FillAmount = v;
        return World.Tweens.Float(_get, _set, to, duration).SetTarget(this);
    }

    protected override void OnCreate() => FillAmount = _amount;
}
