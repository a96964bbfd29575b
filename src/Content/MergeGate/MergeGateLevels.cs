using Glowline.Game.Framework;
using Glowline.Game.MergeGate;
using V = Glowline.Game.MergeGate.MergeGateController.AvailableVersions;

namespace Glowline.Content.MergeGate;

/// <summary>One merge gate level: the gate each track slot asks for (left to right). What finishing pays is
/// tuned in data/merge_gate ("MergeGateRewards").</summary>
public sealed record MergeGateLayout(string Title, V[] Slots);

/// <summary>
/// The merge gate levels, easiest first. A version-n gate takes 2^(n-1) bought pieces, so the
/// pieces needed go 2, 4, 6, 10, 16, and each level's reward should pay more than its pieces cost.
/// </summary>
public static class MergeGateLevels
{
    public static readonly MergeGateLayout[] All =
    {
        new("First Merge", new[] { V.two }),
        new("Two Lanes", new[] { V.two, V.two }),
        new("Step Up", new[] { V.two, V.three }),
        new("Three Lanes", new[] { V.three, V.two, V.three }),
        new("Grand Gate", new[] { V.three, V.four, V.three }),
    };

    /// <summary>What winning scene "Level n" pays, from the data's list (wrapping past its end).</summary>
    public static float RewardFor(int number, FloatListVariable rewards)
    {
        var list = rewards.Value;
        return list.Count == 0 ? 0 : list[((number - 1) % list.Count + list.Count) % list.Count];
    }

    /// <summary>The layout of scene "Level n" (n from 1; wraps past the last).</summary>
    public static MergeGateLayout ForScene(int number) => All[((number - 1) % All.Length + All.Length) % All.Length];
}
