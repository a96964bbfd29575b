/*
 * Checks that the numbers in the asset library decide what a built level contains, for the idle,
 * merge-gate, merge-clicker and runner-merge modes. A table of cases drives one theory, which
 * compares a data field with its designed value, reads the same number from the running world
 * through a named probe, writes an edit into the shared asset, reloads the scene and probes again.
 * The facts after it cover row names, list lengths, and what is built and reported when a list is
 * short, empty or malformed. Create the kit before calling Asset, so that the lookup sees the
 * library the world uses.
 */
using Glowline.Content;
using Glowline.Content.Idle;
using Glowline.Content.MergeGate;
using Glowline.Content.RunnerMerge;
using Glowline.Engine;
using Glowline.Game.Framework;
using Glowline.Game.MergeClicker;
using Glowline.Game.MergeGate;
using Glowline.Game.Modes.Idle;
using Glowline.Game.Runner;
using Glowline.Game.RunnerMerge;

namespace Glowline.Game.Tests.DevTools;

/// <summary>
/// The numbers the four other modes are balanced by come from their data files: the shipped file holds
/// the value each level was designed with, the built level uses it, and an edit reaches the next start
/// of the level. The data's row names follow the layouts, so a row edits the thing it names.
/// </summary>
public sealed class ModeDataTests
{
    /// <summary>How a built level shows entry <c>i</c> of an asset.</summary>
    private static readonly Dictionary<string, Func<World, int, float>> Probes = new()
    {
        ["carry capacity"] = (w, _) => w.FindFirst<IdlePlayerController>()!.maxResourceCapacity,
        ["pile capacity"] = (w, i) => All<CollectZoneController>(w)[i].totalCapacity,
        ["site need"] = (w, i) => IdleNeeds(w)[i],
        ["site reward"] = (w, i) => All<GenerateZoneController>(w)[i].reward,
        ["track slot version"] = (w, i) => (int)w.FindFirst<MergeGateLevelGoal>()!.requiredVersions[i] + 1,
        ["level reward"] = (w, _) => w.FindFirst<MergeGateLevelGoal>()!.reward,
        ["tops up"] = (w, _) => w.FindFirst<MergeGateLevelGoal>()!.grantsShortfall ? 1 : 0,
        ["hop seconds"] = (w, _) => w.FindFirst<MergeClickerGameController>()!.gameSpeed,
        ["speed-up seconds"] = (w, _) => w.FindFirst<MergeClickerGameController>()!.speedUpSeconds,
        ["finish"] = (w, _) => w.FindFirst<MergeRunnerFinishLine>()!.Transform.Position.Z,
        ["coin value"] = (w, _) => w.FindFirst<MoneyCollectableController>()!.moneyAmount,
        ["wall"] = (w, i) => All<ObstacleController>(w)[i].Transform.Position.Z,
    };

    /// <summary>Mode, level, asset, field, entry (-1 for a single value), the value the level was designed with, and how the level shows it.</summary>
    public static TheoryData<string, int, string, string, int, float, string> Cases => new()
    {
        { "idle", 1, "IdleLevel1CarryCapacity", "Value", -1, 5, "carry capacity" },
        { "idle", 3, "IdleLevel3CarryCapacity", "Value", -1, 8, "carry capacity" },
        { "idle", 1, "IdleLevel1PileCapacities", "Value", 0, 8, "pile capacity" },
        { "idle", 4, "IdleLevel4PileCapacities", "Value", 3, 10, "pile capacity" },
        { "idle", 1, "IdleLevel1SiteNeeds", "Value", 0, 8, "site need" },
        { "idle", 2, "IdleLevel2SiteNeeds", "Value", 2, 4, "site need" },
        { "idle", 4, "IdleLevel4SiteNeeds", "Value", 8, 6, "site need" },
        { "idle", 2, "IdleLevel2SiteRewards", "Value", 1, 50, "site reward" },
        { "idle", 4, "IdleLevel4SiteRewards", "Value", 3, 110, "site reward" },
        { "merge-gate", 1, "MergeGateLevel1Goals", "Value", 0, 2, "track slot version" },
        { "merge-gate", 4, "MergeGateLevel4Goals", "Value", 1, 2, "track slot version" },
        { "merge-gate", 5, "MergeGateLevel5Goals", "Value", 1, 4, "track slot version" },
        { "merge-gate", 3, "MergeGateRewards", "Value", 2, 100, "level reward" },
        { "merge-gate", 2, "MergeGateTopsUpShortSaves", "Value", -1, 1, "tops up" },
        { "merge-clicker", 1, "MergeClickerTuning", "gameSpeed", -1, 1, "hop seconds" },
        { "merge-clicker", 2, "MergeClickerTuning", "speedUpSeconds", -1, 2, "speed-up seconds" },
        { "runner-merge", 1, "RunnerMergeLevel1Track", "length", -1, 48, "finish" },
        { "runner-merge", 5, "RunnerMergeLevel5Track", "length", -1, 90, "finish" },
        { "runner-merge", 3, "RunnerMergeLevel3Track", "coinValue", -1, 6, "coin value" },
        { "runner-merge", 1, "RunnerMergeLevel1Track", "wallRows", 1, 32, "wall" },
        { "runner-merge", 2, "RunnerMergeLevel2Track", "wallRows", 0, 14, "wall" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_moved_number_comes_from_its_data_file_and_an_edit_reaches_the_next_level_start(
        string mode, int level, string asset, string field, int entry, float designed, string probe)
    {
        var kit = new GameTestKit("Level " + level, scenes: ModeCatalog.Find(mode)!);
        var data = Asset(asset);
        // Single-value fields are listed under index -1, so one lookup serves both plain fields
        // and list entries.
        var row = FieldOf(data, field, entry);
        Assert.True(data.Editing.AppliesAtLevelStart, $"{asset} is read when a level is built, so its form must say so");
        Assert.Equal(designed, Number(AssetLibrary.FieldText(data, row)));
        // The entry indexes the world's objects as well as the data list, so a case must pick one
        // where both agree. Wall entry 1 of runner level 1 works because the wall before it fills
        // a single lane: obstacle 0 stands at 16, and obstacle 1 is the first block of the wall at
        // 32.
        Assert.Equal(designed, Probes[probe](kit.World, entry));

        // What the form's Save does with a typed row.
        float edited = row.Kind == FieldKind.Flag ? 1 - designed : designed + 1;
        // Null from the check means no objection, and only then is the write tried. A carry
        // capacity of 5 is raised to 6, while a flag is flipped, so MergeGateTopsUpShortSaves goes
        // from 1 to 0.
        Assert.Null(AssetLibrary.CheckField(data, row, Text(edited)));
        Assert.True(AssetLibrary.TryWriteField(data, row, Text(edited)));
        // Loading the same scene again builds the level anew from the edited asset. The steps come
        // before the probe so that it finds the new objects and not those of the first build.
        kit.World.Scenes.Load("Level " + level);
        kit.Step(2);
        Assert.Equal(edited, Probes[probe](kit.World, entry));
        Assert.Empty(GameTestKit.Errors());
    }

    /// <summary>
    /// Compares the names and lengths of the shipped lists with names computed from the layouts.
    /// Values reach zones and sites by position, so a layout reordered without its data would
    /// otherwise give numbers to the wrong site.
    /// </summary>
    [Fact]
    public void The_idle_data_rows_name_the_zones_and_sites_of_their_level_in_layout_order()
    {
        var library = AssetLibrary.Load(AssetLibrary.DefaultDirectory);
        for (int n = 1; n <= IdleLevels.Count; n++)
        {
            var (piles, needs, rewards) = IdleLevels.RowNames(IdleLevels.ForScene(n));
            string prefix = IdleLevels.AssetPrefix(n);
            AssertRows(library.Get<IntListVariable>(prefix + "PileCapacities"), piles);
            AssertRows(library.Get<IntListVariable>(prefix + "SiteNeeds"), needs);
            AssertRows(library.Get<FloatListVariable>(prefix + "SiteRewards"), rewards);
            Assert.NotEqual("", library.Get<StringVariable>(prefix + "Title").Value);
        }
        // The loop compares two sources with each other and would pass if both changed alike; this
        // literal pins one row's wording.
        Assert.Equal("HUT wood", library.Get<IntListVariable>("IdleLevel1SiteNeeds").Editing.RowNames[0]);
    }

    [Fact]
    public void The_number_of_track_slots_is_the_length_of_the_level_goal_list()
    {
        var kit = new GameTestKit("Level 2", scenes: ModeCatalog.Find("merge-gate")!);
        var goals = (IntListVariable)Asset("MergeGateLevel2Goals");
        goals.Value.Add(5);
        kit.World.Scenes.Load("Level 2");
        kit.Step(2);
        var goal = kit.World.FindFirst<MergeGateLevelGoal>()!;
        // Three slots after one addition mean the shipped list has two entries. The new goal of 5
        // accounts for 16 pieces and the two existing goals for 2 each; its slot comes last, so
        // its sign is at index 2.
        Assert.Equal(3, goal.slots.Length);
        Assert.Equal(16 + 2 + 2, goal.PiecesNeeded());
        Assert.Equal("LV 5", goal.signs[2]!.Text);

        // With the list emptied, even the first slot has no goal to read. The level falls back to
        // a single FallbackGoal and reports entry 1, since messages count from 1 and not from 0.
        goals.Value.Clear();
        kit.World.Scenes.Load("Level 2");
        kit.Step(2);
        goal = kit.World.FindFirst<MergeGateLevelGoal>()!;
        Assert.Equal(new[] { MergeGateLevels.FallbackGoal }, goal.requiredVersions);
        Assert.Contains(GameTestKit.Errors(), e => e.Contains("'MergeGateLevel2Goals' has no entry 1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Tunes the layout without building a world. A missing count becomes 1 and a missing reward
    /// becomes 0, so a short list still leaves piles that hold something and sites that need
    /// something.
    /// </summary>
    [Fact]
    public void A_list_shorter_than_its_layout_is_reported_and_still_gives_a_playable_level()
    {
        GameTestKit.Isolate();
        var library = AssetLibrary.FromText("idle.json", """
            { "IdleLevel2Title": { "type": "StringVariable", "Id": 1, "Value": "Pair" },
              "IdleLevel2CarryCapacity": { "type": "IntVariable", "Id": 2, "Value": 4 },
              "IdleLevel2PileCapacities": { "type": "IntListVariable", "Id": 3, "Value": [7] },
              "IdleLevel2SiteNeeds": { "type": "IntListVariable", "Id": 4, "Value": [3, 2] },
              "IdleLevel2SiteRewards": { "type": "FloatListVariable", "Id": 5, "Value": [] } }
            """);
        var layout = IdleLevels.Tuned(2, library);
        Assert.Equal(("Pair", 4f), (layout.Title, layout.CarryCapacity));
        Assert.Equal(new[] { 7, 1 }, new[] { layout.Zones[0].PileCapacity, layout.Zones[1].PileCapacity });
        // Needs are handed out across the sites in one running order: 3 goes to the first site, 2
        // to the second site's first need, and its second need finds the list used up and gets 1.
        Assert.Equal(new[] { 3, 2, 1 }, new[] { layout.Sites[0].Needs[0].Count, layout.Sites[1].Needs[0].Count, layout.Sites[1].Needs[1].Count });
        Assert.Equal(0f, layout.Sites[1].Reward);
        var errors = GameTestKit.Errors();
        Assert.Contains(errors, e => e.Contains("'IdleLevel2PileCapacities' has no entry 2", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'IdleLevel2SiteNeeds' has no entry 3", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'IdleLevel2SiteRewards' has no entry 1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_is_built_from_its_track_walls_in_lettered_lanes_and_lines_of_coins()
    {
        var kit = new GameTestKit("Level 1", scenes: ModeCatalog.Find("runner-merge")!);
        // The first run as designed: a wall in the middle at 16, walls left and right at 32, four lines of five coins.
        Assert.Equal(new[] { (0f, 16f), (-1.5f, 32f), (1.5f, 32f) }, Places<ObstacleController>(kit.World));
        var coins = Places<MoneyCollectableController>(kit.World);
        Assert.Equal(20, coins.Count);
        Assert.Equal(new[] { (0f, 6f), (-1.5f, 13f), (0f, 26f), (0f, 38f) }, new[] { coins[0], coins[5], coins[10], coins[15] });
        // Coins come line by line, five to a line, so indexes 0, 5, 10 and 15 start the four
        // lines. This one is the fifth of the line that starts at 38, and four gaps of 1 put it at
        // 42.
        Assert.Equal((0f, 42f), coins[19]);
    }

    /// <summary>
    /// The lists of a group are paired by index, and an entry is built only where they all reach
    /// that far. Here the second wall has lanes but no row and the second coin line has no count,
    /// so both are dropped and reported.
    /// </summary>
    [Fact]
    public void A_track_with_a_stray_lane_letter_or_lists_of_unequal_length_is_reported_and_built_from_what_reads()
    {
        GameTestKit.Isolate();
        var library = AssetLibrary.FromText("runner_merge.json", """
            { "RunnerMergeLevel2Track": { "type": "RunnerMergeTrack", "length": 30, "coinValue": 4,
                "wallRows": [10], "wallLanes": ["mx", "LR"],
                "coinLines": [5, 9], "coinLanes": ["L R", "M"], "coinCounts": [2] } }
            """);
        var run = RunnerMergeLevels.ForScene(2, library);
        Assert.Equal((30f, 4f), (run.Length, run.CoinValue));
        var wall = Assert.Single(run.Blocks);
        Assert.Equal(10f, wall.Z);
        // A lower-case m still reads as the middle lane, 0; the x beside it is reported without
        // losing the wall.
        Assert.Equal(new[] { 0 }, wall.Lanes);
        // One entry can name several lanes: "L R" gives a line in lane -1 and another in lane 1,
        // each with the count of 2.
        Assert.Equal(new[] { new CoinLine(5, -1, 2), new CoinLine(5, 1, 2) }, run.Coins);
        var errors = GameTestKit.Errors();
        Assert.Contains(errors, e => e.Contains("'x' in \"mx\" is not a lane", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("wallRows has 1 entries but wallLanes has 2", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("coinLines has 2 entries but coinCounts has 1", StringComparison.Ordinal));
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Where each component of type T stands across the track (x) and along it (z), in build order.</summary>
    private static List<(float X, float Z)> Places<T>(World world) where T : Component
    {
        var places = new List<(float, float)>();
        foreach (var c in All<T>(world)) places.Add((c.Transform.Position.X, c.Transform.Position.Z));
        return places;
    }

    private static void AssertRows<T>(T list, List<string> expected) where T : TunableAsset
    {
        // An unsupported list type gives -1, which no expected count can equal, so the assert
        // fails. Length is checked apart from the names because the names could match while a
        // value is missing.
        int count = list switch { IntListVariable i => i.Value.Count, FloatListVariable f => f.Value.Count, _ => -1 };
        Assert.Equal(expected.Count, count);
        Assert.Equal(expected, list.Editing.RowNames);
    }

    /// <summary>The running world's asset, the one its levels are built from.</summary>
    private static TunableAsset Asset(string name)
    {
        foreach (var asset in AssetLibrary.Shared.All) if (asset.Name == name) return asset;
        throw new InvalidOperationException($"'{name}' is in no data file.");
    }

    private static AssetField FieldOf(TunableAsset asset, string field, int entry)
    {
        // A list is described as one row per entry, so it takes both the name and the index to
        // pick out a row.
        var fields = new List<AssetField>();
        AssetLibrary.DescribeFields(asset, fields);
        foreach (var f in fields) if (f.Name == field && f.Index == entry) return f;
        throw new InvalidOperationException($"{asset} has no row for {field} entry {entry}.");
    }

    private static float Number(string text) => float.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    private static string Text(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static List<T> All<T>(World world) where T : class
    {
        var list = new List<T>();
        world.FindAll(list);
        return list;
    }

    /// <summary>Every site's needs in turn, as the data list orders them.</summary>
    private static List<float> IdleNeeds(World world)
    {
        // Flattening makes index i here line up with entry i of a SiteNeeds list: if the first
        // site has one need and the second has two, entry 2 is the second site's last need.
        var needs = new List<float>();
        foreach (var site in All<GenerateZoneController>(world))
            foreach (var need in site.neededResources) needs.Add(need.need);
        return needs;
    }
}
