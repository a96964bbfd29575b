using System.Collections;

namespace Glowline.Engine;

/// <summary>What a timed sequence may yield, besides null (one frame) and another sequence or iterator.</summary>
public abstract class Wait
{
    internal Wait() { }

    /// <summary>Scaled seconds: stands still while the time scale is 0. The object is recycled once yielded.</summary>
    public static Wait Seconds(float seconds) => TimedWait.Take(seconds, real: false);

    /// <summary>Real seconds: runs through pauses. The object is recycled once yielded.</summary>
    public static Wait RealSeconds(float seconds) => TimedWait.Take(seconds, real: true);

    /// <summary>Resumes after every component's after-frame work of this frame.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes on the first frame the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    internal sealed class TimedWait : Wait
    {
        // One pool per thread: worlds stepping on different threads (parallel tests) never share it.
        [ThreadStatic] private static Stack<TimedWait>? _pool;
        private static Stack<TimedWait> Pool => _pool ??= new Stack<TimedWait>();
        public float Duration;
        public bool Real;

        public static TimedWait Take(float seconds, bool real)
        {
            var pool = Pool;
            var w = pool.Count > 0 ? pool.Pop() : new TimedWait();
            w.Duration = seconds;
            w.Real = real;
            return w;
        }

        public void Recycle() => Pool.Push(this);
    }

    internal sealed class EndOfFrameWait : Wait { }

    internal sealed class ConditionWait : Wait
    {
        public readonly Func<bool> Condition;
        public ConditionWait(Func<bool> condition) { Condition = condition; }
    }
}

/// <summary>A running timed sequence: a C# iterator advanced between frames.</summary>
public sealed class Sequence
{
    internal enum WaitKind { Frame, Scaled, Real, EndOfFrame, Condition, Other }

    // The iterator running now; those it is nested in wait below it. Most sequences never nest, so
    // the stack is made on the first nesting only: starting a sequence costs this object alone.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    internal WaitKind Kind;
    internal float ResumeAt;
    internal int YieldFrame;
    internal Func<bool>? Condition;
    internal Sequence? Awaited;
    // Neighbours among the running sequences of the same host.
    internal Sequence? PrevOfHost, NextOfHost;

    internal Sequence(Component host, IEnumerator routine)
    {
        Host = host;
        _top = routine;
    }

    public Component Host { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        _top = null;
        _outer?.Clear();
    }

    /// <summary>Runs the iterator up to its next wait. Returns false when it has finished.</summary>
    internal bool Advance(Clock clock)
    {
        while (IsRunning && _top != null)
        {
            var top = _top;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Sequence on {Host} failed: {e}");
                Stop();
                Host.Owner.World?.ReportHookFailure(e);
                return false;
            }
            if (!more)
            {
                _top = _outer != null && _outer.Count > 0 ? _outer.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Kind = WaitKind.Frame; YieldFrame = clock.FrameCount; return true;
                case Wait.TimedWait t:
                    Kind = t.Real ? WaitKind.Real : WaitKind.Scaled;
                    ResumeAt = (t.Real ? clock.RealNow : clock.Now) + t.Duration;
                    t.Recycle();
                    return true;
                case Wait.EndOfFrameWait:
                    Kind = WaitKind.EndOfFrame; return true;
                case Wait.ConditionWait c:
                    Kind = WaitKind.Condition; Condition = c.Condition; return true;
                case Sequence s:
                    Kind = WaitKind.Other; Awaited = s; return true;
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>()).Push(top);
                    _top = nested;
                    continue;
                default:
                    Kind = WaitKind.Frame; YieldFrame = clock.FrameCount; return true;
            }
        }
        IsRunning = false;
        return false;
    }

    internal bool Ready(Clock clock, bool endOfFrameSlot)
    {
        if (endOfFrameSlot) return Kind == WaitKind.EndOfFrame;
        return Kind switch
        {
            WaitKind.Frame => clock.FrameCount > YieldFrame,
            WaitKind.Scaled => clock.Now >= ResumeAt - 1e-6f,
            WaitKind.Real => clock.RealNow >= ResumeAt - 1e-6f,
            WaitKind.Condition => Condition!(),
            WaitKind.Other => Awaited == null || !Awaited.IsRunning,
            _ => false,
        };
    }
}

/// <summary>Holds every running sequence and resumes each when its wait is over.</summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> _running = new();
    private readonly Clock _clock;

    internal SequenceRunner(Clock clock) { _clock = clock; }

    public int Count => _running.Count;

    internal Sequence Start(Component host, IEnumerator routine)
    {
        var s = new Sequence(host, routine);
        if (!host.IsActiveAndEnabled && !host.Owner.ActiveInHierarchy)
        {
            Log.Error($"Cannot start a sequence on {host}: its object is inactive.");
            s.Stop();
            return s;
        }
        if (s.Advance(_clock))
        {
            _running.Add(s);
            Link(s);
        }
        return s;
    }

    private static void Link(Sequence s)
    {
        var host = s.Host;
        s.NextOfHost = host.FirstSequence;
        if (host.FirstSequence != null) host.FirstSequence.PrevOfHost = s;
        host.FirstSequence = s;
    }

    private static void Unlink(Sequence s)
    {
        if (s.PrevOfHost != null) s.PrevOfHost.NextOfHost = s.NextOfHost;
        else if (s.Host.FirstSequence == s) s.Host.FirstSequence = s.NextOfHost;
        if (s.NextOfHost != null) s.NextOfHost.PrevOfHost = s.PrevOfHost;
        s.PrevOfHost = s.NextOfHost = null;
    }

    internal void StopAllOf(Component host)
    {
        // Stopped sequences stay linked until the next sweep drops them from the running list.
        for (var s = host.FirstSequence; s != null; s = s.NextOfHost) s.Stop();
    }

    internal void StopAllOn(SceneObject owner)
    {
        var list = owner.Components;
        for (int i = 0; i < list.Count; i++) StopAllOf(list[i]);
    }

    internal void Advance(bool endOfFrameSlot)
    {
        // Sequences started while this loop runs are appended and wait for their own next slot.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning) continue;
            if (!s.Ready(_clock, endOfFrameSlot)) continue;
            s.Advance(_clock);
        }
        Sweep();
    }

    private void Sweep()
    {
        // Most frames stop nothing: the list is rewritten only from the first stopped sequence on.
        int kept = 0;
        while (kept < _running.Count && _running[kept].IsRunning) kept++;
        for (int i = kept; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning) _running[kept++] = s;
            else Unlink(s);
        }
        if (kept < _running.Count) _running.RemoveRange(kept, _running.Count - kept);
    }

    internal void Clear()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            _running[i].Stop();
            Unlink(_running[i]);
        }
        _running.Clear();
    }
}
