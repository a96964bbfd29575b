using Glowline.Content.Salon;
using Glowline.Engine;

namespace Glowline.Content.MergeClicker;

/// <summary>
/// The merge clicker's scenes in build order: the start-up scene, the sandbox, then "Level 1" … "Level 3",
/// each asking for a higher ball. Levels past the third play the scenes again with richer hops.
/// </summary>
public static class MergeClickerScenes
{
    public const string ModeName = "merge-clicker";
    public const int LevelCount = 3;

    public static SceneList Build(bool developerPage = false) => SalonScenes.Build(new MergeClickerLevelContent { DeveloperPage = developerPage }, LevelCount);
}
