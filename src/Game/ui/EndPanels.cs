/*
 * Shows the result of a level, won or lost, and passes the player's button presses on as static
 * events. Show fills the money and level texts from saved data and raises the shown event; the
 * buttons, connected in Initialize, raise events that other code acts on, as the panels neither
 * load nor restart a level themselves. The winning panel also works out the reward bar from the
 * stored level and moves the stored reward index on when the bar is full. Each panel keeps its
 * handlers in a listeners object that belongs to the current world.
 */
using System.Collections;
using System.Globalization;
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;

namespace Glowline.Game.UI;

/// <summary>
/// Shown when a level is won: saved money, level number, and a reward bar that fills a third per level
/// and unlocks a reward every third level.
/// </summary>
public sealed class LevelCompletedPanel : Panel
{
    public const float LevelsPerReward = 3;
    /// <summary>
    /// With FillStepSeconds this sets the pace of the bar: a third takes 34 steps of 0.01, about
    /// 0.85 s.
    /// </summary>
    public const float FillStep = 0.01f;
    public const float FillStepSeconds = 0.025f;
    public const string UnlockedText = "UNLOCKED";

    /// <summary>
    /// Subscribing and unsubscribing go to the listeners of the world that is current at that
    /// moment, so a handler has to be removed under the same world it was added in.
    /// </summary>
    public static event Action? OnLevelCompletedPanelShown { add => Listeners.OnLevelCompletedPanelShown.Add(value); remove => Listeners.OnLevelCompletedPanelShown.Remove(value); }
    public static event Action? OnLevelCompletedPanelHide { add => Listeners.OnLevelCompletedPanelHide.Add(value); remove => Listeners.OnLevelCompletedPanelHide.Remove(value); }
    public static event Action? OnNextLevelButtonPressed { add => Listeners.OnNextLevelButtonPressed.Add(value); remove => Listeners.OnNextLevelButtonPressed.Remove(value); }
    public static event Action? OnSettingsButtonPressed { add => Listeners.OnSettingsButtonPressed.Add(value); remove => Listeners.OnSettingsButtonPressed.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static LevelCompletedPanelListeners Listeners => Glowline.Engine.World.Ambient<LevelCompletedPanelListeners>();
    private sealed class LevelCompletedPanelListeners { public readonly GameEvent OnLevelCompletedPanelShown = new(); public readonly GameEvent OnLevelCompletedPanelHide = new(); public readonly GameEvent OnNextLevelButtonPressed = new(); public readonly GameEvent OnSettingsButtonPressed = new(); }

    internal SceneObject level = null!;
    internal Label levelText = null!;
    internal Button nextLevelButton = null!;
    internal Button settingsButton = null!;
    /// <summary>Laid out in the scene; no behaviour.</summary>
    internal Button? retryButton;
    /// <summary>The reward bar: its first child has the fill image, whose first child has the bar's text.</summary>
    internal SceneObject progressSlider = null!;
    /// <summary>One picture per reward, in reward order.</summary>
    internal string[] progressSliderImages = Array.Empty<string>();
    /// <summary>
    /// When off, the bar is hidden and the stored reward index stays where it is, because
    /// FillProgressSlider, which advances it, is not called.
    /// </summary>
    internal bool openLevelEndProgressSlider = true;
    internal SceneObject collectable = null!;
    internal Label collectableText = null!;
    internal SceneObject? toolUnlocked;
    internal bool activateCollectable = true;
    internal bool activateSettingButton = true;
    internal bool activateShowLevelText = true;
    internal bool activateRetryButtonOnEditor;

    /// <summary>
    /// Meant to run once per panel: each call adds the handlers, and a handler added twice raises
    /// its event twice per click.
    /// </summary>
    public override void Initialize()
    {
        settingsButton.Clicked += SettingsButtonClicked;
        nextLevelButton.Clicked += NextLevelButtonPressed;
    }

    /// <summary>
    /// Call once per completed level: on every third level the bar calculation also moves the
    /// stored reward index on, so a second call would skip a reward.
    /// </summary>
    public override void Show()
    {
        base.Show();
        // Comes before the shown event, so the bar is worked out from the stored level before any
        // listener can change it.
        if (openLevelEndProgressSlider) FillProgressSlider(LevelsPerReward);
        else progressSlider.SetActive(false);
        Listeners.OnLevelCompletedPanelShown.Raise();
        AdjustCollectable();
        AdjustLevelText();
        AdjustSettingButton();
    }

    public override void Hide()
    {
        base.Hide();
        Listeners.OnLevelCompletedPanelHide.Raise();
    }

    /// <summary>
    /// Raises the event and nothing more; hiding the panel and loading the next level are left to
    /// the listeners.
    /// </summary>
    public void NextLevelButtonPressed() => Listeners.OnNextLevelButtonPressed.Raise();

    public void SettingsButtonClicked()
    {
        PanelManager.ShowPanel<SettingsPanel>(true, true);
        Listeners.OnSettingsButtonPressed.Raise();
    }

    public void SetCollectableText() => collectableText.Text = CompactSavedMoney();

    private void AdjustCollectable()
    {
        collectable.SetActive(activateCollectable);
        if (activateCollectable) SetCollectableText();
    }

    private void AdjustLevelText() => AdjustLevelLabel(level, levelText, activateShowLevelText);

    private void AdjustSettingButton() => settingsButton.Owner.SetActive(activateSettingButton);

    public void AdjustRetryButton() { }

    /// <summary>Fills the bar from the previous level's share to this one's. Read before the stored level
    /// moves on, so the level here is the one just completed.</summary>
    public void FillProgressSlider(float perLevel)
    {
        var store = Data.Store;
        int levelNumber = Data.StoredLevel;
        int reward = store.GetInt(Data.CurrentCharacter, 0);
        // An index past the last picture means that no reward is left to show, so the bar is
        // hidden. The perLevel test also keeps the division below from dividing by zero.
        if (reward < 0 || reward >= progressSliderImages.Length || perLevel <= 0)
        {
            progressSlider.SetActive(false);
            return;
        }
        // perLevel is a float, so 1 / 3 gives 0.333 here and not the 0 of a whole-number division.
        float step = 1 / perLevel;
        // The remainder gives the share: level 4 gives 0.333 and level 5 gives 0.667. Level 6
        // leaves 0, which stands for a full bar and is turned into 1 below.
        float target = step * (levelNumber % perLevel);
        if (target == 0) target = 1;

        var fillObject = progressSlider.GetChild(0);
        var fill = fillObject.GetComponent<Image>()!;
        // Starts at the share of the level before, so the animation adds one step: level 6 fills
        // from 0.667 to 1.
        fill.FillAmount = target - step;
        // Uses the index before it is advanced below, so the bar that fills up still shows the
        // reward being unlocked; the next one appears from the following level.
        fill.Sprite = progressSliderImages[reward];
        var text = fillObject.ChildCount > 0 ? fillObject.GetChild(0).GetComponent<Label>() : null;
        if (target < 1)
        {
            // The cast cuts off the fraction, so the thirds read %33 and %66.
            if (text != null) text.Text = "%" + ((int)(target * 100)).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            if (text != null) text.Text = UnlockedText;
            // Written by the save that ends the level completion.
            store.SetInt(Data.CurrentCharacter, reward + 1);
        }
        // The text already shows the final value while the bar is still moving towards it.
        StartSequence(Fill(fill, target));
    }

    private static IEnumerator Fill(Image fill, float target)
    {
        // The amount is counted in a local, so the loop's end does not depend on what the image
        // reports back.
        float amount = fill.FillAmount;
        while (amount < target)
        {
            amount += FillStep;
            fill.FillAmount = amount;
            yield return Wait.Seconds(FillStepSeconds);
        }
    }
}

/// <summary>Shown when the player fails: saved money, level number, restart.</summary>
public sealed class GameOverPanel : Panel
{
    public static event Action? onGameOverPanelShown { add => Listeners.onGameOverPanelShown.Add(value); remove => Listeners.onGameOverPanelShown.Remove(value); }
    public static event Action? onGameOverPanelHide { add => Listeners.onGameOverPanelHide.Add(value); remove => Listeners.onGameOverPanelHide.Remove(value); }
    public static event Action? OnRestartButtonPressed { add => Listeners.OnRestartButtonPressed.Add(value); remove => Listeners.OnRestartButtonPressed.Remove(value); }
    public static event Action? onSettingsButtonPressed { add => Listeners.onSettingsButtonPressed.Add(value); remove => Listeners.onSettingsButtonPressed.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static GameOverPanelListeners Listeners => Glowline.Engine.World.Ambient<GameOverPanelListeners>();
    private sealed class GameOverPanelListeners { public readonly GameEvent onGameOverPanelShown = new(); public readonly GameEvent onGameOverPanelHide = new(); public readonly GameEvent OnRestartButtonPressed = new(); public readonly GameEvent onSettingsButtonPressed = new(); }

    internal SceneObject level = null!;
    internal Label levelText = null!;
    internal Button tapToRestartButton = null!;
    internal Button settingsButton = null!;
    internal SceneObject collectable = null!;
    internal Label collectableText = null!;
    internal bool activateCollectable = true;
    internal bool activateShowLevelText = true;

    /// <summary>
    /// Like the winning panel's, this adds the handlers without removing earlier ones, so it is
    /// meant to run once.
    /// </summary>
    public override void Initialize()
    {
        tapToRestartButton.Clicked += TapToRestartButtonClicked;
        settingsButton.Clicked += SettingButtonClicked;
    }

    public override void Show()
    {
        base.Show();
        // Raised before the money and level texts are filled in below, so a listener must not
        // expect them to be current yet.
        Listeners.onGameOverPanelShown.Raise();
        collectable.SetActive(activateCollectable);
        if (activateCollectable) SetCollectableText();
        AdjustLevelLabel(level, levelText, activateShowLevelText);
    }

    public override void Hide()
    {
        base.Hide();
        Listeners.onGameOverPanelHide.Raise();
    }

    /// <summary>
    /// The restart itself, and hiding this panel, are up to the listeners.
    /// </summary>
    public void TapToRestartButtonClicked() => Listeners.OnRestartButtonPressed.Raise();

    public void SettingButtonClicked()
    {
        PanelManager.ShowPanel<SettingsPanel>(true, true);
        Listeners.onSettingsButtonPressed.Raise();
    }

    /// <summary>The full number, unlike the compact format of the other counters (1234.5, not 1.2K).</summary>
    public void SetCollectableText() =>
        collectableText.Text = Data.Store.GetFloat(Data.TotalCurrency, 0).ToString(CultureInfo.InvariantCulture);
}
