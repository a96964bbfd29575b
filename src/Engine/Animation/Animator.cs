namespace Glowline.Engine.Animation;

/// <summary>
/// Plays clips on its object, chosen by float and bool parameters. Each frame it picks the first
/// state whose conditions hold, advances that state's clip by the scaled frame time times the
/// state's pace, fires every clip event passed on the way (once per pass of the clip, however long
/// the frame) and applies the clip's part poses.
///
/// Switching the animator off stops play; switching it on again restarts the chosen state from its
/// beginning. Parameters keep their values throughout.
///
/// An event calls the handler registered under its name with <see cref="SetEventHandler"/>, or else the
/// one a component of the animator's object offers for it as an <see cref="IClipEventReceiver"/> (asked
/// once per name, then cached), so "Shooting" reaches a player's <c>Shooting()</c> on clones as well.
/// </summary>
/// <summary>A component that answers clip events of the animator on its object.</summary>
public interface IClipEventReceiver
{
    /// <summary>What to call for the clip event <paramref name="eventName"/>, or null when it is not this component's.</summary>
    Action? ClipEventHandler(string eventName);
}

public sealed class Animator : Component
{
    private const int MaxPassesPerFrame = 64;

    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, Action> _handlers = new();
    private Dictionary<string, Action?> _foundHandlers = new();
    private HashSet<string> _reported = new();

    private AnimatorState? _current;
    private double _time;
    private Transform?[] _targets = Array.Empty<Transform?>();

    /// <summary>The state playing now, or null when none applies.</summary>
    public AnimatorState? CurrentState => _current;

    /// <summary>Seconds of clip time played in the current state (all passes together).</summary>
    public double StateTime => _time;

    /// <summary>How far into the current pass of the clip play is, 0..1.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_current == null || _current.Clip.Length <= 0) return 0;
            var length = _current.Clip.Length;
            return _current.Clip.Loop ? (float)(_time % length / length) : (float)Math.Min(_time / length, 1);
        }
    }

    // ---------------------------------------------------------------- set-up

    public void AddFloat(string name, float value = 0) => _floats[name] = value;
    public void AddBool(string name, bool value = false) => _bools[name] = value;

    public AnimatorState AddState(string name, AnimationClip clip)
    {
        var state = new AnimatorState(name, clip);
        _states.Add(state);
        return state;
    }

    public void SetEventHandler(string eventName, Action handler) => _handlers[eventName] = handler;

    public bool HasParameter(string name) => _floats.ContainsKey(name) || _bools.ContainsKey(name);

    // ---------------------------------------------------------------- parameters

    public float GetFloat(string name)
    {
        if (_floats.TryGetValue(name, out var v)) return v;
        Missing(name);
        return 0;
    }

    public void SetFloat(string name, float value)
    {
        if (!_floats.ContainsKey(name)) { Missing(name); return; }
        if (float.IsNaN(value)) { Log.Error($"{this}: float '{name}' cannot be set to NaN."); return; }
        _floats[name] = value;
    }

    public bool GetBool(string name)
    {
        if (_bools.TryGetValue(name, out var v)) return v;
        Missing(name);
        return false;
    }

    public void SetBool(string name, bool value)
    {
        if (!_bools.ContainsKey(name)) { Missing(name); return; }
        _bools[name] = value;
    }

    private void Missing(string name)
    {
        if (_reported.Add(name)) Log.Error($"{this} has no parameter '{name}'.");
    }

    // ---------------------------------------------------------------- hooks

    protected internal override void OnCreate()
    {
        // A clone arrives with copies of the original's caches; handlers found or registered on a
        // template would call the template's components, so they are dropped here.
        _foundHandlers = new Dictionary<string, Action?>();
        _reported = new HashSet<string>();
        List<string>? stale = null;
        foreach (var pair in _handlers)
            if (pair.Value.Target is Component c && c.Owner?.World != Owner.World) (stale ??= new()).Add(pair.Key);
        if (stale == null) return;
        for (int i = 0; i < stale.Count; i++)
        {
            _handlers.Remove(stale[i]);
            Log.Error($"{this}: the handler for '{stale[i]}' belonged to a template and was dropped; register handlers at run time or name a method.");
        }
    }

    protected internal override void OnStart()
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            for (int k = 0; k < s.Conditions.Count; k++)
                if (!HasParameter(s.Conditions[k].Parameter)) Missing(s.Conditions[k].Parameter);
            if (s.SpeedParameter != null && !_floats.ContainsKey(s.SpeedParameter)) Missing(s.SpeedParameter);
        }
    }

    protected internal override void OnEnabled() => _current = null;

    protected internal override void OnFrame()
    {
        var state = Choose();
        if (state != _current) Enter(state);
        if (state == null) return;
        float pace = state.Speed;
        if (state.SpeedParameter != null) pace *= _floats.TryGetValue(state.SpeedParameter, out var p) ? p : 0;
        double step = Math.Max(0, World.Clock.Delta * pace);
        if (step > 0) Advance(state, step);
        if (_current == state && IsActiveAndEnabled) ApplyPoses(state);
    }

    private AnimatorState? Choose()
    {
        for (int i = 0; i < _states.Count; i++)
            if (Holds(_states[i])) return _states[i];
        return null;
    }

    private bool Holds(AnimatorState s)
    {
        var list = s.Conditions;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            bool ok = c.Kind switch
            {
                AnimatorState.Test.IsTrue => _bools.TryGetValue(c.Parameter, out var b) && b,
                AnimatorState.Test.IsFalse => _bools.TryGetValue(c.Parameter, out var b) && !b,
                AnimatorState.Test.Above => _floats.TryGetValue(c.Parameter, out var f) && f > c.Threshold,
                _ => _floats.TryGetValue(c.Parameter, out var f) && f < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Enter(AnimatorState? state)
    {
        _current = state;
        _time = 0;
        if (state == null) return;
        var tracks = state.Clip.Tracks;
        if (_targets.Length < tracks.Count) _targets = new Transform?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].Path;
            var part = path.Length == 0 ? Owner : Owner.Find(path);
            if (part == null && _reported.Add("part " + path)) Log.Error($"{this}: clip '{state.Clip.Name}' poses a part '{path}' that does not exist.");
            _targets[i] = part?.Transform;
        }
    }

    /// <summary>Moves play time forward and fires, in time order, every event occurrence in [old, new).</summary>
    private void Advance(AnimatorState state, double step)
    {
        var clip = state.Clip;
        double length = clip.Length;
        if (length <= 0) return; // a still pose: nothing to pass
        double from = _time;
        var events = clip.Events;
        if (!clip.Loop)
        {
            double end = Math.Min(from + step, length);
            _time = end;
            bool reachesEnd = end >= length && from < length;
            for (int i = 0; i < events.Count; i++)
            {
                double at = events[i].Time;
                // An event keyed at the very end fires when play gets there.
                bool passed = (at >= from && at < end) || (reachesEnd && at >= length);
                if (passed && !Fire(state, events[i].Name)) return;
            }
            return;
        }
        double to = from + step;
        _time = to;
        // Occurrences are at pass × length + event time; an event keyed at the end of a pass belongs to that pass.
        long firstPass = Math.Max(0, (long)Math.Floor(from / length) - 1);
        long lastPass = Math.Min((long)Math.Floor(to / length), firstPass + MaxPassesPerFrame);
        for (long k = firstPass; k <= lastPass; k++)
            for (int i = 0; i < events.Count; i++)
            {
                double at = k * length + events[i].Time;
                if (at >= from && at < to && !Fire(state, events[i].Name)) return;
            }
    }

    /// <summary>Calls an event's handler; false when the handler stopped this state (switched the animator off, changed state).</summary>
    private bool Fire(AnimatorState state, string name)
    {
        var handler = HandlerFor(name);
        handler?.Invoke();
        return _current == state && IsActiveAndEnabled;
    }

    private Action? HandlerFor(string name)
    {
        if (_handlers.TryGetValue(name, out var h)) return h;
        if (_foundHandlers.TryGetValue(name, out var found)) return found;
        found = FindMethod(name);
        _foundHandlers[name] = found;
        if (found == null) Log.Error($"{this}: no handler or component method '{name}' for the clip event.");
        return found;
    }

    private Action? FindMethod(string name)
    {
        for (int i = 0; i < Owner.ComponentCount; i++)
            if (Owner.GetComponentAt(i) is IClipEventReceiver receiver && receiver.ClipEventHandler(name) is { } handler)
                return handler;
        return null;
    }

    private void ApplyPoses(AnimatorState state)
    {
        var tracks = state.Clip.Tracks;
        if (tracks.Count == 0) return;
        float t = NormalizedTime * state.Clip.Length;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = _targets[i];
            if (target == null || tracks[i].Keys.Count == 0) continue;
            tracks[i].Sample(t, out var position, out var rotation);
            target.LocalPosition = position;
            target.LocalRotation = rotation;
        }
    }
}
