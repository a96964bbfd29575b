using System.Numerics;

namespace Glowline.Engine.Effects;

/// <summary>
/// One live particle. <see cref="Position"/> and <see cref="Velocity"/> are in the emitter's
/// simulation space (world, or relative to the emitter's object); <see cref="Color"/> and
/// <see cref="Size"/> are the current values after the over-life changes.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    /// <summary>Current diameter in world units.</summary>
    public float Size;
    public float Age;
    public float Lifetime;
    /// <summary>Rotation about the view axis, in degrees.</summary>
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;
    public float StartSize;

    /// <summary>0 when born, approaching 1 at the end of its life.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0, 1) : 1;
}

/// <summary>An inclusive range a random value is drawn from; Min = Max gives a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public float Sample(Rng rng) => Min == Max ? Min : rng.Range(Min, Max);
}

/// <summary>A number of particles released at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Where new particles appear and which way they leave.</summary>
public enum EmitterShape
{
    /// <summary>At the origin, in every direction.</summary>
    Point,
    /// <summary>Inside a ball of <see cref="ParticleEmitter.Radius"/>, moving outwards.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleEmitter.Radius"/>, within <see cref="ParticleEmitter.ConeAngle"/> of <see cref="ParticleEmitter.Direction"/>.</summary>
    Cone,
    /// <summary>Inside a box of <see cref="ParticleEmitter.BoxSize"/>, moving along <see cref="ParticleEmitter.Direction"/>.</summary>
    Box,
}

public enum SimulationSpace
{
    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    World,
    /// <summary>Particles move with the emitter's object.</summary>
    Local,
}

/// <summary>What happens to the emitter's object once a play has ended and its last particle died.</summary>
public enum StopAction { None, Disable, Destroy }

/// <summary>How the drawing backend shows each particle.</summary>
public enum ParticleLook
{
    /// <summary>A round dot with a soft edge.</summary>
    SoftDot,
    /// <summary>A flat square (confetti, chips).</summary>
    Square,
}
