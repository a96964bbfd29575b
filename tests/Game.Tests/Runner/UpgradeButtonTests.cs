/*
 * Covers upgrade buttons from the price they show to the effect of a purchase. Money, level and
 * value live in the world's store under keys built from the upgrade's name, so tests seed the
 * store through RunnerRig, build a button with AddButton, and read the store and labels
 * afterwards. Click goes through the UI button, while Upgrade is called directly to test the
 * refusal behind it. The range, amount and fire-rate buttons also pass the purchase on to a player
 * in the level; the base class serves where only price and booking matter.
 */
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.Runner;

public class UpgradeButtonTests
{
    /// <summary>
    /// Tests read the labels straight after this call without stepping a frame, so activation is
    /// what fills them. Money and level must therefore be in the store beforehand.
    /// </summary>
    private static T AddButton<T>(RunnerRig rig, UpgradeVariable upgrade) where T : UpgradeButtonController, new()
    {
        var o = rig.World.Create("Button " + upgrade.UpgradeName);
        o.SetActive(false);
        o.AddComponent<Button>();
        var name = o.CreateChild("Name").AddComponent<Label>();
        var level = o.CreateChild("Level").AddComponent<Label>();
        var price = o.CreateChild("Price").AddComponent<Label>();
        var icon = o.CreateChild("Icon").AddComponent<Image>();
        var b = (T)o.AddComponent(new T
        {
            upgradeVar = upgrade,
            buttonNameLabel = name,
            buttonLevelText = level,
            buttonPriceText = price,
            buttonIcon = icon,
            upgradeButtonShownPanels = Panel.SidePanels.startPanel,
        });
        o.SetActive(true);
        return b;
    }

    /// <summary>
    /// Two table prices followed by the growth rule, so levels 1 and 2 read the table and level 3
    /// is the first to be calculated. The name is Range whatever button type uses it, so the keys
    /// are RangeLevel and RangeAmount.
    /// </summary>
    private static UpgradeVariable Priced(int maxLevel = -1) => new()
    {
        UpgradeName = "Range",
        UpgradeMaxLevel = maxLevel,
        InitialPrice = 50,
        upgradePrices = new[] { 100f, 250f },
        increasePerLevel = 20,
        increaseOfIncrease = 10,
        valueIncreasePerLevel = 0.5f,
    };

    /// <summary>
    /// Leaves the level unset, which the button reads as level 1, so with Priced the first price is
    /// 100.
    /// </summary>
    private static RunnerRig WithMoney(float money) => new(s => s.SetFloat(Data.TotalCurrency, money));

    /// <summary>
    /// Each step of the rule is 10 larger than the one before: level 4 costs 50 + 20 + 30 + 40 =
    /// 140.
    /// </summary>
    [Theory]
    [InlineData(1, 100f)]
    [InlineData(2, 250f)]
    [InlineData(3, 100f)]  // the rule starts from the initial price: 50 + 20 + 30
    [InlineData(4, 140f)]
    public void The_price_takes_the_table_then_the_growth_rule(int level, float price)
    {
        var rig = new RunnerRig(s => { s.SetFloat(Data.TotalCurrency, 1000); s.SetInt("RangeLevel", level); });
        var b = AddButton<UpgradeButtonController>(rig, Priced());
        Assert.Equal(price, b.CurrentUpgradePrice);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), b.buttonPriceText!.Text);
        Assert.Equal("LEVEL " + level, b.buttonLevelText!.Text);
        Assert.Equal("Range", b.buttonNameLabel!.Text);
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(99.5f, false)]
    public void Money_equal_to_the_price_is_enough(float money, bool tappable)
    {
        var rig = WithMoney(money);
        var b = AddButton<UpgradeButtonController>(rig, Priced());
        Assert.Equal(tappable, b.Button!.Interactable);
    }

    /// <summary>
    /// Level 1 costs 100, which leaves 20 of 120, and the value rises from 1 by 0.5.
    /// </summary>
    [Fact]
    public void A_purchase_pays_raises_the_level_and_the_stored_value_and_rechecks()
    {
        var rig = WithMoney(120);
        var b = AddButton<UpgradeButtonController>(rig, Priced());
        int moneyEvents = 0;
        // A static event. Building a rig resets static state, so the subscription has to come
        // after it.
        GameController.OnTotalMoneyChanged += () => moneyEvents++;
        b.Button!.Click();
        var store = rig.World.Store;
        Assert.Equal(20f, store.GetFloat(Data.TotalCurrency));
        Assert.Equal(2, store.GetInt("RangeLevel"));
        Assert.Equal(1.5f, store.GetFloat("RangeAmount")); // a missing value reads as 1
        Assert.Equal(1, moneyEvents);
        Assert.Equal("LEVEL 2", b.buttonLevelText!.Text);
        Assert.False(b.Button.Interactable); // 250 now, and 20 left
    }

    /// <summary>
    /// Calling Upgrade passes by the disabled button, so the method must check the money itself. A
    /// refusal leaves no trace: no level key, no event and no sound.
    /// </summary>
    [Fact]
    public void Short_money_refuses_the_purchase_even_from_code()
    {
        var rig = WithMoney(40);
        var b = AddButton<RangeUpgradeController>(rig, Priced());
        int steps = 0;
        RangeUpgradeController.OnRangeUpgrade += () => steps++;
        b.Upgrade();
        Assert.Equal(40f, rig.World.Store.GetFloat(Data.TotalCurrency));
        Assert.False(rig.World.Store.HasKey("RangeLevel"));
        Assert.Equal(0, steps);
        Assert.Equal(0, rig.Upgrade.Plays);
    }

    /// <summary>
    /// The maximum is the last level from which one can still buy: at 5 the button works as usual,
    /// and the purchase that stores 6 turns the label to MAX.
    /// </summary>
    [Fact]
    public void The_last_level_reads_MAX_without_price_or_icon()
    {
        var rig = new RunnerRig(s => { s.SetFloat(Data.TotalCurrency, 10_000); s.SetInt("RangeLevel", 5); });
        var b = AddButton<UpgradeButtonController>(rig, Priced(maxLevel: 5));
        Assert.Equal("LEVEL 5", b.buttonLevelText!.Text);
        b.Button!.Click();
        Assert.Equal(6, rig.World.Store.GetInt("RangeLevel"));
        Assert.Equal("MAX", b.buttonLevelText.Text);
        Assert.False(b.buttonPriceText!.Enabled);
        Assert.False(b.buttonIcon!.Enabled);
        Assert.False(b.Button.Interactable);
        // Plenty of money is left at this point, so the refusal that follows comes from the level
        // and not from the price.
        float money = rig.World.Store.GetFloat(Data.TotalCurrency);
        b.Upgrade();
        Assert.Equal(money, rig.World.Store.GetFloat(Data.TotalCurrency));
    }

    [Fact]
    public void Buying_range_during_a_level_applies_at_once_and_matches_the_next_level_start()
    {
        var rig = WithMoney(500);
        rig.AddPlayer(range: 10);
        rig.Step();
        // Uses the rig's own variable, which the player also holds, so button and player work on
        // the same stored level.
        var b = AddButton<RangeUpgradeController>(rig, rig.RangeUp);
        b.Button!.Click();
        Assert.Equal(10.1f, rig.Shooter.range, 4);
        Assert.Equal(2, rig.World.Store.GetInt("RangeLevel"));
        Assert.Equal(1, rig.Upgrade.Plays);

        // Building a second rig resets the static state the first one depends on, so all checks on
        // the first must come before this.
        var next = new RunnerRig(s => s.SetInt("RangeLevel", 2));
        next.AddPlayer(range: 10);
        next.Step();
        Assert.Equal(10.1f, next.Shooter.range, 4);
    }

    /// <summary>
    /// Level 4 is seeded because the step to 5 is the first that raises the amount, from 1 to 2.
    /// The fire rate goes from level 1 to 2 and adds 0.1, read back from the animator parameter.
    /// </summary>
    [Fact]
    public void Buying_amount_and_fire_rate_during_a_level_applies_the_next_level_start_value()
    {
        var rig = new RunnerRig(s => { s.SetFloat(Data.TotalCurrency, 10_000); s.SetInt("PowerLevel", 4); });
        rig.AddPlayer(fireRate: 1);
        rig.Step();
        Assert.Equal(1, rig.Amount.Value);
        AddButton<AmountUpgradeController>(rig, rig.AmountUp).Button!.Click();
        Assert.Equal(2, rig.Amount.Value);
        Assert.Equal(StatRules.AmountForLevel(5), rig.Amount.Value);
        AddButton<FireRateUpgradeController>(rig, rig.FireRateUp).Button!.Click();
        Assert.Equal(1.1f, rig.Anim.GetFloat("FireRate"), 4);
    }

    /// <summary>
    /// No AddPlayer call, so nobody is there to take up the new rate; the purchase must not depend
    /// on it. The level is under RangeLevel because Priced names its upgrade Range.
    /// </summary>
    [Fact]
    public void Without_a_runner_player_a_purchase_still_books_and_sounds()
    {
        var rig = WithMoney(500);
        var b = AddButton<FireRateUpgradeController>(rig, Priced());
        b.Button!.Click();
        Assert.Equal(2, rig.World.Store.GetInt("RangeLevel"));
        Assert.Equal(1, rig.Upgrade.Plays);
    }
}
