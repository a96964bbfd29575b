using System.Numerics;

namespace Glowline.Engine.Effects;

/// <summary>
/// Ready-made looks for common one-shot effects. Each resets the emitter's settings first, then sets
/// its own, and returns the emitter so a caller can adjust further (for example the stop action of
/// a spawned effect, which stays <see cref="StopAction.None"/> here).
/// </summary>
public static class ParticlePresets
{
    /// <summary>A quick spray of hot sparks where a shot lands.</summary>
    public static ParticleEmitter HitSpark(ParticleEmitter e)
    {
        OneShot(e, duration: 0.3f, burst: 14);
        e.Shape = EmitterShape.Sphere;
        e.Radius = 0.05f;
        e.Lifetime = new FloatRange(0.18f, 0.4f);
        e.StartSpeed = new FloatRange(3f, 7.5f);
        e.StartSize = new FloatRange(0.08f, 0.18f);
        e.StartColor = new Color(1f, 0.95f, 0.7f);
        e.EndTint = new Color(1f, 0.45f, 0.1f, 0f);
        e.EndSizeFactor = 0.25f;
        e.GravityFactor = 0.6f;
        e.Drag = 3f;
        return e;
    }

    /// <summary>Gold coins popping up and falling back.</summary>
    public static ParticleEmitter CoinBurst(ParticleEmitter e)
    {
        OneShot(e, duration: 1f, burst: 16);
        e.Shape = EmitterShape.Cone;
        e.Direction = Axes.Up;
        e.ConeAngle = 35f;
        e.Radius = 0.2f;
        e.Lifetime = new FloatRange(0.7f, 1.0f);
        e.StartSpeed = new FloatRange(4.5f, 7.5f);
        e.StartSize = new FloatRange(0.22f, 0.32f);
        e.StartColor = Color.FromHex("#FFD23F");
        e.EndTint = new Color(1f, 0.85f, 0.5f, 0f);
        e.GravityFactor = 1.4f;
        e.Drag = 0.4f;
        return e;
    }

    /// <summary>Bright paper squares thrown up and fluttering down.</summary>
    public static ParticleEmitter Confetti(ParticleEmitter e)
    {
        OneShot(e, duration: 2.5f, burst: 70);
        e.Capacity = 120;
        e.Shape = EmitterShape.Cone;
        e.Direction = Axes.Up;
        e.ConeAngle = 30f;
        e.Radius = 0.3f;
        e.Lifetime = new FloatRange(1.6f, 2.5f);
        e.StartSpeed = new FloatRange(6f, 11f);
        e.StartSize = new FloatRange(0.12f, 0.22f);
        e.StartRotation = new FloatRange(0f, 360f);
        e.AngularSpeed = new FloatRange(-400f, 400f);
        e.Palette = new[]
        {
            Color.FromHex("#FF5E7E"), Color.FromHex("#FFD23F"), Color.FromHex("#3EC1D3"),
            Color.FromHex("#7BD389"), Color.FromHex("#B388EB"), Color.FromHex("#FF9F45"),
        };
        e.EndTint = Color.White.WithAlpha(0f);
        e.GravityFactor = 0.5f;
        e.Drag = 1.6f;
        e.Look = ParticleLook.Square;
        return e;
    }

    /// <summary>A soft grey puff that swells, rises a little and fades.</summary>
    public static ParticleEmitter SmokePuff(ParticleEmitter e)
    {
        OneShot(e, duration: 1.5f, burst: 10);
        e.Shape = EmitterShape.Sphere;
        e.Radius = 0.3f;
        e.Lifetime = new FloatRange(0.8f, 1.4f);
        e.StartSpeed = new FloatRange(0.4f, 1.4f);
        e.StartSize = new FloatRange(0.45f, 0.75f);
        e.StartRotation = new FloatRange(0f, 360f);
        e.AngularSpeed = new FloatRange(-40f, 40f);
        e.StartColor = new Color(0.92f, 0.92f, 0.95f, 0.7f);
        e.EndTint = new Color(0.8f, 0.8f, 0.85f, 0f);
        e.EndSizeFactor = 2.2f;
        e.GravityFactor = -0.04f;
        e.Drag = 1.5f;
        return e;
    }

    private static void OneShot(ParticleEmitter e, float duration, int burst)
    {
        e.ResetSettings();
        e.Looping = false;
        e.Duration = duration;
        e.RatePerSecond = 0f;
        e.Bursts = new[] { new ParticleBurst(0f, burst) };
    }
}
