/*
 * Plays a running merge clicker level and checks the row of balls: which slot a ball takes, which
 * pair a merge uses up and how taps change the hop rate. A test builds a ClickerRig, acts through
 * its buttons or directly through the controller, runs game time and reads the ball lists, the
 * free slots and the balls. The lists change as soon as a merge begins while the balls still need
 * time to move, so the moment of a check matters as much as its value.
 */
using System.Numerics;
using Glowline.Game.MergeClicker;
using static Glowline.Game.MergeClicker.BallController;
using static Glowline.Game.Tests.MergeClicker.ClickerRig;

namespace Glowline.Game.Tests.MergeClicker;

public sealed class BallRowTests
{
    [Fact]
    public void Slots_fill_from_the_left_a_merge_frees_two_and_the_new_ball_flies_to_the_second_slot()
    {
        var rig = new ClickerRig();
        rig.Buy(2);
        Assert.Equal(new[] { -2f, -1.5f }, new[] { X(rig.Ball(BallLevels.one, 0)), X(rig.Ball(BallLevels.one, 1)) });
        // Already hopping in place on its slot.
        var first = rig.Ball(BallLevels.one, 0);
        Assert.True(first.IsHopping);
        Assert.Equal((-2f, 0f), (first.Transform.Position.X, first.Transform.Position.Z));

        rig.TapMerge();
        // Both balls leave the list at once and fly to the merge point.
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, rig.Counts());
        // After 0.52 s the merged ball exists but has barely begun its flight; 0.55 s more, 1.07 s
        // in all, sees it landed.
        rig.Kit.RunSeconds(0.52f);
        Assert.True(rig.Controller.mergeEffect!.HasLiveParticles);
        var two = rig.Ball(BallLevels.two, 0);
        // The ball's movement already holds the destination slot while its transform is still near
        // z -3, so the two are checked apart.
        Assert.Equal(-1.5f, X(two));
        Assert.False(two.IsHopping);
        Assert.InRange(two.Transform.Position.Z, -3f, -2.7f);
        rig.Kit.RunSeconds(0.55f);
        Assert.True(two.IsHopping);
        Assert.Equal((-1.5f, 0f), (two.Transform.Position.X, two.Transform.Position.Z));
        Assert.Equal("two", two.ballLevelText.Text);

        rig.TapAdd();
        Assert.Equal(-2f, X(rig.Ball(BallLevels.one, 0)));
        Assert.Equal(8, rig.Controller.availablePositions.Count);
    }

    [Fact]
    public void The_lowest_pair_merges_first_taking_the_two_oldest()
    {
        var rig = new ClickerRig();
        var c = rig.Controller;
        c.CreateBall(BallLevels.two, 0, 1.5f, -3);
        c.CreateBall(BallLevels.two, 0, 1.5f, -3);
        rig.Buy(3);
        var newest = rig.Ball(BallLevels.one, 2);
        rig.Merge();
        // Two twos and three ones became three twos and a one. The next merge finds no pair of
        // ones, so it turns two twos into a three.
        Assert.Equal(new[] { 1, 3, 0, 0, 0 }, rig.Counts());
        Assert.Same(newest, rig.Ball(BallLevels.one, 0));
        rig.Merge();
        Assert.Equal(new[] { 1, 1, 1, 0, 0 }, rig.Counts());
        Assert.False(rig.Controller.CanMerge());
        rig.Controller.MergeBalls();
        rig.Kit.RunSeconds(1.1f);
        Assert.Equal(new[] { 1, 1, 1, 0, 0 }, rig.Counts());
    }

    [Theory]
    [InlineData(BallLevels.one, true)]
    [InlineData(BallLevels.four, true)]
    [InlineData(BallLevels.five, false)]
    public void A_pair_merges_into_the_next_level_below_five(BallLevels level, bool merges)
    {
        var rig = new ClickerRig(scene: "Level 3");
        var c = rig.Controller;
        c.CreateBall(level, 0, 1.5f, -3);
        c.CreateBall(level, 0, 1.5f, -3);
        rig.Kit.RunSeconds(0.6f);
        Assert.Equal(merges, c.CanMerge());
        c.MergeBalls();
        rig.Kit.RunSeconds(1.1f);
        if (merges)
        {
            Assert.Equal(0, rig.Count(level));
            Assert.Equal(1, rig.Count(level + 1));
            Assert.Equal(WordFor(level + 1), rig.Ball(level + 1, 0).ballLevelText.Text);
            // Two slots were taken and one ball came back, so nine of the ten are free; a refused
            // pair of fives keeps both and leaves eight.
            Assert.Equal(9, c.availablePositions.Count);
        }
        else
        {
            Assert.Equal(2, rig.Count(level));
            Assert.Equal(8, c.availablePositions.Count);
        }
    }

    [Fact]
    public void A_ball_shows_its_level_word_and_material()
    {
        var rig = new ClickerRig();
        rig.Controller.CreateBall(BallLevels.three, 0, 1.5f, -3);
        var ball = rig.Ball(BallLevels.three, 0);
        Assert.Equal("three", ball.ballLevelText.Text);
        Assert.Same(ball.ballMaterials[2], ball.Owner.GetComponent<Glowline.Engine.Rendering.Renderer>()!.SharedMaterial);
    }

    [Fact]
    public void A_full_row_refuses_another_ball_with_a_message()
    {
        var rig = new ClickerRig();
        for (int i = 0; i < MergeClickerGameController.SlotCount; i++) rig.Controller.CreateBall(BallLevels.one, 0, 0, 0);
        Assert.False(rig.Controller.CanAddBall());
        rig.Controller.CreateBall(BallLevels.one, 0, 0, 0);
        Assert.Equal(10, rig.Count(BallLevels.one));
        Assert.Contains(GameTestKit.Errors(), e => e.Contains("No free slot", StringComparison.Ordinal));
    }

    [Fact]
    public void Taps_double_the_hops_until_two_seconds_after_the_last_tap()
    {
        var rig = new ClickerRig();
        rig.Buy(1);
        var ball = rig.Ball(BallLevels.one, 0);
        // Measures hop time gained per second of game time: 1 is the normal pace, and 1.8 gained
        // over 0.9 s gives 2.
        float Rate(float seconds)
        {
            float before = ball.ballMovement.Elapsed;
            rig.Kit.RunSeconds(seconds);
            return (ball.ballMovement.Elapsed - before) / seconds;
        }

        // The last argument rounds to one decimal place, so a rate of 1.04 still counts as 1.
        Assert.Equal(1f, Rate(0.5f), 1);
        rig.TapScreen();
        Assert.Equal(2f, Rate(0.9f), 1);
        rig.TapScreen();
        // By the end of this stretch 2.4 s have passed since the first tap, so the pace holds only
        // if the second tap restarted the two seconds.
        Assert.Equal(2f, Rate(1.5f), 1);
        // A ball bought during the speed-up hops at the normal pace.
        rig.TapAdd();
        var late = rig.Ball(BallLevels.one, 1);
        float lateBefore = late.ballMovement.Elapsed;
        rig.Kit.RunSeconds(0.3f);
        Assert.Equal(0.3f, late.ballMovement.Elapsed - lateBefore, 1);
        // The runs of 1.5, 0.3 and 0.4 s put the last screen tap at least 2.2 s back, past the
        // two-second limit.
        rig.Kit.RunSeconds(0.4f);
        Assert.Equal(1f, Rate(0.5f), 1);
        Assert.Null(rig.Controller.screenPressedCoroutine);
    }

    [Fact]
    public void Only_the_play_area_speeds_up_the_pause_button_does_not()
    {
        var rig = new ClickerRig();
        rig.Kit.Tap(rig.Kit.Widget<Glowline.Engine.UI.Button>("UI/GamePlay Panel/Pause"));
        Assert.Null(rig.Controller.screenPressedCoroutine);
        rig.Kit.Tap(rig.Kit.Widget<Glowline.Engine.UI.Button>("UI/Pause Panel/Tap To Continue"));
        rig.TapScreen();
        Assert.NotNull(rig.Controller.screenPressedCoroutine);
        Assert.Contains(Glowline.Engine.Log.DebugMark + "Screen Pressed", GameTestKit.LogLines());
    }
}
