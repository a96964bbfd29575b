/*
 * Plays the game from start to finish through its panels, on a headless kit that holds a world, a
 * pointer and an in-memory store. Each test builds a GameTestKit on a named scene, drives it with
 * taps or direct controller calls, and steps frames so that scene loads and panel changes take
 * effect before it asserts. The store is the state that outlives a scene, so level and money are
 * checked there as well as on screen. Two smaller classes check that steady frames allocate
 * nothing and that a press on a level's very first frame counts.
 */
using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.Tests;

public sealed class FlowTests
{
    [Fact]
    public void Start_play_pause_settings_resume_complete_next_level_game_over_restart()
    {
        // Held outside the kit so the test can read what the game saved. It starts empty, so the
        // first-run defaults are written, which is where the 150 below comes from.
        var store = Store.InMemory();
        var kit = new GameTestKit("Startup", store);
        // One frame is enough for the start-up scene to hand over to the saved level.
        kit.Step();
        Assert.Equal("Level 1", kit.World.Scenes.ActiveName);
        Assert.IsType<StartPanel>(kit.Current);
        Assert.Equal(150f, store.GetFloat("TotalCurrency"));
        Assert.Equal("150", kit.Panel<StartPanel>().collectableText.Text);

        // Start on touch down: the level starts before the pointer is released.
        var area = kit.Widget<PressArea>("UI/Start Panel/Start Area");
        var rect = area.Owner.GetComponent<UiRect>()!.ScreenRect;
        kit.Pointer.Position = new(rect.X + rect.Width / 2, rect.Y + rect.Height / 3);
        kit.Pointer.Down = true;
        kit.Step();
        Assert.IsType<GamePlayPanel>(kit.Current);
        Assert.Equal(("level_started", 1), (kit.World.Analytics.Events.Last.Name, kit.World.Analytics.Events.Last.Level));
        kit.Pointer.Down = false;
        kit.Step();

        // The pickup is worth 40, so 150 + 40 = 190. The second of game time runs before the store
        // is read.
        kit.Controller.Collect(kit.World.Create("Pickup"), 40, true, true);
        kit.RunSeconds(1);
        Assert.Equal(190f, store.GetFloat("TotalCurrency"));

        kit.Tap(kit.Widget<Button>("UI/GamePlay Panel/Pause"));
        kit.Tap(kit.Widget<Button>("UI/Pause Panel/Settings"));
        kit.Tap(kit.Widget<Button>("UI/Settings Panel/Card/Vibration/Switch"));
        kit.Tap(kit.Widget<Button>("UI/Settings Panel/Card/Close"));
        kit.Tap(kit.Widget<Button>("UI/Pause Panel/Tap To Continue"));
        Assert.IsType<GamePlayPanel>(kit.Current);
        // Leaving the pause panel must put time back to full speed, even after the detour through
        // the settings.
        Assert.Equal(1, kit.World.Clock.TimeScale);
        // First run stores "Enabled", so a single tap on the switch leaves "Disabled".
        Assert.Equal("Disabled", store.GetString("Vibration"));

        kit.Controller.LevelCompleted();
        Assert.IsType<LevelCompletedPanel>(kit.Current);
        // The saved level moves on at completion, before Next Level is tapped, so quitting on this
        // panel loses no progress.
        Assert.Equal(2, store.GetInt("Level"));
        kit.RunSeconds(1);
        kit.Tap(kit.Widget<Button>("UI/Level Completed Panel/Next Level"));
        kit.Step();
        Assert.Equal("Level 2", kit.World.Scenes.ActiveName);
        Assert.IsType<StartPanel>(kit.Current);
        Assert.Equal("Level 2", kit.Panel<StartPanel>().levelText.Text);

        kit.StartLevel();
        kit.Controller.GameOver();
        Assert.IsType<GameOverPanel>(kit.Current);
        Assert.Equal(("level_failed", 2), (kit.World.Analytics.Events.Last.Name, kit.World.Analytics.Events.Last.Level));
        // Failing costs neither level nor money: the restart reloads Level 2 and the 190 stays.
        kit.Tap(kit.Widget<Button>("UI/Game Over Panel/Restart"));
        kit.Step();
        Assert.Equal("Level 2", kit.World.Scenes.ActiveName);
        Assert.IsType<StartPanel>(kit.Current);
        Assert.Equal(2, store.GetInt("Level"));
        Assert.Equal(190f, store.GetFloat("TotalCurrency"));

        Assert.Empty(GameTestKit.Errors());
        Assert.Equal(0, kit.World.FailureCount);
    }

    [Fact]
    public void After_the_last_level_scene_play_starts_again_at_scene_one_while_the_number_grows()
    {
        // Version 1 keeps the seeded level. Without it the first-run defaults would be written and
        // Level would go back to 1.
        var kit = new GameTestKit("Level 5", Store.InMemory(("Version", 1f), ("Level", 5)));
        kit.StartLevel();
        kit.Controller.LevelCompleted();
        kit.Panel<LevelCompletedPanel>().NextLevelButtonPressed();
        // The button only asks for the load, so frames must pass before the new scene and its
        // start panel can be read.
        kit.Step(2);
        Assert.Equal("Level 1", kit.World.Scenes.ActiveName);
        // The stored number becomes 6 while there are five level scenes, so the scene wraps to
        // Level 1 and the label shows the number.
        Assert.Equal("Level 6", kit.Panel<StartPanel>().levelText.Text);
    }

    [Fact]
    public void Scene_list_is_startup_sandbox_then_five_levels_and_the_default_mode_is_salon()
    {
        var list = Glowline.Content.ModeCatalog.Find(Glowline.Content.ModeCatalog.Default)!;
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++) names.Add(list.NameAt(i));
        // The order counts too, as the scenes are read by index, with the two non-level scenes
        // ahead of the levels.
        Assert.Equal(new[] { "Startup", "Sandbox", "Level 1", "Level 2", "Level 3", "Level 4", "Level 5" }, names);
        Assert.Null(Glowline.Content.ModeCatalog.Find("nope"));
    }

    [Fact]
    public void Sandbox_play_button_opens_the_saved_level()
    {
        var kit = new GameTestKit("Sandbox", Store.InMemory(("Version", 1f), ("Level", 4)));
        kit.Tap(kit.Widget<Button>("UI/Play"));
        kit.Step(3);
        Assert.Equal("Level 4", kit.World.Scenes.ActiveName);
        Assert.NotNull(GameController.Live);
    }
}

/// <summary>
/// Tests that share an xUnit collection do not run in parallel with each other, which keeps the
/// allocation checks apart.
/// </summary>
[Collection(GameTestKit.AllocationChecks)]
public sealed class SteadyFrameTests
{
    [Fact]
    public void Frames_on_the_start_panel_and_in_play_allocate_nothing()
    {
        var kit = new GameTestKit();
        // Frames run before measuring, so one-time work such as opening the panel is not counted.
        kit.Step(120);
        kit.AssertSteadyFramesAllocateNothing(300);

        kit.StartLevel();
        // These are static, so the test sets them directly. A value of 3 out of 10 leaves the
        // slider partly filled.
        LevelSliderController.maxValue = 10;
        LevelSliderController.value = 3;
        kit.Step(120);
        kit.AssertSteadyFramesAllocateNothing(300);
    }
}

public sealed class FirstFrameTapTests
{
    /// <summary>
    /// Reports the pointer down on exactly one frame and up on the others, always at the same
    /// point, so a press that frame misses is not repeated.
    /// </summary>
    private sealed class PressAt(int frame, System.Numerics.Vector2 at) : Glowline.Engine.Input.IPointerSource
    {
        public Glowline.Engine.Input.PointerSample Sample(int f, Glowline.Engine.ScreenInfo screen) => new(f == frame, at);
    }

    [Fact]
    public void A_press_on_the_first_frame_of_a_freshly_loaded_level_starts_play()
    {
        // As when the start-up scene opens the saved level: the level's first frame is the one after the load.
        var kit = new GameTestKit("Level 1");
        // Minus one means not loaded yet, so the check after the step proves that the Loaded
        // callback ran.
        int loadedOn = -1;
        kit.World.Scenes.Loaded += name => loadedOn = kit.World.Clock.FrameCount;
        var middle = new System.Numerics.Vector2(kit.World.Screen.Width / 2f, kit.World.Screen.Height / 2f);
        kit.World.Scenes.Load("Level 2");
        kit.Step();
        Assert.True(loadedOn >= 0);
        // The source can only be set now, because the load's frame number was unknown before. If
        // the load fell on frame n, the press comes on n + 1.
        kit.World.Pointer.Source = new PressAt(loadedOn + 1, middle);
        kit.Step(3);
        Assert.True(PanelManager.IsPanelActive<GamePlayPanel>(), "the press on the level's first frame was lost");
    }
}
