namespace Glowline.Engine.Tweens;

/// <summary>
/// Handle to a running tween. It stays valid only for the tween it was made for: once that tween ends
/// (completed, killed, or its target gone) every call on the handle does nothing, even after the pooled
/// state behind it runs another tween. <c>default(Tween)</c> is such an inert handle.
/// The setters return the handle so they chain; they are meant for the frame the tween is made in.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _generation;

    internal Tween(TweenState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    /// <summary>The state while this handle still owns it, else null.</summary>
    internal TweenState? State => _state != null && _state.Live && _state.Generation == _generation ? _state : null;

    internal bool SharesStateWith(Tween other) => _state != null && ReferenceEquals(_state, other._state);

    public bool IsActive => State != null;
    public bool IsPlaying => State is { Paused: false };

    /// <summary>Seconds played since the tween started (after its delay), over all rounds.</summary>
    public float Elapsed => State is { } s ? (float)s.Elapsed : 0;

    /// <summary>Length of one round in seconds; for speed-based tweens known once the tween has started.</summary>
    public float Duration => State is { } s && (s.HasStarted || !s.SpeedBased) ? s.Duration : 0;

    public Tween SetEase(Ease ease)
    {
        if (State is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> rounds in all (-1: forever); completion comes after the last.</summary>
    public Tween SetLoops(int count, LoopKind kind = LoopKind.Restart)
    {
        if (State is { } s)
        {
            s.Loops = count < 0 ? -1 : Math.Max(1, count);
            s.LoopKind = kind;
        }
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's own clock) before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        if (State is { HasStarted: false } s) s.DelayLeft = float.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        return this;
    }

    /// <summary>Reads the duration given at creation as units per second (degrees per second for rotations).</summary>
    public Tween SetSpeedBased(bool on = true)
    {
        if (State is { HasStarted: false } s) s.SpeedBased = on;
        return this;
    }

    /// <summary>Runs on real time, through pauses and any time scale.</summary>
    public Tween SetRealTime(bool on = true)
    {
        if (State is { } s) s.RealTime = on;
        return this;
    }

    /// <summary>Plays this tween faster or slower than its clock.</summary>
    public Tween SetTimeScale(float scale)
    {
        if (State is { } s) s.TimeScale = float.IsNaN(scale) || scale < 0 ? 0 : scale;
        return this;
    }

    /// <summary>Treats the end value as an offset from the value at the start (for a rotation: a turn after it).</summary>
    public Tween SetRelative(bool on = true)
    {
        if (State is { HasStarted: false } s) s.Relative = on;
        return this;
    }

    /// <summary>Names what <see cref="TweenRunner.KillAll"/> matches; a scene object, component or transform
    /// target that is no longer alive also ends the tween.</summary>
    public Tween SetTarget(object? target)
    {
        if (State is { } s) s.Target = target;
        return this;
    }

    public Tween OnStart(Action? action)
    {
        if (State is { } s) s.Started = action;
        return this;
    }

    /// <summary>Called after every advance that applied a value, the last one included.</summary>
    public Tween OnStep(Action? action)
    {
        if (State is { } s) s.Stepped = action;
        return this;
    }

    public Tween OnComplete(Action? action)
    {
        if (State is { } s) s.Completed = action;
        return this;
    }

    /// <summary>Ends the tween. With <paramref name="complete"/> it jumps to its end and reports completion;
    /// without, the value stays where it is and nothing is called.</summary>
    public void Kill(bool complete = false)
    {
        if (State is { } s) s.Runner.Kill(s, complete);
    }

    public Tween Pause()
    {
        if (State is { } s) s.Paused = true;
        return this;
    }

    public Tween Play()
    {
        if (State is { } s) s.Paused = false;
        return this;
    }

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_state, _generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
