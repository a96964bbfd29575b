using System.Collections;
using System.Globalization;
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Tweens;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using KestrelSDK;

namespace Glowline.Game.UI;

/// <summary>
/// The heads-up display while a level is played: money counter, level number, progress bar, retry and
/// pause buttons. Collected money becomes visible here: images fly to the counter, either one from the
/// pickup's screen position or a burst from the running plus-amount counter, which credits the money.
/// Showing and hiding this panel tells gameplay components that play started or stopped.
/// </summary>
public class GamePlayPanel : Panel
{
    public const int BurstImages = 6;
    public const float BurstScatterSeconds = 0.75f;
    public const float BurstArriveSeconds = 0.25f;
    public const float BurstCreditSeconds = 0.75f;
    /// <summary>How far, in reference units, burst images scatter before flying to the icon.</summary>
    public const float BurstScatter = 75f;

    public static event Action? OnGamePlayPanelShown { add => Listeners.OnGamePlayPanelShown.Add(value); remove => Listeners.OnGamePlayPanelShown.Remove(value); }
    public static event Action? OnGamePlayPanelHide { add => Listeners.OnGamePlayPanelHide.Add(value); remove => Listeners.OnGamePlayPanelHide.Remove(value); }
    public static event Action? OnLevelRestart { add => Listeners.OnLevelRestart.Add(value); remove => Listeners.OnLevelRestart.Remove(value); }
    public static event Action? OnPauseButtonPressed { add => Listeners.OnPauseButtonPressed.Add(value); remove => Listeners.OnPauseButtonPressed.Remove(value); }
    // Kept for listeners the scene may wire; what the economy button does is set in the scene, so nothing raises it.
#pragma warning disable CS0067
    public static event Action? OnEconomyButtonPressed { add => Listeners.OnEconomyButtonPressed.Add(value); remove => Listeners.OnEconomyButtonPressed.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static GamePlayPanelListeners Listeners => Glowline.Engine.World.Ambient<GamePlayPanelListeners>();
    private sealed class GamePlayPanelListeners { public readonly GameEvent OnGamePlayPanelShown = new(); public readonly GameEvent OnGamePlayPanelHide = new(); public readonly GameEvent OnLevelRestart = new(); public readonly GameEvent OnPauseButtonPressed = new(); public readonly GameEvent OnEconomyButtonPressed = new(); }
#pragma warning restore CS0067

    internal Button retryButton = null!;
    internal Button pauseButton = null!;
    internal SceneObject levelSlider = null!;
    internal SceneObject levelTextObject = null!;
    internal Label levelText = null!;
    /// <summary>The money display; its second child is the icon burst images fly to.</summary>
    internal SceneObject collectable = null!;
    internal SceneObject slidePoint = null!;
    internal SceneObject? economyButton;
    internal Label collectableText = null!;
    public FloatingJoystick? idleJoystick;
    internal FloatVariable sessionCurrency = null!;
    internal SceneObject collectableCounter = null!;
    internal Label collectableCounterText = null!;
    internal Image collectableCounterImage = null!;
    private Sequence? collectedCounterCoroutine;
    internal bool openLevelSlider = true;
    internal bool openLevelText = true;
    internal bool showRetryButton = true;
    internal bool showPauseButton = true;
    internal bool activateCollectable = true;

    // Money stacked on the plus-amount counter that no burst has credited yet.
    private float _stacked;
    private bool _stackedSave;
    private Tween _counterPunch;
    private Vector3 _counterTextScale = Vector3.One;
    private FlyingImages? _images;
    private FlyingImages Images => _images ??= new FlyingImages(Owner);

    public override void Initialize()
    {
        GameController.OnTotalMoneyChanged += SetCollectableText;
        retryButton.Clicked += RetryButtonClicked;
        pauseButton.Clicked += PauseButtonClicked;
        _counterTextScale = collectableCounterText.Transform.LocalScale;
    }

    protected override void OnDestroyed() => GameController.OnTotalMoneyChanged -= SetCollectableText;

    public override void Show()
    {
        base.Show();
        Listeners.OnGamePlayPanelShown.Raise();
        AdjustCollectable();
        AdjustRetryButton();
        AdjustPauseButton();
        AdjustLevelSlider();
        AdjustLevelText();
    }

    public override void Hide()
    {
        base.Hide();
        Listeners.OnGamePlayPanelHide.Raise();
    }

    protected override void OnEnabled()
    {
        // Play resumes here after the pause panel.
        World.Clock.TimeScale = 1;
        if (RemoteVariables.show_economy_button && economyButton != null) economyButton.SetActive(true);
    }

    protected override void OnDisabled()
    {
        // Hiding the panel ends its burst sequence; money still on the counter is credited now rather than lost.
        if (_stacked != 0) CreditStackedNow();
    }

    public void RetryButtonClicked() => Listeners.OnLevelRestart.Raise();

    public void PauseButtonClicked()
    {
        PanelManager.ShowPanel<PausePanel>(true, true);
        Listeners.OnPauseButtonPressed.Raise();
    }

    /// <summary>For the arcade idle mode: its character shows the joystick when it becomes active.</summary>
    public void ActivateIdleJoystick()
    {
        if (idleJoystick != null) idleJoystick.Owner.SetActive(true);
    }

    public void SetCollectableText()
    {
        if (!Component.Exists(collectableText)) return;
        float total = Data.Store.GetFloat(Data.TotalCurrency, 0) + sessionCurrency.Value;
        collectableText.Text = Kestrel.ConvertNumberToString(total, true);
    }

    private void AdjustCollectable()
    {
        collectable.SetActive(activateCollectable);
        if (activateCollectable) SetCollectableText();
    }

    private void AdjustRetryButton() => retryButton.Owner.SetActive(showRetryButton);
    private void AdjustPauseButton() => pauseButton.Owner.SetActive(showPauseButton);
    private void AdjustLevelSlider() => levelSlider.SetActive(openLevelSlider);

    private void AdjustLevelText() => AdjustLevelLabel(levelTextObject, levelText, openLevelText);

    // ---------------------------------------------------------------- collected money

    /// <summary>Slides one image of the collectable from its screen position to the counter over <paramref name="time"/> seconds of game time.</summary>
    public void SlideCollectableImageOnScreen(Transform collectableTransform, SceneObject collectableImagePrefab, float time)
    {
        if (collectableImagePrefab == null || !Owner.ActiveInHierarchy) return;
        var screen = ScreenProjection.ToScreen(World, collectableTransform.Position);
        var flight = Images.Take(collectableImagePrefab, new Vector3(screen, 0));
        flight.Image.Transform.LocalScale = Vector3.One;
        flight.Fly(slidePoint.Transform.Position, time);
    }

    /// <summary>Copies of <paramref name="collectableImagePrefab"/> made when the level is built, enough for
    /// a burst or a quick run of pickups, so collecting money does not copy the prefab during play.</summary>
    public void PrepareCollectableImages(SceneObject? collectableImagePrefab)
    {
        if (collectableImagePrefab != null) Images.Prepare(collectableImagePrefab, BurstImages);
    }

    /// <summary>Adds <paramref name="amount"/> to the plus-amount counter; a burst of images follows
    /// <paramref name="time"/> seconds after the last addition and credits the whole stack.</summary>
    public void StackCollectableOnUI(SceneObject collectableImagePrefab, float amount, float time, bool SaveCollectable)
    {
        float counterAmount = ReadCounter() + amount;
        _stacked = counterAmount;
        _stackedSave = SaveCollectable;
        collectableCounter.SetActive(true);
        collectableCounterText.Text = "+" + counterAmount.ToString(CultureInfo.InvariantCulture);

        // A punch still running is replaced: its burst would be replaced by this one's anyway.
        _counterPunch.Kill();
        var text = collectableCounterText.Transform;
        text.LocalScale = _counterTextScale;
        _counterPunch = World.Tweens.PunchScale(text, new Vector3(0.1f), 0.2f, 10, 1).OnComplete(() =>
        {
            if (!Owner.ActiveInHierarchy) return;
            if (collectedCounterCoroutine != null) StopSequence(collectedCounterCoroutine);
            collectedCounterCoroutine = StartSequence(Burst(collectableImagePrefab, counterAmount, time, SaveCollectable));
        });
    }

    private float ReadCounter()
    {
        var text = collectableCounterText.Text ?? "";
        if (text.Length >= 1 && float.TryParse(text.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
            return value;
        Log.Error($"Money counter text '{text}' is not '+' and a number; counting from 0.");
        return 0;
    }

    private IEnumerator Burst(SceneObject prefab, float amount, float time, bool save)
    {
        yield return Wait.Seconds(time);
        collectableCounter.SetActive(false);
        collectableCounterText.Text = "+0";
        _stacked = 0;

        var tweens = World.Tweens;
        var icon = collectable.ChildCount > 1 ? collectable.GetChild(1).Transform : collectable.Transform;
        var canvas = Owner.GetComponentInParent<Canvas>();
        float scatter = BurstScatter * (canvas != null ? canvas.Scale : 1);
        var start = collectableCounterImage.Transform.Position;
        if (prefab != null)
            for (int i = 0; i < BurstImages; i++)
            {
                var flight = Images.Take(prefab, start);
                var t = flight.Image.Transform;
                t.LocalScale = new Vector3(0.9f);
                var spread = t.Position + new Vector3(World.Random.Range(-scatter, scatter), World.Random.Range(-scatter, scatter), 0);
                flight.Scatter(spread, BurstScatterSeconds, icon, BurstArriveSeconds);
            }
        // No target: the credit lands even if the scene is left before it fires.
        var session = sessionCurrency;
        tweens.DelayedCall(BurstCreditSeconds, () => GameController.Credit(session, amount, save)).SetRealTime();
    }

    private void CreditStackedNow()
    {
        float amount = _stacked;
        _stacked = 0;
        _counterPunch.Kill();
        if (collectedCounterCoroutine != null) { collectedCounterCoroutine.Stop(); collectedCounterCoroutine = null; }
        collectableCounterText.Text = "+0";
        collectableCounter.SetActive(false);
        GameController.Credit(sessionCurrency, amount, _stackedSave);
    }
}

/// <summary>The level progress bar: fills by <see cref="value"/> out of <see cref="maxValue"/>.</summary>
public sealed class LevelSliderController : Component
{
    internal SceneObject currentLevelText = null!;
    internal SceneObject nextLevelText = null!;
    public static float maxValue { get => Progress.Max; set => Progress.Max = value; }
    public static float value { get => Progress.Value; set => Progress.Value = value; }

    // The level's progress belongs to the running world.
    private static LevelProgress Progress => Glowline.Engine.World.Ambient<LevelProgress>();
    private sealed class LevelProgress { public float Max, Value; }
    private Image? slideFiller;

    protected override void OnCreate() =>
        slideFiller = Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<Image>() : null;

    protected override void OnEnabled()
    {
        int level = GameController.ShownLevel;
        SetText(currentLevelText, level);
        SetText(nextLevelText, level + 1);
    }

    protected override void OnFrame()
    {
        if (slideFiller == null) return;
        // A zero total with progress shows a full bar.
        slideFiller.FillAmount = value == 0 ? 0 : Math.Clamp(value / maxValue, 0, 1);
    }

    protected override void OnDisabled()
    {
        if (value == 0 && slideFiller != null) slideFiller.FillAmount = 0;
    }

    private static void SetText(SceneObject? o, int number)
    {
        var label = o?.GetComponent<Label>();
        if (label != null) label.Text = number.ToString(CultureInfo.InvariantCulture);
    }
}
