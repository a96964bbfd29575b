/*
 * Builds a type's HookMask by reflection: For asks Overrides about each hook by name, then stores
 * the result in a cache that is read and filled under one lock.
 */
using System.Reflection;

namespace Glowline.Engine;

/// <summary>Finds, once per type, which per-frame hooks a component type overrides.</summary>
internal static class HookScan
{
    private static readonly Dictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var mask)) return mask;
            mask = HookMask.None;
            if (Overrides(type, nameof(Component.OnFrame))) mask |= HookMask.Frame;
            if (Overrides(type, nameof(Component.OnPhysicsStep))) mask |= HookMask.PhysicsStep;
            if (Overrides(type, nameof(Component.OnAfterFrame))) mask |= HookMask.AfterFrame;
            // Either method alone sets the shared bit, so a type overriding just OnTriggerEnd gets
            // Trigger too.
            if (Overrides(type, nameof(Component.OnTriggerBegin)) || Overrides(type, nameof(Component.OnTriggerEnd))) mask |= HookMask.Trigger;
            if (Overrides(type, nameof(Component.OnAppPaused))) mask |= HookMask.AppPaused;
            Cache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        // Climbs towards Component and stops before it, so an override inherited from an
        // intermediate class counts.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A method that hides the hook with "new" is its own base definition, so it doesn't
            // count and the climb goes on.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component)) return true;
        }
        return false;
    }
}
