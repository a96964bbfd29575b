using Glowline.Engine;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.MergeClicker;

/// <summary>
/// Pays the merge clicker's income while the level is played: every landing hop earns its ball's worth
/// and every tap on the play area a little, scaled up with the player's level. Earnings gather and are
/// credited as whole money every <see cref="MergeClickerTuning.payInterval"/> seconds, so the store is
/// not saved on every hop.
/// </summary>
public sealed class ClickerIncome : Component, IWired
{
    /// <summary>The references its builder must hand it.</summary>
    public void CheckWiring(Wiring check)
    {
        check.Require(tuning, nameof(tuning));
        check.Require(controller, nameof(controller));
    }

    public MergeClickerTuning tuning = null!;
    public MergeClickerGameController controller = null!;

    private float _pending;
    private float _sinceCredit;
    private float _factor = 1;

    /// <summary>Earned but not yet credited (a fraction carries over to the next credit).</summary>
    public float Pending => _pending;

    protected override void OnStart() => _factor = tuning.IncomeFactor(Data.StoredLevel);

    /// <summary>A tap on the play area.</summary>
    public void AddTap()
    {
        if (PanelManager.IsPanelActive<GamePlayPanel>()) _pending += MathF.Max(0, tuning.tapIncome) * _factor;
    }

    protected override void OnFrame()
    {
        if (!PanelManager.IsPanelActive<GamePlayPanel>())
        {
            // Play just stopped (level completed, paused): what was earned up to now is kept.
            if (_pending >= 1) CreditWhole();
            return;
        }
        var lists = controller.ballsInGame;
        for (int level = 0; level < lists.Length; level++)
        {
            var list = lists[level];
            for (int i = 0; i < list.Count; i++)
            {
                var ball = list[i].GetComponent<BallController>();
                if (ball == null) continue;
                int landings = ball.TakeLandings();
                if (landings > 0) _pending += landings * tuning.HopIncomeOf(ball.GetBallLevel()) * _factor;
            }
        }
        _sinceCredit += World.Clock.Delta;
        if (_sinceCredit < tuning.payInterval) return;
        _sinceCredit = 0;
        CreditWhole();
    }

    private void CreditWhole()
    {
        float whole = MathF.Floor(_pending);
        if (whole < 1) return;
        _pending -= whole;
        controller.SetCollectable(whole);
    }
}
