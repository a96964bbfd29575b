/*
 * Checks a merge clicker level as a whole: income from landings and taps, reaching the goal, a
 * scripted run from the start-up scene and the allocations of ordinary frames. Several tests drive
 * a ClickerRig, while the scripted one builds its own GameTestKit so that it can begin at Startup.
 * Income gathers first and reaches the saved money at a later pay or when play stops, so the tests
 * run time or pause before they compare totals.
 */
using Glowline.Content;
using Glowline.Content.MergeClicker;
using Glowline.Engine.Input;
using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.MergeClicker;
using Glowline.Game.UI;
using static Glowline.Game.MergeClicker.BallController;

namespace Glowline.Game.Tests.MergeClicker;

[Collection(GameTestKit.AllocationChecks)]
public sealed class ClickerLevelTests
{
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(3, 2f)]
    public void Landings_and_taps_pay_whole_money_scaled_by_the_player_level(int level, float factor)
    {
        var rig = new ClickerRig(money: 10, level: level);
        rig.TapAdd();
        float afterBuy = rig.Money;
        // Four landings of a level-one ball (the fourth credited at the next pay), no taps.
        rig.Kit.RunSeconds(4.6f);
        Assert.Equal(afterBuy + 4 * factor, rig.Money);

        var income = rig.Kit.World.FindFirst<ClickerIncome>()!;
        // With landings of level-one balls paying nothing, whatever is added next comes from the
        // two taps: 4 + 2 = 6 times the factor, so 12 at player level 3. The finally restores the
        // value even when the assertion fails.
        income.tuning.hopIncome[0] = 0;
        try
        {
            rig.TapScreen();
            rig.TapScreen();
            rig.Kit.RunSeconds(0.6f);
            Assert.Equal(afterBuy + 6 * factor, rig.Money);
        }
        finally { income.tuning.hopIncome[0] = 1; }
    }

    [Fact]
    public void Earnings_are_kept_when_play_stops_and_nothing_is_earned_outside_play()
    {
        var rig = new ClickerRig(money: 10);
        rig.TapScreen();
        rig.TapScreen();
        // The two taps have earned 2, but the store does not show it until the pause stops play
        // and pays it out.
        Assert.Equal(10f, rig.Money);
        rig.Kit.Tap(rig.Kit.Widget<Button>("UI/GamePlay Panel/Pause"));
        Assert.Equal(12f, rig.Money);
        rig.Kit.Tap(rig.Kit.Widget<Button>("UI/Pause Panel/Tap To Continue"));
        // The 12 covers the price of 10, so there is now a ball whose landings would pay if income
        // ran on through the pause.
        rig.TapAdd();
        rig.Kit.Tap(rig.Kit.Widget<Button>("UI/GamePlay Panel/Pause"));
        float paused = rig.Money;
        rig.Kit.RunSeconds(3);
        Assert.Equal(paused, rig.Money);
    }

    [Fact]
    public void The_autoplay_script_completes_level_one_from_the_start_up_scene()
    {
        var store = Store.InMemory();
        var kit = new GameTestKit("Startup", store, scenes: MergeClickerScenes.Build());
        var script = PointerScript.Load(Idle.IdleAutoplayTests.ScriptPath("merge-clicker-level1.txt"));
        kit.World.Pointer.Source = script;
        // The bar fills as the "three" appears; the level completes once it has landed.
        Assert.True(kit.Host.RunUntil(() => LevelSliderController.maxValue > 0 && LevelSliderController.value == LevelSliderController.maxValue, script.LastFrame + 60));
        Assert.IsType<ClickerGamePlayPanel>(kit.Current);
        Assert.True(kit.Host.RunUntil(() => kit.Current is LevelCompletedPanel, 120));
        Assert.Equal(new[] { 0, 0, 1, 0, 0 }, CountsOf(MergeClickerGameController.Live!));
        Assert.Equal(2, store.GetInt("Level"));
        // Four buys raise this from 1 to 5 and three merges raise the other from 1 to 4: four ones
        // make two twos, and those make one three.
        Assert.Equal(5, store.GetInt("Add BallLevel"));
        Assert.Equal(4, store.GetInt("MergeLevel"));
        Assert.Equal(("level_completed", 1), (kit.World.Analytics.Events.Last.Name, kit.World.Analytics.Events.Last.Level));
        kit.RunSeconds(1);
        // The kit's own pointer takes over from the script again, so that the tap on the next
        // button reaches the world.
        kit.World.Pointer.Source = kit.Pointer;
        kit.Tap(kit.Widget<Button>("UI/Level Completed Panel/Next Level"));
        kit.Step();
        Assert.Equal("Level 2", kit.World.Scenes.ActiveName);
        Assert.Equal("GOAL: MAKE A \"four\" BALL", kit.Widget<Label>("UI/GamePlay Panel/Goal").Text);
        Assert.Empty(GameTestKit.Errors());
        Assert.Equal(0, kit.World.FailureCount);
    }

    private static int[] CountsOf(MergeClickerGameController c)
    {
        var counts = new int[LevelCount];
        for (int i = 0; i < counts.Length; i++) counts[i] = c.ballsInGame[i].Count;
        return counts;
    }

    [Fact]
    public void A_goal_reached_during_a_pause_completes_when_play_resumes()
    {
        var rig = new ClickerRig();
        var c = rig.Controller;
        c.CreateBall(BallLevels.two, 0, 1.5f, -3);
        c.CreateBall(BallLevels.two, 0, 1.5f, -3);
        c.MergeBalls();
        rig.Kit.Tap(rig.Kit.Widget<Button>("UI/GamePlay Panel/Pause"));
        // Three seconds are more than a merge needs in play, yet the pause panel must stay; the
        // goal counts only after resuming.
        rig.Kit.RunSeconds(3);
        Assert.IsType<PausePanel>(rig.Kit.Current);
        rig.Kit.Tap(rig.Kit.Widget<Button>("UI/Pause Panel/Tap To Continue"));
        rig.Kit.RunSeconds(2);
        Assert.IsType<LevelCompletedPanel>(rig.Kit.Current);
        Assert.Equal(2, rig.Store.GetInt("Level"));
    }

    [Fact]
    public void The_mode_has_three_levels_asking_for_ever_higher_balls()
    {
        var list = ModeCatalog.Find("merge-clicker")!;
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++) names.Add(list.NameAt(i));
        Assert.Equal(new[] { "Startup", "Sandbox", "Level 1", "Level 2", "Level 3" }, names);
        Assert.Contains("merge-clicker", ModeCatalog.Names);

        GameTestKit.Isolate();
        var assets = MergeClickerAssets.Shared;
        Assert.Equal(new[] { BallLevels.three, BallLevels.four, BallLevels.five },
            new[] { assets.Levels[0].targetLevel, assets.Levels[1].targetLevel, assets.Levels[2].targetLevel });
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void Hopping_frames_between_credits_allocate_nothing()
    {
        var rig = new ClickerRig();
        rig.Buy(6);
        rig.Merge();
        var income = rig.Kit.World.FindFirst<ClickerIncome>()!;
        float interval = income.tuning.payInterval;
        // An interval this long keeps income credits out of the measured frames.
        income.tuning.payInterval = 1e9f;
        try
        {
            // These frames let the level settle after the buys and the merge before measuring
            // starts.
            rig.Kit.Step(120);
            rig.Kit.AssertSteadyFramesAllocateNothing(300);
        }
        finally { income.tuning.payInterval = interval; }
    }
}
