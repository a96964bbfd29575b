/*
 * Resolves the mode's upgrades, tuning, tap sound and level goals once, in the constructor, so
 * later reads are plain property access.
 */
using Glowline.Game.Framework;
using Glowline.Game.MergeClicker;

namespace Glowline.Content.MergeClicker;

/// <summary>The merge clicker's data assets (data/merge_clicker), looked up by name in the shared library.</summary>
public sealed class MergeClickerAssets
{
    public MergeClickerAssets(AssetLibrary library)
    {
        AddBall = library.Get<UpgradeVariable>("AddBallUpgrade");
        MergeBall = library.Get<UpgradeVariable>("MergeBallUpgrade");
        Tuning = library.Get<MergeClickerTuning>("MergeClickerTuning");
        ScreenPressedSound = library.Get<SimpleAudioEvent>("ScreenPressedSound");
        Levels = new MergeClickerLevel[MergeClickerScenes.LevelCount];
        // Asset names count from 1 and the array from 0: "MergeClickerLevel1" lands at index 0.
        for (int i = 0; i < Levels.Length; i++) Levels[i] = library.Get<MergeClickerLevel>("MergeClickerLevel" + (i + 1));
    }

    /// <summary>
    /// Builds a new instance with fresh lookups on each read, so keep the result.
    /// </summary>
    public static MergeClickerAssets Shared => new(AssetLibrary.Shared);

    public UpgradeVariable AddBall { get; }
    public UpgradeVariable MergeBall { get; }
    public MergeClickerTuning Tuning { get; }
    public AudioEvent ScreenPressedSound { get; }
    /// <summary>The goal of "Level n" at index n - 1.</summary>
    public MergeClickerLevel[] Levels { get; }

    /// <summary>
    /// Out-of-range numbers take the nearest goal: with three levels, 0 gives the first and 5 the
    /// third.
    /// </summary>
    public MergeClickerLevel LevelFor(int sceneNumber) => Levels[Math.Clamp(sceneNumber, 1, Levels.Length) - 1];
}
