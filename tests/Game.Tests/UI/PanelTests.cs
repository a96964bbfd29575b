/*
 * Tests how panels open, close and return, and how the sound and vibration switches are applied
 * and saved. PanelHistoryTests drives PanelManager by taps and direct calls, then checks the
 * current panel, the history left behind, and the clock and volume that go with the panel.
 * SettingsPanelTests presses the switches and checks icon, volume and stored value, including
 * after a restart from a file. Current panel, history and clock must stay in step: a panel left on
 * the history or a clock left at 0 would break the next move.
 */
using Glowline.Content.Panels;
using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.UI;

public sealed class PanelHistoryTests
{
    [Fact]
    public void Scene_starts_on_the_start_panel_with_every_other_panel_hidden()
    {
        var kit = new GameTestKit();
        Assert.IsType<StartPanel>(kit.Current);
        // Exactly one panel may be active; a second one left on would lie over the start panel and
        // could take its touches.
        foreach (var p in PanelManager.Live!._panels)
            Assert.Equal(p is StartPanel, p.Owner.ActiveSelf);
        Assert.Equal(1, kit.World.Clock.TimeScale);
        Assert.Equal(1, kit.World.Audio.MasterVolume);
    }

    [Fact]
    public void Settings_from_start_closes_back_to_start()
    {
        var kit = new GameTestKit();
        kit.Tap(kit.Widget<Button>("UI/Start Panel/Settings"));
        Assert.IsType<SettingsPanel>(kit.Current);
        // Settings stops the clock even when opened from the start panel, so closing it has to
        // start the clock again.
        Assert.Equal(0, kit.World.Clock.TimeScale);
        kit.Tap(kit.Widget<Button>("UI/Settings Panel/Card/Close"));
        Assert.IsType<StartPanel>(kit.Current);
        Assert.Empty(PanelManager.Live!._history);
        Assert.Equal(1, kit.World.Clock.TimeScale);
    }

    [Fact]
    public void Gameplay_pause_settings_close_continue_returns_to_play_with_an_empty_history()
    {
        var kit = new GameTestKit();
        kit.StartLevel();
        kit.Tap(kit.Widget<Button>("UI/GamePlay Panel/Pause"));
        Assert.IsType<PausePanel>(kit.Current);
        Assert.Equal((0f, 0f), (kit.World.Clock.TimeScale, kit.World.Audio.MasterVolume));
        kit.Tap(kit.Widget<Button>("UI/Pause Panel/Settings"));
        Assert.IsType<SettingsPanel>(kit.Current);
        Assert.Equal(0, kit.World.Clock.TimeScale);
        // Close goes back to the panel that opened Settings, here Pause, so time and sound must
        // stay at 0 until play itself returns.
        kit.Tap(kit.Widget<Button>("UI/Settings Panel/Card/Close"));
        Assert.IsType<PausePanel>(kit.Current);
        Assert.Equal((0f, 0f), (kit.World.Clock.TimeScale, kit.World.Audio.MasterVolume));
        kit.Tap(kit.Widget<Button>("UI/Pause Panel/Tap To Continue"));
        Assert.IsType<GamePlayPanel>(kit.Current);
        // Two panels were pushed on the way in, play and then pause; both must be gone, or a later
        // back step would reopen one of them.
        Assert.Empty(PanelManager.Live!._history);
        Assert.Equal((1f, 1f), (kit.World.Clock.TimeScale, kit.World.Audio.MasterVolume));
    }

    [Fact]
    public void Back_with_an_empty_history_leaves_the_current_panel_up()
    {
        var kit = new GameTestKit();
        // The start panel must not be closed before a previous one is known to exist, or the
        // screen would be left without a panel.
        PanelManager.ShowLastPanelOnHistory();
        Assert.IsType<StartPanel>(kit.Current);
        Assert.True(kit.Current!.Owner.ActiveSelf);
    }

    [Fact]
    public void Showing_a_type_the_scene_lacks_changes_nothing()
    {
        var kit = new GameTestKit();
        // The two flags ask for the current panel to be pushed and closed. The target has to be
        // found first, or the start panel would vanish with nothing in its place.
        PanelManager.ShowPanel<MainMenuPanel>(true, true);
        Assert.IsType<StartPanel>(kit.Current);
        Assert.Null(PanelManager.GetPanel<MainMenuPanel>());
        Assert.Empty(PanelManager.Live!._history);
    }

    [Fact]
    public void Showing_the_current_panel_with_push_and_close_pushes_it_and_shows_it_again()
    {
        var kit = new GameTestKit();
        int shown = 0;
        // Subscribed after the kit is built, so the scene's own first showing is not counted.
        StartPanel.OnStartPanelShown += () => shown++;
        PanelManager.ShowPanel<StartPanel>(true, true);
        Assert.Equal(1, shown);
        Assert.IsType<StartPanel>(kit.Current);
        // Here the panel to close and the panel to show are the same object, so the close must
        // come before the show for it to end up active.
        Assert.True(kit.Current!.Owner.ActiveSelf);
        Assert.IsType<StartPanel>(Assert.Single(PanelManager.Live!._history));
    }

    [Fact]
    public void App_pause_during_play_opens_pause_but_not_on_the_start_panel_nor_when_frozen()
    {
        var kit = new GameTestKit();
        kit.World.SetAppPaused(true);
        kit.World.SetAppPaused(false);
        Assert.IsType<StartPanel>(kit.Current);

        kit.StartLevel();
        kit.World.SetAppPaused(true);
        Assert.IsType<PausePanel>(kit.Current);
        kit.World.SetAppPaused(false);
        // Coming back to the app does not resume play; the player has to tap to continue.
        Assert.IsType<PausePanel>(kit.Current);

        // Frozen already: a second pause does not stack another pause panel.
        kit.Tap(kit.Widget<Button>("UI/Pause Panel/Tap To Continue"));
        // Set by hand while the play panel is current, so the stopped clock is the one thing that
        // can hold the pause panel back.
        kit.World.Clock.TimeScale = 0;
        kit.World.SetAppPaused(true);
        Assert.IsType<GamePlayPanel>(kit.Current);
    }

    [Fact]
    public void First_app_pause_of_a_scene_that_opens_in_play_only_notes_the_tracking_prompt()
    {
        var kit = new GameTestKit();
        var manager = PanelManager.Live!;
        // Must be set before the pause: the manager compares against its starting panel, which is
        // normally the start panel in this scene.
        manager._startingPanel = PanelManager.GetPanel<GamePlayPanel>();
        kit.StartLevel();
        kit.World.SetAppPaused(true);
        Assert.IsType<GamePlayPanel>(kit.Current);
        // The first pause is put down to the system's tracking prompt: it is noted in the store
        // and play stays up. The second one opens Pause as usual.
        Assert.Equal(1, kit.Store.GetInt("AppTrackingTransparencyShown"));
        kit.World.SetAppPaused(false);
        kit.World.SetAppPaused(true);
        Assert.IsType<PausePanel>(kit.Current);
    }
}

public sealed class SettingsPanelTests
{
    [Fact]
    public void Fresh_install_shows_both_switches_on_and_the_first_press_turns_each_off_and_saves()
    {
        // Nothing is stored yet, so both switches have to read a missing value as on; otherwise
        // the first press would turn them on instead of off.
        var store = Store.InMemory();
        var kit = new GameTestKit(store: store);
        kit.Tap(kit.Widget<Button>("UI/Start Panel/Settings"));
        var sound = kit.Widget<Image>("UI/Settings Panel/Card/Sound/Switch/Icon");
        var vibration = kit.Widget<Image>("UI/Settings Panel/Card/Vibration/Switch/Icon");
        Assert.Equal((UiTheme.IconSoundOn, UiTheme.IconVibrationOn), (sound.Sprite, vibration.Sprite));

        kit.Tap(kit.Widget<Button>("UI/Settings Panel/Card/Sound/Switch"));
        kit.Tap(kit.Widget<Button>("UI/Settings Panel/Card/Vibration/Switch"));
        Assert.Equal((UiTheme.IconSoundOff, UiTheme.IconVibrationOff), (sound.Sprite, vibration.Sprite));
        Assert.Equal(0, kit.World.Audio.MasterVolume);
        // The press itself must write the setting out. Checking the backend as well shows that the
        // value has left the store's memory.
        Assert.False(store.IsDirty);
        Assert.Equal("Disabled", ((Glowline.Engine.Storage.MemoryStoreBackend)store.Backend).Saved["Sound"].AsString);

        kit.Tap(kit.Widget<Button>("UI/Settings Panel/Card/Close"));
        Assert.IsType<StartPanel>(kit.Current);
        // Closing brings the clock back to 1, while the volume follows the switch and stays at 0.
        Assert.Equal((1f, 0f), (kit.World.Clock.TimeScale, kit.World.Audio.MasterVolume));
    }

    [Fact]
    public void With_sound_off_leaving_pause_keeps_the_volume_at_zero()
    {
        var kit = new GameTestKit(store: Store.InMemory(("Version", 1f), ("Sound", "Disabled")));
        kit.StartLevel();
        kit.Tap(kit.Widget<Button>("UI/GamePlay Panel/Pause"));
        kit.Tap(kit.Widget<Button>("UI/Pause Panel/Tap To Continue"));
        // Leaving Pause normally sets the volume to 1, as the history test shows; the saved
        // setting has to win over that.
        Assert.Equal((1f, 0f), (kit.World.Clock.TimeScale, kit.World.Audio.MasterVolume));
    }

    [Fact]
    public void Sound_switched_off_stays_off_after_the_program_restarts()
    {
        var dir = Directory.CreateTempSubdirectory("glowline-sound-").FullName;
        try
        {
            // This store is disposed before the directory is opened again, so the second one reads
            // what really reached the file.
            using (var store = Store.OpenFile(dir))
            {
                var kit = new GameTestKit(store: store);
                kit.Tap(kit.Widget<Button>("UI/Start Panel/Settings"));
                kit.Tap(kit.Widget<Button>("UI/Settings Panel/Card/Sound/Switch"));
            }
            // A new process: a fresh store read from the file, started from the start-up scene.
            using var reopened = Store.OpenFile(dir);
            var again = new GameTestKit(firstScene: "Startup", store: reopened);
            // The start-up scene needs a few frames to load the level.
            again.Step(3);
            Assert.Equal("Level 1", again.World.Scenes.ActiveName);
            // The volume is checked before Settings is opened, so the saved value must have been
            // applied at start-up and not by the panel.
            Assert.Equal(0, again.World.Audio.MasterVolume);
            again.Tap(again.Widget<Button>("UI/Start Panel/Settings"));
            Assert.Equal(UiTheme.IconSoundOff, again.Widget<Image>("UI/Settings Panel/Card/Sound/Switch/Icon").Sprite);
        }
        finally
        {
            // The reopened store belongs to the try block and is disposed before this runs, so it
            // no longer uses the directory being deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Sound_switch_turns_sound_back_on()
    {
        var kit = new GameTestKit(store: Store.InMemory(("Version", 1f), ("Sound", "Disabled")));
        // Called directly on the hidden panel, so the toggle must work from the stored value
        // without the panel having been shown.
        kit.Panel<SettingsPanel>().SoundToggle();
        Assert.Equal("Enabled", kit.Store.GetString("Sound"));
        Assert.Equal(1, kit.World.Audio.MasterVolume);
    }
}
