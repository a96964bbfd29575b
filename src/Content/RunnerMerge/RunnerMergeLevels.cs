namespace Glowline.Content.RunnerMerge;

/// <summary>A row of obstacles across the track at <paramref name="Z"/>, one per blocked lane (-1 left, 0 middle, 1 right).</summary>
public sealed record BlockRow(float Z, params int[] Lanes);

/// <summary>A line of <paramref name="Count"/> coins along lane <paramref name="Lane"/>, one per unit from <paramref name="Z"/>.</summary>
public sealed record CoinLine(float Z, int Lane, int Count);

/// <summary>One short run: its length to the finish, its obstacle rows and coin lines, what a coin is worth.</summary>
public sealed record RunnerMergeLayout(string Title, float Length, BlockRow[] Blocks, CoinLine[] Coins, float CoinValue = 5);

/// <summary>
/// The runner merge levels, easiest first. Every row leaves at least one lane open, the coins show
/// the way round the next row, and the rows come closer together level by level.
/// </summary>
public static class RunnerMergeLevels
{
    public const float LaneX = 1.5f;

    public static readonly RunnerMergeLayout[] All =
    {
        new("Warm Up", 48,
            new[] { new BlockRow(16, 0), new BlockRow(32, -1, 1) },
            new[] { new CoinLine(6, 0, 5), new CoinLine(13, -1, 5), new CoinLine(26, 0, 5), new CoinLine(38, 0, 5) }),
        new("Zig Zag", 60,
            new[] { new BlockRow(14, -1, 0), new BlockRow(26, 0, 1), new BlockRow(38, -1, 0), new BlockRow(50, 0) },
            new[] { new CoinLine(8, 1, 5), new CoinLine(20, -1, 5), new CoinLine(32, 1, 5), new CoinLine(44, -1, 5) }),
        new("Narrow Gaps", 70,
            new[] { new BlockRow(12, 0), new BlockRow(22, -1, 1), new BlockRow(32, -1, 0), new BlockRow(42, 0, 1), new BlockRow(54, -1, 1), new BlockRow(62, 0) },
            new[] { new CoinLine(4, 1, 5), new CoinLine(16, 0, 5), new CoinLine(26, 1, 5), new CoinLine(36, -1, 5), new CoinLine(47, 0, 6), new CoinLine(57, 1, 4) }, 6),
        new("Slalom", 80,
            new[] { new BlockRow(12, -1, 0), new BlockRow(20, 0, 1), new BlockRow(28, -1, 0), new BlockRow(36, 0, 1), new BlockRow(46, -1, 1), new BlockRow(56, -1, 0), new BlockRow(66, 0, 1) },
            new[] { new CoinLine(6, 1, 5), new CoinLine(15, -1, 4), new CoinLine(23, 1, 4), new CoinLine(31, -1, 4), new CoinLine(40, 0, 5), new CoinLine(50, 1, 5), new CoinLine(60, -1, 5) }, 6),
        new("Gauntlet", 90,
            new[] { new BlockRow(10, 0), new BlockRow(17, -1, 1), new BlockRow(24, -1, 0), new BlockRow(31, 0, 1), new BlockRow(38, -1, 0), new BlockRow(46, 0, 1), new BlockRow(54, -1, 1), new BlockRow(62, 0, 1), new BlockRow(70, -1, 0), new BlockRow(80, -1, 1) },
            new[] { new CoinLine(3, 1, 5), new CoinLine(13, 0, 3), new CoinLine(20, 1, 3), new CoinLine(27, -1, 3), new CoinLine(34, 1, 3), new CoinLine(42, -1, 3), new CoinLine(50, 0, 3), new CoinLine(58, -1, 3), new CoinLine(66, 1, 3), new CoinLine(75, 0, 4) }, 7),
    };

    /// <summary>The layout of scene "Level n" (n from 1; wraps past the last).</summary>
    public static RunnerMergeLayout ForScene(int number) => All[((number - 1) % All.Length + All.Length) % All.Length];
}
