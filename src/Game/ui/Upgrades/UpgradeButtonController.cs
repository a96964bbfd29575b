using System.Globalization;
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using KestrelSDK;

namespace Glowline.Game.UI;

/// <summary>
/// A button that buys one upgrade: it shows the upgrade's name, level and the price of the next level,
/// greys out while the saved money is short, reads "MAX" once bought out, and on a tap takes the money,
/// raises the stored level and adds to the upgrade's stored value. Mode buttons derive from it.
/// </summary>
/// <remarks>
/// Derived buttons: an <see cref="Upgrade"/> override does its own effect and calls the base; a
/// <see cref="CheckAvailability"/> override works the price out as the base does and ends in exactly one
/// of <see cref="EnableButton"/>, <see cref="MaxButton"/> or <see cref="DisableButton"/>.
/// </remarks>
public class UpgradeButtonController : Component
{
    public const string LevelPrefix = "LEVEL ";
    public const string MaxText = "MAX";

    public UpgradeVariable upgradeVar = null!;
    public Label? buttonNameLabel;
    public Image? buttonIcon;
    public Label? buttonLevelText;
    public Label? buttonPriceText;
    /// <summary>Shows each purchase's price leaving the card.</summary>
    public PricePop? pricePop;
    public Panel.SidePanels upgradeButtonShownPanels;
    protected Button? button;
    protected Color enabledColor = Color.White;
    protected Color disabledColor = new(0.6f, 0.6f, 0.6f, 1f);
    protected float currentUpgradePrice;

    private Action? _onMoneyChanged;
    private Action? _onClicked;
    // The stored level seen by the last availability check, for the level text.
    private int shownLevel = 1;
    // The level and price texts, formatted again only when the number changes: every money change
    // re-checks every button.
    private string _levelText = "";
    private int _levelTextOf = int.MinValue;
    private string _priceText = "";
    private float _priceTextOf = float.NaN;

    public float CurrentUpgradePrice => currentUpgradePrice;
    public Button? Button => button;

    protected override void OnCreate()
    {
        button = Owner.GetComponent<Button>();
        _onClicked = Upgrade;
        if (button != null) button.Clicked += _onClicked;
    }

    protected override void OnDestroyed()
    {
        if (button != null && _onClicked != null) button.Clicked -= _onClicked;
    }

    protected override void OnEnabled()
    {
        currentUpgradePrice = 0;
        _onMoneyChanged ??= CheckAvailability;
        GameController.OnTotalMoneyChanged += _onMoneyChanged;
        var panel = Owner.GetComponentInParent<UpgradePanel>();
        if (panel != null)
        {
            enabledColor = panel.enabledColor;
            disabledColor = panel.disabledColor;
        }
        CheckAvailability();
        SetButtonName();
    }

    protected override void OnDisabled()
    {
        if (_onMoneyChanged != null) GameController.OnTotalMoneyChanged -= _onMoneyChanged;
    }

    protected static int StoredLevel(UpgradeVariable upgrade) => Data.Store.GetInt(upgrade.LevelKey, 1);

    protected static float SavedMoney => Data.Store.GetFloat(Data.TotalCurrency, 0);

    public virtual void CheckAvailability()
    {
        if (upgradeVar == null) return;
        int level = StoredLevel(upgradeVar);
        shownLevel = level;
        if (upgradeVar.IsMaxedOut(level))
        {
            MaxButton();
            return;
        }
        currentUpgradePrice = upgradeVar.PriceOfLevel(level);
        if (SavedMoney >= currentUpgradePrice) EnableButton();
        else DisableButton();
    }

    /// <summary>
    /// Whether a purchase may go through now: not bought out, and the saved money covers the price worked
    /// out from the stored level. A call from code while the button shows an old price cannot overdraw.
    /// </summary>
    public bool CanBuy()
    {
        if (upgradeVar == null) return false;
        int level = StoredLevel(upgradeVar);
        return !upgradeVar.IsMaxedOut(level) && SavedMoney >= upgradeVar.PriceOfLevel(level);
    }

    /// <summary>The purchase: pay, raise the stored level and value, save, re-check, a soft pulse.</summary>
    public virtual void Upgrade()
    {
        if (!CanBuy()) return;
        var store = Data.Store;
        currentUpgradePrice = upgradeVar.PriceOfLevel(StoredLevel(upgradeVar));
        var controller = GameController.Live;
        if (controller != null) controller.SetCollectable(-currentUpgradePrice);
        else GameController.AddToSavedMoney(-currentUpgradePrice);
        store.SetInt(upgradeVar.LevelKey, store.GetInt(upgradeVar.LevelKey, 1) + 1);
        store.SetFloat(upgradeVar.AmountKey, store.GetFloat(upgradeVar.AmountKey, 1) + upgradeVar.valueIncreasePerLevel);
        store.Save();
        pricePop?.Show(currentUpgradePrice);
        CheckAvailability();
        Kestrel.VibrateSoft();
    }

    public virtual void EnableButton() => ShowPrice(true);

    public virtual void DisableButton() => ShowPrice(false);

    private void ShowPrice(bool affordable)
    {
        if (button != null) button.Interactable = affordable;
        var color = affordable ? enabledColor : disabledColor;
        if (buttonLevelText != null)
        {
            buttonLevelText.Enabled = true;
            if (_levelTextOf != shownLevel)
            {
                _levelTextOf = shownLevel;
                _levelText = LevelPrefix + shownLevel.ToString(CultureInfo.InvariantCulture);
            }
            buttonLevelText.Text = _levelText;
            buttonLevelText.Color = color;
        }
        if (buttonPriceText != null)
        {
            buttonPriceText.Enabled = true;
            if (!_priceTextOf.Equals(currentUpgradePrice))
            {
                _priceTextOf = currentUpgradePrice;
                _priceText = currentUpgradePrice.ToString(CultureInfo.InvariantCulture);
            }
            buttonPriceText.Text = _priceText;
            buttonPriceText.Color = color;
        }
        if (buttonIcon != null)
        {
            buttonIcon.Enabled = true;
            buttonIcon.Color = color;
        }
        if (buttonNameLabel != null) buttonNameLabel.Color = color;
    }

    public virtual void MaxButton()
    {
        if (button != null) button.Interactable = false;
        if (buttonLevelText != null)
        {
            buttonLevelText.Enabled = true;
            buttonLevelText.Text = MaxText;
            buttonLevelText.Color = disabledColor;
        }
        if (buttonPriceText != null) buttonPriceText.Enabled = false;
        if (buttonIcon != null) buttonIcon.Enabled = false;
        if (buttonNameLabel != null) buttonNameLabel.Color = disabledColor;
    }

    public void SetButtonName()
    {
        if (buttonNameLabel != null && upgradeVar != null) buttonNameLabel.Text = upgradeVar.UpgradeName;
    }

    /// <summary>The growth rule alone, without the price table.</summary>
    public float CalculateCurrentPrice(int currentUpgradeLevel) => upgradeVar.CalculatePrice(currentUpgradeLevel);

    public bool isSelected(Panel.SidePanels panelSelection) => (upgradeButtonShownPanels & panelSelection) != 0;
}
