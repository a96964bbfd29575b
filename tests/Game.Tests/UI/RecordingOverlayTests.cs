/*
 * Drives the recording overlay through whole game kits to pin down whether it gets built, which
 * panels it stays up for, and how its hand image follows the pointer. Each test makes its own kit,
 * moves the game on through StartLevel, the controller or the pointer, steps frames, and reads the
 * scene objects back. The last test is separate: it checks the anchors the start panel gets from
 * simulated screen insets.
 */
using System.Numerics;
using Glowline.Content.Panels;
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.UI;

public class RecordingOverlayTests
{
    /// <summary>
    /// The switch is static rather than per kit, and it is set inside the configure callback, so
    /// the overlay can be looked up as soon as the constructor returns.
    /// </summary>
    private static GameTestKit WithOverlay() => new(configure: _ => RecordingOverlay.Enabled = true);

    private static SceneObject Overlay(GameTestKit kit) => kit.Find("Recording Overlay/Recording Panel");

    [Fact]
    public void FollowsTheChosenPanels_HiddenOnGameOver()
    {
        // The overlay follows start, play and level completed.
        var kit = WithOverlay();
        Assert.True(Overlay(kit).ActiveInHierarchy);
        kit.StartLevel();
        Assert.True(Overlay(kit).ActiveInHierarchy);
        kit.Controller.GameOver();
        kit.Step(3);
        Assert.IsType<GameOverPanel>(kit.Current);
        Assert.False(Overlay(kit).ActiveInHierarchy);

        // A new kit, because the first run already ended in game over and this one has to end in
        // level completed.
        var kit2 = WithOverlay();
        kit2.StartLevel();
        kit2.Controller.LevelCompleted();
        kit2.Step(3);
        Assert.IsType<LevelCompletedPanel>(kit2.Current);
        Assert.True(Overlay(kit2).ActiveInHierarchy);
        Assert.IsNotType<RecordingPanel>(kit2.Current); // never the manager's current panel
    }

    [Fact]
    public void HandFollowsThePointer_AndSwapsToTheTapPictureWhilePressed()
    {
        var kit = WithOverlay();
        var hand = Overlay(kit).Find("Hand")!;
        var image = hand.GetComponent<Image>()!;
        kit.Pointer.Position = new Vector2(100, 300);
        kit.Step();
        // The hand takes the pointer's coordinates unscaled, with z at 0.
        Assert.Equal(new Vector3(100, 300, 0), hand.Transform.Position);
        Assert.Equal(RecordingOverlay.HandSprite, image.Sprite);
        kit.Pointer.Down = true;
        kit.Step();
        Assert.Equal(RecordingOverlay.TapHandSprite, image.Sprite);
        kit.Pointer.Down = false;
        kit.Step();
        Assert.Equal(RecordingOverlay.HandSprite, image.Sprite);
        Assert.False(image.Raycastable); // the hand never swallows the taps it shows
    }

    [Fact]
    public void WithoutShowHandAlways_TheHandAppearsOnlyWhilePressed()
    {
        var kit = WithOverlay();
        var panel = Overlay(kit).GetComponent<RecordingPanel>()!;
        var hand = Overlay(kit).Find("Hand")!;
        // Hidden here first, so the two idle steps prove that nothing but a press brings the hand
        // up.
        hand.SetActive(false);
        panel.showHandAlways = false;
        kit.Step(2);
        Assert.False(hand.ActiveSelf);
        kit.Pointer.Position = new Vector2(200, 400);
        kit.Pointer.Down = true;
        kit.Step();
        Assert.True(hand.ActiveSelf);
        kit.Pointer.Down = false;
        kit.Step();
        Assert.False(hand.ActiveSelf);
    }

    [Fact]
    public void OverlayIsOnlyBuiltWhenAskedFor()
    {
        var kit = new GameTestKit();
        Assert.Null(kit.World.FindByName("Recording Overlay"));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 1, 1)]
    [InlineData(0, 48, 0, 96, 0, 0.05f, 1, 0.9f)] // 540 x 960: a home bar below, a notch above
    public void SafeAreaFitterAnchorsPanelsToTheSafeArea(float l, float b, float r, float t,
        float minX, float minY, float maxX, float maxY)
    {
        var kit = new GameTestKit(configure: w =>
        {
            // Insets are pixels in the order left, bottom, right, top, and come out as fractions
            // of the screen: 48 / 960 = 0.05 for the lower anchor and 1 - 96 / 960 = 0.9 for the
            // upper.
            w.Screen.SimulatedInsets = (l, b, r, t);
            w.Screen.Resize(540, 960);
        });
        var rect = kit.Panel<StartPanel>().Owner.GetComponent<UiRect>()!;
        Assert.Equal(minX, rect.AnchorMin.X, 3);
        Assert.Equal(minY, rect.AnchorMin.Y, 3);
        Assert.Equal(maxX, rect.AnchorMax.X, 3);
        Assert.Equal(maxY, rect.AnchorMax.Y, 3);
        Assert.Empty(GameTestKit.Errors());
    }
}
