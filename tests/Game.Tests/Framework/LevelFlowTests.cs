/*
 * Follows the game from a stored level number to its scene, through play, to completion, money and
 * the next scene. The level arithmetic of GameController is called directly; the flow tests build
 * a GameTestKit, whose constructor has already run two frames, so checks right after it see a
 * started scene. Completion counts only once StartLevel has brought up the play panel, so tests
 * that need it call that first. Results are read from the in-memory store, the panels and the
 * analytics events, after stepping frames where an effect arrives later.
 */
using Glowline.Engine;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.Framework;

public sealed class LevelFlowTests
{
    /// <summary>
    /// The second argument, 7, is the length of the scene list: two scenes that are not levels,
    /// then five that are. Level 8 gives (8 - 1) mod 5 + 1 = 3. The modulus must not go negative:
    /// level 0 gives -1, which wraps to 4 and so to scene 5, where C#'s own % would leave -1 and
    /// give scene 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 1)]
    [InlineData(10, 5)]
    [InlineData(11, 1)]
    [InlineData(8, 3)]
    [InlineData(0, 5)]     // a damaged store still lands on a level scene
    [InlineData(-1, 4)]
    public void Level_L_plays_scene_L_minus_1_mod_5_plus_1(int level, int scene) =>
        Assert.Equal(scene, GameController.SceneNumberForLevel(level, 7));

    [Fact]
    public void A_list_without_level_scenes_gives_no_scene_and_says_so()
    {
        // No kit is built here, so the log capture has to be started by hand; without it Errors()
        // throws instead of returning lines.
        GameTestKit.Isolate();
        Assert.Equal(0, GameController.SceneNumberForLevel(3, 2));
        Assert.Single(GameTestKit.Errors());
    }

    /// <summary>
    /// The stored level wins when its own scene is the one open: 7 maps to (7 - 1) mod 5 + 1 = 2,
    /// so "Level 2" plays 7, while "Level 4" does not match and plays 4. A name that yields no
    /// positive level number falls back to the stored level.
    /// </summary>
    [Theory]
    [InlineData("Level 2", 7, 7)]   // the stored level's own scene, levels come round once
    [InlineData("Level 1", 1, 1)]
    [InlineData("Level 3", 1, 3)]   // picked by name on a fresh store
    [InlineData("Level 4", 7, 4)]
    [InlineData("Sandbox", 4, 4)]
    [InlineData("Level x", 4, 4)]
    [InlineData("Level -2", 4, 4)]
    public void A_scene_plays_the_stored_level_unless_it_was_picked_by_name(string scene, int stored, int played) =>
        Assert.Equal(played, GameController.LevelPlayedIn(scene, stored, 7));

    [Fact]
    public void A_level_picked_by_name_is_named_on_every_panel_while_the_stored_level_still_leads_the_flow()
    {
        // The store is empty, so the stored level is 1 while the scene name makes 3 the level
        // played. Completion therefore stores 2, not 4.
        var kit = new GameTestKit("Level 3");
        Assert.Equal("Level 3", kit.Panel<StartPanel>().levelText.Text);
        kit.StartLevel();
        var hud = kit.Panel<GamePlayPanel>();
        Assert.Equal("Level 3", hud.levelText.Text);
        Assert.Equal("3", hud.levelSlider.Find("Current Level")!.GetComponent<Glowline.Engine.UI.Label>()!.Text);

        kit.Controller.LevelCompleted();
        Assert.Equal("Level 3", kit.Panel<LevelCompletedPanel>().levelText.Text);
        // Progress moves on by one level from the stored one, and NEXT opens that level's scene.
        Assert.Equal(2, kit.Store.GetInt("Level"));
        kit.Panel<LevelCompletedPanel>().NextLevelButtonPressed();
        kit.Step(2);
        Assert.Equal("Level 2", kit.World.Scenes.ActiveName);
        Assert.Equal("Level 2", kit.Panel<StartPanel>().levelText.Text);
    }

    [Theory]
    [InlineData(1, "Level 1")]
    [InlineData(8, "Level 3")]
    [InlineData(10, "Level 5")]
    public void Startup_scene_opens_the_saved_levels_scene_one_frame_after_launch(int level, string expected)
    {
        // The two frames run by the kit's constructor already cover the startup scene and the load
        // that follows, so no further step is needed. Level 8 comes round to scene 3.
        var kit = new GameTestKit("Startup", Store.InMemory(("Level", level), ("Version", 1f)));
        Assert.Equal(expected, kit.World.Scenes.ActiveName);
        Assert.NotNull(GameController.Live);
    }

    [Fact]
    public void Completing_twice_raises_the_level_once()
    {
        var kit = new GameTestKit();
        kit.StartLevel();
        int completed = 0;
        GameController.OnLevelCompleted += () => completed++;
        kit.Controller.LevelCompleted();
        // The second call finds the play panel gone and must change nothing: a repeat would store
        // level 3 and raise the event again.
        kit.Controller.LevelCompleted();
        Assert.Equal(1, completed);
        Assert.Equal(2, kit.Store.GetInt("Level"));
        Assert.True(PanelManager.IsPanelActive<LevelCompletedPanel>());
        // Completion has to write the store out itself; a dirty store here would mean the new
        // level could be lost on exit.
        Assert.False(kit.Store.IsDirty);
    }

    [Fact]
    public void Completing_outside_gameplay_does_nothing()
    {
        var kit = new GameTestKit();
        // The start panel is still up, so the call must leave both the level and the panel as they
        // were.
        kit.Controller.LevelCompleted();
        Assert.Equal(1, kit.Store.GetInt("Level"));
        Assert.True(PanelManager.IsPanelActive<StartPanel>());
    }

    [Fact]
    public void Completion_adds_the_session_money_and_reports_the_level_just_played()
    {
        var kit = new GameTestKit(store: Store.InMemory(("Version", 1f), ("Level", 4), ("TotalCurrency", 100f)));
        kit.StartLevel();
        kit.Controller.sessionCurrency.Value = 30;
        kit.Controller.LevelCompleted();
        Assert.Equal(130f, kit.Store.GetFloat("TotalCurrency"));
        var events = kit.World.Analytics.Events;
        Assert.Equal("level_completed", events.Last.Name);
        // The store has already moved on to level 5 by now, so the report must carry the number
        // taken before the raise.
        Assert.Equal(4, events.Last.Level);

        kit.Panel<LevelCompletedPanel>().NextLevelButtonPressed();
        kit.Step();
        Assert.Equal("Level 5", kit.World.Scenes.ActiveName);
        // Live is read again because the load put a new controller in place of the one that held
        // the 30. Its session money starts from 0, so the same sum cannot be added twice.
        Assert.Equal(0, GameController.Live!.sessionCurrency.Value);
        // Opening the next scene reports nothing by itself; the last event is still the one
        // completion, and the count below rules out a second.
        Assert.Equal("level_completed", kit.World.Analytics.Events.Last.Name);
        Assert.Equal(1, CountCompleted(kit));
    }

    private static int CountCompleted(GameTestKit kit)
    {
        int n = 0;
        foreach (var e in kit.World.Analytics.Events) if (e.Name == "level_completed") n++;
        return n;
    }

    [Fact]
    public void Same_scene_completion_reports_old_and_new_level_and_stays()
    {
        var kit = new GameTestKit();
        kit.StartLevel();
        // With passLevel off, completion starts the next level inside the open scene. One frame
        // later both reports are there, completed 1 before started 2, and the play panel is up
        // although the stored level has changed.
        kit.Controller.passLevel = false;
        kit.Controller.LevelCompleted();
        kit.Step();
        var events = kit.World.Analytics.Events;
        Assert.Equal(("level_completed", 1), (events[events.Count - 2].Name, events[events.Count - 2].Level));
        Assert.Equal(("level_started", 2), (events.Last.Name, events.Last.Level));
        Assert.Equal(2, kit.Store.GetInt("Level"));
        Assert.True(PanelManager.IsPanelActive<GamePlayPanel>());
        Assert.Equal("Level 1", kit.World.Scenes.ActiveName);
    }

    [Fact]
    public void Game_over_shows_its_panel_from_any_panel_and_reports_the_failure()
    {
        var kit = new GameTestKit();
        // Called with the start panel still up: unlike completion, game over does not wait for
        // play to have started.
        kit.Controller.GameOver();
        Assert.True(PanelManager.IsPanelActive<GameOverPanel>());
        Assert.Equal(("level_failed", 1), (kit.World.Analytics.Events.Last.Name, kit.World.Analytics.Events.Last.Level));
    }

    [Fact]
    public void Without_analytics_the_flow_goes_on_and_each_report_is_an_error()
    {
        // The disabled service is put in by the configure hook, before the kit's first frames, so
        // the start-up error is already logged when the constructor returns.
        var kit = new GameTestKit(configure: w => w.Analytics = new Glowline.Engine.Platform.AnalyticsService(disabled: true));
        Assert.Contains("ERROR Brindle is not initialized", GameTestKit.LogLines());
        kit.StartLevel();
        kit.Controller.LevelCompleted();
        // Contains on a list compares whole lines, so the space at the end of the expected text
        // matters.
        Assert.Contains("ERROR Level Completed Event Error: Brindle is not initialized ", GameTestKit.LogLines());
        Assert.Equal(2, kit.Store.GetInt("Level"));
    }

    [Fact]
    public void A_saved_pickup_lands_half_a_second_of_real_time_later_even_while_paused()
    {
        var kit = new GameTestKit();
        kit.StartLevel();
        float before = kit.Store.GetFloat("TotalCurrency");
        var pickup = kit.World.Create("Money Pickup");
        kit.Controller.Collect(pickup, 25, true, true);
        kit.Panel<GamePlayPanel>().PauseButtonClicked();
        Assert.Equal(0, kit.World.Clock.TimeScale);
        // The time scale is 0, so a wait in game time would never end. Checking at 0.45 s and
        // again at 0.55 s brackets the half second.
        kit.RunSeconds(0.45f);
        Assert.Equal(before, kit.Store.GetFloat("TotalCurrency"));
        kit.RunSeconds(0.1f);
        Assert.Equal(before + 25, kit.Store.GetFloat("TotalCurrency"));
        Assert.Equal(KestrelSDK.Kestrel.ConvertNumberToString(before + 25, true), kit.Panel<GamePlayPanel>().collectableText.Text);
        Assert.False(pickup.IsAlive);
    }

    [Fact]
    public void Unsaved_pickups_and_payouts_add_to_the_session_money_independently()
    {
        var kit = new GameTestKit();
        kit.StartLevel();
        var source = kit.World.Create("Machine");
        // With false as the third argument the amounts go to the session money, not the stored
        // total. Both are under way together, and 4 + 3 = 7 shows that neither overwrites the
        // other.
        kit.Controller.Money(source, 4, false, false);
        kit.Controller.Collect(kit.World.Create("Pickup"), 3, false, false);
        kit.RunSeconds(0.7f);
        Assert.Equal(7, kit.Controller.sessionCurrency.Value);
        Assert.True(source.IsAlive);
    }

    [Fact]
    public void Payouts_in_counter_mode_reach_the_money_instead_of_vanishing()
    {
        var kit = new GameTestKit();
        kit.StartLevel();
        kit.Controller.moneyCollectSelection = MoneyCollectSelection.onUI;
        float before = kit.Store.GetFloat("TotalCurrency");
        kit.Controller.Money(kit.World.Create("Machine"), 12, true, false);
        // Long enough for the payout to arrive by way of the counter; the test fixes only that the
        // 12 reaches the stored total, not when.
        kit.RunSeconds(2.5f);
        Assert.Equal(before + 12, kit.Store.GetFloat("TotalCurrency"));
    }

    [Fact]
    public void Purchases_subtract_save_and_announce()
    {
        var kit = new GameTestKit();
        int changes = 0;
        GameController.OnTotalMoneyChanged += () => changes++;
        kit.Controller.SetCollectable(-100);
        // A fresh store starts with 150, so 150 - 100 leaves 50. Store, event and label are all
        // checked without stepping a frame, so SetCollectable must update them before it returns.
        Assert.Equal(50f, kit.Store.GetFloat("TotalCurrency"));
        Assert.Equal(1, changes);
        Assert.False(kit.Store.IsDirty);
        Assert.Equal("50", kit.Panel<StartPanel>().collectableText.Text);
    }

    [Fact]
    public void Settings_apply_at_level_start_and_the_profile_link_opens()
    {
        var kit = new GameTestKit(store: Store.InMemory(("Version", 1f), ("Sound", "Disabled")));
        Assert.Equal(0, kit.World.Audio.MasterVolume);
        Assert.Equal(60, kit.World.Clock.TargetFrameRate);
        Assert.False(kit.World.Pointer.MultiTouch);
        kit.Controller.OpenInstagramPage();
        Assert.Equal("instagram://user?username=glowlinegame", Assert.Single(kit.World.Links.Opened));
    }

    [Fact]
    public void A_second_controller_in_one_scene_removes_itself()
    {
        var kit = new GameTestKit();
        var first = kit.Controller;
        // This controller is added bare to the running scene, so it is handed the first one's
        // session money before a frame runs. The newcomer must go, and the registered instance
        // must stay the first.
        var extra = kit.World.Create("Second").AddComponent<GameController>();
        extra.sessionCurrency = first.sessionCurrency;
        kit.Step();
        Assert.Same(first, GameController.instance);
        Assert.False(extra.IsAlive);
    }
}
