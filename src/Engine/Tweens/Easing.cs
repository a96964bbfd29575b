namespace Glowline.Engine.Tweens;

/// <summary>
/// Shapes of a tween's progress. After <see cref="Linear"/> the curves come in threes of one family:
/// accelerating (In), decelerating (Out) and both (InOut).
/// </summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a looping tween begins its next round.</summary>
public enum LoopKind
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,
    /// <summary>Plays back and forth.</summary>
    Yoyo,
    /// <summary>Carries on from the end value by the same change each round.</summary>
    Incremental,
}

public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float ExpoFloor = 1f / 1024f;

    /// <summary>Eased progress for <paramref name="t"/> in 0..1. Exactly 0 at the start and 1 at the end
    /// for every curve; Back and Elastic overshoot in between.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0)) return 0;
        if (t >= 1) return 1;
        int index = (int)ease - 1;
        if (index < 0 || index > (int)Ease.InOutBounce - 1) return t;
        int family = index / 3;
        return (index % 3) switch
        {
            0 => In(family, t),
            1 => 1 - In(family, 1 - t),
            _ => t < 0.5f ? In(family, 2 * t) * 0.5f : 1 - In(family, 2 - 2 * t) * 0.5f,
        };
    }

    // Each family is defined once by its accelerating curve; Out and InOut mirror it.
    private static float In(int family, float t) => family switch
    {
        0 => t * t,
        1 => t * t * t,
        2 => t * t * t * t,
        3 => 1 - MathF.Cos(t * MathF.PI * 0.5f),
        // Rescaled so the curve starts at exactly 0 rather than 2^-10.
        4 => (MathF.Pow(2, 10 * t - 10) - ExpoFloor) / (1 - ExpoFloor),
        5 => (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t,
        6 => t <= 0 ? 0 : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((10 * t - 10.75f) * (2 * MathF.PI / 3)),
        _ => 1 - BounceOut(1 - t),
    };

    private static float BounceOut(float t)
    {
        const float k = 7.5625f, d = 2.75f;
        if (t < 1 / d) return k * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
