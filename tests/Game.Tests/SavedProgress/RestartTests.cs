/*
 * Plays the merge gate, merge clicker and idle modes, quits, and starts them again on what was
 * saved. Each rig or kit stands for one run of the game; Restart.After flushes its store and opens
 * a new one on the same backend, so the next run knows only what was written. The first restart
 * checks that pieces, deliveries and money return unchanged, and the run then goes on to win the
 * level, after which the progress tied to that level must be gone. The damaged clicker row is the
 * exception: it starts from a hand-written entry.
 */
using Glowline.Content.MergeGate;
using Glowline.Engine;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;
using Glowline.Game.MergeGate;
using Glowline.Game.Modes.Idle;
using Glowline.Game.Tests.Idle;
using Glowline.Game.Tests.MergeClicker;
using Glowline.Game.Tests.MergeGate;
using Glowline.Game.UI;
using static Glowline.Game.MergeClicker.BallController;
using V = Glowline.Game.MergeGate.MergeGateController.AvailableVersions;

namespace Glowline.Game.Tests.SavedProgress;

/// <summary>What a player paid for or built is there again after quitting and starting the game anew.</summary>
public sealed class RestartTests
{
    private static Store Money(float money, int level = 1) => Store.InMemory(("Version", 1f), ("Level", level), ("TotalCurrency", money));

    // ---------------------------------------------------------------- merge gate

    private static HolderController GateSlot(World w, string name) => w.FindByName(name)!.GetComponent<HolderController>()!;

    /// <summary>
    /// Null stands for an empty slot, or for a gate without a controller; the slot itself must
    /// exist in the scene.
    /// </summary>
    private static V? GateIn(World w, string name) => GateSlot(w, name).currentGate?.GetComponent<MergeGateController>()?.availableVersion;

    [Fact]
    public void Merge_gate_pieces_come_back_where_they_were_and_track_gates_are_spent_by_a_won_level()
    {
        var rig = new MergeBoardRig(MergeGateScenes.Build(), Money(1000));
        var w = rig.World;
        var buy = rig.Kit.Widget<AddGateUpgradeButtonController>("UI/Upgrade Panel/Buttons/GATE Button");
        for (int i = 0; i < 3; i++) rig.Tap(buy);
        // The three purchases filled slots 01 to 03 with version-one gates. Dropping one on
        // another merges them into a version two and leaves slot 02 empty.
        rig.Drag(GateSlot(w, "Slot 02").Owner, GateSlot(w, "Slot 01").Owner);
        // Read after the purchases, so the comparison after the restart shows they are neither
        // charged again nor refunded.
        float money = rig.Kit.Store.GetFloat(Data.TotalCurrency);

        var again = new MergeBoardRig(MergeGateScenes.Build(), Restart.After(rig.Kit.Store));
        again.Kit.RunSeconds(0.3f);
        w = again.World;
        Assert.Equal((V.two, (V?)null, V.one), (GateIn(w, "Slot 01")!.Value, GateIn(w, "Slot 02"), GateIn(w, "Slot 03")!.Value));
        Assert.Equal(money, again.Kit.Store.GetFloat(Data.TotalCurrency));
        Assert.True(GateSlot(w, "Slot 01").currentGate!.GetComponent<MergeGateController>()!.isSelectable);

        // Level 1 asks for one version-two gate on the track: winning it spends that gate, the board keeps the rest.
        again.Drag(GateSlot(w, "Slot 01").Owner, GateSlot(w, "Track Slot 1").Owner);
        again.Kit.RunSeconds(1f);
        Assert.IsType<LevelCompletedPanel>(again.Kit.Current);
        // The mode's own end panel: what the level paid, counted up, no salon reward.
        again.Kit.RunSeconds(Glowline.Game.Modes.LevelEarnings.CountUpSeconds);
        Assert.Equal("+60", again.Kit.Widget<Glowline.Engine.UI.Label>("UI/Level Completed Panel/Earned/Amount").Text);
        // Scene 2 is the level after the won one. The track slot must be empty there, while the
        // version-one gate left on the board in slot 03 carries over.
        var next = new MergeBoardRig(MergeGateScenes.Build(), Restart.After(again.Kit.Store), scene: 2);
        next.Kit.RunSeconds(0.3f);
        w = next.World;
        Assert.Null(GateIn(w, "Track Slot 1"));
        Assert.Equal(V.one, GateIn(w, "Slot 03"));
        Assert.Empty(GameTestKit.Errors());
    }

    // ---------------------------------------------------------------- merge clicker

    [Fact]
    public void Merge_clicker_balls_survive_a_quit_even_in_mid_merge_and_a_won_level_spends_the_row()
    {
        var rig = new ClickerRig(money: 1000);
        rig.Buy(3);
        rig.TapMerge();
        // The pair is flying to the merge point: the row still counts it.
        Assert.Equal(new[] { 1, 0, 0, 0, 0 }, rig.Counts());

        // Quitting during the flight brings back all three balls: the saved row still holds the
        // pair, though the live count above is already down to one.
        var again = new ClickerRig(store: Restart.After(rig.Store));
        Assert.Equal(new[] { 3, 0, 0, 0, 0 }, again.Counts());
        Assert.Equal(rig.Money, again.Money);
        // Each merge turns two balls of a kind into one of the next: 3,0,0 becomes 1,1,0; the
        // purchase makes it 2,1,0; the last two merges give 0,2,0 and then 0,0,1, which wins the
        // level.
        again.Merge();
        again.Buy(1);
        again.Merge();
        again.Merge();
        again.Kit.RunSeconds(1.2f);
        Assert.Equal(new[] { 0, 0, 1, 0, 0 }, again.Counts());
        Assert.IsType<LevelCompletedPanel>(again.Kit.Current);

        var next = new ClickerRig(store: Restart.After(again.Store), scene: "Level 2");
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, next.Counts());
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void A_damaged_saved_clicker_row_starts_empty_with_an_error()
    {
        var store = Money(100);
        store.SetString("ClickerRow", "9,9,9,9,9");
        var rig = new ClickerRig(store: store);
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, rig.Counts());
        // The bad row must not stop the start: it falls back to five zeros, and exactly one error
        // is reported.
        Assert.Single(GameTestKit.Errors());
    }

    // ---------------------------------------------------------------- idle

    private static void Deliver(IdleKit kit, GenerateZoneController site, int count)
    {
        // Delivers only the first resource the site lists, so a site with a second need has to be
        // given that one separately. The half second afterwards lets the site take the items in.
        var kind = site.neededResources[0].resource;
        for (int i = 0; i < count; i++) site.PlaceNewItem(new ResourceItem(kit.Item(kind), kind));
        kit.Seconds(0.5f);
    }

    [Fact]
    public void Idle_sites_keep_what_was_delivered_and_a_finished_site_pays_once()
    {
        var kit = new IdleKit(level: 2, store: Money(150, level: 2));
        var well = kit.Site(0);
        var workshop = kit.Site(1);
        Deliver(kit, well, 6);
        Deliver(kit, workshop, 2);
        Assert.Equal(150 + well.reward, kit.Kit.Store.GetFloat(Data.TotalCurrency));
        // Without this, a reward of zero would let the payment checks pass with nothing paid.
        Assert.True(well.reward > 0);

        var again = new IdleKit(level: 2, store: Restart.After(kit.Kit.Store));
        // Leaves time for a wrongly repeated payment to show up before the money is compared
        // below.
        again.Seconds(2f);
        Assert.False(again.Site(0).CheckNeeds());
        // The workshop got 2 of its first resource, bringing that need from 6 down to 4; the
        // second need of 4 was not touched.
        Assert.Equal(new[] { 4, 4 }, Array.ConvertAll(again.Site(1).neededResources, e => e.need));
        Assert.Equal("WOOD 4", again.Site(1).neededResourcesTexts[0].Text);
        Assert.True(again.World.FindByName("Site WELL")!.Find("Building/Roof")!.ActiveSelf);
        // The finished well shows no need lines; the workshop still shows its own.
        Assert.False(again.Site(0).neededResourcesTexts[0].Owner.ActiveInHierarchy);
        Assert.True(again.Site(1).neededResourcesTexts[0].Owner.ActiveInHierarchy);
        // The progress value counts delivered items over both sites, 6 at the well and 2 at the
        // workshop, and is restored with them.
        Assert.Equal(8f, LevelSliderController.value);
        Assert.Equal(150 + well.reward, again.Kit.Store.GetFloat(Data.TotalCurrency));

        // Finishing the workshop pays it and wins the level; the next level's sites start from their layout.
        Deliver(again, again.Site(1), 4);
        var stone = again.Site(1).neededResources[1].resource;
        for (int i = 0; i < 4; i++) again.Site(1).PlaceNewItem(new ResourceItem(again.Item(stone), stone));
        again.Seconds(0.5f);
        Assert.IsType<LevelCompletedPanel>(again.Kit.Current);
        Assert.Equal(150 + well.reward + again.Site(1).reward, again.Kit.Store.GetFloat(Data.TotalCurrency));
        again.Seconds(Glowline.Game.Modes.LevelEarnings.CountUpSeconds);
        // The panel shows the workshop's reward alone, because the well was paid in the run before
        // the restart, while the stored total holds both.
        Assert.Equal("+" + again.Site(1).reward, again.Kit.Widget<Glowline.Engine.UI.Label>("UI/Level Completed Panel/Earned/Amount").Text);
        // Winning removes the site's saved entry, which is what lets the sites begin from their
        // layout again.
        Assert.False(again.Kit.Store.HasKey(again.Site(1).SaveKey));
        Assert.Empty(GameTestKit.Errors());
    }
}
