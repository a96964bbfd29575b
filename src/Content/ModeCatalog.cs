using Glowline.Content.Idle;
using Glowline.Content.MergeClicker;
using Glowline.Content.MergeGate;
using Glowline.Content.RunnerMerge;
using Glowline.Content.Salon;
using Glowline.Engine;

namespace Glowline.Content;

/// <summary>The game modes a player can pick by name, each a scene list. "salon" is the default.</summary>
public static class ModeCatalog
{
    public const string Default = "salon";

    public static readonly string[] Names = { "salon", "idle", MergeClickerScenes.ModeName, MergeGateScenes.ModeName, RunnerMergeScenes.ModeName };

    /// <summary>The scene list of <paramref name="mode"/>, or null for a mode that does not exist;
    /// with <paramref name="developerPage"/> its level scenes carry the developer page.</summary>
    public static SceneList? Find(string mode, bool developerPage = false) => mode switch
    {
        "salon" => SalonScenes.Build(developerPage),
        "idle" => IdleScenes.Build(developerPage),
        MergeClickerScenes.ModeName => MergeClickerScenes.Build(developerPage),
        MergeGateScenes.ModeName => MergeGateScenes.Build(developerPage),
        RunnerMergeScenes.ModeName => RunnerMergeScenes.Build(developerPage),
        _ => null,
    };
}
