using static Glowline.Content.Runner.GateOffer;

namespace Glowline.Content.Runner;

/// <summary>A short stretch of track, laid out from its own start, that a level can have strung in whole.</summary>
public sealed record RunnerPiece(string Name, IReadOnlyList<TrackItem> Items)
{
    /// <summary>Every piece is this long, so any two fill the stretch a level reserves for them.</summary>
    public const float Length = 14;
}

/// <summary>
/// The track pieces the salon's level manager strings into a level's reserved stretch: two of them,
/// the first at random, the second by the level number, never the same; the last piece of the list is
/// kept back. The second piece's first gate is turned into a small Amount gate when it is placed.
/// Each piece is a fair choice between two gates with coins behind the better lane; nothing on them
/// stops the hand.
/// </summary>
public static class RunnerPieces
{
    public static readonly RunnerPiece[] All =
    {
        new("Light Touch", new TrackItem[] { new GatePair(5, Amount(+1), FireRate(-1)), new Coins(9, RunnerLevels.Left, 2) }),
        new("Long Reach", new TrackItem[] { new GatePair(5, Range(-2), Range(+1)), new Coins(9, RunnerLevels.Right, 2) }),
        new("Quick Hands", new TrackItem[] { new GatePair(5, FireRate(+1), Amount(-2)), new Coins(9, RunnerLevels.Left, 2) }),
        new("Spare", new TrackItem[] { new GatePair(5, Amount(-1), Range(+1)), new Coins(9, RunnerLevels.Right, 2) }),
    };

    /// <summary>The stretch two pieces take.</summary>
    public const float StretchLength = 2 * RunnerPiece.Length;
}
