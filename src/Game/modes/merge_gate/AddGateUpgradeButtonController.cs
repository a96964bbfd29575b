using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.MergeGate;

/// <summary>Buys a gate piece onto the merge area: enabled only while the money suffices and a slot is free.</summary>
public sealed class AddGateUpgradeButtonController : UpgradeButtonController
{
    private Action? _check;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _check ??= CheckAvailability;
        MergeGateController.OnGateObjectPlaced += _check;
        GameController.OnTotalMoneyChanged += _check;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_check == null) return;
        MergeGateController.OnGateObjectPlaced -= _check;
        GameController.OnTotalMoneyChanged -= _check;
    }

    private static bool SlotFree => MergeAreaController.Live?.IsMergeAreaEmpty() ?? false;

    /// <summary>The piece first, then the charge; nothing at all when the purchase could not go through.</summary>
    public override void Upgrade()
    {
        var board = MergeAreaController.Live;
        if (board == null || !board.IsMergeAreaEmpty() || !CanBuy()) return;
        board.CreateNewGate();
        base.Upgrade();
    }

    // The base price rule decides between the looks; an affordable piece without a free slot still greys out.
    public override void EnableButton()
    {
        if (SlotFree) base.EnableButton();
        else DisableButton();
    }
}
