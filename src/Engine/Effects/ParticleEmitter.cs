using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Glowline.Engine.Effects;

/// <summary>
/// Emits and simulates simple particles: a fixed buffer allocated once, filled by a steady rate and
/// by bursts, aged with scaled time and drawn by the backend through <see cref="Particles"/>.
///
/// A play lasts <see cref="Duration"/> seconds and starts over when <see cref="Looping"/>. Once a
/// play has ended (its time ran out, or <see cref="Stop"/> was called) and the last particle died,
/// <see cref="Finished"/> is raised and <see cref="StopAction"/> applied, once per play.
/// Randomness comes from the world's generator, so a seeded world repeats exactly.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>The pull that <see cref="GravityFactor"/> scales, in world units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    public const int MaxCapacity = 100_000;

    private Particle[] _buffer = new Particle[DefaultCapacity];
    private int _count;
    private bool _emitting;
    private bool _played;
    private bool _playPending;
    private float _time;
    private float _rateCarry;
    private Vector3 _lastWorldPosition;
    private bool _hasLastPosition;

    private const int DefaultCapacity = 100;

    public ParticleEmitter() => ResetSettings();

    // ------------------------------------------------------------------ settings

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration;
    public bool Looping;
    /// <summary>Starts playing on the first frame after the object becomes active.</summary>
    public bool PlayOnEnable;
    public StopAction StopAction;
    public SimulationSpace Space;

    /// <summary>Particles per second while emitting.</summary>
    public float RatePerSecond;
    /// <summary>Counts released at given times of each cycle; those at time 0 come out at once on play.</summary>
    public ParticleBurst[] Bursts;

    public FloatRange Lifetime;
    public FloatRange StartSpeed;
    public FloatRange StartSize;
    /// <summary>Degrees.</summary>
    public FloatRange StartRotation;
    /// <summary>Degrees per second.</summary>
    public FloatRange AngularSpeed;

    public Color StartColor;
    /// <summary>When not empty, each particle starts with one of these colours instead of <see cref="StartColor"/>.</summary>
    public Color[] Palette;
    /// <summary>Tint multiplied over a particle's start colour at birth, blending to <see cref="EndTint"/> at death.</summary>
    public Color StartTint;
    public Color EndTint;
    /// <summary>Size multiplier at birth, blending linearly to <see cref="EndSizeFactor"/> at death.</summary>
    public float StartSizeFactor;
    public float EndSizeFactor;

    /// <summary>Share of <see cref="Gravity"/> applied; negative values make particles rise.</summary>
    public float GravityFactor;
    /// <summary>Share of speed lost per second (air drag); 0 keeps speed.</summary>
    public float Drag;

    public EmitterShape Shape;
    public float Radius;
    /// <summary>Half-angle of the cone, in degrees.</summary>
    public float ConeAngle;
    public Vector3 BoxSize;
    /// <summary>The local direction the cone and the box emit along.</summary>
    public Vector3 Direction;

    public ParticleLook Look;

    /// <summary>Raised once per play when it has ended and the last particle died, before the stop action.</summary>
    public event Action<ParticleEmitter>? Finished;

    /// <summary>Puts every setting back to its default: a looping point emitter of white dots, ten a second.</summary>
    [MemberNotNull(nameof(Bursts), nameof(Palette))]
    public void ResetSettings()
    {
        Duration = 1f;
        Looping = true;
        PlayOnEnable = true;
        StopAction = StopAction.None;
        Space = SimulationSpace.World;
        RatePerSecond = 10f;
        Bursts = Array.Empty<ParticleBurst>();
        Lifetime = new FloatRange(1f);
        StartSpeed = new FloatRange(2f);
        StartSize = new FloatRange(0.2f);
        StartRotation = new FloatRange(0f);
        AngularSpeed = new FloatRange(0f);
        StartColor = Color.White;
        Palette = Array.Empty<Color>();
        StartTint = Color.White;
        EndTint = Color.White;
        StartSizeFactor = 1f;
        EndSizeFactor = 1f;
        GravityFactor = 0f;
        Drag = 0f;
        Shape = EmitterShape.Point;
        Radius = 0.5f;
        ConeAngle = 25f;
        BoxSize = Vector3.One;
        Direction = Axes.Up;
        Look = ParticleLook.SoftDot;
    }

    /// <summary>Most particles alive at once. Changing it reallocates the buffer and drops live particles.</summary>
    public int Capacity
    {
        get => _buffer.Length;
        set
        {
            if (value < 1 || value > MaxCapacity)
            {
                Log.Error($"{this}: particle capacity {value} is outside 1..{MaxCapacity}; kept {_buffer.Length}.");
                return;
            }
            if (value == _buffer.Length) return;
            _buffer = new Particle[value];
            _count = 0;
        }
    }

    // ------------------------------------------------------------------ state

    /// <summary>True while a play is emitting (not stopped, and for a one-shot, within its duration).</summary>
    public bool IsPlaying => _emitting;

    /// <summary>True while any particle lives. (Whether the component itself exists is <see cref="Component.IsAlive"/>.)</summary>
    public bool HasLiveParticles => _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, in no particular order, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(_buffer, 0, _count);

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    /// <summary>
    /// Writes (x, y, z, size) of live particles into <paramref name="destination"/>, positions in the
    /// simulation space; returns how many were written (at most the destination's length).
    /// </summary>
    public int CopyPositionsAndSizes(Span<Vector4> destination)
    {
        int n = Math.Min(_count, destination.Length);
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref _buffer[i];
            destination[i] = new Vector4(p.Position, p.Size);
        }
        return n;
    }

    /// <summary>A particle's position in world space, whatever the simulation space.</summary>
    public Vector3 ToWorld(Vector3 simulationPosition) =>
        Space == SimulationSpace.World ? simulationPosition : Transform.TransformPoint(simulationPosition);

    // ------------------------------------------------------------------ control

    /// <summary>
    /// Starts a play from the beginning of a cycle. Nothing happens while one is emitting, or while the
    /// emitter is switched off or its object inactive (<see cref="PlayOnEnable"/> covers that case).
    /// </summary>
    public void Play()
    {
        _playPending = false;
        if (_emitting || Owner?.World == null || !IsActiveAndEnabled) return;
        _emitting = true;
        _played = true;
        _time = 0;
        _rateCarry = 0;
        RememberPosition();
        FireStartBursts();
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playPending = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Releases <paramref name="count"/> particles now, whether or not the emitter plays (not while it is off).</summary>
    public void Emit(int count)
    {
        if (count <= 0 || Owner?.World == null || !IsActiveAndEnabled) return;
        RememberPosition();
        EmitSpread(count, Transform.Position);
    }

    // ------------------------------------------------------------------ hooks

    protected internal override void OnEnabled()
    {
        Owner.World?.Effects.Add(this);
        _hasLastPosition = false;
        // Deferred to the frame so that code setting the emitter up after adding it is seen first.
        if (PlayOnEnable) _playPending = true;
    }

    protected internal override void OnDisabled()
    {
        Owner.World?.Effects.Remove(this);
        // A hidden effect leaves nothing behind to reappear when it is shown again.
        _emitting = false;
        _played = false;
        _playPending = false;
        _count = 0;
    }

    // After the frame hooks and tweens, so the emitter sees where its object ends the frame and an
    // effect switched on during this frame starts in it.
    protected internal override void OnAfterFrame()
    {
        Advance(World.Clock.Delta);
        if (_playPending) Play();
    }

    // ------------------------------------------------------------------ simulation

    /// <summary>Moves the simulation on by <paramref name="seconds"/> (the frame hook calls this with scaled time).</summary>
    internal void Advance(float seconds)
    {
        if (!(seconds > 0)) seconds = 0;
        UpdateParticles(seconds);

        var position = Transform.Position;
        var from = _hasLastPosition ? _lastWorldPosition : position;
        if (_emitting && seconds > 0) RunEmission(seconds, from, position);
        _lastWorldPosition = position;
        _hasLastPosition = true;

        if (_played && !_emitting && _count == 0) EndPlay();
    }

    private void UpdateParticles(float dt)
    {
        if (_count == 0 || dt == 0) return;
        var gravity = Gravity * GravityFactor;
        if (Space == SimulationSpace.Local && GravityFactor != 0) gravity = Transform.InverseTransformDirection(gravity);
        float keep = Drag > 0 ? 1f / (1f + Drag * dt) : 1f;
        var startTint = StartTint;
        var endTint = EndTint;
        float startFactor = StartSizeFactor, endFactor = EndSizeFactor;

        int i = 0;
        while (i < _count)
        {
            ref var p = ref _buffer[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into the hole: order does not matter, gaps would.
                p = _buffer[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            ApplyLife(ref p, startTint, endTint, startFactor, endFactor);
            i++;
        }
    }

    private static void ApplyLife(ref Particle p, Color startTint, Color endTint, float startFactor, float endFactor)
    {
        float t = p.Age / p.Lifetime;
        p.Color = p.StartColor * Color.LerpUnclamped(startTint, endTint, t);
        p.Size = p.StartSize * (startFactor + (endFactor - startFactor) * t);
    }

    private void RunEmission(float dt, Vector3 from, Vector3 to)
    {
        float duration = MathF.Max(Duration, 0.01f);
        float done = 0;
        // A frame can span several short cycles; the guard keeps a tiny duration from spinning.
        for (int guard = 0; guard < 64 && done < dt && _emitting; guard++)
        {
            float step = MathF.Min(dt - done, duration - _time);
            float start = _time;
            _time += step;
            FireBursts(start, _time, Vector3.Lerp(from, to, (done + step) / dt));

            _rateCarry += MathF.Max(RatePerSecond, 0) * step;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            for (int k = 0; k < n && _count < _buffer.Length; k++)
            {
                // Spread the particles of this step along the path the emitter took through it.
                float f = (done + step * (k + 1) / n) / dt;
                EmitOne(Vector3.Lerp(from, to, f));
            }
            done += step;

            if (_time >= duration - 1e-6f)
            {
                if (!Looping) { _emitting = false; break; }
                _time = 0;
                FireStartBursts();
            }
        }
    }

    private void FireStartBursts()
    {
        var bursts = Bursts;
        var at = Transform.Position;
        for (int i = 0; i < bursts.Length; i++)
            if (bursts[i].Time <= 0) EmitSpread(bursts[i].Count, at);
    }

    /// <summary>Bursts whose time lies in (start, end].</summary>
    private void FireBursts(float start, float end, Vector3 at)
    {
        var bursts = Bursts;
        for (int i = 0; i < bursts.Length; i++)
            if (bursts[i].Time > start && bursts[i].Time <= end) EmitSpread(bursts[i].Count, at);
    }

    private void EmitSpread(int count, Vector3 at)
    {
        for (int k = 0; k < count && _count < _buffer.Length; k++) EmitOne(at);
    }

    private void RememberPosition()
    {
        if (_hasLastPosition) return;
        _lastWorldPosition = Transform.Position;
        _hasLastPosition = true;
    }

    private void EmitOne(Vector3 worldOrigin)
    {
        var rng = World.Random;
        ShapeSample(rng, out var localPos, out var localDir);
        float speed = StartSpeed.Sample(rng);

        ref var p = ref _buffer[_count++];
        if (Space == SimulationSpace.Local)
        {
            p.Position = localPos;
            p.Velocity = localDir * speed;
        }
        else
        {
            // The shape is placed with the object's full pose; the path offset moves it to where the
            // emitter was at this moment of the frame.
            p.Position = Transform.TransformPoint(localPos) + (worldOrigin - Transform.Position);
            p.Velocity = Transform.TransformDirection(localDir) * speed;
        }
        p.Lifetime = MathF.Max(Lifetime.Sample(rng), 0.001f);
        p.Age = 0;
        p.StartSize = MathF.Max(StartSize.Sample(rng), 0);
        p.StartColor = Palette.Length > 0 ? Palette[rng.Range(0, Palette.Length)] : StartColor;
        p.Rotation = StartRotation.Sample(rng);
        p.AngularVelocity = AngularSpeed.Sample(rng);
        ApplyLife(ref p, StartTint, EndTint, StartSizeFactor, EndSizeFactor);
    }

    private void ShapeSample(Rng rng, out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
                direction = RandomUnit(rng);
                position = direction * (MathF.Max(Radius, 0) * MathF.Cbrt(rng.Value));
                break;
            case EmitterShape.Cone:
                {
                    var axis = SafeAxis(Direction);
                    Basis(axis, out var u, out var v);
                    float maxCos = MathF.Cos(Math.Clamp(ConeAngle, 0, 180) * (MathF.PI / 180f));
                    float cos = 1 - rng.Value * (1 - maxCos);
                    float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
                    float phi = rng.Value * MathF.Tau;
                    var around = u * MathF.Cos(phi) + v * MathF.Sin(phi);
                    direction = axis * cos + around * sin;
                    position = around * (MathF.Max(Radius, 0) * MathF.Sqrt(rng.Value));
                    break;
                }
            case EmitterShape.Box:
                direction = SafeAxis(Direction);
                position = new Vector3(rng.Value - 0.5f, rng.Value - 0.5f, rng.Value - 0.5f) * BoxSize;
                break;
            default:
                direction = RandomUnit(rng);
                position = Vector3.Zero;
                break;
        }
    }

    private static Vector3 RandomUnit(Rng rng)
    {
        float z = rng.Value * 2 - 1;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        float phi = rng.Value * MathF.Tau;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private static Vector3 SafeAxis(Vector3 d)
    {
        float len = d.Length();
        return len > 1e-6f && float.IsFinite(len) ? d / len : Axes.Up;
    }

    private static void Basis(Vector3 axis, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Axes.Up : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, axis));
        v = Vector3.Cross(axis, u);
    }

    private void EndPlay()
    {
        _played = false;
        Finished?.Invoke(this);
        switch (StopAction)
        {
            case StopAction.Disable: Owner.SetActive(false); break;
            case StopAction.Destroy: World.Destroy(Owner); break;
        }
    }
}
