/*
 * Exercises one MachineController, nearly always Machines[0] of a fresh Level 1 rig: its saved
 * record, its upgrade bar, its pay and its treated share. Each test seeds an in-memory store
 * first, because the machine restores its record or is dealt a new customer while the rig is being
 * built. Work spread over time goes through StartSequence and moves on only when the kit steps
 * frames, so the asserts on the bar and the pay come after a RunSeconds. Saving is driven from
 * outside the machine, through the salon manager's SaveData.
 */
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using Glowline.Game.Salon;
using Type = Glowline.Game.Salon.MachineController.Type;

namespace Glowline.Game.Tests.Salon;

public class MachineTests
{
    /// <summary>
    /// Record keys count machines from 1, while the list of shaved hairs for the same machine is
    /// keyed from 0, as "Shave0".
    /// </summary>
    private const string Slot0 = "SalonMachine1";

    /// <summary>
    /// Counts treated units by what is visible: a shaved hair is a child of the treatable part that
    /// has been switched off. The machine must already have a customer with such a part.
    /// </summary>
    private static int Hidden(MachineController m)
    {
        var part = MachineController.TreatablePart(m.currentCustomer)!;
        int n = 0;
        for (int i = 0; i < part.ChildCount; i++) if (!part.GetChild(i).ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void A_machine_built_without_its_references_stops_the_build_naming_it()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        var o = rig.Kit.World.Create("Machine 9");
        o.SetActive(false);
        o.AddComponent(new MachineController { tools = null!, player = rig.Level.Player });
        var e = Assert.Throws<InvalidOperationException>(() => Wiring.Check(o));
        Assert.Contains("'Machine 9' MachineController.tools is not set", e.Message);
        Assert.Contains("'Machine 9' MachineController.customers has 0 of 5", e.Message);
        // The player was supplied, so the message may name only the references that are missing.
        Assert.DoesNotContain("player", e.Message);
        Wiring.Check(rig.Salon.Machines[0].Owner); // a built machine is complete
    }

    [Fact]
    public void A_fresh_machine_is_saved_once_and_cleared_at_its_second_level_end()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        var m = rig.Salon.Machines[0];
        Assert.Equal(Type.beard, m.type);
        int customer = m.currentCustomer!.Transform.SiblingIndex;
        Assert.NotEqual(0, customer); // the first machine never gets customer 0
        Assert.Equal("Level 1", m.levelText!.Text);
        Assert.Equal("0 %", m.percentageText!.Text);

        rig.Salon.Manager.SaveData();
        // The fields are treatment 0 (beard), the customer's index, not painted, an empty paint
        // name and a save count of 1.
        Assert.Equal($"0,{customer},False,,1", rig.Kit.Store.GetString(Slot0));
        // The second save finds the count already at 1 and empties the slot, so the next level is
        // dealt a new customer.
        rig.Salon.Manager.SaveData();
        Assert.Equal("", rig.Kit.Store.GetString(Slot0));
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void A_saved_beard_customer_comes_back_with_the_hairs_already_shaved()
    {
        // Treatment 0, customer 2, unpainted, saved once; hairs 3 and 5 are listed as gone.
        var rig = new SalonRig(store: SalonRig.Saved(strings: new[] { (Slot0, "0,2,False,,1"), ("Shave0", "3,5,") }));
        var m = rig.Salon.Machines[0];
        Assert.Equal(Type.beard, m.type);
        Assert.Equal(2, m.currentCustomer!.Transform.SiblingIndex);
        var hairs = MachineController.TreatablePart(m.currentCustomer)!;
        Assert.False(hairs.GetChild(3).ActiveSelf);
        Assert.False(hairs.GetChild(5).ActiveSelf);
        Assert.Equal(2, Hidden(m));
        Assert.Equal(2, m.percentageAmount);
        Assert.Equal(1, m.playedMiniGameCount);
        // 2 of 24 hairs is 8.3 percent, shown without decimals.
        Assert.Equal("8 %", m.percentageText!.Text);
        // The restored count of 1 makes this the record's second level end, which clears it.
        rig.Salon.Manager.SaveData();
        Assert.Equal("", rig.Kit.Store.GetString(Slot0));
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void A_saved_painted_customer_keeps_its_save_name()
    {
        var rig = new SalonRig(store: SalonRig.Saved(strings: (Slot0, "2,1,True,maskApplying113-21,1")));
        var m = rig.Salon.Machines[0];
        Assert.Equal(Type.maskApplying, m.type);
        Assert.Equal(1, m.currentCustomer!.Transform.SiblingIndex);
        Assert.Equal("maskApplying113-21", m.paintableDataName);
        Assert.True(m.isPaintable);
        // The tool group shown has the same index as the treatment's number, here 2.
        Assert.True(m.toolList[2].ActiveSelf);
    }

    /// <summary>
    /// The cases are a well-formed record with a customer index out of range, text with a single
    /// field, and an unknown treatment number. One error each is expected, naming the slot.
    /// </summary>
    [Theory]
    [InlineData("0,9,False,,1")]
    [InlineData("garbage")]
    [InlineData("7,1,True,x,1")]
    public void A_damaged_record_is_reported_and_the_machine_starts_fresh(string record)
    {
        var rig = new SalonRig(store: SalonRig.Saved(strings: new[] { (Slot0, record), ("Shave0", "1,2,") }));
        var errors = GameTestKit.Errors();
        Assert.Single(errors);
        Assert.Contains(Slot0, errors[0]);
        var m = rig.Salon.Machines[0];
        Assert.Equal(Type.beard, m.type);
        Assert.NotNull(m.currentCustomer);
        Assert.Equal(0, Hidden(m));
        // The hair list has to go with its record; left behind, it would describe hairs of a
        // customer who is no longer there.
        Assert.Equal("", rig.Kit.Store.GetString("Shave0"));
        Assert.Equal(0, m.playedMiniGameCount);
    }

    [Fact]
    public void Delivered_units_fill_the_bar_and_surplus_carries_into_the_next_longer_bar()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        var m = rig.Salon.Machines[0];
        // The first bar takes 2 units and the second 4. Of the 5 delivered, 2 fill the first and 3
        // carry over, hence 3/4 = 0.75.
        m.StartSequence(m.MachineMovement(5));
        rig.Kit.RunSeconds(1.5f);
        Assert.Equal(1, m.toolIndex);
        Assert.Equal(4, m.levelAmount);
        Assert.Equal(3, m.toolValue);
        Assert.Equal(0.75f, m.fillImage!.FillAmount, 3);
        Assert.Equal("Level 2", m.levelText!.Text);
        Assert.True(m.currentToolParent!.GetChild(1).ActiveSelf);
        Assert.False(m.currentToolParent.GetChild(0).ActiveSelf);

        // 3 + 3 fills the 4-unit bar with 2 over, which is not yet the 6-unit bar.
        m.StartSequence(m.MachineMovement(3));
        rig.Kit.RunSeconds(1.5f);
        Assert.Equal(2, m.toolIndex);
        Assert.Equal(2, m.toolValue);

        // The last razor is out: the bar fills up but nothing changes.
        m.StartSequence(m.MachineMovement(10));
        rig.Kit.RunSeconds(1.5f);
        Assert.Equal(2, m.toolIndex);
        Assert.Equal(6, m.levelAmount);
        Assert.Equal("Level 3", m.levelText.Text);
        // 2 + 10 units far exceed the 6-unit bar, yet the shown fill stops at 1.
        Assert.Equal(1f, m.fillImage.FillAmount, 3);
    }

    [Fact]
    public void Six_units_reach_the_third_level_with_nothing_left_over()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        var m = rig.Salon.Machines[0];
        // 2 + 4 units use up both bars exactly, so the third starts at 0.
        m.StartSequence(m.MachineMovement(6));
        rig.Kit.RunSeconds(2);
        Assert.Equal(2, m.toolIndex);
        Assert.Equal(0, m.toolValue);
        Assert.Equal(6, m.levelAmount);
    }

    [Fact]
    public void Two_creams_landing_together_count_their_units_once()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        var m = rig.Salon.Machines[0];
        m.StartSequence(m.MachineMovement(2));
        // Only six frames separate the two deliveries, so the second starts close behind the
        // first. Together they bring 4 units: 2 fill the first bar and 2 stand in the 4-unit one.
        rig.Kit.Step(6);
        m.StartSequence(m.MachineMovement(2));
        rig.Kit.RunSeconds(2);
        Assert.Equal(1, m.toolIndex);
        Assert.Equal(2, m.toolValue);
        Assert.Equal(0.5f, m.fillImage!.FillAmount, 3);
    }

    [Fact]
    public void No_upgrade_while_the_hand_is_changing_into_a_tool()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        var m = rig.Salon.Machines[0];
        // With this flag set the units are still counted, 4 on a 2-unit bar, but the tool index
        // stays and the surplus is not carried over.
        rig.Level.Player.isPlayerChanging = true;
        m.StartSequence(m.MachineMovement(4));
        rig.Kit.RunSeconds(1.5f);
        Assert.Equal(0, m.toolIndex);
        Assert.Equal(4, m.toolValue);
        Assert.Equal(1f, m.fillImage!.FillAmount, 3);
    }

    [Fact]
    public void Painting_pays_the_tool_level_first_after_three_seconds_then_every_1_2()
    {
        var rig = new SalonRig(store: SalonRig.Saved(strings: (Slot0, "2,1,True,maskApplying113-21,1")));
        var m = rig.Salon.Machines[0];
        var ticks = new List<(float Time, int Amount)>();
        MachineController.OnMoneyGained += a => ticks.Add((rig.Kit.World.Clock.Now, a));
        m.toolIndex = 2;
        rig.Level.Player.isPlayerHand = false;
        float start = rig.Kit.World.Clock.Now;
        m.isPaintStart = true;
        m.paintPercentageText!.Text = "45%";
        // Pay falls at about 3, 4.2 and 5.4 seconds; a fourth would come at 6.6. Tool index 2 pays
        // 3 each time, the index plus one.
        rig.Kit.RunSeconds(5.6f);
        Assert.Equal(3, ticks.Count);
        Assert.All(ticks, t => Assert.Equal(3, t.Amount));
        Assert.InRange(ticks[0].Time - start, 2.98f, 3.05f);
        Assert.InRange(ticks[1].Time - ticks[0].Time, 1.18f, 1.22f);
        // The share is read back from the digits of the label set above.
        Assert.Equal(45, m.percentageValue);

        // Held back while the hand is a hand.
        rig.Level.Player.isPlayerHand = true;
        // Three more seconds would hold two further payments, so an unchanged count shows the
        // pause.
        rig.Kit.RunSeconds(3);
        Assert.Equal(3, ticks.Count);
    }

    [Fact]
    public void Counted_share_rises_by_one_unit_per_treated_part()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        var m = rig.Salon.Machines[0];
        Assert.Equal(24, m.initialCleaningValue);
        // Six of 24 units make 25 percent; the call with false after them leaves the share where
        // it is.
        for (int i = 0; i < 6; i++) m.CleaningPercentage(true);
        m.CleaningPercentage(false);
        Assert.Equal(25, m.percentageValue, 3);
        Assert.Equal("25 %", m.percentageText!.Text);
    }
}
