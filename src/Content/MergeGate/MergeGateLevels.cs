using Glowline.Game.Framework;
using Glowline.Game.Modes;
using V = Glowline.Game.MergeGate.MergeGateController.AvailableVersions;

namespace Glowline.Content.MergeGate;

/// <summary>
/// The merge gate levels, easiest first. What a level asks for is data (data/merge_gate): per level the
/// gate version each track slot needs, left to right ("MergeGateLevel{n}Goals", versions as the signs
/// show them, 1 to 5; the list's length is the number of track slots), and what winning pays
/// ("MergeGateRewards"). A version-n gate takes 2^(n-1) bought pieces, so the shipped levels need
/// 2, 4, 6, 10, 16 pieces, and each level's reward should pay more than its pieces cost.
/// </summary>
public static class MergeGateLevels
{
    /// <summary>The levels' names, in order; past the last, levels start again from the first.</summary>
    public static readonly string[] Titles = { "First Merge", "Two Lanes", "Step Up", "Three Lanes", "Grand Gate" };

    /// <summary>One level scene per level.</summary>
    public static int Count => Titles.Length;

    /// <summary>What a level whose goal list is empty asks for, so it can still be won.</summary>
    public const V FallbackGoal = V.two;

    /// <summary>What winning scene "Level n" pays, from the data's list (wrapping past its end).</summary>
    public static float RewardFor(int number, FloatListVariable rewards)
    {
        var list = rewards.Value;
        return list.Count == 0 ? 0 : list[((number - 1) % list.Count + list.Count) % list.Count];
    }

    /// <summary>The name of the goal list of scene "Level n" (wrapping like the levels).</summary>
    public static string GoalsName(int number) =>
        "MergeGateLevel" + (((number - 1) % Titles.Length + Titles.Length) % Titles.Length + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "Goals";

    /// <summary>The gate version each track slot of scene "Level n" asks for, left to right.</summary>
    public static V[] GoalsFor(int number, AssetLibrary library)
    {
        var list = library.Get<IntListVariable>(GoalsName(number));
        if (list.Value.Count == 0)
        {
            DataRows.Entry(list, 0, (int)FallbackGoal + 1);
            return new[] { FallbackGoal };
        }
        var goals = new V[list.Value.Count];
        for (int i = 0; i < goals.Length; i++) goals[i] = (V)(Math.Clamp(list.Value[i], 1, (int)V.five + 1) - 1);
        return goals;
    }
}
