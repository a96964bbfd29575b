using System.Numerics;

namespace Glowline.Engine.Tweens;

/// <summary>
/// Runs every tween of a world; the world advances it once per frame, after timed sequences.
/// A tween plays from the moment it is made: its delay, then its rounds, on scaled frame time (or real
/// time) times its own time scale. Its start value is read when the delay is over, so the distance of
/// a speed-based tween is measured then too. A tween made during the pass waits for the next frame.
/// Tween states are pooled: a state goes back to the pool only after the frame's pass has dropped it
/// from the running list, so killing or starting tweens from any callback is safe.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<TweenState> _running = new();
    private readonly Stack<TweenState> _free = new();
    private int _live;
    private int _ended;

    internal TweenRunner(World world) { _world = world; }

    /// <summary>Tweens that are running, waiting for their delay or paused.</summary>
    public int ActiveCount => _live;

    /// <summary>Makes tween states ahead until <paramref name="count"/> exist, so play with up to that many
    /// tweens at once takes every one from the pool.</summary>
    public void Reserve(int count)
    {
        if (_running.Capacity < count) _running.Capacity = count;
        for (int made = _free.Count + _running.Count; made < count; made++) _free.Push(new TweenState(this));
    }

    // ---------------------------------------------------------------- transform tweens

    public Tween Move(Transform target, Vector3 to, float duration) => Position(TweenKind.Move, target, to, duration);
    public Tween LocalMove(Transform target, Vector3 to, float duration) => Position(TweenKind.LocalMove, target, to, duration);

    public Tween MoveX(Transform target, float to, float duration) => OneAxis(TweenKind.MoveAxis, 0, target, to, duration);
    public Tween MoveY(Transform target, float to, float duration) => OneAxis(TweenKind.MoveAxis, 1, target, to, duration);
    public Tween MoveZ(Transform target, float to, float duration) => OneAxis(TweenKind.MoveAxis, 2, target, to, duration);
    public Tween LocalMoveX(Transform target, float to, float duration) => OneAxis(TweenKind.LocalMoveAxis, 0, target, to, duration);
    public Tween LocalMoveY(Transform target, float to, float duration) => OneAxis(TweenKind.LocalMoveAxis, 1, target, to, duration);
    public Tween LocalMoveZ(Transform target, float to, float duration) => OneAxis(TweenKind.LocalMoveAxis, 2, target, to, duration);

    /// <summary>World rotation to Euler angles (degrees), the shorter way round.</summary>
    public Tween Rotate(Transform target, Vector3 eulerTo, float duration) => Turn(TweenKind.Rotate, target, Rotations.FromEuler(eulerTo), duration);
    public Tween Rotate(Transform target, Quaternion to, float duration) => Turn(TweenKind.Rotate, target, to, duration);

    /// <summary>Rotation in the parent's space to Euler angles (degrees), the shorter way round.</summary>
    public Tween LocalRotate(Transform target, Vector3 eulerTo, float duration) => Turn(TweenKind.LocalRotate, target, Rotations.FromEuler(eulerTo), duration);
    public Tween LocalRotate(Transform target, Quaternion to, float duration) => Turn(TweenKind.LocalRotate, target, to, duration);

    public Tween Scale(Transform target, Vector3 to, float duration) => Position(TweenKind.Scale, target, to, duration);
    public Tween Scale(Transform target, float to, float duration) => Position(TweenKind.Scale, target, new Vector3(to), duration);

    /// <summary>Swings the local scale by up to <paramref name="punch"/> around its start value, <paramref name="vibrato"/>
    /// half-swings over the duration, dying away and ending exactly at the start scale.</summary>
    public Tween PunchScale(Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1)
    {
        var t = Position(TweenKind.Punch, target, punch, duration);
        if (t.State is { } s) { s.Count = vibrato; s.Elasticity = elasticity; }
        return t;
    }

    /// <summary>Moves in world space to <paramref name="to"/> in <paramref name="jumps"/> arcs <paramref name="power"/> high.</summary>
    public Tween Jump(Transform target, Vector3 to, float power, int jumps, float duration) => Hops(TweenKind.Jump, target, to, power, jumps, duration);
    public Tween LocalJump(Transform target, Vector3 to, float power, int jumps, float duration) => Hops(TweenKind.LocalJump, target, to, power, jumps, duration);

    // ---------------------------------------------------------------- value tweens and calls

    public Tween Float(Func<float> get, Action<float> set, float to, float duration)
    {
        if (!Valid(get, set)) return default;
        var s = Take(TweenKind.Float, null, duration);
        s.GetFloat = get; s.SetFloat = set; s.To = new Vector4(to, 0, 0, 0);
        return new Tween(s);
    }

    public Tween Vector3(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
    {
        if (!Valid(get, set)) return default;
        var s = Take(TweenKind.Vector, null, duration);
        s.GetVector = get; s.SetVector = set; s.To = TweenState.Pack(to);
        return new Tween(s);
    }

    public Tween Color(Func<Color> get, Action<Color> set, Color to, float duration)
    {
        if (!Valid(get, set)) return default;
        var s = Take(TweenKind.Color, null, duration);
        s.GetColor = get; s.SetColor = set; s.To = to.ToVector4();
        return new Tween(s);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds (scaled unless set to real time).</summary>
    public Tween DelayedCall(float delay, Action action)
    {
        var s = Take(TweenKind.Call, null, delay);
        s.Call = action;
        return new Tween(s);
    }

    /// <summary>Ends every tween whose target is <paramref name="target"/> (for a scene object, also those on its
    /// transform). Completing ones jump to their end and report completion. Returns how many ended.</summary>
    public int KillAll(object? target, bool complete = false)
    {
        if (target == null) return 0;
        var alsoTransform = (target as SceneObject)?.Transform;
        int killed = 0;
        // Tweens started by completion callbacks land past this count and survive, as they should.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.Live) continue;
            if (!ReferenceEquals(s.Target, target) && (alsoTransform == null || !ReferenceEquals(s.Target, alsoTransform))) continue;
            Kill(s, complete);
            killed++;
        }
        return killed;
    }

    // ---------------------------------------------------------------- the frame

    internal void Advance()
    {
        var clock = _world.Clock;
        float scaled = clock.Delta, real = clock.RealDelta;
        try
        {
            // Tweens started during this pass wait for the next frame.
            int count = _running.Count;
            for (int i = 0; i < count; i++)
            {
                var s = _running[i];
                if (!s.Live) continue;
                if (!s.TargetAlive()) { End(s); continue; }
                if (s.Paused) continue;
                Guarded(s, (s.RealTime ? real : scaled) * s.TimeScale);
            }
        }
        finally
        {
            Compact();
        }
    }

    private void Guarded(TweenState s, float dt)
    {
        try { Tick(s, dt); }
        catch (Exception e)
        {
            if (s.Live) End(s);
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        Log.Error($"A tween failed and was stopped: {e}");
        _world.ReportHookFailure(e);
    }

    private void Tick(TweenState s, float dt)
    {
        int generation = s.Generation;
        if (!s.HasStarted)
        {
            if (s.DelayLeft > 0)
            {
                s.DelayLeft -= dt;
                if (s.DelayLeft > 1e-7) return;
                dt = (float)Math.Max(0, -s.DelayLeft);
                s.DelayLeft = 0;
            }
            s.Begin();
            s.Started?.Invoke();
            if (s.Generation != generation) return;
        }
        else if (dt <= 0) return;
        s.Position += dt;
        Settle(s);
    }

    /// <summary>Finishes rounds that are over, then applies the current value.</summary>
    private void Settle(TweenState s)
    {
        double d = s.Duration;
        if (d <= 0) { Finish(s); return; }
        double tolerance = 1e-6 * Math.Max(1, d);
        if (s.Position >= d - tolerance)
        {
            double rounds = Math.Max(1, Math.Floor((s.Position + tolerance) / d));
            if (s.Loops > 0 && s.LoopsDone + rounds >= s.Loops) { Finish(s); return; }
            long whole = (long)Math.Min(rounds, 1e15);
            s.LoopsDone += whole;
            s.Position = Math.Max(0, s.Position - whole * d);
            if (s.LoopKind == LoopKind.Incremental) s.Shift(whole);
        }
        s.Write(s.LoopsDone, (float)(s.Position / d));
        s.Stepped?.Invoke();
    }

    /// <summary>Applies the end of the last round (of the current one when looping forever) and reports completion.</summary>
    private void Finish(TweenState s)
    {
        long last = s.Loops > 0 ? s.Loops - 1 : s.LoopsDone;
        if (s.LoopKind == LoopKind.Incremental) s.Shift(last - s.LoopsDone);
        s.LoopsDone = last;
        s.Position = s.Duration;
        s.Write(last, 1);
        var stepped = s.Stepped;
        var call = s.Call;
        var completed = s.Completed;
        End(s);
        stepped?.Invoke();
        call?.Invoke();
        completed?.Invoke();
    }

    internal void Kill(TweenState s, bool complete)
    {
        if (!s.Live) return;
        if (!complete || !s.TargetAlive()) { End(s); return; }
        try
        {
            if (!s.HasStarted) s.Begin();
            Finish(s);
        }
        catch (Exception e)
        {
            if (s.Live) End(s);
            Fail(e);
        }
    }

    /// <summary>Ends a tween without a word: old handles go stale at once, the state is pooled at the next compaction.</summary>
    private void End(TweenState s)
    {
        s.Live = false;
        s.Generation++;
        _live--;
        _ended++;
    }

    private void Compact()
    {
        if (_ended == 0) return;
        int keep = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.Live) { _running[keep++] = s; continue; }
            s.Clear();
            _free.Push(s);
        }
        _running.RemoveRange(keep, _running.Count - keep);
        _ended = 0;
    }

    // ---------------------------------------------------------------- creation

    private TweenState Take(TweenKind kind, Transform? transform, float duration)
    {
        if (float.IsNaN(duration) || duration < 0)
        {
            Log.Error($"A tween got the duration {duration}; it runs as 0.");
            duration = 0;
        }
        var s = _free.Count > 0 ? _free.Pop() : new TweenState(this);
        s.Kind = kind;
        s.Transform = transform;
        s.Target = transform;
        s.Duration = duration;
        s.Live = true;
        _live++;
        _running.Add(s);
        return s;
    }

    private static bool Usable(Transform? target)
    {
        if (target == null) { Log.Error("A tween was asked to move a missing transform; nothing runs."); return false; }
        return target.Owner.IsAlive;
    }

    private static bool Valid(Delegate? get, Delegate? set)
    {
        if (get != null && set != null) return true;
        Log.Error("A value tween needs both a getter and a setter; nothing runs.");
        return false;
    }

    private Tween Position(TweenKind kind, Transform target, Vector3 to, float duration)
    {
        if (!Usable(target)) return default;
        var s = Take(kind, target, duration);
        s.To = TweenState.Pack(to);
        return new Tween(s);
    }

    private Tween OneAxis(TweenKind kind, int axis, Transform target, float to, float duration)
    {
        if (!Usable(target)) return default;
        var s = Take(kind, target, duration);
        s.Axis = axis;
        s.To = new Vector4(to, 0, 0, 0);
        return new Tween(s);
    }

    private Tween Turn(TweenKind kind, Transform target, Quaternion to, float duration)
    {
        if (!Usable(target)) return default;
        var s = Take(kind, target, duration);
        s.RotTo = System.Numerics.Quaternion.Normalize(to);
        return new Tween(s);
    }

    private Tween Hops(TweenKind kind, Transform target, Vector3 to, float power, int jumps, float duration)
    {
        var t = Position(kind, target, to, duration);
        if (t.State is { } s) { s.Power = power; s.Count = jumps; }
        return t;
    }
}
