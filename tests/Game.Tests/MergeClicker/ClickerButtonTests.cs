/*
 * Checks the add and merge buttons of a merge clicker level: when they can be pressed, what a
 * press charges and when they are on screen. The tests tap through ClickerRig, then compare the
 * button state with the saved money, the saved upgrade levels and the controller's ball lists. A
 * button depends on the row as well as on money, so some tests arrange the balls first.
 */
using Glowline.Engine.UI;
using Glowline.Game.MergeClicker;
using static Glowline.Game.MergeClicker.BallController;

namespace Glowline.Game.Tests.MergeClicker;

public sealed class ClickerButtonTests
{
    [Fact]
    public void Add_button_buys_a_ball_at_the_price_and_raises_its_level()
    {
        var rig = new ClickerRig(money: 100);
        var add = rig.AddButton;
        Assert.True(add.Button!.Interactable);
        Assert.Equal(("Add Ball", "LEVEL 1", "10"), (add.buttonNameLabel!.Text, add.buttonLevelText!.Text, add.buttonPriceText!.Text));
        rig.TapAdd();
        Assert.Equal(1, rig.Count(BallLevels.one));
        Assert.Equal(90f, rig.Money);
        Assert.Equal(2, rig.Store.GetInt("Add BallLevel"));
        // The purchase raised the saved level from 1 to 2, and the price shown went with it from
        // 10 to 12.
        Assert.Equal(("LEVEL 2", "12"), (add.buttonLevelText.Text, add.buttonPriceText.Text));
    }

    [Fact]
    public void Merge_button_needs_a_pair_as_well_as_the_money_and_pays_once_per_merge()
    {
        var rig = new ClickerRig(money: 100);
        Assert.False(rig.MergeButton.Button!.Interactable);
        rig.TapMerge();
        Assert.Equal(100f, rig.Money);

        rig.Buy(2); // 10 + 12
        Assert.True(rig.MergeButton.Button!.Interactable);
        rig.TapMerge();
        // The pair is gone from the lists at once, so a second tap has nothing to merge.
        Assert.False(rig.MergeButton.Button!.Interactable);
        rig.TapMerge();
        // One merge at 15 is charged although the button was tapped twice: 100 - 22 - 15 = 63.
        Assert.Equal(100f - 22 - 15, rig.Money);
        Assert.Equal(2, rig.Store.GetInt("MergeLevel"));
        rig.Kit.RunSeconds(1.1f);
        Assert.Equal(1, rig.Count(BallLevels.two));
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(9f, false)]
    public void Money_equal_to_the_price_enables_the_add_button(float money, bool enabled)
    {
        var rig = new ClickerRig(money: money);
        Assert.Equal(enabled, rig.AddButton.Button!.Interactable);
        rig.TapAdd();
        Assert.Equal(enabled ? 1 : 0, rig.Count(BallLevels.one));
    }

    [Fact]
    public void A_full_row_without_a_pair_below_five_disables_both_buttons_whatever_the_money()
    {
        var rig = new ClickerRig(money: 100000, scene: "Level 3");
        var c = rig.Controller;
        // One ball each of levels one to four and six fives make ten, so the row is full, and the
        // only equal balls are fives, which do not merge.
        for (int level = 0; level < 4; level++) c.CreateBall((BallLevels)level, 0, 1.5f, -3);
        for (int i = 0; i < 6; i++) c.CreateBall(BallLevels.five, 0, 1.5f, -3);
        Assert.False(rig.AddButton.Button!.Interactable);
        Assert.False(rig.MergeButton.Button!.Interactable);
        Assert.Equal(rig.Kit.Widget<Glowline.Game.UI.UpgradePanel>("UI/Upgrade Panel").disabledColor, rig.AddButton.buttonNameLabel!.Color);
        // A tap from code is refused too: nothing charged, nothing made.
        rig.AddButton.Upgrade();
        rig.MergeButton.Upgrade();
        Assert.Equal(100000f, rig.Money);
        // The default of 1 covers a level not yet written to the store; a purchase would have made
        // it 2.
        Assert.Equal(1, rig.Store.GetInt("Add BallLevel", 1));
    }

    [Fact]
    public void Buttons_show_only_in_play()
    {
        var rig = new ClickerRig(start: false);
        Assert.False(rig.Kit.Find(ClickerRig.AddPath).ActiveInHierarchy);
        rig.Kit.StartLevel();
        Assert.True(rig.Kit.Find(ClickerRig.AddPath).ActiveInHierarchy);
        Assert.True(rig.Kit.Find(ClickerRig.MergePath).ActiveInHierarchy);
        rig.Kit.Tap(rig.Kit.Widget<Button>("UI/GamePlay Panel/Pause"));
        Assert.False(rig.Kit.Find(ClickerRig.AddPath).ActiveInHierarchy);
    }
}
