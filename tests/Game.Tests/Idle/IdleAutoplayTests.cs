/*
 * Replays a stored pointer script against the level 1 scene and checks what that play leaves
 * behind. The script becomes the pointer's source, the host runs until the completed panel shows,
 * and the checks then read the site, the store and the analytics. At the end the next-level button
 * must lead to a newly built level 2.
 */
using Glowline.Content.Idle;
using Glowline.Engine.Input;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.Idle;

public sealed class IdleAutoplayTests
{
    /// <summary>
    /// Climbs from the test binary's folder to the drive's root, so the build output may sit at any
    /// depth below the folder that holds src.
    /// </summary>
    internal static string ScriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Content", "scripts", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("The autoplay script is not in src/Content/scripts.", name);
    }

    [Fact]
    public void The_autoplay_script_builds_the_hut_in_two_trips_and_completes_level_1()
    {
        var content = new IdleLevelContent();
        var kit = new GameTestKit("Level 1", Store.InMemory(), scenes: IdleScenes.Build(content));
        var script = PointerScript.Load(ScriptPath("idle-level1.txt"));
        kit.World.Pointer.Source = script;
        var level = content.Current!;
        // The limit leaves 600 frames after the script's last one, time for the final items to
        // land and the panel to open.
        bool done = kit.Host.RunUntil(() => kit.Current is LevelCompletedPanel, script.LastFrame + 60 * 10);
        var player = level.Player;
        Assert.True(done, $"Level 1 did not complete; the builder stopped at {player.Transform.Position} carrying {player.collectedResources.Count}, the hut needs {level.Sites[0].neededResources[0].need}.");

        var hut = level.Sites[0];
        Assert.Equal(0, hut.neededResources[0].need);
        Assert.Equal(8, hut.resourceBuildingZoneResources.Count);
        Assert.Equal("WOOD 0", hut.neededResourcesTexts[0].Text);
        Assert.Equal(2, kit.Store.GetInt(Data.Level));
        Assert.Equal(("level_completed", 1), (kit.World.Analytics.Events.Last.Name, kit.World.Analytics.Events.Last.Level));
        Assert.Empty(GameTestKit.Errors());
        Assert.Equal(0, kit.World.FailureCount);

        kit.Panel<LevelCompletedPanel>().NextLevelButtonPressed();
        kit.Step(2);
        Assert.Equal("Level 2", kit.World.Scenes.ActiveName);
        Assert.Equal(2, content.Current!.Sites.Count);
        Assert.NotSame(level, content.Current);
    }
}
