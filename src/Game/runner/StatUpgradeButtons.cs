using Glowline.Game.Framework;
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
    public static event Action? OnFireRateUpgrade { add => Listeners.OnFireRateUpgrade.Add(value); remove => Listeners.OnFireRateUpgrade.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static FireRateUpgradeControllerListeners Listeners => Glowline.Engine.World.Ambient<FireRateUpgradeControllerListeners>();
    private sealed class FireRateUpgradeControllerListeners { public readonly GameEvent OnFireRateUpgrade = new(); }
    protected override void RaiseStep() => Listeners.OnFireRateUpgrade.Raise();
}

public sealed class RangeUpgradeController : StatUpgradeButton
{
    public static event Action? OnRangeUpgrade { add => Listeners.OnRangeUpgrade.Add(value); remove => Listeners.OnRangeUpgrade.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static RangeUpgradeControllerListeners Listeners => Glowline.Engine.World.Ambient<RangeUpgradeControllerListeners>();
    private sealed class RangeUpgradeControllerListeners { public readonly GameEvent OnRangeUpgrade = new(); }
    protected override void RaiseStep() => Listeners.OnRangeUpgrade.Raise();
}

public sealed class AmountUpgradeController : StatUpgradeButton
{
    public static event Action? OnAmountUpgrade { add => Listeners.OnAmountUpgrade.Add(value); remove => Listeners.OnAmountUpgrade.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static AmountUpgradeControllerListeners Listeners => Glowline.Engine.World.Ambient<AmountUpgradeControllerListeners>();
    private sealed class AmountUpgradeControllerListeners { public readonly GameEvent OnAmountUpgrade = new(); }
    protected override void RaiseStep() => Listeners.OnAmountUpgrade.Raise();
}
