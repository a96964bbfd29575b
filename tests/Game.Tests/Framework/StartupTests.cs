/*
 * Checks what happens in the startup scene: a level loader asked to go ahead before its own wait
 * is over, and remote parameters that must survive a second visit. Both tests use bare scenes
 * built here and load "Startup" again after the kit has run, since the kit's constructor has
 * already stepped past the first visit.
 */
using Glowline.Engine;
using Glowline.Engine.Platform;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;

namespace Glowline.Game.Tests.Framework;

public sealed class StartupTests
{
    /// <summary>
    /// Seven scenes with the levels last, the layout the level arithmetic counts on, so stored
    /// level 8 opens "Level 3".
    /// </summary>
    private static SceneList Scenes(Action<World> startup)
    {
        var list = new SceneList().Add("Startup", startup).Add("Other", _ => { });
        for (int n = 1; n <= 5; n++) list.Add("Level " + n, _ => { });
        return list;
    }

    [Fact]
    public void Requesting_the_level_before_the_first_frame_loads_it_once()
    {
        LevelController loader = null!;
        var loads = new List<string>();
        // The builder runs again at each load of "Startup", so loader then refers to the new
        // scene's component.
        var kit = new GameTestKit("Startup", Store.InMemory(("Level", 8)),
            w => w.Scenes.Loaded += loads.Add,
            Scenes(w => loader = w.Create("Loader").AddComponent<LevelController>()));
        // The kit already stepped two frames; start again with a loader that is asked at once.
        loads.Clear();
        kit.World.Scenes.Load("Startup");
        kit.Step();
        loader.StopLoadRoutine();
        Assert.True(loader.isNextSceneLoaded);
        // Extra frames give the loader's own waiting routine the chance to load a second time,
        // which would show as another entry.
        kit.Step(3);
        Assert.Equal(new[] { "Startup", "Level 3" }, loads);
    }

    [Fact]
    public void Remote_parameters_are_read_once_and_later_holders_remove_themselves()
    {
        var remote = new AnalyticsService();
        var kit = new GameTestKit("Startup", configure: w => w.Analytics = remote,
            scenes: Scenes(w => w.Create("Remote").AddComponent<RemoteVariables>()));
        Assert.Equal((120, 1, false), (RemoteVariables.interstitialWaitTime, RemoteVariables.interstitial_start_level, RemoteVariables.show_economy_button));

        // 30 differs from the value read at first, 120, so a later holder that read the parameters
        // again would be caught by the check below.
        RemoteVariables.interstitialWaitTime = 30;
        kit.World.Scenes.Load("Startup");
        kit.Step(2);
        var holders = new List<RemoteVariables>();
        kit.World.FindAll(holders);
        Assert.Single(holders);
        Assert.Equal(30, RemoteVariables.interstitialWaitTime);
        Assert.Equal(new[] { "a", "", "b" }, RemoteVariables.SplitToArray("a,,b"));
    }
}
