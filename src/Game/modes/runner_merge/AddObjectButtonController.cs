using Glowline.Engine;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.RunnerMerge;

/// <summary>Buys one piece of its template's kind onto the runner merge board, while the money suffices and a slot is free.</summary>
public sealed class AddObjectButtonController : UpgradeButtonController, IWired
{
    /// <summary>The references its builder must hand it.</summary>
    public void CheckWiring(Wiring check)
    {
        check.Require(prefabObject, nameof(prefabObject));
    }

    public static readonly Color ShopEnabled = new(1, 1, 1, 1);
    public static readonly Color ShopDisabled = new(83 / 255f, 83 / 255f, 83 / 255f, 1);

    /// <summary>The piece this button buys.</summary>
    public SceneObject prefabObject = null!;

    private Action? _check;

    // Not the base step: this button keeps its own colours and makes its first check when the board
    // has collected its holders (or the money changes), since it cannot know a free slot before that.
    protected override void OnEnabled()
    {
        currentUpgradePrice = 0;
        _check ??= CheckAvailability;
        GameController.OnTotalMoneyChanged += _check;
        RunnerMergeAreaController.RunnerMergeAreaControllerInstantiated += _check;
        enabledColor = ShopEnabled;
        disabledColor = ShopDisabled;
        SetButtonName();
        RunnerMergeGateController.OnGateObjectPlaced += _check;
        GameController.OnTotalMoneyChanged += _check;
        // Shown after the board started (with a panel that opens later), the event has gone by already.
        if (RunnerMergeAreaController.Live is { HoldersCollected: true }) CheckAvailability();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_check == null) return;
        GameController.OnTotalMoneyChanged -= _check;
        GameController.OnTotalMoneyChanged -= _check;
        RunnerMergeAreaController.RunnerMergeAreaControllerInstantiated -= _check;
        RunnerMergeGateController.OnGateObjectPlaced -= _check;
    }

    private static bool SlotFree => RunnerMergeAreaController.Live?.IsMergeAreaEmpty() ?? false;

    /// <summary>The piece first, then the charge; nothing at all when the purchase could not go through.</summary>
    public override void Upgrade()
    {
        var board = RunnerMergeAreaController.Live;
        if (board == null || prefabObject == null || !board.IsMergeAreaEmpty() || !CanBuy()) return;
        board.CreateNewGate(prefabObject);
        base.Upgrade();
    }

    public override void EnableButton()
    {
        if (SlotFree) base.EnableButton();
        else DisableButton();
    }
}
