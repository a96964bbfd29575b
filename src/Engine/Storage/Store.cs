namespace Glowline.Engine.Storage;

/// <summary>Where a store's values live between runs.</summary>
public interface IStoreBackend
{
    /// <summary>Text naming the storage in log lines (a path, or "memory").</summary>
    string Name { get; }

    /// <summary>
    /// Fills <paramref name="into"/> with the stored values. Bad contents are dealt with here (set aside,
    /// logged) and never thrown. Returns true when what was loaded is not what the main storage holds
    /// (it came from a backup), so the store should be written back.
    /// </summary>
    bool Load(Dictionary<string, StoreValue> into);

    /// <summary>Writes every value; false with a reason when the values did not reach storage.</summary>
    bool TrySave(IReadOnlyDictionary<string, StoreValue> values, out string error);
}

/// <summary>
/// Typed key-value store for the game's progress: int, float and string values under string keys.
/// Writes stay in memory until <see cref="Save"/>; <see cref="Flush"/> (and Dispose) saves when
/// something changed and waits until it is stored. Reads never fail: a missing key, or one holding
/// another type, yields the default. Main thread only.
/// A store that writes behind hands each save to a worker thread, so a save never holds up a frame:
/// the values are copied (into reused buffers) and the worker writes the latest copy a moment later,
/// so a burst of saves becomes one write. A kill loses at most that moment and the write in flight.
/// </summary>
public sealed class Store : IDisposable
{
    /// <summary>How long the worker lets a burst of saves gather before it writes the latest one.</summary>
    public static readonly TimeSpan GatherTime = TimeSpan.FromMilliseconds(100);

    /// <summary>The longest a flush waits for the worker before it reports the save as failed.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(20);

    private readonly Dictionary<string, StoreValue> _values = new(StringComparer.Ordinal);
    private int _failedSavesInARow;

    // Write-behind state, guarded by _gate. Generations count handed-over copies; the worker writes
    // the newest one and records which generation reached storage.
    private readonly WriteBehind? _behind;

    public Store(IStoreBackend backend, bool writeBehind = false)
    {
        Backend = backend;
        IsDirty = backend.Load(_values);
        if (writeBehind) _behind = new WriteBehind(this);
    }

    /// <summary>A store kept in memory, starting with <paramref name="seed"/> as its saved values (int, float or string).</summary>
    public static Store InMemory(params (string Key, object Value)[] seed) => new(new MemoryStoreBackend(seed));

    /// <summary>A store saved to <paramref name="fileName"/> in <paramref name="directory"/> (created on first save).</summary>
    public static Store OpenFile(string directory, string fileName = FileStoreBackend.DefaultFileName, bool writeBehind = false) =>
        new(new FileStoreBackend(directory, fileName), writeBehind);

    public IStoreBackend Backend { get; }

    /// <summary>Whether saves are written by a worker thread (see the class notes).</summary>
    public bool WritesBehind => _behind != null;

    /// <summary>Something changed since the last save was handed over (or, writing in place, since it succeeded).</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The last save that finished did not reach storage; the values are still held in memory.</summary>
    public bool LastSaveFailed => _behind?.LastFailed ?? _lastSaveFailed;

    private bool _lastSaveFailed;

    public int Count => _values.Count;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool TryGet(string key, out StoreValue value) => _values.TryGetValue(key, out value);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Int ? v.AsInt : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Float ? v.AsFloat : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == StoreValueKind.String ? v.AsString : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoreValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, StoreValue.Of(value));
    public void SetString(string key, string value) => Set(key, StoreValue.Of(value));

    public void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>Appends every key, in no particular order (for the developer page).</summary>
    public void CopyKeysTo(List<string> keys)
    {
        foreach (var key in _values.Keys) keys.Add(key);
    }

    /// <summary>
    /// Writes pending changes to storage, or hands them to the worker when the store writes behind.
    /// Returns false, logs and keeps everything in memory when they could not be written (writing
    /// behind: when the last write that finished failed); a later save tries again.
    /// </summary>
    public bool Save()
    {
        if (_behind != null)
        {
            if (IsDirty || _behind.LastFailed) _behind.HandOver(_values);
            IsDirty = false;
            return !_behind.LastFailed;
        }
        if (!IsDirty) return true;
        bool ok = Backend.TrySave(_values, out var error);
        Report(ok, error);
        if (ok) IsDirty = false;
        _lastSaveFailed = !ok;
        return ok;
    }

    // One line per run of failures: a full disk would otherwise log on every coin picked up.
    // Called by whichever thread wrote: the main thread, or the worker (one at a time).
    private void Report(bool ok, string error)
    {
        if (ok)
        {
            if (_failedSavesInARow > 0)
                Log.Info($"Store: saved {Backend.Name} again after {_failedSavesInARow} failed attempt(s).");
            _failedSavesInARow = 0;
            return;
        }
        if (_failedSavesInARow == 0)
            Log.Error($"Store: could not save {Backend.Name}: {error}. Values stay in memory; later saves try again.");
        _failedSavesInARow++;
    }

    /// <summary>
    /// Saves when something changed and returns once it is in storage (the host calls it at level end,
    /// pause and quit). True when everything is stored.
    /// </summary>
    public bool Flush()
    {
        if (_behind == null) return !IsDirty || Save();
        Save();
        return _behind.WaitUntilWritten(FlushTimeout) && !_behind.LastFailed;
    }

    /// <summary>
    /// Waits until every save already made is in storage, without saving changes made since. A
    /// store writing in place is always there. True unless the last write failed.
    /// </summary>
    public bool CompleteWrites() => _behind == null ? !_lastSaveFailed : _behind.WaitUntilWritten(FlushTimeout) && !_behind.LastFailed;

    public void Dispose()
    {
        Flush();
        _behind?.Stop();
    }

    /// <summary>The worker side of a store that writes behind.</summary>
    private sealed class WriteBehind
    {
        private readonly Store _store;
        private readonly object _gate = new();
        private readonly Stack<Dictionary<string, StoreValue>> _spare = new();
        private Dictionary<string, StoreValue>? _queued;
        private long _handedOver, _written;
        private bool _hurry, _stopping;
        private Thread? _thread;
        private volatile bool _lastFailed;

        public WriteBehind(Store store)
        {
            _store = store;
            // Two copies take turns: one queued, one being written. Both are made with the store, with
            // room for more keys, so no save in play makes one (a level's first save would otherwise).
            _spare.Push(NewCopy(store._values.Count));
            _spare.Push(NewCopy(store._values.Count));
        }

        public bool LastFailed => _lastFailed;

        public void HandOver(Dictionary<string, StoreValue> values)
        {
            lock (_gate)
            {
                var copy = _queued ?? (_spare.Count > 0 ? _spare.Pop() : NewCopy(values.Count));
                copy.Clear();
                // Keys come as play goes on: a copy that grows does so by doubling, not one save at a time.
                if (copy.EnsureCapacity(0) < values.Count) copy.EnsureCapacity(values.Count * 2);
                foreach (var pair in values) copy[pair.Key] = pair.Value;
                _queued = copy;
                _handedOver++;
                if (_thread == null)
                {
                    // The thread inherits the caller's context, so a test's log capture sees its lines.
                    _thread = new Thread(Work) { IsBackground = true, Name = "Store writer " + _store.Backend.Name };
                    _thread.Start();
                }
                Monitor.PulseAll(_gate);
            }
        }

        // A fresh store gains its keys in play (a mode's store ends its first level with about 30):
        // copies sized to the keys at hand grew at a later save, which then allocated in its frame.
        private const int CopyRoom = 64;

        private static Dictionary<string, StoreValue> NewCopy(int keys) => new(Math.Max(CopyRoom, keys * 2), StringComparer.Ordinal);

        public bool WaitUntilWritten(TimeSpan timeout)
        {
            var deadline = DateTime.UtcNow + timeout;
            lock (_gate)
            {
                _hurry = true;
                Monitor.PulseAll(_gate);
                while (_written < _handedOver)
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || !_thread!.IsAlive)
                    {
                        Log.Error($"Store: {_store.Backend.Name} was not written within {timeout.TotalSeconds:0} s; the latest values may not be stored.");
                        return false;
                    }
                    Monitor.Wait(_gate, left);
                }
                _hurry = false;
                return true;
            }
        }

        public void Stop()
        {
            lock (_gate)
            {
                _stopping = true;
                Monitor.PulseAll(_gate);
            }
        }

        private void Work()
        {
            while (true)
            {
                Dictionary<string, StoreValue> writing;
                long generation;
                lock (_gate)
                {
                    while (_queued == null && !_stopping) Monitor.Wait(_gate);
                    if (_queued == null) return;
                    // Let a burst of saves gather into one write, unless someone waits for it.
                    var until = DateTime.UtcNow + GatherTime;
                    while (!_hurry && !_stopping)
                    {
                        var left = until - DateTime.UtcNow;
                        if (left <= TimeSpan.Zero) break;
                        Monitor.Wait(_gate, left);
                    }
                    writing = _queued!;
                    _queued = null;
                    generation = _handedOver;
                }

                bool ok;
                string error;
                try { ok = _store.Backend.TrySave(writing, out error); }
                catch (Exception e)
                {
                    ok = false;
                    error = e.GetType().Name + ": " + e.Message;
                }
                _store.Report(ok, error);

                lock (_gate)
                {
                    _lastFailed = !ok;
                    _written = generation;
                    _spare.Push(writing);
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}

/// <summary>Keeps the "saved" values in memory: tests, and runs that must leave no file behind.</summary>
public sealed class MemoryStoreBackend : IStoreBackend
{
    private readonly Dictionary<string, StoreValue> _saved = new(StringComparer.Ordinal);

    public MemoryStoreBackend(params (string Key, object Value)[] seed)
    {
        foreach (var (key, value) in seed)
        {
            _saved[key] = value switch
            {
                int i => StoreValue.Of(i),
                float f => StoreValue.Of(f),
                string s => StoreValue.Of(s),
                _ => throw new ArgumentException(
                    $"Store seed \"{key}\" is a {value?.GetType().Name ?? "null"}; only int, float and string are stored.", nameof(seed)),
            };
        }
    }

    public string Name => "memory";

    /// <summary>What the last successful save wrote.</summary>
    public IReadOnlyDictionary<string, StoreValue> Saved => _saved;

    public int SaveCount { get; private set; }

    /// <summary>Makes saves fail, to exercise what callers do when storage is unavailable.</summary>
    public bool FailSaves { get; set; }

    public bool Load(Dictionary<string, StoreValue> into)
    {
        foreach (var pair in _saved) into[pair.Key] = pair.Value;
        return false;
    }

    public bool TrySave(IReadOnlyDictionary<string, StoreValue> values, out string error)
    {
        if (FailSaves)
        {
            error = "saving is switched off for this memory store";
            return false;
        }
        _saved.Clear();
        foreach (var pair in values) _saved[pair.Key] = pair.Value;
        SaveCount++;
        error = "";
        return true;
    }
}
