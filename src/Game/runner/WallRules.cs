using System.Globalization;

namespace Glowline.Game.Runner;

/// <summary>Rules of the end wall: the bonus of later wall segments, the rows a builder lays out and what a row multiplies.</summary>
public static class WallRules
{
    /// <summary>
    /// The multiplier of wall row <paramref name="row"/> (from 1, counted across the segments): "10x",
    /// "20x", ... The best-row sign and the plate in front of each segment both read it.
    /// </summary>
    public static string RowLabel(int row) => (row * 10).ToString(CultureInfo.InvariantCulture) + "x";

    /// <summary>
    /// Extra health of an obstacle in wall segment <paramref name="segmentIndex"/>: 4 per index in the
    /// second segment, 6 per index from the third on, and the last segment of the wall a further 15 per
    /// index + 20.
    /// </summary>
    public static float SegmentBonus(int segmentIndex, bool lastSegment)
    {
        if (segmentIndex == 0) return 0;
        float bonus = segmentIndex == 1 ? 4 * segmentIndex : 6 * segmentIndex;
        if (lastSegment) bonus += 15 * segmentIndex + 20;
        return bonus;
    }

    /// <summary>Health of row <paramref name="row"/> (from 0): the start health, a step per row, and a step that grows per row.</summary>
    public static int RowHealth(int row, int startHealth, int increase, int increaseOfIncrease) =>
        startHealth + row * increase + row * (row - 1) / 2 * increaseOfIncrease;

    /// <summary>Whether row <paramref name="row"/> (from 0) is a big obstacle: every N-th row counted from 1; 0 means never.</summary>
    public static bool IsBigRow(int row, int everyNth) => everyNth != 0 && row % everyNth == everyNth - 1;

    /// <summary>The wall spreads apart: obstacles left of the centre move one unit left, right ones one unit right.</summary>
    public static float SpreadX(float x) => x < 0 ? x - 1 : x > 0 ? x + 1 : x;
}
