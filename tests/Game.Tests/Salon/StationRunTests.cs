using System.Numerics;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using Glowline.Game.Salon;
using Glowline.Game.UI;
using Type = Glowline.Game.Salon.MachineController.Type;

namespace Glowline.Game.Tests.Salon;

public class StationRunTests
{
    // The rules as numbers: steering at a machine by its tool level index (0.2, then 0.15 more a
    // level, at most 1) and the size of a mask scrap by the same index (1, then 0.2 more a level).
    private static readonly float[] SlideByToolIndex = { 0.2f, 0.35f, 0.5f, 0.65f, 0.8f, 0.95f, 1f };
    private static readonly float[] ScrapScaleByToolIndex = { 1f, 1.2f, 1.4f, 1.6f, 1.8f };

    /// <summary>
    /// Asserts that exactly the result text for <paramref name="shareDone"/> floats up: the first
    /// below half done, the second below 95 %, the third from 95 %.
    /// </summary>
    private static void OnlyResultTextShown(GameTestKit kit, TreatmentHand hand, float shareDone)
    {
        int grade = shareDone < 50 ? 0 : shareDone < 95 ? 1 : 2;
        for (int g = 0; g < 3; g++)
            Assert.True((kit.World.FindByName(hand.miniGameTexts[g].Name) != null) == (g == grade),
                $"result text {g} shown: {g != grade} at {shareDone} % done");
    }

    private static float DegreesFromRest(Quaternion q) => 2 * MathF.Acos(MathF.Min(1, MathF.Abs(q.W))) * 180 / MathF.PI;

    [Fact]
    public void Hits_count_up_on_a_cream_and_show_one_blob_each()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        var cream = rig.Salon.Creams[0];
        Assert.Equal("CreamSpeed", cream.creamSpeed.Name); // tuned in data/salon.json
        for (int i = 0; i < 3; i++) cream.Shoot(2);
        Assert.Equal(6, cream.bulletCount);
        Assert.Equal("6", cream.counterText!.Text);
        Assert.True(cream.counter!.ActiveSelf);
        int shown = 0;
        for (int i = 0; i < cream.creamParent!.ChildCount; i++) if (cream.creamParent.GetChild(i).ActiveSelf) shown++;
        Assert.Equal(3, shown);
    }

    [Fact]
    public void A_cream_slides_to_the_band_once_the_hand_is_close()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        var player = rig.Level.Player.Transform;
        var near = rig.Salon.Creams[0];
        var far = rig.Salon.Creams[2];
        float z = near.Transform.Position.Z;
        player.Position = new Vector3(1, 0, far.Transform.Position.Z - 5);
        rig.Kit.Step(2);
        Assert.False(far.passed); // 5 ahead and 1 aside: not yet
        player.Position = new Vector3(0, 0, far.Transform.Position.Z - 3.4f);
        rig.Kit.Step(2);
        Assert.True(far.passed);
        Assert.True(near.passed); // already behind the hand
        rig.Kit.RunSeconds(0.7f);
        Assert.Equal(CreamController.BandX, far.Transform.Position.X, 3);
        Assert.True(far.inBand);
        Assert.False(far.counter!.ActiveSelf);
        Assert.True(far.Transform.Position.Z > z);
    }

    [Fact]
    public void A_run_through_a_station_shaves_the_customer_grades_it_and_gives_the_hand_back()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        var kit = rig.Kit;
        var player = rig.Level.Player;
        var hand = rig.Salon.Hand;
        var machine = rig.Salon.Machines[0];
        var started = new List<Engine.SceneObject>();
        PlayerController.OnMiniGame += started.Add;
        kit.StartLevel();

        // The creams the hand shot ride the conveyor into the machine before the hand gets there.
        Assert.True(kit.Host.RunUntil(() => !player.isPlayerHand, 60 * 30));
        int delivered = 0;
        foreach (var c in rig.Salon.Creams) { Assert.True(c.inMachine); delivered += c.bulletCount; }
        Assert.True(delivered > 0, "the hand shoots the creams in its lane");
        // Bars of 2, 4, 6 ... units: k upgrades took k(k + 1) units, the rest is on the current bar.
        Assert.Equal(delivered, machine.toolIndex * (machine.toolIndex + 1) + machine.toolValue, 3);
        Assert.Equal(machine.Owner, Assert.Single(started));
        Assert.Equal(SlideByToolIndex[machine.toolIndex], player.MiniGameSlideMultiplier, 4);
        Assert.False(machine.levelUI!.ActiveSelf);

        Assert.True(kit.Host.RunUntil(() => hand.InFace, 60 * 10));
        Assert.Equal(ToolController.ToolType.razor, hand.HeldTool!.toolType);
        Assert.Equal(player.Transform, hand.HeldTool.Transform.Parent);
        Assert.True(machine.percentageUI!.ActiveSelf);
        Assert.True(kit.Host.RunUntil(() => !hand.InFace, 60 * 15));
        Assert.Equal(0f, hand.toolPosY); // the razor sets no floor

        int shaved = 0;
        var hairs = MachineController.TreatablePart(machine.currentCustomer)!;
        kit.RunSeconds(0.6f);
        for (int i = 0; i < hairs.ChildCount; i++) if (!hairs.GetChild(i).ActiveSelf) shaved++;
        Assert.True(shaved > 0);
        Assert.Equal(shaved, machine.percentageAmount);
        Assert.Equal(shaved * 100f / hairs.ChildCount, machine.percentageValue, 3);
        // The result text of the grade floats up from the face.
        OnlyResultTextShown(kit, hand, machine.percentageValue);

        // Out of the station: a hand again, shooting at full speed with full steering.
        Assert.True(kit.Host.RunUntil(() => player.isPlayerHand, 60 * 10));
        Assert.True(player.CanShoot);
        Assert.Equal(7f, rig.Level.Follower.FollowSpeed);
        Assert.Equal(1f, player.MiniGameSlideMultiplier);
        Assert.False(hand.HeldTool.Owner.ActiveSelf);
        Assert.Equal(0f, player.Transform.LocalPosition.Y, 3);

        Assert.True(kit.Host.RunUntil(() => kit.Current is ToolUpgradePanel, 60 * 60));
        var store = kit.Store;
        Assert.Equal(machine.shavedBeard, store.GetString("Shave0"));
        Assert.Equal($"0,{machine.currentCustomer!.Transform.SiblingIndex},False,,1", store.GetString("SalonMachine1"));
        Assert.Empty(GameTestKit.Errors());

        // Next level: the same customer comes back, half shaved.
        int customer = machine.currentCustomer.Transform.SiblingIndex;
        kit.Tap(kit.Panel<ToolUpgradePanel>().nextButton);
        kit.Tap(kit.Panel<LevelCompletedPanel>().nextLevelButton);
        kit.Step(3);
        var again = rig.Salon.Machines[0];
        Assert.NotSame(machine, again);
        Assert.Equal(Type.beard, again.type);
        Assert.Equal(customer, again.currentCustomer!.Transform.SiblingIndex);
        Assert.Equal(shaved, again.percentageAmount);
        Assert.Empty(GameTestKit.Errors());
    }


    [Fact]
    public void A_mask_brush_paints_the_face_is_paid_by_the_tick_and_graded_by_the_coverage()
    {
        var rig = new SalonRig(store: SalonRig.Saved(toolLevel: 2, strings: ("SalonMachine1", "2,1,True,maskApplying113-21,0")));
        var kit = rig.Kit;
        var player = rig.Level.Player;
        var hand = rig.Salon.Hand;
        var machine = rig.Salon.Machines[0];
        var paid = new List<int>();
        MachineController.OnMoneyGained += paid.Add;
        var face = MachineController.TreatablePart(machine.currentCustomer)!;
        var counter = face.GetComponent<Engine.Painting.CoverageCounter>()!;
        Assert.False(counter.Enabled);
        kit.StartLevel();
        Assert.True(kit.Host.RunUntil(() => hand.InFace, 60 * 30));
        Assert.True(counter.Enabled);
        Assert.Equal(ToolController.ToolType.maskApply, hand.HeldTool!.toolType);
        Assert.Equal(0.5f, rig.Level.Follower.FollowSpeed);
        // While it paints, the brush strokes: its head sweeps side to side.
        var head = hand.HeldTool!.brushHeads[machine.toolIndex].Transform;
        float widest = 0;
        for (int f = 0; f < 40; f++)
        {
            kit.Step();
            widest = MathF.Max(widest, DegreesFromRest(head.LocalRotation));
        }
        Assert.True(widest > 8, $"the brush head swung {widest:0.0} degrees while painting");
        Assert.True(kit.Host.RunUntil(() => !hand.InFace, 60 * 20));
        Assert.InRange(machine.percentageValue, 40, 100);
        // Read back from the counter's text up to the frame the brush left (it may dab once more on the way out).
        Assert.InRange(counter.Percent - machine.percentageValue, 0, 2);
        Assert.InRange(MathF.Abs(counter.Share - machine.paintFillImage!.FillAmount), 0, 0.03f); // the bar follows a frame behind
        Assert.NotEmpty(paid);
        Assert.All(paid, a => Assert.Equal(machine.toolIndex + 1, a));
        Assert.True(kit.Host.RunUntil(() => player.isPlayerHand, 60 * 10));
        Assert.Equal(Quaternion.Identity, head.LocalRotation); // back at rest once the stroke stops
        Assert.False(counter.Enabled);
        Assert.Empty(GameTestKit.Errors());
    }

    /// <summary>A player's run of Level 1: the better gates, the creams shot, the beard shaved with a few
    /// strokes of the slowed steering, and the level ended at the wall with the tool card up.</summary>
    [Fact]
    public void The_salon_autoplay_script_treats_the_customer_and_completes_level_1()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        var kit = rig.Kit;
        var script = Engine.Input.PointerScript.Load(GameTestKit.ScriptPath("salon-level1.txt"));
        kit.World.Pointer.Source = script;
        Assert.True(kit.Host.RunUntil(() => kit.Current is ToolUpgradePanel, script.LastFrame + 60 * 30), "Level 1 did not complete");
        var machine = rig.Salon.Machines[0];
        Assert.True(machine.toolIndex >= 1, "the creams raised the razor");
        Assert.True(machine.percentageValue >= 75, $"only {machine.percentageValue} % shaved");
        foreach (var pair in rig.Level.Pairs)
        {
            var left = pair.Gates[0].GetComponent<GateController>()!;
            var right = pair.Gates[1].GetComponent<GateController>()!;
            var better = left.GetBuffAmount() > right.GetBuffAmount() ? left : right;
            Assert.False(better.Owner.ActiveSelf, $"the better gate of {pair.Owner.Name} was not taken");
        }
        var obstacles = new List<ObstacleController>();
        kit.World.FindAll(obstacles, includeInactive: true);
        Assert.DoesNotContain(obstacles, o => !o.IsEndGameObstacle && o.currentHealth < o.maxHealth);
        Assert.Equal(2, kit.Store.GetInt(Data.Level));
        Assert.True(kit.Store.GetFloat(Data.TotalCurrency) > 0);
        Assert.EndsWith("x left to unlock Pimple Extractor tool", kit.Panel<ToolUpgradePanel>().toolDescriptionText.Text);
        Assert.Empty(GameTestKit.Errors());
    }

    /// <summary>The game's own Level 1 replayed twice from a fresh install saves the very same values.</summary>
    [Fact]
    public void Replaying_the_salon_script_from_a_fresh_store_gives_the_same_stored_values()
    {
        Dictionary<string, Engine.Storage.StoreValue> Play()
        {
            var backend = new Engine.Storage.MemoryStoreBackend();
            var rig = new SalonRig(store: new Engine.Storage.Store(backend));
            var script = Engine.Input.PointerScript.Load(GameTestKit.ScriptPath("salon-level1.txt"));
            rig.Kit.World.Pointer.Source = script;
            Assert.True(rig.Kit.Host.RunUntil(() => rig.Kit.Current is ToolUpgradePanel, script.LastFrame + 60 * 30), "Level 1 did not complete");
            rig.Kit.RunSeconds(2);
            rig.Kit.Store.Flush();
            Assert.Equal(2, backend.Saved[Data.Level].AsInt);
            Assert.True(backend.Saved[Data.TotalCurrency].AsFloat > 150, "no money was saved on the way");
            return new Dictionary<string, Engine.Storage.StoreValue>(backend.Saved);
        }
        var first = Play();
        var second = Play();
        Assert.Equal(first.Count, second.Count);
        foreach (var (key, value) in first) Assert.Equal(value, second[key]);
    }

    /// <summary>Every level, at the first and the last tool stage, plays through all its stations to the
    /// wall without a single error; the last stage deals every kind of treatment out at random.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Every_level_plays_through_its_stations_without_errors(int toolLevel)
    {
        for (int n = 1; n <= Content.Salon.SalonScenes.LevelCount; n++)
        {
            var rig = new SalonRig("Level " + n, SalonRig.Saved(toolLevel));
            rig.Kit.StartLevel();
            bool done = rig.Kit.Host.RunUntil(() => rig.Kit.Current is ToolUpgradePanel, 60 * 240);
            Assert.True(done, $"Level {n} at stage {toolLevel} did not end; the hand stopped at z {rig.Level.Player.Transform.Position.Z:0.0}.");
            foreach (var m in rig.Salon.Machines) Assert.False(m.percentageUI!.ActiveSelf, $"{m.Owner.Name} of level {n} still shows its share");
            Assert.True(rig.Level.Player.isPlayerHand);
            Assert.Empty(GameTestKit.Errors());
        }
    }

    [Fact]
    public void The_scraper_peels_scraps_while_on_the_face_and_is_graded_by_the_mask_taken_off()
    {
        var rig = new SalonRig(store: SalonRig.Saved(toolLevel: 3, strings: ("SalonMachine1", "3,1,True,maskRemoving113-21,0")));
        var kit = rig.Kit;
        var player = rig.Level.Player;
        var hand = rig.Salon.Hand;
        var machine = rig.Salon.Machines[0];
        kit.StartLevel();
        Assert.True(kit.Host.RunUntil(() => hand.InFace, 60 * 30));
        Assert.Equal(ToolController.ToolType.maskRemove, hand.HeldTool!.toolType);
        Assert.Equal(4.5f, hand.toolPosY); // customer 1: the usual floor
        kit.RunSeconds(2.5f);
        var scraps = new List<MaskScrapsController>();
        kit.World.FindAll(scraps);
        Assert.InRange(scraps.Count, 3, 4); // one every 0.8 s
        Assert.All(scraps, sc => Assert.Equal(ScrapScaleByToolIndex[machine.toolIndex], sc.Transform.LocalScale.X, 3));
        Assert.True(kit.Host.RunUntil(() => !hand.InFace, 60 * 20));
        Assert.True(machine.percentageValue < 100, "the scraper took some mask off");
        // The counter measures the mask left on the face: the share done is what came off.
        OnlyResultTextShown(kit, hand, 100 - machine.percentageValue);
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void The_face_roller_waits_for_three_oil_drops_before_the_hand_takes_it()
    {
        var rig = new SalonRig(store: SalonRig.Saved(toolLevel: 4, strings: ("SalonMachine1", "4,1,True,oilApplying113-21,0")));
        var kit = rig.Kit;
        var player = rig.Level.Player;
        var hand = rig.Salon.Hand;
        var machine = rig.Salon.Machines[0];
        int drops = machine.oilDropper!.ChildCount;
        kit.StartLevel();
        Assert.True(kit.Host.RunUntil(() => !player.isPlayerHand, 60 * 30));
        float changed = kit.World.Clock.Now;
        Assert.True(kit.Host.RunUntil(() => hand.tool != null && hand.tool.Transform.Parent == player.Transform, 60 * 5));
        Assert.InRange(kit.World.Clock.Now - changed, 1.55f, 1.7f); // 1 s of drops, then the 0.6 s flight
        Assert.Equal(drops - 3, machine.oilDropper.ChildCount);
        Assert.Equal(4.4f, hand.toolPosY);
        Assert.Empty(GameTestKit.Errors());
    }
}
