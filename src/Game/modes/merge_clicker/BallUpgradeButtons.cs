using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.MergeClicker;

/// <summary>
/// An upgrade button of the merge clicker: it is enabled only while its action is possible as well as
/// affordable, and it re-checks after every ball creation and merge as well as on money changes.
/// </summary>
public abstract class BallUpgradeButton : UpgradeButtonController
{
    private Action? _recheck;
    // Set by the last availability check: the action cannot happen now.
    private bool _actionBlocked;

    /// <summary>Whether the button's action can happen now (a free slot, a pair to merge).</summary>
    protected abstract bool ActionPossible(MergeClickerGameController controller);

    /// <summary>The button's own effect, done before the purchase is booked.</summary>
    protected abstract void Act(MergeClickerGameController controller);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _recheck ??= CheckAvailability;
        MergeClickerGameController.OnUpgradeButtonPressedCompleted += _recheck;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_recheck != null) MergeClickerGameController.OnUpgradeButtonPressedCompleted -= _recheck;
    }

    public override void CheckAvailability()
    {
        var controller = MergeClickerGameController.Live;
        _actionBlocked = controller == null || !ActionPossible(controller);
        base.CheckAvailability();
    }

    /// <summary>Affordable is not enough: an impossible action shows the disabled look instead.</summary>
    public override void EnableButton()
    {
        if (_actionBlocked) DisableButton();
        else base.EnableButton();
    }

    public override void Upgrade()
    {
        var controller = MergeClickerGameController.Live;
        // A refused purchase (short of money, no slot, no pair) must not act either.
        if (controller == null || !CanBuy() || !ActionPossible(controller)) return;
        Act(controller);
        base.Upgrade();
    }
}

public sealed class AddBallUpgradeButtonController : BallUpgradeButton
{
    protected override bool ActionPossible(MergeClickerGameController controller) => controller.CanAddBall();
    protected override void Act(MergeClickerGameController controller) => controller.CreateBall(BallController.BallLevels.one, 0, 0, 0);
}

public sealed class MergeBallUpgradeButtonController : BallUpgradeButton
{
    protected override bool ActionPossible(MergeClickerGameController controller) => controller.CanMerge();
    protected override void Act(MergeClickerGameController controller) => controller.MergeBalls();
}
