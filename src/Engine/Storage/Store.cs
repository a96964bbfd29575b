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
/// something changed. Reads never fail: a missing key, or one holding another type, yields the default.
/// Main thread only.
/// </summary>
public sealed class Store : IDisposable
{
    private readonly Dictionary<string, StoreValue> _values = new(StringComparer.Ordinal);
    private int _failedSavesInARow;

    public Store(IStoreBackend backend)
    {
        Backend = backend;
        IsDirty = backend.Load(_values);
    }

    /// <summary>A store kept in memory, starting with <paramref name="seed"/> as its saved values (int, float or string).</summary>
    public static Store InMemory(params (string Key, object Value)[] seed) => new(new MemoryStoreBackend(seed));

    /// <summary>A store saved to <paramref name="fileName"/> in <paramref name="directory"/> (created on first save).</summary>
    public static Store OpenFile(string directory, string fileName = FileStoreBackend.DefaultFileName) =>
        new(new FileStoreBackend(directory, fileName));

    public IStoreBackend Backend { get; }

    /// <summary>Something changed since the last successful save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The last save attempt did not reach storage; the values are still held in memory.</summary>
    public bool LastSaveFailed { get; private set; }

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
    /// Writes pending changes to storage. Returns false, logs and keeps everything in memory when they
    /// could not be written; the next save tries again.
    /// </summary>
    public bool Save()
    {
        if (!IsDirty) return true;
        if (Backend.TrySave(_values, out var error))
        {
            if (_failedSavesInARow > 0)
                Log.Info($"Store: saved {Backend.Name} again after {_failedSavesInARow} failed attempt(s).");
            _failedSavesInARow = 0;
            IsDirty = false;
            LastSaveFailed = false;
            return true;
        }

        // One line per run of failures: a full disk would otherwise log on every coin picked up.
        if (_failedSavesInARow == 0)
            Log.Error($"Store: could not save {Backend.Name}: {error}. Values stay in memory; later saves try again.");
        _failedSavesInARow++;
        LastSaveFailed = true;
        return false;
    }

    /// <summary>Saves when something changed; the host calls it at shutdown.</summary>
    public bool Flush() => !IsDirty || Save();

    public void Dispose() => Flush();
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
