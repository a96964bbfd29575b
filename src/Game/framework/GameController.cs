using Glowline.Engine;
using Glowline.Engine.Audio;
using Glowline.Engine.Tweens;
using Glowline.Game.UI;

namespace Glowline.Game.Framework;

/// <summary>How collected money reaches the counter.</summary>
public enum MoneyCollectSelection
{
    /// <summary>An image slides from the pickup's screen position; the money is credited after a fixed delay.</summary>
    onSceneObject = 0,
    /// <summary>The gameplay panel stacks images and credits in bursts.</summary>
    onUI = 1,
}

/// <summary>
/// One per level scene: sets the process-wide settings up when the scene starts, writes the first-run
/// values, runs the level flow (completed, next level, restart, game over) and is the single entry for
/// money. Mode controllers derive from it and register in the same slot.
/// </summary>
public class GameController : Singleton<GameController>
{
    /// <summary>Delay before a slid pickup's money is credited; matches the slide itself.</summary>
    public const float CollectCreditDelay = 0.5f;
    /// <summary>Delay before a payout without a visible pickup is credited.</summary>
    public const float MoneyCreditDelay = 0.6f;
    /// <summary>Scenes in the list that are not levels: the start-up scene and one more.</summary>
    public const int NonLevelScenes = 2;

    public UpgradeVariable[] Upgrades = Array.Empty<UpgradeVariable>();
    public MachinesData[] MachinesData = Array.Empty<MachinesData>();
    public FloatVariable sessionCurrency = null!;
    public FloatVariable totalCurrency = null!;

    public static event Action? OnLevelCompleted { add => Listeners.OnLevelCompleted.Add(value); remove => Listeners.OnLevelCompleted.Remove(value); }
    public static event Action? OnLevelCompletedSameScene { add => Listeners.OnLevelCompletedSameScene.Add(value); remove => Listeners.OnLevelCompletedSameScene.Remove(value); }
    public static event Action? OnGameOver { add => Listeners.OnGameOver.Add(value); remove => Listeners.OnGameOver.Remove(value); }
    public static event Action? OnTotalMoneyChanged { add => Listeners.OnTotalMoneyChanged.Add(value); remove => Listeners.OnTotalMoneyChanged.Remove(value); }
    public static event Action? OnCollectableCollected { add => Listeners.OnCollectableCollected.Add(value); remove => Listeners.OnCollectableCollected.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static GameControllerListeners Listeners => Glowline.Engine.World.Ambient<GameControllerListeners>();
    private sealed class GameControllerListeners { public readonly GameEvent OnLevelCompleted = new(); public readonly GameEvent OnLevelCompletedSameScene = new(); public readonly GameEvent OnGameOver = new(); public readonly GameEvent OnTotalMoneyChanged = new(); public readonly GameEvent OnCollectableCollected = new(); }

    public AudioOutput audioSource = null!;
    /// <summary>True: a completed level moves on to the next scene through the level-completed panel.
    /// False: play goes on in the same scene.</summary>
    public bool passLevel = true;
    public SceneObject collectableImagePrefab = null!;
    public MoneyCollectSelection moneyCollectSelection = MoneyCollectSelection.onSceneObject;

    protected override void OnCreate()
    {
        base.OnCreate();
        LevelCompletedPanel.OnNextLevelButtonPressed += LoadNextLevel;
        PanelManager.OnPanelsInitialized += ResetCollectable;
        PanelManager.OnPanelsInitialized += PrepareCollectableImages;
        GamePlayPanel.OnLevelRestart += RestartGame;
        GameOverPanel.OnRestartButtonPressed += RestartGame;
        World.Pointer.MultiTouch = false;
        World.Clock.TargetFrameRate = 60;
        ApplySettings();
        _ = World.Haptics;
        EventController.CheckBrindle();
        Data.InitializePlayerPrefs(Upgrades, totalCurrency, MachinesData);
    }

    protected override void OnDestroyed()
    {
        LevelCompletedPanel.OnNextLevelButtonPressed -= LoadNextLevel;
        PanelManager.OnPanelsInitialized -= ResetCollectable;
        PanelManager.OnPanelsInitialized -= PrepareCollectableImages;
        GamePlayPanel.OnLevelRestart -= RestartGame;
        GameOverPanel.OnRestartButtonPressed -= RestartGame;
    }

    // ---------------------------------------------------------------- level flow

    /// <summary>Completes the level; only from gameplay, so a second call after the panel changed does nothing.</summary>
    public void LevelCompleted()
    {
        if (!PanelManager.IsPanelActive<GamePlayPanel>()) return;
        var store = Data.Store;
        int level = Data.StoredLevel;
        if (passLevel)
        {
            Listeners.OnLevelCompleted.Raise();
            LevelSliderController.value = 0;
            // Reported now, with the level just played (waiting for the next-level press would report
            // the level about to be loaded, since the stored number has moved on by then).
            EventController.SendLevelCompletedEvent(level);
            PanelManager.ShowPanel<LevelCompletedPanel>(false, true);
            store.SetInt(Data.Level, Data.StoredLevel + 1);
            store.SetFloat(Data.TotalCurrency, store.GetFloat(Data.TotalCurrency, 0) + sessionCurrency.Value);
        }
        else
        {
            Listeners.OnLevelCompletedSameScene.Raise();
            EventController.SendLevelCompletedEvent(level);
            EventController.SendLevelStartedEvent(level + 1);
            store.SetInt(Data.Level, level + 1);
        }
        store.Save();
    }

    /// <summary>Leaves for the scene of the stored level (or reloads this one when play stays in one scene).</summary>
    public void LoadNextLevel()
    {
        sessionCurrency.Value = 0;
        var scenes = World.Scenes;
        if (!passLevel)
        {
            Log.Debug("ii");
            sessionCurrency.Value = 0;
            scenes.Load(scenes.ActiveName);
            return;
        }
        int n = SceneNumberForLevel(Data.StoredLevel, scenes.Count, logCheck: true);
        if (n < 1) return;
        scenes.Load(LevelSceneName(n));
    }

    public void RestartGame()
    {
        sessionCurrency.Value = 0;
        World.Scenes.Load(World.Scenes.ActiveName);
    }

    /// <summary>Fails the level from whatever panel is up.</summary>
    public void GameOver()
    {
        Listeners.OnGameOver.Raise();
        EventController.SendLevelFailedEvent(Data.StoredLevel);
        LevelSliderController.value = 0;
        PanelManager.ShowPanel<GameOverPanel>(false, true);
    }

    /// <summary>The number n of the scene "Level n" that plays <paramref name="level"/>: levels cycle
    /// through the level scenes, so level L plays ((L - 1) mod K) + 1. 0 when the list has no level scene.</summary>
    public static int SceneNumberForLevel(int level, int sceneCount, bool logCheck = false)
    {
        int k = sceneCount - NonLevelScenes;
        if (k < 1)
        {
            Log.Error($"The scene list has {sceneCount} scenes, so no level scene; staying in this scene.");
            return 0;
        }
        int r = level % k;
        if (r != 0)
        {
            if (logCheck) Log.Debug("Check 2: Real Level - " + r + " , Scene Count - " + sceneCount);
            // A level below 1 (a damaged store) still lands on a level scene.
            return r > 0 ? r : r + k;
        }
        return k;
    }

    private const string LevelScenePrefix = "Level ";

    public static string LevelSceneName(int number) => LevelScenePrefix + number;

    /// <summary>The n of a scene named "Level n"; 0 for any other name.</summary>
    public static int SceneNumberOf(string sceneName)
    {
        if (!sceneName.StartsWith(LevelScenePrefix, StringComparison.Ordinal)) return 0;
        return int.TryParse(sceneName.AsSpan(LevelScenePrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>The level that scene <paramref name="sceneName"/> plays for a player at
    /// <paramref name="storedLevel"/>: the stored level when it is that level's scene (the normal flow,
    /// also once the levels have come round past the last scene); a level scene that the stored level
    /// would not open was picked by name, and plays its own number. Any other scene: the stored level.</summary>
    public static int LevelPlayedIn(string sceneName, int storedLevel, int sceneCount)
    {
        int n = SceneNumberOf(sceneName);
        if (n < 1 || sceneCount - NonLevelScenes < 1) return storedLevel;
        return n == SceneNumberForLevel(storedLevel, sceneCount) ? storedLevel : n;
    }

    private int _playedLevel;
    private bool _playedLevelKnown;

    /// <summary>The level this scene plays, as the panels name it. Worked out once, at its first use
    /// (before play), so the panels shown after the level completed still name the level just played.</summary>
    public int PlayedLevel
    {
        get
        {
            if (_playedLevelKnown) return _playedLevel;
            _playedLevelKnown = true;
            // Play that stays in one scene moves the level on without changing scenes.
            _playedLevel = passLevel ? LevelPlayedIn(World.Scenes.ActiveName, Data.StoredLevel, World.Scenes.Count) : Data.StoredLevel;
            return _playedLevel;
        }
    }

    /// <summary>The level the panels name: the live controller's, else the stored level.</summary>
    public static int ShownLevel => Live?.PlayedLevel ?? Data.StoredLevel;

    // ---------------------------------------------------------------- money

    /// <summary>Credits money from a pickup in the world.</summary>
    public void Collect(SceneObject collectable, float Amount, bool SaveCollectable, bool destroyCollectable)
    {
        if (moneyCollectSelection == MoneyCollectSelection.onSceneObject)
        {
            var panel = PanelManager.GetPanel<GamePlayPanel>();
            if (panel != null && collectable != null)
                panel.SlideCollectableImageOnScreen(collectable.Transform, collectableImagePrefab, CollectCreditDelay);
            CreditLater(CollectCreditDelay, Amount, SaveCollectable);
        }
        else StackOnPanel(Amount, SaveCollectable);
        if (destroyCollectable && collectable != null) World.Destroy(collectable);
        Listeners.OnCollectableCollected.Raise();
    }

    /// <summary>Credits money from a payout without a visible pickup; never destroys the source.</summary>
    public void Money(SceneObject collectable, float Amount, bool SaveCollectable, bool destroyCollectable)
    {
        if (moneyCollectSelection == MoneyCollectSelection.onSceneObject) CreditLater(MoneyCreditDelay, Amount, SaveCollectable);
        // Stacked on the counter like a pickup, so a payout is never dropped in this mode.
        else StackOnPanel(Amount, SaveCollectable);
        Listeners.OnCollectableCollected.Raise();
    }

    /// <summary>Adds a signed amount to the saved money (negative for purchases), saves and announces it.</summary>
    public void SetCollectable(float Amount) => AddToSavedMoney(Amount);

    /// <summary>The saved-money change itself, usable without a live controller (a credit that lands
    /// after its scene was left still reaches the store).</summary>
    public static void AddToSavedMoney(float amount)
    {
        var store = Data.Store;
        store.SetFloat(Data.TotalCurrency, store.GetFloat(Data.TotalCurrency, 0) + amount);
        store.Save();
        Listeners.OnTotalMoneyChanged.Raise();
    }

    /// <summary>Credits <paramref name="amount"/> now: saved at once (which clears the session money,
    /// as every saving credit does), or added to the session money.</summary>
    public static void Credit(FloatVariable session, float amount, bool save)
    {
        if (save)
        {
            session.Value = 0;
            AddToSavedMoney(amount);
        }
        else session.Value += amount;
    }

    // Real time: a credit lands on schedule even while the game is paused.
    private void CreditLater(float delay, float amount, bool save)
    {
        var session = sessionCurrency;
        World.Tweens.DelayedCall(delay, () => Credit(session, amount, save)).SetRealTime();
    }

    private void StackOnPanel(float amount, bool save)
    {
        var panel = PanelManager.GetPanel<GamePlayPanel>();
        if (panel != null) panel.StackCollectableOnUI(collectableImagePrefab, amount, 1.0f, save);
        else Credit(sessionCurrency, amount, save);
    }

    private void ResetCollectable() => sessionCurrency.Value = 0;

    private void PrepareCollectableImages() => PanelManager.GetPanel<GamePlayPanel>()?.PrepareCollectableImages(collectableImagePrefab);

    private void ApplySettings() =>
        World.Audio.MasterVolume = Data.Store.GetString(Data.Sound, "") == Data.Disabled ? 0 : 1;

    /// <summary>Opens the studio's profile page (for a button).</summary>
    public void OpenInstagramPage() => World.Links.Open(Data.KestrelURL);

    public void ToolUpgraded() { }
}
