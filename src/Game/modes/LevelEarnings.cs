using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.UI;
using KestrelSDK;

namespace Glowline.Game.Modes;

/// <summary>
/// What a level of one of the other modes paid, for its end panel: every rise of the saved money while
/// the level runs (pickups, site rewards, hop income) and the session money the win adds. Purchases
/// are spending, not a loss of earnings, so only rises count.
/// </summary>
public sealed class LevelEarnings : Component, IWired
{
    public const string Prefix = "+";

    public Label earnedText = null!;

    private float _last;
    private float _earned;
    private bool _won;
    private Action? _changed;
    private Action? _completed;
    private Action? _shown;

    public float Earned => _earned;

    public void CheckWiring(Wiring check) => check.Require(earnedText, nameof(earnedText));

    protected override void OnStart()
    {
        _last = SavedMoney;
        _changed ??= MoneyChanged;
        _shown ??= Show;
        _completed ??= Won;
        GameController.OnTotalMoneyChanged += _changed;
        GameController.OnLevelCompleted += _completed;
        LevelCompletedPanel.OnLevelCompletedPanelShown += _shown;
    }

    protected override void OnDestroyed()
    {
        if (_changed != null) GameController.OnTotalMoneyChanged -= _changed;
        if (_completed != null) GameController.OnLevelCompleted -= _completed;
        if (_shown != null) LevelCompletedPanel.OnLevelCompletedPanelShown -= _shown;
    }

    private static float SavedMoney => Data.Store.GetFloat(Data.TotalCurrency, 0);

    private void MoneyChanged()
    {
        if (_won) return;
        float now = SavedMoney;
        if (now > _last) _earned += now - _last;
        _last = now;
    }

    // The win then moves the session money into the saved total: count it once, here, and stop.
    private void Won()
    {
        MoneyChanged();
        var controller = GameController.Live;
        if (controller != null) _earned += Math.Max(0, controller.sessionCurrency.Value);
        _won = true;
    }

    private void Show() => earnedText.Text = Prefix + Kestrel.ConvertNumberToString(_earned, true);
}
