using System.Numerics;

namespace Glowline.Engine.Tweens;

internal enum TweenKind : byte
{
    Move, LocalMove, MoveAxis, LocalMoveAxis,
    Rotate, LocalRotate,
    Scale, Punch,
    Jump, LocalJump,
    Float, Vector, Color,
    Call,
}

/// <summary>
/// One pooled tween. Every numeric kind keeps its start and end in a Vector4 (unused lanes stay 0), so
/// one interpolation, one distance and one shift serve them all; rotations keep quaternions.
/// </summary>
internal sealed class TweenState
{
    public TweenState(TweenRunner runner) { Runner = runner; }

    public readonly TweenRunner Runner;

    /// <summary>Bumped whenever the tween ends, so handles taken earlier stop matching.</summary>
    public int Generation;
    public bool Live;

    public TweenKind Kind;
    public int Axis;
    public Transform? Transform;
    public object? Target;

    public Func<float>? GetFloat;
    public Action<float>? SetFloat;
    public Func<Vector3>? GetVector;
    public Action<Vector3>? SetVector;
    public Func<Color>? GetColor;
    public Action<Color>? SetColor;

    public Action? Call, Started, Stepped, Completed;

    public Vector4 From, To;
    public Quaternion RotFrom, RotTo;
    public float Power;
    public int Count;
    public float Elasticity;

    /// <summary>Seconds per round; for speed-based tweens the speed until the tween starts.</summary>
    public float Duration;
    public double DelayLeft;
    /// <summary>Seconds into the current round.</summary>
    public double Position;
    public long LoopsDone;
    public int Loops = 1;
    public LoopKind LoopKind;
    public Ease Ease = Ease.OutQuad;
    public float TimeScale = 1;
    public bool SpeedBased, RealTime, Relative, Paused, HasStarted;

    public bool IsRotation => Kind is TweenKind.Rotate or TweenKind.LocalRotate;

    public double Elapsed => HasStarted ? LoopsDone * (double)Duration + Position : 0;

    /// <summary>False once the tweened transform or the target object is gone.</summary>
    public bool TargetAlive()
    {
        if (Transform != null && !Transform.Owner.IsAlive) return false;
        return Target switch
        {
            Transform t => t.Owner.IsAlive,
            Component c => c.IsAlive,
            SceneObject o => o.IsAlive,
            _ => true,
        };
    }

    /// <summary>Captures the start value (the tween starts now, after any delay) and fixes the duration.</summary>
    public void Begin()
    {
        HasStarted = true;
        if (IsRotation)
        {
            RotFrom = Kind == TweenKind.Rotate ? Transform!.Rotation : Transform!.LocalRotation;
            if (Relative) RotTo = RotFrom * RotTo;
        }
        else if (Kind != TweenKind.Call)
        {
            From = Read();
            if (Relative && Kind != TweenKind.Punch) To = From + To;
        }
        if (!SpeedBased || Kind == TweenKind.Call) return;
        float speed = Duration;
        if (!(speed > 0) || float.IsInfinity(speed))
        {
            Log.Error($"A speed-based tween needs a finite speed above 0, not {speed}; it completes at once.");
            Duration = 0;
            return;
        }
        Duration = Distance() / speed;
    }

    /// <summary>How far the tween travels: degrees for rotations, the punch's size, otherwise the value change.</summary>
    private float Distance()
    {
        if (IsRotation)
        {
            float dot = MathF.Min(1, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(RotFrom), Quaternion.Normalize(RotTo))));
            return 2 * MathF.Acos(dot) * Rotations.RadToDeg;
        }
        if (Kind == TweenKind.Punch) return To.Length();
        return Vector4.Distance(From, To);
    }

    /// <summary>Moves both ends on by <paramref name="rounds"/> times the change of one round.</summary>
    public void Shift(long rounds)
    {
        if (Kind is TweenKind.Punch or TweenKind.Call || rounds <= 0) return;
        if (IsRotation)
        {
            var step = Quaternion.Inverse(RotFrom) * RotTo;
            for (long i = 0; i < rounds; i++)
            {
                RotFrom = RotTo;
                RotTo = Quaternion.Normalize(RotTo * step);
            }
            return;
        }
        var change = (To - From) * rounds;
        From += change;
        To += change;
    }

    /// <summary>Applies the value at progress <paramref name="t"/> of round <paramref name="round"/>.</summary>
    public void Write(long round, float t)
    {
        if (LoopKind == LoopKind.Yoyo && (round & 1) == 1) t = 1 - t;
        float e = Easing.Evaluate(Ease, t);
        switch (Kind)
        {
            case TweenKind.Call:
                return;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                // Slerp takes the shorter way round; the end is set exactly.
                var q = e == 1 ? RotTo : Quaternion.Slerp(RotFrom, RotTo, e);
                if (Kind == TweenKind.Rotate) Transform!.Rotation = q; else Transform!.LocalRotation = q;
                return;
            case TweenKind.Punch:
                Store(From + To * Punch(e, Count, Elasticity));
                return;
            case TweenKind.Jump:
            case TweenKind.LocalJump:
                // The ground track follows the ease; the hops follow plain time, like a thrown body.
                var p = Mix(From, To, e);
                p.Y += Power * Hop(t, Count);
                Store(p);
                return;
            default:
                Store(Mix(From, To, e));
                return;
        }
    }

    private static Vector4 Mix(Vector4 a, Vector4 b, float e) => e == 1 ? b : a + (b - a) * e;

    /// <summary>A swing that dies away linearly and is exactly 0 at both ends. Elasticity scales the swings
    /// to the far side of the rest value (0: only outwards, 1: as far both ways).</summary>
    private static float Punch(float t, int vibrato, float elasticity)
    {
        if (t >= 1 || t <= 0) return 0;
        float wave = MathF.Sin(t * Math.Max(1, vibrato) * MathF.PI);
        if (wave < 0) wave *= Math.Clamp(elasticity, 0, 1);
        return wave * (1 - t);
    }

    /// <summary>Height of the current arc, as a fraction of the jump power: 0 on landing, 1 at the top.</summary>
    private static float Hop(float t, int jumps)
    {
        if (t >= 1 || t <= 0) return 0;
        float p = t * Math.Max(1, jumps);
        float f = p - MathF.Floor(p);
        return 4 * f * (1 - f);
    }

    private Vector4 Read()
    {
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump: return Pack(Transform!.Position);
            case TweenKind.LocalMove:
            case TweenKind.LocalJump: return Pack(Transform!.LocalPosition);
            case TweenKind.MoveAxis: return new Vector4(GetAxis(Transform!.Position, Axis), 0, 0, 0);
            case TweenKind.LocalMoveAxis: return new Vector4(GetAxis(Transform!.LocalPosition, Axis), 0, 0, 0);
            case TweenKind.Scale:
            case TweenKind.Punch: return Pack(Transform!.LocalScale);
            case TweenKind.Float: return new Vector4(GetFloat!(), 0, 0, 0);
            case TweenKind.Vector: return Pack(GetVector!());
            case TweenKind.Color: return GetColor!().ToVector4();
            default: return default;
        }
    }

    private void Store(Vector4 v)
    {
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump: Transform!.Position = Unpack(v); break;
            case TweenKind.LocalMove:
            case TweenKind.LocalJump: Transform!.LocalPosition = Unpack(v); break;
            case TweenKind.MoveAxis: Transform!.Position = WithAxis(Transform.Position, Axis, v.X); break;
            case TweenKind.LocalMoveAxis: Transform!.LocalPosition = WithAxis(Transform.LocalPosition, Axis, v.X); break;
            case TweenKind.Scale:
            case TweenKind.Punch: Transform!.LocalScale = Unpack(v); break;
            case TweenKind.Float: SetFloat!(v.X); break;
            case TweenKind.Vector: SetVector!(Unpack(v)); break;
            case TweenKind.Color: SetColor!(Glowline.Engine.Color.FromVector4(v)); break;
        }
    }

    public static Vector4 Pack(Vector3 v) => new(v, 0);
    private static Vector3 Unpack(Vector4 v) => new(v.X, v.Y, v.Z);

    private static float GetAxis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }

    /// <summary>Back to a blank state for the pool; the generation is kept so old handles stay stale.</summary>
    public void Clear()
    {
        Live = false;
        Transform = null;
        Target = null;
        GetFloat = null; SetFloat = null; GetVector = null; SetVector = null; GetColor = null; SetColor = null;
        Call = Started = Stepped = Completed = null;
        From = To = default;
        RotFrom = RotTo = Quaternion.Identity;
        Power = 0; Count = 0; Elasticity = 0;
        Duration = 0; DelayLeft = 0; Position = 0; LoopsDone = 0;
        Loops = 1;
        LoopKind = LoopKind.Restart;
        Ease = Ease.OutQuad;
        TimeScale = 1;
        SpeedBased = RealTime = Relative = Paused = HasStarted = false;
    }
}
