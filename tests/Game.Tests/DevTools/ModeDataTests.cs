using Glowline.Content;
using Glowline.Content.Idle;
using Glowline.Content.MergeGate;
using Glowline.Engine;
using Glowline.Game.Framework;
using Glowline.Game.MergeGate;
using Glowline.Game.Modes.Idle;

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
    };

    /// <summary>Mode, level, asset, entry, the value the level was designed with, and how the level shows it.</summary>
    public static TheoryData<string, int, string, int, float, string> Cases => new()
    {
        { "idle", 1, "IdleLevel1CarryCapacity", 0, 5, "carry capacity" },
        { "idle", 3, "IdleLevel3CarryCapacity", 0, 8, "carry capacity" },
        { "idle", 1, "IdleLevel1PileCapacities", 0, 8, "pile capacity" },
        { "idle", 4, "IdleLevel4PileCapacities", 3, 10, "pile capacity" },
        { "idle", 1, "IdleLevel1SiteNeeds", 0, 8, "site need" },
        { "idle", 2, "IdleLevel2SiteNeeds", 2, 4, "site need" },
        { "idle", 4, "IdleLevel4SiteNeeds", 8, 6, "site need" },
        { "idle", 2, "IdleLevel2SiteRewards", 1, 50, "site reward" },
        { "idle", 4, "IdleLevel4SiteRewards", 3, 110, "site reward" },
        { "merge-gate", 1, "MergeGateLevel1Goals", 0, 2, "track slot version" },
        { "merge-gate", 4, "MergeGateLevel4Goals", 1, 2, "track slot version" },
        { "merge-gate", 5, "MergeGateLevel5Goals", 1, 4, "track slot version" },
        { "merge-gate", 3, "MergeGateRewards", 2, 100, "level reward" },
        { "merge-gate", 2, "MergeGateTopsUpShortSaves", 0, 1, "tops up" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_moved_number_comes_from_its_data_file_and_an_edit_reaches_the_next_level_start(
        string mode, int level, string asset, int entry, float designed, string probe)
    {
        var kit = new GameTestKit("Level " + level, scenes: ModeCatalog.Find(mode)!);
        var data = Asset(asset);
        Assert.True(data.Editing.AppliesAtLevelStart, $"{asset} is read when a level is built, so its form must say so");
        Assert.Equal(designed, Read(data, entry));
        Assert.Equal(designed, Probes[probe](kit.World, entry));

        float edited = data is BoolVariable ? 1 - designed : designed + 1;
        Write(data, entry, edited);
        kit.World.Scenes.Load("Level " + level);
        kit.Step(2);
        Assert.Equal(edited, Probes[probe](kit.World, entry));
        Assert.Empty(GameTestKit.Errors());
    }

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
        Assert.Equal(3, goal.slots.Length);
        Assert.Equal(16 + 2 + 2, goal.PiecesNeeded());
        Assert.Equal("LV 5", goal.signs[2]!.Text);

        goals.Value.Clear();
        kit.World.Scenes.Load("Level 2");
        kit.Step(2);
        goal = kit.World.FindFirst<MergeGateLevelGoal>()!;
        Assert.Equal(new[] { MergeGateLevels.FallbackGoal }, goal.requiredVersions);
        Assert.Contains(GameTestKit.Errors(), e => e.Contains("'MergeGateLevel2Goals' has no entry 1", StringComparison.Ordinal));
    }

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
        Assert.Equal(new[] { 3, 2, 1 }, new[] { layout.Sites[0].Needs[0].Count, layout.Sites[1].Needs[0].Count, layout.Sites[1].Needs[1].Count });
        Assert.Equal(0f, layout.Sites[1].Reward);
        var errors = GameTestKit.Errors();
        Assert.Contains(errors, e => e.Contains("'IdleLevel2PileCapacities' has no entry 2", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'IdleLevel2SiteNeeds' has no entry 3", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'IdleLevel2SiteRewards' has no entry 1", StringComparison.Ordinal));
    }

    // ---------------------------------------------------------------- helpers

    private static void AssertRows<T>(T list, List<string> expected) where T : TunableAsset
    {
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

    private static float Read(TunableAsset asset, int entry) => asset switch
    {
        IntVariable v => v.Value,
        FloatVariable v => v.Value,
        BoolVariable v => v.Value ? 1 : 0,
        IntListVariable v => v.Value[entry],
        FloatListVariable v => v.Value[entry],
        _ => throw new InvalidOperationException($"{asset} is not a number asset."),
    };

    private static void Write(TunableAsset asset, int entry, float value)
    {
        switch (asset)
        {
            case IntVariable v: v.Value = (int)value; break;
            case FloatVariable v: v.Value = value; break;
            case BoolVariable v: v.Value = value != 0; break;
            case IntListVariable v: v.Value[entry] = (int)value; break;
            case FloatListVariable v: v.Value[entry] = value; break;
            default: throw new InvalidOperationException($"{asset} is not a number asset.");
        }
    }

    private static List<T> All<T>(World world) where T : class
    {
        var list = new List<T>();
        world.FindAll(list);
        return list;
    }

    /// <summary>Every site's needs in turn, as the data list orders them.</summary>
    private static List<float> IdleNeeds(World world)
    {
        var needs = new List<float>();
        foreach (var site in All<GenerateZoneController>(world))
            foreach (var need in site.neededResources) needs.Add(need.need);
        return needs;
    }
}
