using Glowline.Engine;
using Glowline.Game.Framework;
using Glowline.Game.RunnerMerge;

namespace Glowline.Content.RunnerMerge;

/// <summary>A row of obstacles across the track at <paramref name="Z"/>, one per blocked lane (-1 left, 0 middle, 1 right).</summary>
public sealed record BlockRow(float Z, params int[] Lanes);

/// <summary>A line of <paramref name="Count"/> coins along lane <paramref name="Lane"/>, one per unit from <paramref name="Z"/>.</summary>
public sealed record CoinLine(float Z, int Lane, int Count);

/// <summary>One short run: its length to the finish, its obstacle rows and coin lines, what a coin is worth.</summary>
public sealed record RunnerMergeLayout(string Title, float Length, BlockRow[] Blocks, CoinLine[] Coins, float CoinValue);

/// <summary>
/// The runner merge levels, easiest first. Each run is a track in data/runner_merge
/// ("RunnerMergeLevel{n}Track"); the shipped ones leave every row at least one lane open, the coins show
/// the way round the next row, and the rows come closer together level by level.
/// </summary>
public static class RunnerMergeLevels
{
    public const float LaneX = 1.5f;

    /// <summary>The runs' names, in order; past the last, runs start again from the first.</summary>
    public static readonly string[] Titles = { "Warm Up", "Zig Zag", "Narrow Gaps", "Slalom", "Gauntlet" };

    /// <summary>One level scene per run.</summary>
    public static int Count => Titles.Length;

    /// <summary>The name of the track asset of scene "Level n" (wrapping like the levels).</summary>
    public static string TrackName(int number) =>
        "RunnerMergeLevel" + (Index(number) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "Track";

    /// <summary>The run of scene "Level n" (n from 1; wraps past the last), from its track asset. Lists of a
    /// pair that differ in length are reported, and the entries beyond the shorter one left out.</summary>
    public static RunnerMergeLayout ForScene(int number, AssetLibrary library)
    {
        var track = library.Get<RunnerMergeTrack>(TrackName(number));
        int walls = Paired(track, nameof(track.wallRows), track.wallRows.Length, nameof(track.wallLanes), track.wallLanes.Length);
        var blocks = new BlockRow[walls];
        for (int i = 0; i < walls; i++) blocks[i] = new BlockRow(track.wallRows[i], track.LanesOf(track.wallLanes[i]));

        int lines = Paired(track, nameof(track.coinLines), track.coinLines.Length, nameof(track.coinLanes), track.coinLanes.Length);
        lines = Paired(track, nameof(track.coinLines), lines, nameof(track.coinCounts), track.coinCounts.Length);
        var coins = new List<CoinLine>(lines);
        for (int i = 0; i < lines; i++)
            foreach (int lane in track.LanesOf(track.coinLanes[i])) coins.Add(new CoinLine(track.coinLines[i], lane, track.coinCounts[i]));

        return new RunnerMergeLayout(Titles[Index(number)], track.length, blocks, coins.ToArray(), track.coinValue);
    }

    private static int Index(int number) => ((number - 1) % Titles.Length + Titles.Length) % Titles.Length;

    private static int Paired(RunnerMergeTrack track, string a, int countA, string b, int countB)
    {
        if (countA != countB)
            Log.Error($"Runner merge track '{track.Name}': {a} has {countA} entries but {b} has {countB}; the entries past {Math.Min(countA, countB)} are left out.");
        return Math.Min(countA, countB);
    }
}
