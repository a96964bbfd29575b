namespace Glowline.Engine;

/// <summary>
/// One consumer's list of the transforms it watches whose world pose changed since it last took the
/// list: moved, turned, scaled or reparented, themselves or through an ancestor. A cache of poses
/// (physics shapes, merged static meshes) takes the list once per pass and pays for what moved, not
/// for everything it watches.
///
/// Usage: keep one <see cref="TransformWatch"/> per watched thing, made once with <see cref="Watch"/>;
/// <see cref="TransformWatch.Stop"/> and <see cref="TransformWatch.Start"/> it as the thing leaves and
/// comes back (no allocation); call <see cref="TakeMoved"/> where the consumer brings its cache up to date.
/// A watch reports at most once per take, however often its transform changed in between.
/// </summary>
public sealed class MoveLog
{
    private TransformWatch[] _moved = new TransformWatch[16];
    private TransformWatch[] _taken = new TransformWatch[16];
    private int _count;

    /// <summary>How many watches have reported since the last take.</summary>
    public int PendingCount => _count;

    /// <summary>Makes a watch on <paramref name="transform"/> for <paramref name="subject"/> (the consumer's
    /// own object, handed back with each report) and starts it.</summary>
    public TransformWatch Watch(Transform transform, object? subject = null)
    {
        var w = new TransformWatch(this, transform, subject);
        w.Start();
        return w;
    }

    /// <summary>
    /// The watches that reported since the last call, each once, in no set order; the next call starts
    /// afresh. Each transform's world pose has been worked out when this returns, so that its next change
    /// reports again; changes made while the caller works through the list go into the next one.
    /// </summary>
    public ReadOnlySpan<TransformWatch> TakeMoved()
    {
        var taken = TakeMovedUnread();
        for (int i = 0; i < taken.Length; i++)
        {
            var w = taken[i];
            w.Reported = false;
            w.Transform.Refresh();
        }
        return taken;
    }

    /// <summary>
    /// <see cref="TakeMoved"/> for a caller in the engine that reads each pose at once anyway, saving a
    /// second pass over thousands of watches: for each watch it must clear <see cref="TransformWatch.Reported"/>
    /// and then work the pose out before anything can move it again.
    /// </summary>
    internal ReadOnlySpan<TransformWatch> TakeMovedUnread()
    {
        int n = _count;
        (_moved, _taken) = (_taken, _moved);
        _count = 0;
        if (_moved.Length < _taken.Length) _moved = new TransformWatch[_taken.Length];
        return new ReadOnlySpan<TransformWatch>(_taken, 0, n);
    }

    internal void Add(TransformWatch w)
    {
        if (_count == _moved.Length) Array.Resize(ref _moved, _count * 2);
        w.Reported = true;
        w.LogSlot = _count;
        _moved[_count++] = w;
    }

    internal void Drop(TransformWatch w)
    {
        int slot = w.LogSlot;
        var last = _moved[--_count];
        _moved[slot] = last;
        last.LogSlot = slot;
        _moved[_count] = null!;
        w.Reported = false;
    }
}

/// <summary>One watched transform of a <see cref="MoveLog"/>; see there.</summary>
public sealed class TransformWatch
{
    internal TransformWatch(MoveLog log, Transform transform, object? subject)
    {
        Log = log;
        Transform = transform;
        Subject = subject;
    }

    public MoveLog Log { get; }
    public Transform Transform { get; }
    public object? Subject { get; }
    public bool IsWatching { get; private set; }

    // Set while the watch waits in its log; the transform skips it then.
    internal bool Reported;
    internal int LogSlot;
    // The transform's watches form a chain through this.
    internal TransformWatch? Next;

    /// <summary>Watches again; the pose as it is now counts as seen.</summary>
    public void Start()
    {
        if (IsWatching) return;
        IsWatching = true;
        Transform.AddWatch(this);
        // A stale transform would not report its next change (the change of an already stale pose
        // is not passed down), so the watch begins from a worked-out pose.
        Transform.Refresh();
    }

    /// <summary>Stops watching, taking back a report not yet taken.</summary>
    public void Stop()
    {
        if (!IsWatching) return;
        IsWatching = false;
        Transform.RemoveWatch(this);
        if (Reported) Log.Drop(this);
    }

    internal void Report()
    {
        if (!Reported) Log.Add(this);
    }
}
