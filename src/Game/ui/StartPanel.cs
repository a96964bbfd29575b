/*
 * Holds the panels around play: the start panel, the pause panel, the settings panel and a few
 * that add no behaviour of their own. Button handlers attached in Initialize ask PanelManager to
 * switch panels and then raise a static event, so listeners run after the switch. PanelManager
 * hides the panel being left before it shows the next, and the pause and settings panels rely on
 * that order: each sets the shared time scale to 1 when disabled and to 0 when enabled, so moving
 * between them ends frozen. The sound and vibration choices live in Data.Store, which the settings
 * panel writes and the pause panel reads to decide whether sound returns.
 */
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;

namespace Glowline.Game.UI;

/// <summary>The panel before play: money, level number and a touch-anywhere start area.</summary>
public sealed class StartPanel : Panel
{
    public static event Action? OnStartPanelShown { add => Listeners.OnStartPanelShown.Add(value); remove => Listeners.OnStartPanelShown.Remove(value); }
    public static event Action? OnStartPanelHide { add => Listeners.OnStartPanelHide.Add(value); remove => Listeners.OnStartPanelHide.Remove(value); }
    public static event Action? OnLevelStarted { add => Listeners.OnLevelStarted.Add(value); remove => Listeners.OnLevelStarted.Remove(value); }
    public static event Action? OnSettingsButtonPressed { add => Listeners.OnSettingsButtonPressed.Add(value); remove => Listeners.OnSettingsButtonPressed.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static StartPanelListeners Listeners => Glowline.Engine.World.Ambient<StartPanelListeners>();
    private sealed class StartPanelListeners { public readonly GameEvent OnStartPanelShown = new(); public readonly GameEvent OnStartPanelHide = new(); public readonly GameEvent OnLevelStarted = new(); public readonly GameEvent OnSettingsButtonPressed = new(); }

    internal SceneObject level = null!;
    internal Label levelText = null!;
    /// <summary>Starts the level on touch down, not on release.</summary>
    internal PressArea startGameButton = null!;
    internal Button settingsButton = null!;
    internal SceneObject collectable = null!;
    internal Label collectableText = null!;
    internal Button? developerPage;
    internal SceneObject? variableManager;
    /// <summary>
    /// These switches are read in Show, so a change made while the panel is up takes effect the
    /// next time it is shown.
    /// </summary>
    internal bool activateCollectable = true;
    internal bool activateSettingButton = true;
    internal bool activateShowLevelText = true;
    internal bool activateDeveloperPage;

    /// <summary>
    /// Must run once per panel: a second call would attach the handlers again, and one touch would
    /// then start the level twice.
    /// </summary>
    public override void Initialize()
    {
        GameController.OnTotalMoneyChanged += SetCollectableText;
        startGameButton.Pressed += StartGameButtonClicked;
        settingsButton.Clicked += SettingButtonClicked;
        if (developerPage != null) developerPage.Clicked += ActivateDeveloperPage;
    }

    /// <summary>
    /// The money event is reached through GameController and not through a child of this panel, so
    /// the subscription has to be removed here or later money changes would still call this panel.
    /// </summary>
    protected override void OnDestroyed() => GameController.OnTotalMoneyChanged -= SetCollectableText;

    /// <summary>
    /// The object is activated first and the event raised next, so listeners run while the money
    /// and level texts may still hold their previous values.
    /// </summary>
    public override void Show()
    {
        base.Show();
        Listeners.OnStartPanelShown.Raise();
        AdjustCollectable();
        settingsButton.Owner.SetActive(activateSettingButton);
        AdjustLevelText();
        developerPage?.Owner.SetActive(activateDeveloperPage);
    }

    public override void Hide()
    {
        base.Hide();
        Listeners.OnStartPanelHide.Raise();
    }

    public void StartGameButtonClicked()
    {
        // The start panel is not pushed to the history, so a later step back cannot land on it
        // from play. By the time OnLevelStarted is raised the gameplay panel is already current,
        // and IsPanelActive answers true for it.
        PanelManager.ShowPanel<GamePlayPanel>(false, true);
        EventController.SendLevelStartedEvent(Data.StoredLevel);
        Listeners.OnLevelStarted.Raise();
    }

    public void SettingButtonClicked()
    {
        // Pushing this panel lets the settings panel's close button come back here.
        PanelManager.ShowPanel<SettingsPanel>(true, true);
        Listeners.OnSettingsButtonPressed.Raise();
    }

    public void ActivateDeveloperPage() => variableManager?.SetActive(true);

    /// <summary>
    /// Shows saved money alone, while the gameplay panel adds the session's money to it. The check
    /// covers a money change that arrives when the label no longer exists.
    /// </summary>
    public void SetCollectableText()
    {
        if (Component.Exists(collectableText))
            collectableText.Text = CompactSavedMoney();
    }

    private void AdjustCollectable()
    {
        collectable.SetActive(activateCollectable);
        if (activateCollectable) SetCollectableText();
    }

    private void AdjustLevelText() => AdjustLevelLabel(level, levelText, activateShowLevelText);
}

/// <summary>Freezes and mutes the game until the player continues.</summary>
public sealed class PausePanel : Panel
{
    public static event Action? OnTapToContinuePressed { add => Listeners.OnTapToContinuePressed.Add(value); remove => Listeners.OnTapToContinuePressed.Remove(value); }
    public static event Action? OnSettingsButtonPressed { add => Listeners.OnSettingsButtonPressed.Add(value); remove => Listeners.OnSettingsButtonPressed.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static PausePanelListeners Listeners => Glowline.Engine.World.Ambient<PausePanelListeners>();
    private sealed class PausePanelListeners { public readonly GameEvent OnTapToContinuePressed = new(); public readonly GameEvent OnSettingsButtonPressed = new(); }

    internal Button tapToContinue = null!;
    internal Button settingsButton = null!;

    public override void Initialize()
    {
        tapToContinue.Clicked += TapToContinueButtonClicked;
        settingsButton.Clicked += SettingButtonClicked;
    }

    protected override void OnEnabled()
    {
        World.Clock.TimeScale = 0;
        // Only the output volume changes; the saved sound setting is left as it was, so OnDisabled
        // can consult it.
        World.Audio.MasterVolume = 0;
    }

    /// <summary>
    /// Runs on continuing and also on leaving for the settings panel, whose OnEnabled then sets the
    /// time scale back to 0. A player who has turned sound off stays muted.
    /// </summary>
    protected override void OnDisabled()
    {
        World.Clock.TimeScale = 1;
        if (Data.Store.GetString(Data.Sound, "") == Data.Enabled) World.Audio.MasterVolume = 1;
    }

    public void TapToContinueButtonClicked()
    {
        PanelManager.ShowLastPanelOnHistory();
        Listeners.OnTapToContinuePressed.Raise();
    }

    public void SettingButtonClicked()
    {
        // Example of the history when paused from play: it holds gameplay, then gameplay and pause
        // once settings opens. Closing settings pops pause, and continuing pops gameplay, leaving
        // it empty.
        PanelManager.ShowPanel<SettingsPanel>(true, true);
        Listeners.OnSettingsButtonPressed.Raise();
    }
}

/// <summary>Sound and vibration switches, saved at each toggle. The game stands still while it is up.</summary>
public sealed class SettingsPanel : Panel
{
    public static event Action? OnSoundButtonPressed { add => Listeners.OnSoundButtonPressed.Add(value); remove => Listeners.OnSoundButtonPressed.Remove(value); }
    public static event Action? OnVibrationButtonPressed { add => Listeners.OnVibrationButtonPressed.Add(value); remove => Listeners.OnVibrationButtonPressed.Remove(value); }
    public static event Action? OnCloseButtonPressed { add => Listeners.OnCloseButtonPressed.Add(value); remove => Listeners.OnCloseButtonPressed.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static SettingsPanelListeners Listeners => Glowline.Engine.World.Ambient<SettingsPanelListeners>();
    private sealed class SettingsPanelListeners { public readonly GameEvent OnSoundButtonPressed = new(); public readonly GameEvent OnVibrationButtonPressed = new(); public readonly GameEvent OnCloseButtonPressed = new(); }

    internal Button soundButton = null!;
    internal Button vibrationButton = null!;
    internal Button closeButton = null!;
    internal string soundOnImage = "";
    internal string soundOffImage = "";
    internal string vibrationOnImage = "";
    internal string vibrationOffImage = "";
    /// <summary>The pictures the switches swap; the buttons' own images when not set.</summary>
    internal Image? soundButtonImage;
    internal Image? vibrationButtonImage;

    public override void Initialize()
    {
        soundButton.Clicked += SoundButtonClicked;
        vibrationButton.Clicked += VibrationButtonClicked;
        closeButton.Clicked += CloseButtonClicked;
    }

    protected override void OnEnabled()
    {
        World.Clock.TimeScale = 0;
        // Read again at each enabling, so the pictures match the store even if a setting changed
        // while the panel was hidden.
        SetToggleButtons();
    }

    /// <summary>
    /// When closing returns to the pause panel, that panel's OnEnabled runs after this and freezes
    /// time again.
    /// </summary>
    protected override void OnDisabled() => World.Clock.TimeScale = 1;

    public void SoundButtonClicked()
    {
        // The toggle comes before the event, so listeners that read the setting find the new
        // value.
        SoundToggle();
        Listeners.OnSoundButtonPressed.Raise();
    }

    public void VibrationButtonClicked()
    {
        VibrationToggle();
        Listeners.OnVibrationButtonPressed.Raise();
    }

    public void CloseButtonClicked()
    {
        PanelManager.ShowLastPanelOnHistory();
        Listeners.OnCloseButtonPressed.Raise();
    }

    /// <summary>A missing setting shows the "on" picture.</summary>
    public void SetToggleButtons()
    {
        var store = Data.Store;
        PictureOf(soundButton, soundButtonImage).Sprite = store.GetString(Data.Sound, "") == Data.Disabled ? soundOffImage : soundOnImage;
        PictureOf(vibrationButton, vibrationButtonImage).Sprite = store.GetString(Data.Vibration, "") == Data.Disabled ? vibrationOffImage : vibrationOnImage;
    }

    public void SoundToggle()
    {
        bool turnOn = Toggle(Data.Sound, PictureOf(soundButton, soundButtonImage), soundOnImage, soundOffImage);
        // Toggle only changes the stored value and the picture, so the volume is applied here to
        // be heard at once.
        World.Audio.MasterVolume = turnOn ? 1 : 0;
    }

    public void VibrationToggle() => Toggle(Data.Vibration, PictureOf(vibrationButton, vibrationButtonImage), vibrationOnImage, vibrationOffImage);

    /// <summary>Flips a setting ("Disabled" turns on; anything else, missing included, turns off), shows it and saves.</summary>
    private static bool Toggle(string key, Image picture, string onPicture, string offPicture)
    {
        var store = Data.Store;
        // The same comparison as in SetToggleButtons, so a press always flips what the picture
        // shows: a missing setting appears as on, and its first press stores Disabled.
        bool turnOn = store.GetString(key, "") == Data.Disabled;
        store.SetString(key, turnOn ? Data.Enabled : Data.Disabled);
        picture.Sprite = turnOn ? onPicture : offPicture;
        store.Save();
        return turnOn;
    }

    /// <summary>
    /// Never returns null: the wired image wins, then the button's own, and failing both an Image
    /// is added, which later calls find on the button.
    /// </summary>
    private static Image PictureOf(Button button, Image? wired) =>
        wired ?? button.Owner.GetComponent<Image>() ?? button.Owner.AddComponent<Image>();
}

/// <summary>Panels that only show and hide.</summary>
public sealed class MainMenuPanel : Panel
{
    /// <summary>
    /// Empty because Panel requires it and PanelManager calls it on each panel; showing and hiding
    /// are inherited.
    /// </summary>
    public override void Initialize() { }
}

/// <summary>
/// A separate type from SettingsPanel, since PanelManager picks panels by type; it neither holds
/// switches nor stops time.
/// </summary>
public sealed class SettingsMenuPanel : Panel
{
    public override void Initialize() { }
}

public sealed class PopUpPanel : Panel
{
    /// <summary>Wired in the scene; nothing reads it.</summary>
    public Panel[] popUpPanels = Array.Empty<Panel>();

    public override void Initialize() { }
}
