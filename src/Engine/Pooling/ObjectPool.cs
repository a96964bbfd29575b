namespace Glowline.Engine.Pooling;

/// <summary>
/// Keeps finished objects for reuse so that frequent spawning (projectiles, particles) stops allocating
/// once warm. <see cref="Take"/> hands out the most recently returned object, or makes one through the
/// create callback when none is waiting. <see cref="Return"/> keeps an object only while fewer than
/// <see cref="MaxSize"/> are waiting; a return beyond that goes to the destroy callback instead.
/// </summary>
/// <remarks>
/// With the collection check on, the pool remembers what it made, so a second return of the same
/// object, or a return of an object it never made, is logged as an error and ignored instead of
/// handing one object out twice later.
/// </remarks>
public sealed class ObjectPool<T> where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onTake;
    private readonly Action<T>? _onReturn;
    private readonly Action<T>? _onDestroy;
    private readonly List<T> _inactive;
    // Only kept with the collection check on; reference identity, whatever T says about equality.
    private readonly HashSet<T>? _waiting;
    private readonly HashSet<T>? _made;

    public ObjectPool(Func<T> create, Action<T>? onTake = null, Action<T>? onReturn = null, Action<T>? onDestroy = null,
        bool collectionCheck = true, int defaultCapacity = 10, int maxSize = 10000)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (maxSize <= 0) throw new ArgumentOutOfRangeException(nameof(maxSize), maxSize, "The pool must be able to keep at least one object.");
        if (defaultCapacity < 0) throw new ArgumentOutOfRangeException(nameof(defaultCapacity), defaultCapacity, "Capacity cannot be negative.");
        _create = create;
        _onTake = onTake;
        _onReturn = onReturn;
        _onDestroy = onDestroy;
        MaxSize = maxSize;
        int capacity = Math.Min(defaultCapacity, maxSize);
        _inactive = new List<T>(capacity);
        if (collectionCheck)
        {
            _waiting = new HashSet<T>(capacity, ReferenceEqualityComparer.Instance);
            _made = new HashSet<T>(capacity, ReferenceEqualityComparer.Instance);
        }
    }

    /// <summary>Most objects kept waiting; returns beyond it are destroyed.</summary>
    public int MaxSize { get; }

    public bool CollectionCheck => _waiting != null;

    /// <summary>Objects made by the pool and not destroyed: handed out plus waiting.</summary>
    public int CountAll { get; private set; }

    public int CountInactive => _inactive.Count;

    public int CountActive => CountAll - _inactive.Count;

    public T Take()
    {
        T item;
        int last = _inactive.Count - 1;
        if (last >= 0)
        {
            item = _inactive[last];
            _inactive.RemoveAt(last);
            _waiting?.Remove(item);
        }
        else
        {
            item = _create() ?? throw new InvalidOperationException($"The create callback of a pool of {typeof(T).Name} returned null.");
            CountAll++;
            _made?.Add(item);
        }
        _onTake?.Invoke(item);
        return item;
    }

    public void Return(T item)
    {
        if (item == null)
        {
            Log.Error($"A null {typeof(T).Name} was returned to its pool; ignored.");
            return;
        }
        if (_waiting != null)
        {
            if (_waiting.Contains(item))
            {
                Log.Error($"{Describe(item)} was returned to its pool twice; the second return is ignored.");
                return;
            }
            if (!_made!.Contains(item))
            {
                Log.Error($"{Describe(item)} was returned to a pool that did not make it; ignored.");
                return;
            }
        }
        _onReturn?.Invoke(item);
        if (_inactive.Count < MaxSize)
        {
            _inactive.Add(item);
            _waiting?.Add(item);
            return;
        }
        Forget(item);
        _onDestroy?.Invoke(item);
    }

    /// <summary>Destroys every waiting object. Objects handed out stay counted as active.</summary>
    public void Clear()
    {
        // Detach first so a destroy callback that touches the pool sees it consistent.
        for (int i = _inactive.Count - 1; i >= 0; i--)
        {
            var item = _inactive[i];
            _inactive.RemoveAt(i);
            _waiting?.Remove(item);
            Forget(item);
            _onDestroy?.Invoke(item);
        }
    }

    private void Forget(T item)
    {
        CountAll--;
        _made?.Remove(item);
    }

    private static string Describe(T item) => item.ToString() ?? typeof(T).Name;
}
