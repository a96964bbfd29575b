/*
 * Checks the dark veil that covers a newly opened scene: it starts opaque, thins with each step
 * and then deactivates, without blocking touches meanwhile. The first test steps a headless host
 * frame by frame and repeats the opening check after a scene load, while the second plays through
 * a game kit.
 */
using Glowline.Content.Salon;
using Glowline.Engine.Hosting;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.UI;

public sealed class SceneFadeTests
{
    [Fact]
    public void Each_scene_opens_from_dark_and_the_veil_thins_every_frame_until_it_is_gone()
    {
        GameTestKit.Isolate();
        var host = new HeadlessHost(GameTestKit.PanelOnlyScenes(), w => w.Store = Glowline.Engine.Storage.Store.InMemory(), GameTestKit.Frame, "Level 1");
        var fade = host.World.FindByName("UI")!.Find("Scene Fade")!.GetComponent<SceneFade>()!;
        Assert.Equal(1f, fade.Opacity, 3); // the first drawn frame
        float last = 1;
        int frames = 0;
        while (fade.Owner.ActiveInHierarchy && frames < 120)
        {
            // The step that ends the fade may only deactivate the veil, so falling opacity is not
            // required then. The 120 frame cap keeps a stuck veil from looping forever.
            host.Step();
            frames++;
            Assert.True(fade.Opacity < last || !fade.Owner.ActiveInHierarchy);
            last = fade.Opacity;
        }
        Assert.InRange(frames, (int)(SceneFade.Seconds * 60) - 1, (int)(SceneFade.Seconds * 60) + 2);

        // Next level: dark again.
        host.World.Scenes.Load("Level 2");
        host.Step();
        // The load replaced the veil along with its scene, so the new one has to be looked up
        // again.
        Assert.False(fade.IsAlive);
        var next = host.World.FindByName("UI")!.Find("Scene Fade")!.GetComponent<SceneFade>()!;
        Assert.Equal(1f, next.Opacity, 3);
    }

    [Fact]
    public void A_touch_during_the_fade_reaches_the_start_area()
    {
        var kit = new GameTestKit(); // steps two frames: the veil is still up
        Assert.True(kit.Find("UI/Scene Fade").ActiveInHierarchy);
        kit.StartLevel();
        Assert.IsType<GamePlayPanel>(kit.Current);
    }
}
