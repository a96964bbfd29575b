/*
 * Checks the salon's rules as plain functions, with values in and values out and no level built:
 * the text formats for saves, grades and percentages, row counting on the wall, and figures that
 * depend on the tool level. The save formats are tested in both directions or with damaged input,
 * since a stored text may be one the game did not write. The numbers here are the ones the machine
 * and progression tests rely on when a whole level runs.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Game.Runner;
using Glowline.Game.Salon;
using Glowline.Game.UI;
using Type = Glowline.Game.Salon.MachineController.Type;

namespace Glowline.Game.Tests.Salon;

public class SalonRulesTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so this runs before every one; the tests that
    /// count errors depend on it.
    /// </summary>
    public SalonRulesTests() => GameTestKit.Isolate();

    /// <summary>
    /// Fields in order: treatment number, customer index, painted flag, paint save name, save
    /// count. An unpainted customer leaves the name empty, which shows as two commas in a row and
    /// must read back as "".
    /// </summary>
    [Theory]
    [InlineData("0,2,False,,1", Type.beard, 2, false, "", 1)]
    [InlineData("2,1,True,maskApplying113-21,1", Type.maskApplying, 1, true, "maskApplying113-21", 1)]
    [InlineData("4,0,True,oilApplying40-100,0", Type.oilApplying, 0, true, "oilApplying40-100", 0)]
    public void A_machine_record_reads_back_what_was_composed(string text, Type type, int customer, bool painted, string name, int count)
    {
        Assert.True(MachineRecord.TryParse(text, out var r, out var problem));
        Assert.Equal("", problem);
        Assert.Equal(new MachineRecord(type, customer, painted, name, count), r);
        Assert.Equal(text, r.Compose());
    }

    [Fact]
    public void An_empty_record_means_nothing_saved_and_is_no_problem()
    {
        // Both an empty and a damaged record return false. The problem text tells them apart:
        // empty means there was nothing to load and nothing to report.
        Assert.False(MachineRecord.TryParse("", out _, out var problem));
        Assert.Equal("", problem);
    }

    /// <summary>
    /// Each record breaks one rule, and the reason must name the field at fault, mostly with the
    /// value found there.
    /// </summary>
    [Theory]
    [InlineData("0,2,False,,1,7", "6 fields")]
    [InlineData("0,2,False", "3 fields")]
    [InlineData("9,2,False,,1", "treatment '9'")]
    [InlineData("x,2,False,,1", "treatment 'x'")]
    [InlineData("0,-1,False,,1", "customer '-1'")]
    [InlineData("0,2,maybe,,1", "painted flag")]
    [InlineData("0,2,False,,one", "save count")]
    public void A_damaged_record_is_refused_with_the_reason(string text, string reason)
    {
        Assert.False(MachineRecord.TryParse(text, out _, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void Treated_part_lists_append_with_a_trailing_comma_and_skip_what_is_not_a_unit()
    {
        var list = TreatedParts.Append(TreatedParts.Append(TreatedParts.Append("", 3), 5), 7);
        Assert.Equal("3,5,7,", list);
        var units = new List<int>();
        TreatedParts.Parse(list, 24, "Shave0", units);
        Assert.Equal(new[] { 3, 5, 7 }, units);
        Assert.Empty(GameTestKit.Errors());

        units.Clear();
        // Of 24 units the valid indexes are 0 to 23. The empty entry is skipped silently; x, 30
        // and -2 are reported, which makes the three errors, and 1 and 4 still get through.
        TreatedParts.Parse("1,,x,30,-2,4,", 24, "Shave1", units);
        Assert.Equal(new[] { 1, 4 }, units);
        Assert.Equal(3, GameTestKit.Errors().Count);
        Assert.Contains("Shave1", GameTestKit.Errors()[0]);

        units.Clear();
        TreatedParts.Parse("", 24, "Shave2", units);
        Assert.Empty(units);
    }

    [Fact]
    public void The_paint_save_name_joins_type_machine_customer_level_random_and_machine()
    {
        // The parts are joined without separators: machine 1, customer 2, level 5, random -3,
        // machine 1 again. The dash is the random number's sign.
        Assert.Equal("maskApplying125-31", SalonRules.PaintSaveName(Type.maskApplying, 1, 2, 5, -3));
        Assert.Equal("oilApplying00900", SalonRules.PaintSaveName(Type.oilApplying, 0, 0, 9, 0));
    }

    /// <summary>
    /// Whatever is not a digit is dropped, the decimal point included, so "12.5 %" reads as 125.
    /// Without any digit the result is false and the value 0.
    /// </summary>
    [Theory]
    [InlineData("45%", true, 45)]
    [InlineData("12.5 %", true, 125)]
    [InlineData("100 %", true, 100)]
    [InlineData("no paint", false, 0)]
    public void Coverage_text_is_read_as_its_digits_joined(string text, bool any, float value)
    {
        Assert.Equal(any, SalonRules.ReadDigits(text, out float v));
        Assert.Equal(value, v);
    }

    /// <summary>
    /// The limits belong to the higher grade: 50 gives 1 and 95 gives 2. Mask removing is graded
    /// the other way round, so a share of 3 earns the top grade and 60 the lowest. Not-a-number
    /// falls to 0, and a share above 100 stays at 2.
    /// </summary>
    [Theory]
    [InlineData(49.9f, Type.beard, 0)]
    [InlineData(50f, Type.acne, 1)]
    [InlineData(94.9f, Type.maskApplying, 1)]
    [InlineData(95f, Type.oilApplying, 2)]
    [InlineData(100f, Type.beard, 2)]
    [InlineData(3f, Type.maskRemoving, 2)]
    [InlineData(60f, Type.maskRemoving, 0)]
    [InlineData(130f, Type.beard, 2)]
    [InlineData(float.NaN, Type.beard, 0)]
    public void Grades_split_at_half_and_at_95_percent(float share, Type type, int grade) =>
        Assert.Equal(grade, SalonRules.Grade(share, type));

    /// <summary>
    /// Starts at 0.2 and adds 0.15 per level, capped at 1: level 3 gives 0.65, while level 9 would
    /// give 1.55.
    /// </summary>
    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(1, 0.35f)]
    [InlineData(3, 0.65f)]
    [InlineData(9, 1f)]
    public void Steering_at_a_machine_grows_with_its_tool_level(int toolIndex, float multiplier) =>
        Assert.Equal(multiplier, SalonRules.SlideMultiplier(toolIndex), 4);

    [Fact]
    public void Wall_rows_are_counted_in_threes_and_the_distance_counts_the_rows_left_and_the_gift()
    {
        // The marker is taken off before dividing by three: (13 - 1) / 3 = 4 rows, and a marker
        // alone makes none.
        Assert.Equal(4, SalonRules.RowsOf(13));
        Assert.Equal(0, SalonRules.RowsOf(1));
        Assert.Equal(1, SalonRules.RowReached(0, 1));
        Assert.Equal(1, SalonRules.RowReached(0, 3));
        Assert.Equal(2, SalonRules.RowReached(0, 4));
        // The first argument is the rows already passed: child 5 is in row 2, and 4 + 2 = 6.
        Assert.Equal(6, SalonRules.RowReached(4, 5));
        Assert.Equal("20x", WallRules.RowLabel(2));
        // 8 rows (25 children), stopped in row 3: five rows and the gift are left.
        Assert.Equal(60, SalonRules.ToolUpgradeDistance(25, 3));
        Assert.Equal("33 %", SalonRules.PercentText(8, 24));
        // A total of zero gives "0 %" instead of a division by zero.
        Assert.Equal("0 %", SalonRules.PercentText(0, 0));
    }

    [Fact]
    public void Tool_rules_pay_reach_and_peel_by_level()
    {
        Assert.Equal(0.4f, ToolController.BrushRadius(3), 4);
        Assert.Equal(0.2f, ToolController.BrushRadius(1), 4);
        Assert.Equal(1.4f, ToolController.ScrapScale(2), 4);
        // The floor depends on the customer's place among its siblings, not on a tool level.
        Assert.Equal(4f, TreatmentHand.ScraperFloor(WithSiblingIndex(2)));
        Assert.Equal(4.5f, TreatmentHand.ScraperFloor(WithSiblingIndex(1)));
    }

    /// <summary>
    /// Creates index + 1 children and returns the last, whose sibling index is then the one asked
    /// for.
    /// </summary>
    private static SceneObject WithSiblingIndex(int index)
    {
        var parent = SceneObject.CreateTemplate("Group");
        SceneObject last = parent;
        for (int i = 0; i <= index; i++) last = parent.CreateChild("Customer " + i);
        return last;
    }

    [Fact]
    public void Shaved_hairs_fly_sideways_and_off_the_face_by_which_side_they_lie_on()
    {
        // A fixed seed repeats the same flight on each run; the ranges leave room for the random
        // part.
        var rng = new Rng(7);
        var tool = new Vector3(0, 4, 10);
        var customer = new Vector3(0, 3.7f, 10);
        var far = ToolController.HairFlight(new Vector3(0.9f, 3.9f, 10.5f), tool, customer, rng);
        Assert.InRange(far.X, 1.7f, 2.3f);
        Assert.InRange(far.Z, 14f, 15.5f);
        Assert.InRange(far.Y, 4 - 2 - 3, 4 - 2 - 1.5f);
        // The first hair lay beyond the customer's centre at z 10 and flew on to 14 or more; this
        // one lies before it and goes back to between 4 and 7.
        var near = ToolController.HairFlight(new Vector3(0.5f, 3.9f, 9.5f), tool, customer, rng);
        Assert.InRange(near.X, -1f, 0f);
        Assert.InRange(near.Z, 4f, 7f);
    }

    /// <summary>
    /// The shown name is made from the enum member's own name, so renaming a member changes what
    /// the player reads.
    /// </summary>
    [Theory]
    [InlineData(ToolUpgradePanel.ToolType.PimpleExtractor, "Pimple Extractor")]
    [InlineData(ToolUpgradePanel.ToolType.MaskBrush, "Mask Brush")]
    [InlineData(ToolUpgradePanel.ToolType.MaskScraper, "Mask Scraper")]
    [InlineData(ToolUpgradePanel.ToolType.FaceRoller, "Face Roller")]
    public void Tool_names_read_with_a_space_before_each_capital(ToolUpgradePanel.ToolType tool, string name) =>
        Assert.Equal(name, ToolUpgradePanel.DisplayName(tool));
}
