using Glowline.Game.UI;

namespace Glowline.Game.Runner;

/// <summary>
/// A runner stat button: on a purchase it first lets the runner player apply the step at once, then
/// books the purchase and plays the button sound.
/// </summary>
public abstract class StatUpgradeButton : UpgradeButtonController
{
    /// <summary>Raises the button's own event.</summary>
    protected abstract void RaiseStep();

    public override void Upgrade()
    {
        // A refused purchase must not hand out the step either.
        if (!CanBuy()) return;
        RaiseStep();
        base.Upgrade();
        var controller = RunnerGameController.Live;
        controller?.PlaySound(controller.upgradeButtonSound);
    }
}

public sealed class FireRateUpgradeController : StatUpgradeButton
{
    public static event Action? OnFireRateUpgrade;
    protected override void RaiseStep() => OnFireRateUpgrade?.Invoke();
}

public sealed class RangeUpgradeController : StatUpgradeButton
{
    public static event Action? OnRangeUpgrade;
    protected override void RaiseStep() => OnRangeUpgrade?.Invoke();
}

public sealed class AmountUpgradeController : StatUpgradeButton
{
    public static event Action? OnAmountUpgrade;
    protected override void RaiseStep() => OnAmountUpgrade?.Invoke();
}
