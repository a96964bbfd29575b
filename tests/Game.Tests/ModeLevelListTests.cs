using System.Text.RegularExpressions;
using Glowline.Content;
using Glowline.Content.Idle;
using Glowline.Content.MergeGate;
using Glowline.Content.RunnerMerge;
using Glowline.Game.Framework;

namespace Glowline.Game.Tests;

/// <summary>
/// Each mode's scene list holds one level scene per level its own data describes: a level in the data
/// with no scene is never played, and a scene past the data's levels replays an earlier one under a
/// new number.
/// </summary>
public sealed class ModeLevelListTests
{
    public static TheoryData<string, string, int> Modes => new()
    {
        { MergeGateScenes.ModeName, @"^MergeGateLevel(\d+)Goals$", MergeGateLevels.Count },
        { RunnerMergeScenes.ModeName, @"^RunnerMergeLevel(\d+)Track$", RunnerMergeLevels.Count },
        { "idle", @"^IdleLevel(\d+)Title$", IdleLevels.Count },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_mode_has_one_level_scene_per_level_of_its_data(string mode, string levelAsset, int levels)
    {
        var numbers = new SortedSet<int>();
        foreach (var asset in AssetLibrary.Load(AssetLibrary.DefaultDirectory).All)
        {
            var m = Regex.Match(asset.Name, levelAsset);
            if (m.Success) numbers.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(Enumerable.Range(1, levels), numbers);

        var scenes = ModeCatalog.Find(mode)!;
        var names = new List<string>();
        for (int i = GameController.NonLevelScenes; i < scenes.Count; i++) names.Add(scenes.NameAt(i));
        Assert.Equal(Enumerable.Range(1, levels).Select(GameController.LevelSceneName), names);
    }
}
