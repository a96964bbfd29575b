using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Game.Framework;

namespace Glowline.Content.Idle;

/// <summary>
/// The arcade idle mode's scenes in build order: the start-up scene, the sandbox, then one level
/// scene per layout of <see cref="IdleLevels"/>. Level scenes are the salon's level frame (controller,
/// panel manager, panels) with the idle content in it.
/// </summary>
public static class IdleScenes
{
    public static SceneList Build(bool developerPage = false) => Build(new IdleLevelContent { DeveloperPage = developerPage });

    public static SceneList Build(IdleLevelContent content)
    {
        var list = new SceneList()
            .Add(SalonScenes.Startup, SalonScenes.BuildStartup)
            .Add(SalonScenes.Sandbox, SalonScenes.BuildSandbox);
        for (int n = 1; n <= IdleLevels.Count; n++)
        {
            int number = n;
            list.Add(GameController.LevelSceneName(n), w => SalonScenes.BuildLevel(w, number, content));
        }
        return list;
    }
}
