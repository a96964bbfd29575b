using System.Reflection;

namespace Glowline.Game.Framework;

/// <summary>
/// Resets the process-wide state of the game: static events, registered single instances and the
/// caches of loaded data. A fresh process starts this way; tests call <see cref="ResetAll"/> between
/// runs so that nothing leaks from one to the next.
///
/// What is reset: every static event of the game's assemblies, every
/// slot registered with <see cref="Track"/>, and every parameterless static method named
/// <c>ResetStatics</c> in those assemblies, which classes with other static values provide.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Slots = new();
    private static readonly List<Assembly> Assemblies = new() { typeof(StaticState).Assembly };

    /// <summary>Adds an assembly whose static events and ResetStatics methods are reset too.</summary>
    public static void Include(Assembly assembly)
    {
        lock (Slots) if (!Assemblies.Contains(assembly)) Assemblies.Add(assembly);
    }

    /// <summary>Registers the reset of one static slot (used by generic types, which reflection cannot list).</summary>
    public static void Track(Action reset)
    {
        lock (Slots) Slots.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] slots;
        Assembly[] assemblies;
        lock (Slots) { slots = Slots.ToArray(); assemblies = Assemblies.ToArray(); }
        foreach (var reset in slots) reset();
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var e in type.GetEvents(flags))
                    type.GetField(e.Name, flags)?.SetValue(null, null);
                var m = type.GetMethod("ResetStatics", flags, Type.EmptyTypes);
                if (m != null && m.ReturnType == typeof(void)) m.Invoke(null, null);
            }
    }
}
