using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Engine.Tweens;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.MergeGate;

/// <summary>
/// What a merge gate level asks for: every slot on the track holds a gate of at least its sign's
/// version. Once it does, the level pays its reward and completes. A player whose saved money cannot
/// buy the pieces the level needs gets the shortfall at the start, so no save can be stuck for good
/// (unless <see cref="grantsShortfall"/> is off).
/// </summary>
public sealed class MergeGateLevelGoal : Component
{
    public const float CompleteDelay = 0.7f;

    /// <summary>The track slots, each with the lowest version it must hold.</summary>
    public HolderController[] slots = Array.Empty<HolderController>();
    public MergeGateController.AvailableVersions[] requiredVersions = Array.Empty<MergeGateController.AvailableVersions>();
    /// <summary>The sign over each slot; it turns green once the slot is done.</summary>
    public Label3D?[] signs = Array.Empty<Label3D?>();
    /// <summary>A tick beside each sign, shown while its slot is done: the colour alone does not tell everyone.</summary>
    public SceneObject?[] doneMarks = Array.Empty<SceneObject?>();
    /// <summary>Paid as session money when the level is done.</summary>
    public float reward;
    /// <summary>Whether a save too poor for the level's pieces gets the shortfall at the start.</summary>
    public bool grantsShortfall = true;
    /// <summary>What one bought piece costs at least, for the shortfall check.</summary>
    public UpgradeVariable? pieceUpgrade;
    public Color pendingColor = Color.White;
    public Color doneColor = new(0.3f, 1f, 0.45f, 1f);

    private Action? _check;
    private Action? _spend;
    private bool _completed;

    public bool IsCompleted => _completed;

    protected override void OnEnabled()
    {
        _check ??= Check;
        _spend ??= SpendTrackGates;
        MergeGateController.OnGateObjectPlaced += _check;
        GameController.OnLevelCompleted += _spend;
    }

    protected override void OnDisabled()
    {
        if (_check != null) MergeGateController.OnGateObjectPlaced -= _check;
        if (_spend != null) GameController.OnLevelCompleted -= _spend;
    }

    /// <summary>The gates on the track were built for this level: once it is won they are not saved for the next.</summary>
    private void SpendTrackGates()
    {
        for (int i = 0; i < slots.Length; i++)
            if (Exists(slots[i])) slots[i].Forget();
    }

    protected override void OnStart()
    {
        if (slots.Length != requiredVersions.Length)
            Log.Error($"Merge gate goal: {slots.Length} slots but {requiredVersions.Length} required versions; the extra ones are ignored.");
        GrantShortfall();
        Check();
    }

    /// <summary>Pieces of the lowest version it takes to build every required gate.</summary>
    public int PiecesNeeded()
    {
        int n = Math.Min(slots.Length, requiredVersions.Length), pieces = 0;
        for (int i = 0; i < n; i++) pieces += 1 << (int)requiredVersions[i];
        return pieces;
    }

    /// <summary>True when slot <paramref name="i"/> holds a gate of its version or higher.</summary>
    public bool IsSlotDone(int i)
    {
        if (i >= slots.Length || i >= requiredVersions.Length || !Exists(slots[i])) return false;
        var gate = slots[i].currentGate?.GetComponent<MergeGateController>();
        return gate != null && gate.availableVersion >= requiredVersions[i];
    }

    public void Check()
    {
        int n = Math.Min(slots.Length, requiredVersions.Length);
        bool all = n > 0;
        // The level bar: bought pieces built into the track's gates, up to what each slot asks for.
        float built = 0;
        for (int i = 0; i < n; i++)
        {
            var gate = Exists(slots[i]) ? slots[i].currentGate?.GetComponent<MergeGateController>() : null;
            if (gate != null) built += Math.Min(1 << (int)gate.availableVersion, 1 << (int)requiredVersions[i]);
        }
        LevelSliderController.maxValue = PiecesNeeded();
        LevelSliderController.value = built;
        for (int i = 0; i < n; i++)
        {
            bool done = IsSlotDone(i);
            if (i < signs.Length && signs[i] != null) signs[i]!.Color = done ? doneColor : pendingColor;
            if (i < doneMarks.Length && doneMarks[i] != null && doneMarks[i]!.ActiveSelf != done) doneMarks[i]!.SetActive(done);
            all &= done;
        }
        if (!all || _completed) return;
        _completed = true;
        var controller = GameController.Live;
        if (controller == null) return;
        controller.sessionCurrency.Value += reward;
        // A moment to see the last gate land before the panel covers the board.
        World.Tweens.DelayedCall(CompleteDelay, () =>
        {
            if (Exists(controller) && PanelManager.IsPanelActive<GamePlayPanel>()) controller.LevelCompleted();
        }).SetTarget(this);
    }

    private void GrantShortfall()
    {
        if (!grantsShortfall || pieceUpgrade == null) return;
        var store = Data.Store;
        int level = store.GetInt(pieceUpgrade.LevelKey, 1);
        float cost = 0;
        int needed = PiecesNeeded();
        for (int k = 0; k < needed && !pieceUpgrade.IsMaxedOut(level + k); k++) cost += pieceUpgrade.PriceOfLevel(level + k);
        float money = store.GetFloat(Data.TotalCurrency, 0);
        if (money >= cost) return;
        Log.Info($"Merge gate: saved money {money} cannot buy the {needed} pieces this level needs ({cost}); topping it up.");
        GameController.AddToSavedMoney(cost - money);
    }
}
