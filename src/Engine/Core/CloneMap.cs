namespace Glowline.Engine;

/// <summary>
/// The originals of a cloned tree (objects, transforms, components) and their copies, with the field
/// rules a clone follows: a reference into the tree is redirected to the copy; lists, arrays, sets,
/// stacks, queues and dictionaries are copied so clones never share run-time state (their entries
/// redirected too); anything else (data assets, materials, objects outside the tree) stays shared.
/// Handlers follow the same rule: one bound to something inside the tree is bound to its copy, so a
/// clone reacts to events itself and unsubscribing in a clone never removes the original's handler;
/// one bound only outside the tree (a scene manager, a static method) is kept as it is.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _copies[original] = copy;

    internal void Clear() => _copies.Clear();

    private object? Redirect(object? o) => o != null && _copies.TryGetValue(o, out var copy) ? copy : o;

    /// <summary>An object, transform or component: its copy when it is part of the tree.</summary>
    public T? Scene<T>(T? o) where T : class => (T?)Redirect(o);

    /// <summary>A field typed as an interface or object: redirected like a scene reference, a handler
    /// like <see cref="Handler{T}"/>, anything else shared.</summary>
    public T? Any<T>(T? o) where T : class => o is Delegate d ? (T?)(object?)Handler(d) : (T?)Redirect(o);

    public T[]? CopyArray<T>(T[]? array)
    {
        if (array == null) return null;
        var copy = (T[])array.Clone();
        if (!typeof(T).IsValueType)
            for (int i = 0; i < copy.Length; i++)
                if (copy[i] is { } e && _copies.TryGetValue(e, out var m)) copy[i] = (T)m;
        return copy;
    }

    public List<T>? CopyList<T>(List<T>? list)
    {
        if (list == null) return null;
        var copy = new List<T>(list.Count);
        for (int i = 0; i < list.Count; i++)
            copy.Add(list[i] is { } e && _copies.TryGetValue(e, out var m) ? (T)m : list[i]);
        return copy;
    }

    // Stacks, queues, sets and dictionaries hold run-time bookkeeping: copied as they are.
    public Stack<T>? CopyStack<T>(Stack<T>? stack)
    {
        if (stack == null) return null;
        var items = stack.ToArray(); // top first
        var copy = new Stack<T>(items.Length);
        for (int i = items.Length - 1; i >= 0; i--) copy.Push(items[i]);
        return copy;
    }

    public Queue<T>? CopyQueue<T>(Queue<T>? queue) => queue == null ? null : new Queue<T>(queue);

    public HashSet<T>? CopySet<T>(HashSet<T>? set) => set == null ? null : new HashSet<T>(set, set.Comparer);

    public Dictionary<TKey, TValue>? CopyDictionary<TKey, TValue>(Dictionary<TKey, TValue>? d) where TKey : notnull =>
        d == null ? null : new Dictionary<TKey, TValue>(d, d.Comparer);

    /// <summary>A handler: bound to the copies where its targets are in the tree, else kept.</summary>
    public T? Handler<T>(T? handler) where T : Delegate
    {
        if (handler == null) return null;
        var parts = handler.GetInvocationList();
        bool inside = false;
        for (int i = 0; i < parts.Length && !inside; i++)
            inside = parts[i].Target is { } t && _copies.ContainsKey(t);
        if (!inside) return handler;
        Delegate? result = null;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Target is { } t && _copies.TryGetValue(t, out var copy))
                part = part.Method.CreateDelegate(typeof(T), copy);
            result = Delegate.Combine(result, part);
        }
        return (T?)result;
    }
}
