using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.UI;
using KestrelSDK;

namespace Glowline.Game.Modes;

/// <summary>
/// What a level paid, for its end panel: every rise of the saved money while the level runs (pickups,
/// payouts, rewards) and the session money the win adds. Purchases are spending, not a loss of
/// earnings, so only rises count. Credits still on their way when the level is won (a burst of coins
/// lands a moment later) count too. The panel counts the figure up from zero when it shows.
/// </summary>
public sealed class LevelEarnings : Component, IWired
{
    public const string Prefix = "+";
    public const float CountUpSeconds = 0.8f;

    public Label earnedText = null!;
    /// <summary>A panel that may lie over the end panel (the salon's tool card): the count waits at zero
    /// while it is up and starts when it goes, so the player sees it count.</summary>
    public Panel? coveredBy;

    private float _last;
    private float _earned;
    // Session money the win moves into the saved total: counted at the win, so that rise is not counted again.
    private float _absorb;
    private bool _shown;
    private bool _held;
    private float _counted;
    private float _countedWhole = -1;
    private Action? _changed;
    private Action? _completed;
    private Action? _show;
    private Func<float>? _getCounted;
    private Action<float>? _setCounted;

    public float Earned => _earned;

    public void CheckWiring(Wiring check) => check.Require(earnedText, nameof(earnedText));

    protected override void OnStart()
    {
        _last = SavedMoney;
        _changed ??= MoneyChanged;
        _show ??= Show;
        _completed ??= Won;
        GameController.OnTotalMoneyChanged += _changed;
        GameController.OnLevelCompleted += _completed;
        LevelCompletedPanel.OnLevelCompletedPanelShown += _show;
    }

    protected override void OnDestroyed()
    {
        if (_changed != null) GameController.OnTotalMoneyChanged -= _changed;
        if (_completed != null) GameController.OnLevelCompleted -= _completed;
        if (_show != null) LevelCompletedPanel.OnLevelCompletedPanelShown -= _show;
    }

    private static float SavedMoney => Data.Store.GetFloat(Data.TotalCurrency, 0);

    private void MoneyChanged()
    {
        float now = SavedMoney;
        float rise = now - _last;
        _last = now;
        if (rise <= 0) return;
        float taken = MathF.Min(rise, _absorb);
        _absorb -= taken;
        if (rise - taken <= 0) return;
        _earned += rise - taken;
        if (_shown && !_held) CountUp();
    }

    private void Won()
    {
        MoneyChanged();
        var controller = GameController.Live;
        float session = controller != null ? Math.Max(0, controller.sessionCurrency.Value) : 0;
        _earned += session;
        _absorb += session;
    }

    private void Show()
    {
        _shown = true;
        SetCounted(0);
        _held = Covered;
        if (!_held) CountUp();
    }

    private bool Covered => coveredBy != null && coveredBy.Owner.ActiveInHierarchy;

    protected override void OnFrame()
    {
        if (!_shown || coveredBy == null) return;
        bool covered = Covered;
        if (covered == _held) return;
        _held = covered;
        World.Tweens.KillAll(this);
        SetCounted(0);
        if (!covered) CountUp();
    }

    // From wherever the count stands to the figure now, so a late credit carries the count on.
    private void CountUp()
    {
        _getCounted ??= () => _counted;
        _setCounted ??= SetCounted;
        World.Tweens.KillAll(this);
        World.Tweens.Float(_getCounted, _setCounted, _earned, CountUpSeconds).SetTarget(this);
    }

    private void SetCounted(float value)
    {
        _counted = value;
        // Whole coins while it counts, the exact figure at the end; text only when it changes.
        float shown = value >= _earned ? _earned : MathF.Floor(value);
        if (shown == _countedWhole) return;
        _countedWhole = shown;
        earnedText.Text = Prefix + Kestrel.ConvertNumberToString(shown, true);
    }
}
