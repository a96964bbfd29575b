using Glowline.Engine;
using Glowline.Game.Framework;

namespace Glowline.Game.Modes;

/// <summary>
/// Entries of a mode's per-level lists (capacities, needs, rewards, goals), read when a level is built.
/// A list its layout reaches past is reported with the asset and entry named, and the entry falls back
/// to a value that keeps the level playable.
/// </summary>
public static class DataRows
{
    public static int Entry(IntListVariable list, int index, int fallback)
    {
        if (index >= 0 && index < list.Value.Count) return list.Value[index];
        Missing(list, index, list.Value.Count, fallback);
        return fallback;
    }

    public static float Entry(FloatListVariable list, int index, float fallback)
    {
        if (index >= 0 && index < list.Value.Count) return list.Value[index];
        Missing(list, index, list.Value.Count, fallback);
        return fallback;
    }

    private static void Missing(TunableAsset list, int index, int count, float fallback) =>
        Log.Error($"Data asset '{list.Name}' has no entry {index + 1} (it has {count}); using {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
}
