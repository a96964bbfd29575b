using System.Collections.Concurrent;

namespace Glowline.Engine;

/// <summary>
/// What the world needs to know about each component type: the hooks it overrides and how a clone's
/// fields are moved onto the copied tree. Every assembly with components registers its types when it
/// loads, from code written at build time (src/Generators), so nothing is looked up by reflection and
/// trimmed or ahead-of-time builds run the same as a normal one.
/// </summary>
public static class ComponentTypes
{
    private sealed class Entry
    {
        public required HookMask Hooks;
        public required Action<Component, CloneMap>? Remap;
        public required Type? RegisteredBase;
    }

    private static readonly ConcurrentDictionary<Type, Entry> Entries = new();
    private static readonly ConcurrentDictionary<Type, bool> Reported = new();

    /// <summary>Registers <paramref name="type"/>: its hooks, the remapping of the fields it and its
    /// ancestors in the same assembly declare, and the nearest ancestor registered by another assembly.</summary>
    public static void Register(Type type, HookMask hooks, Action<Component, CloneMap>? remap, Type? registeredBase) =>
        Entries[type] = new Entry { Hooks = hooks, Remap = remap, RegisteredBase = registeredBase };

    public static bool IsRegistered(Type type) => Entries.ContainsKey(type);

    internal static HookMask HooksOf(Component c)
    {
        if (Entries.TryGetValue(c.GetType(), out var e)) return e.Hooks;
        ReportMissing(c);
        return HookMask.All; // every hook is called: slower, never wrong
    }

    /// <summary>Moves the references of the clone <paramref name="c"/> onto the copied tree.</summary>
    internal static void Remap(Component c, CloneMap map)
    {
        if (!Entries.TryGetValue(c.GetType(), out var e))
        {
            ReportMissing(c);
            return;
        }
        while (true)
        {
            e.Remap?.Invoke(c, map);
            if (e.RegisteredBase == null || !Entries.TryGetValue(e.RegisteredBase, out var next)) return;
            e = next;
        }
    }

    private static void ReportMissing(Component c)
    {
        if (Reported.TryAdd(c.GetType(), true))
            Log.Error($"Component type {c.GetType().FullName} is not registered: its assembly was built without Glowline.Generators.");
    }
}
