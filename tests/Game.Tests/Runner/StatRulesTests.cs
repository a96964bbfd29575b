/*
 * Pins down the number rules behind the runner's stats and its end wall with tables of inputs and
 * expected results. StatRules covers amount, range, fire rate, growth and knockback; WallRules
 * covers segment bonus, row health and layout. The methods are static and are called directly,
 * with no world or rig. One test ties two rules together, so that an upgrade bought during a level
 * and the start of the next level give the same amount.
 */
using Glowline.Game.Runner;

namespace Glowline.Game.Tests.Runner;

public class StatRulesTests
{
    /// <summary>
    /// Pairs sit on both sides of a step: 4 gives 1 and 5 gives 2, 20 gives 6 and 21 gives 7. Level
    /// 60 still gives 7.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(7, 2)]
    [InlineData(8, 3)]
    [InlineData(11, 4)]
    [InlineData(20, 6)]
    [InlineData(21, 7)]
    [InlineData(60, 7)]
    public void Amount_from_stored_level(int level, int expected) =>
        Assert.Equal(expected, StatRules.AmountForLevel(level));

    /// <summary>
    /// A gate counts for 0.3 of its number, cut towards zero: 4 gives 1.2 and adds 1, -5 gives -1.5
    /// and takes 1. The result is then held between 1 and 15.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)]      // +3 truncates to nothing
    [InlineData(5, 4, 6)]
    [InlineData(5, 10, 8)]
    [InlineData(14, 10, 15)]   // capped at 15, not 17
    [InlineData(2, -10, 1)]    // floored: a shot always takes a point
    [InlineData(5, -5, 4)]
    [InlineData(5, 0, 5)]
    public void Amount_gate(int current, float gate, int expected) =>
        Assert.Equal(expected, StatRules.AmountAfterGate(current, gate));

    /// <summary>
    /// The same factor of 0.3 as for the amount, but without cutting to whole numbers.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f, 10.6f)]
    [InlineData(10f, -2f, 9.4f)]
    public void Range_gate(float current, float gate, float expected) =>
        Assert.Equal(expected, StatRules.RangeAfterGate(current, gate), 4);

    /// <summary>
    /// Only the sign of the gate matters: -4 takes off 0.3, not 1.2.
    /// </summary>
    [Theory]
    [InlineData(4.8f, 5f, 5f)]     // capped at 5, not 5.1
    [InlineData(1f, 0f, 1.3f)]     // zero counts as positive
    [InlineData(1f, -4f, 0.7f)]    // a negative gate slows the hand
    [InlineData(0.6f, -4f, 0.5f)]  // down to the floor
    [InlineData(0.4f, -4f, 0.4f)]  // never raising a pace already under it
    public void Fire_rate_gate(float current, float gate, float expected) =>
        Assert.Equal(expected, StatRules.FireRateAfterGate(current, gate), 4);

    /// <summary>
    /// Each level above the first adds 0.1, so level 11 adds 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 30, 5f)]   // 3 + 2.9 capped
    [InlineData(1f, 1, 1f)]
    [InlineData(1f, 11, 2f)]
    public void Fire_rate_from_stored_level(float current, int level, float expected) =>
        Assert.Equal(expected, StatRules.FireRateForLevel(current, level), 4);

    /// <summary>
    /// The step is the difference between the amounts for the new and the old level, added to the
    /// current amount: from level 4 to 5 that is 2 - 1 = 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]    // level 1 -> 2: still 1
    [InlineData(1, 4, 2)]    // level 4 -> 5: one more
    [InlineData(4, 4, 5)]    // gate gains of this level are kept
    [InlineData(15, 7, 15)]  // capped like a gate
    [InlineData(7, 30, 7)]   // past the level cap the step is 0
    public void Amount_upgrade_adds_the_step_of_the_new_level(int current, int levelBefore, int expected) =>
        Assert.Equal(expected, StatRules.AmountAfterUpgrade(current, levelBefore));

    [Fact]
    public void Upgrade_during_a_level_matches_the_next_level_start()
    {
        for (int level = 1; level < 30; level++)
            Assert.Equal(StatRules.AmountForLevel(level + 1), StatRules.AmountAfterUpgrade(StatRules.AmountForLevel(level), level));
    }

    /// <summary>
    /// Only whole groups of four levels count, and each adds the starting amount once more: level 9
    /// has two, so 5 + 2 * 5 = 15. A negative amount grows further below zero.
    /// </summary>
    [Theory]
    [InlineData(5f, 9, 15f)]
    [InlineData(5f, 3, 5f)]
    [InlineData(5f, 4, 10f)]
    [InlineData(-2f, 8, -6f)]
    public void Growth_with_level_and_defaults(float amount, int level, float expected) =>
        Assert.Equal(expected, StatRules.GrowWithLevel(amount, level, 4, 1f), 4);

    /// <summary>
    /// Zero must be caught before the level is divided by it.
    /// </summary>
    [Fact]
    public void Growth_with_zero_levels_per_step_keeps_the_amount() =>
        Assert.Equal(5f, StatRules.GrowWithLevel(5f, 100, 0, 1f));

    /// <summary>
    /// A force of 1 moves the position back by 0.01, so 25 moves it by 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.49f)]
    [InlineData(0.004f, 1f, 0f)]   // never behind the start
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 25f, 0.25f)]
    public void Knockback_target(float position, float force, float expected) =>
        Assert.Equal(expected, StatRules.KnockbackTarget(position, force), 5);
}

public class WallRulesTests
{
    /// <summary>
    /// A root with 6 children holds four segments, which makes index 3 the last, as 6 == 3 + 3.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 0f)]
    [InlineData(1, 6, 4f)]
    [InlineData(2, 6, 12f)]
    [InlineData(3, 6, 83f)]   // the last of four segments: 18 + 65
    [InlineData(1, 4, 39f)]   // the last of two segments: 4 + 35
    public void Segment_bonus(int segment, int rootChildren, float expected) =>
        Assert.Equal(expected, WallRules.SegmentBonus(segment, lastSegment: rootChildren == segment + 3)); // segments, then money and back wall

    /// <summary>
    /// The steps between rows are 2, 3, 4 and 5: the first is the third argument, and each later
    /// one grows by the fourth.
    /// </summary>
    [Fact]
    public void Row_health_grows_by_a_growing_step()
    {
        var rows = new int[5];
        for (int i = 0; i < 5; i++) rows[i] = WallRules.RowHealth(i, 5, 2, 1);
        Assert.Equal(new[] { 5, 7, 10, 14, 19 }, rows);
    }

    /// <summary>
    /// Rows are passed counting from 0 and collected counting from 1. A period of 0 means no big
    /// rows.
    /// </summary>
    [Fact]
    public void Every_third_row_is_big()
    {
        var big = new List<int>();
        for (int i = 0; i < 7; i++) if (WallRules.IsBigRow(i, 3)) big.Add(i + 1);
        Assert.Equal(new[] { 3, 6 }, big);
        Assert.False(WallRules.IsBigRow(2, 0));
    }

    /// <summary>
    /// Moves x one unit outwards on its own side; the centre has no side and stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 2.5f)]
    [InlineData(-1.5f, -2.5f)]
    public void Wall_spreads_from_the_centre(float x, float expected) => Assert.Equal(expected, WallRules.SpreadX(x));
}
