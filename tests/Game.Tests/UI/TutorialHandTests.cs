/*
 * Checks the tutorial hand twice: as a pure function of time through TutorialHand.At, and as the
 * object on the start panel, moved by stepping a game kit.
 */
using Glowline.Engine.UI;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.UI;

public sealed class TutorialHandTests
{
    private const float P = TutorialHand.PressSeconds, Tap = TutorialHand.TapSeconds, Swipe = TutorialHand.SwipeSeconds;

    /// <summary>
    /// Times are built from the phase lengths. Two presses of P seconds are deepest at their
    /// midpoints, P / 2 and P * 1.5; the swipe begins at Tap and reaches its far right and left
    /// after a quarter and three quarters of Swipe.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]                           // at rest
    [InlineData(P / 2, 0f, TutorialHand.PressedScale)] // first press, deepest
    [InlineData(P * 1.5f, 0f, TutorialHand.PressedScale)] // second press
    [InlineData(Tap + Swipe / 4, TutorialHand.SwipeReach, TutorialHand.PressedScale)]  // swiped right, finger down
    [InlineData(Tap + Swipe * 3 / 4, -TutorialHand.SwipeReach, TutorialHand.PressedScale)] // and left
    [InlineData(TutorialHand.CycleSeconds + P / 2, 0f, TutorialHand.PressedScale)] // and round again
    public void The_hand_presses_twice_then_swipes_both_ways_and_loops(float seconds, float x, float scale)
    {
        var (offset, s) = TutorialHand.At(seconds);
        Assert.Equal(x, offset.X, 2);
        Assert.Equal(scale, s, 3);
    }

    [Fact]
    public void The_start_screens_hand_moves_on_screen_lets_touches_through_and_goes_with_the_panel()
    {
        var kit = new GameTestKit();
        var hand = kit.Find("UI/Start Panel/Hand");
        var rect = hand.GetComponent<UiRect>()!;
        float restX = rect.Offset.X;
        kit.RunSeconds(Tap + Swipe / 4);
        // A range rather than an exact value, because frames already stepped by the kit shift the
        // sample slightly off the peak.
        Assert.InRange(rect.Offset.X - restX, TutorialHand.SwipeReach * 0.9f, TutorialHand.SwipeReach);
        Assert.All(new[] { "Shadow", "Icon" }, n => Assert.False(hand.Find(n)!.GetComponent<Image>()!.Raycastable));

        kit.StartLevel();
        Assert.False(hand.ActiveInHierarchy);
    }
}
