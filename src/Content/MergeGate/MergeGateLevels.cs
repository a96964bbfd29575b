using Glowline.Game.MergeGate;
using V = Glowline.Game.MergeGate.MergeGateController.AvailableVersions;

namespace Glowline.Content.MergeGate;

/// <summary>One merge gate level: the gate each track slot asks for (left to right) and what finishing pays.</summary>
public sealed record MergeGateLayout(string Title, V[] Slots, float Reward);

/// <summary>
/// The merge gate levels, easiest first. A version-n gate takes 2^(n-1) bought pieces, so the
/// pieces needed go 2, 4, 6, 10, 16 while each reward pays more than the level's pieces cost.
/// </summary>
public static class MergeGateLevels
{
    public static readonly MergeGateLayout[] All =
    {
        new("First Merge", new[] { V.two }, Reward: 60),
        new("Two Lanes", new[] { V.two, V.two }, Reward: 80),
        new("Step Up", new[] { V.two, V.three }, Reward: 100),
        new("Three Lanes", new[] { V.three, V.two, V.three }, Reward: 130),
        new("Grand Gate", new[] { V.three, V.four, V.three }, Reward: 180),
    };

    /// <summary>The layout of scene "Level n" (n from 1; wraps past the last).</summary>
    public static MergeGateLayout ForScene(int number) => All[((number - 1) % All.Length + All.Length) % All.Length];
}
