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
    public static event Action? OnFireRateUpgrade { add => Listeners.OnFireRateUpgrade += value; remove => Listeners.OnFireRateUpgrade -= value; }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static FireRateUpgradeControllerListeners Listeners => Glowline.Engine.World.Ambient<FireRateUpgradeControllerListeners>();
    private sealed class FireRateUpgradeControllerListeners { public Action? OnFireRateUpgrade; }
    protected override void RaiseStep() => Listeners.OnFireRateUpgrade?.Invoke();
}

public sealed class RangeUpgradeController : StatUpgradeButton
{
    public static event Action? OnRangeUpgrade { add => Listeners.OnRangeUpgrade += value; remove => Listeners.OnRangeUpgrade -= value; }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static RangeUpgradeControllerListeners Listeners => Glowline.Engine.World.Ambient<RangeUpgradeControllerListeners>();
    private sealed class RangeUpgradeControllerListeners { public Action? OnRangeUpgrade; }
    protected override void RaiseStep() => Listeners.OnRangeUpgrade?.Invoke();
}

public sealed class AmountUpgradeController : StatUpgradeButton
{
    public static event Action? OnAmountUpgrade { add => Listeners.OnAmountUpgrade += value; remove => Listeners.OnAmountUpgrade -= value; }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static AmountUpgradeControllerListeners Listeners => Glowline.Engine.World.Ambient<AmountUpgradeControllerListeners>();
    private sealed class AmountUpgradeControllerListeners { public Action? OnAmountUpgrade; }
    protected override void RaiseStep() => Listeners.OnAmountUpgrade?.Invoke();
}
