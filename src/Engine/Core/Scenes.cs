namespace Glowline.Engine;

/// <summary>The scenes of a game in build order, each with the code that builds it.</summary>
public sealed class SceneList
{
    private readonly List<(string Name, Action<World> Build)> _scenes = new();

    public SceneList Add(string name, Action<World> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is listed twice.");
        _scenes.Add((name, build));
        return this;
    }

    public int Count => _scenes.Count;
    public string NameAt(int index) => _scenes[index].Name;
    internal Action<World> BuilderAt(int index) => _scenes[index].Build;

    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) return i;
        return -1;
    }
}

/// <summary>
/// Loads scenes by name or build index. A load replaces every loaded object, except those kept across
/// loads, at the end of the frame it was asked for.
/// </summary>
public sealed class SceneDirector
{
    private readonly World _world;
    private readonly HashSet<SceneObject> _kept = new();
    private int _pending = -1;

    internal SceneDirector(World world) { _world = world; }

    public SceneList List { get; private set; } = new();
    public int Count => List.Count;
    public string ActiveName { get; private set; } = "";
    public int ActiveIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<string>? Loaded;

    internal void Use(SceneList list) { List = list; }

    public void Load(string name)
    {
        int index = List.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the scene list; staying in '{ActiveName}'.");
            return;
        }
        _pending = index;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= List.Count)
        {
            Log.Error($"Scene index {buildIndex} is outside the scene list (0..{List.Count - 1}); staying in '{ActiveName}'.");
            return;
        }
        _pending = buildIndex;
    }

    public bool LoadPending => _pending >= 0;

    /// <summary>Keeps a root object alive through later loads.</summary>
    public void KeepAcrossLoads(SceneObject root) => _kept.Add(root);

    internal bool IsKept(SceneObject root) => _kept.Contains(root);

    /// <summary>Builds the requested scene, if any; true when one was built.</summary>
    internal bool ApplyPending()
    {
        if (_pending < 0) return false;
        int index = _pending;
        _pending = -1;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.CompleteStoreWrites();
        _kept.RemoveWhere(o => !o.IsAlive);
        _world.UnloadScene();
        ActiveIndex = index;
        ActiveName = List.NameAt(index);
        Log.Info($"Loading scene '{ActiveName}'");
        List.BuilderAt(index)(_world);
        _world.SceneBuilt();
        Loaded?.Invoke(ActiveName);
        // How long the load froze its frame: the first open of a level pays for first-use code too.
        Log.Info($"Scene '{ActiveName}' ready in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F1} ms");
        return true;
    }
}
