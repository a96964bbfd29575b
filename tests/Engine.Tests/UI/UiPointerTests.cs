/*
 * Checks how the pointer finds widgets and what they do with it. A raycast picks the topmost
 * object under a point by canvas order, then by place in the tree. Buttons, press areas, the
 * joystick and the scroll area are then driven through press, move and release frames. What
 * happens on the press, during a drag and on the release differs by widget, so the tests check the
 * state after each step and not only at the end.
 */
using System.Numerics;
using Glowline.Engine.UI;

namespace Glowline.Engine.Tests.UI;

public class UiPointerTests
{
    // Screen 540 × 960, half a pixel per unit: a centred 200-unit square covers pixels 220..320 × 430..530.

    [Fact]
    public void LaterSiblingsAndChildrenAreOnTop_InactiveAndNonRaycastableAreSkipped()
    {
        var ui = new UiScene();
        var back = ui.Panel("Back", UiRect.Stretch());
        var first = ui.Panel("First", UiRect.Centered(new(200, 200)));
        var second = ui.Panel("Second", UiRect.Centered(new(200, 200)));
        var child = ui.Panel("Child", UiRect.Centered(new(50, 50)), first);
        var p = new Vector2(270, 480);
        ui.Frame();
        // A later sibling also beats the children of an earlier one, so Second hides Child
        // although Child is deeper in the tree.
        Assert.Same(second, ui.World.Ui.Raycast(p));

        second.SetActive(false);
        Assert.Same(child, ui.World.Ui.Raycast(p));
        Assert.Same(first, ui.World.Ui.Raycast(new Vector2(225, 435)));   // inside first, outside its child

        child.GetComponent<Image>()!.Raycastable = false;
        Assert.Same(first, ui.World.Ui.Raycast(p));
        // First now has no image to hit and Child only a label, which lets the ray through, so the
        // full-screen panel behind them is found.
        first.GetComponent<Image>()!.Enabled = false;
        child.AddComponent<Label>();                                      // labels let taps through by default
        Assert.Same(back, ui.World.Ui.Raycast(p));
        // A point off the screen hits nothing, even with a stretched panel in the scene.
        Assert.Null(ui.World.Ui.Raycast(new Vector2(-5, 10)));
    }

    [Fact]
    public void HigherCanvasSortOrderIsHitFirstWhateverTheCreationOrder()
    {
        var ui = new UiScene();
        var overlay = ui.World.Create("Overlay").AddComponent<Canvas>();
        // The overlay was created after the main canvas but sorts below it, so creation order
        // can't explain the hit.
        overlay.SortOrder = -1;
        var low = ui.Panel("OnOverlay", UiRect.Stretch(), overlay.Owner);
        var high = ui.Panel("OnMain", UiRect.Stretch());
        ui.Frame();
        Assert.Same(high, ui.World.Ui.Raycast(new Vector2(10, 10)));
        overlay.SortOrder = 5;
        ui.Frame();
        Assert.Same(low, ui.World.Ui.Raycast(new Vector2(10, 10)));
        // Disabling the canvas takes what it holds out of the hit test, although the panel on it
        // stays active.
        overlay.Enabled = false;
        ui.Frame();
        Assert.Same(high, ui.World.Ui.Raycast(new Vector2(10, 10)));
    }

    [Theory]
    [InlineData(270, 480, 270, 480, 1)]   // press and release over the button
    [InlineData(270, 480, 10, 10, 0)]     // dragged off before release
    [InlineData(10, 10, 270, 480, 0)]     // pressed elsewhere, released over it
    [InlineData(300, 500, 230, 440, 1)]   // moved but still over it
    public void ButtonClicksOnlyOnPressAndReleaseOverIt(float px, float py, float rx, float ry, int clicks)
    {
        var ui = new UiScene();
        var button = ui.Widget<Button>("Play", UiRect.Centered(new(200, 200)));
        int count = 0;
        button.Clicked += () => count++;
        ui.Press(px, py);
        Assert.Equal(0, count);
        // In each case the pointer first leaves the button and then comes back or not. Leaving
        // alone doesn't cancel a press; only the places of press and release decide.
        ui.Move(10, 10);
        ui.Release(rx, ry);
        Assert.Equal(clicks, count);
        // The pressed state has to end with the release, whether or not it counted as a click.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void PressOnAButtonLabelClicksTheButton_NonInteractableBlocksWithoutClicking()
    {
        var ui = new UiScene();
        // Created first and stretched, the area lies under the button. It shows whether a press
        // falls through.
        var area = ui.Widget<PressArea>("Start", UiRect.Stretch());
        var button = ui.Widget<Button>("Settings", UiRect.Centered(new(200, 200)));
        var text = ui.Add("Text", UiRect.Stretch(), button.Owner).Owner.AddComponent<Label>();
        // The label becomes the topmost hit but has no click of its own, so the press has to find
        // its way up to the button.
        text.Raycastable = true;
        int clicks = 0, presses = 0;
        button.Clicked += () => clicks++;
        area.Pressed += () => presses++;

        ui.Tap(270, 480);
        Assert.Equal((1, 0), (clicks, presses));

        button.Interactable = false;
        ui.Tap(270, 480);
        Assert.Equal((1, 0), (clicks, presses));
        // A disabled button still holds the pointer: it doesn't click, yet the area below gets no
        // press.
        Assert.True(ui.World.Ui.PointerOverWidget);

        // Once inactive, the button leaves the hit test and the same tap reaches the area.
        button.Owner.SetActive(false);
        ui.Tap(270, 480);
        Assert.Equal((1, 1), (clicks, presses));
    }

    [Fact]
    public void PressAreaFiresOnTheFrameOfThePress()
    {
        var ui = new UiScene();
        var area = ui.Widget<PressArea>("Start", UiRect.Stretch());
        area.Owner.GetComponent<Image>()!.Color = Color.Clear;   // invisible but still catches the pointer
        int presses = 0;
        area.Pressed += () => presses++;
        ui.Press(100, 100);
        // Counted before any release, unlike a button's click; holding, moving and releasing must
        // add nothing.
        Assert.Equal(1, presses);
        ui.Move(120, 120);
        ui.Release(120, 120);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void ButtonDeactivatedWhilePressedDoesNotClickLater()
    {
        var ui = new UiScene();
        var button = ui.Widget<Button>("Play", UiRect.Centered(new(200, 200)));
        button.PressedScale = 0.9f;
        int count = 0;
        button.Clicked += () => count++;
        ui.Press(270, 480);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), button.Transform.LocalScale);
        button.Owner.SetActive(false);
        // This frame runs with the pointer still down, so the button comes back under a held
        // pointer that it no longer owns.
        ui.Frame();
        button.Owner.SetActive(true);
        ui.Release(270, 480);
        Assert.Equal(0, count);
        // Being deactivated must also undo the pressed scale, or the button would come back
        // shrunk.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void PointerOverWidgetFollowsThePointerWithoutPressing()
    {
        var ui = new UiScene();
        ui.Widget<Button>("Pause", UiRect.At(UiAnchor.TopRight, new(100, 100)));
        // 100 units in the top-right corner are pixels 490..540 × 910..960, so this point is over
        // the button without a press.
        ui.Move(530, 950);
        Assert.True(ui.World.Ui.PointerOverWidget);
        ui.Move(270, 480);
        Assert.False(ui.World.Ui.PointerOverWidget);
    }

    [Fact]
    public void JoystickAppearsAtThePress_DirectionIsClampedToUnitLength_ReleaseResets()
    {
        var ui = new UiScene();
        var stick = ui.Widget<FloatingJoystick>("Joystick", UiRect.Stretch());
        stick.Owner.GetComponent<Image>()!.Color = Color.Clear;
        stick.Radius = 100;   // 50 px
        var background = ui.Panel("Ring", UiRect.Centered(new(200, 200)), stick.Owner).GetComponent<UiRect>()!;
        var handle = ui.Panel("Knob", UiRect.Centered(new(80, 80)), background.Owner).GetComponent<UiRect>()!;
        stick.Background = background;
        stick.Handle = handle;
        ui.Frame();
        // The ring stays hidden until there is a press to show it at.
        Assert.False(background.Owner.ActiveSelf);

        ui.Press(100, 200);
        Assert.True(background.Owner.ActiveSelf);
        Assert.Equal(new Vector3(100, 200, 0), background.Transform.Position);

        ui.Move(125, 200);
        // 25 px of the 50 px radius give half deflection.
        Assert.Equal(new Vector2(0.5f, 0), stick.Direction);
        Assert.Equal(new Vector3(125, 200, 0), handle.Transform.Position);

        // The drag is (300, 400), 500 px long. Cut to unit length it is (0.6, 0.8), and the knob
        // stops at 50 px along it, (30, 40) from the press point.
        ui.Move(100 + 300, 200 + 400);   // far outside the radius, and outside the press point's neighbourhood
        Assert.Equal(1f, stick.Direction.Length(), 4);
        Assert.Equal(0.6f, stick.Horizontal, 4);
        Assert.Equal(0.8f, stick.Vertical, 4);
        Assert.Equal(new Vector3(130, 240, 0), handle.Transform.Position);

        ui.Release(400, 600);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(background.Owner.ActiveSelf);
    }
}

// Failures are logged, and the log is shared.
[Collection("Serial")]
public class UiHandlerFailureTests
{
    [Fact]
    public void FailingClickHandlerIsLoggedInALenientWorldAndDispatchGoesOn()
    {
        // Catches the messages of the failures that this test causes on purpose.
        using var log = Log.StartCapture();
        var ui = new UiScene();
        ui.World.RethrowFailures = false;
        var button = ui.Widget<Button>("Play", UiRect.Centered(new(200, 200)));
        int count = 0;
        // Counts before it throws, so a count of two shows that the second tap still reached the
        // handler after the first one failed.
        button.Clicked += () => { count++; throw new InvalidOperationException("boom"); };
        ui.Tap(270, 480);
        ui.Tap(270, 480);
        Assert.Equal(2, count);
        Assert.Equal(2, ui.World.FailureCount);
    }
}

public class ScrollAreaTests
{
    [Fact]
    public void DragFromAButtonScrollsWithoutClicking_WheelScrolls_PositionStaysInRange()
    {
        var ui = new UiScene();
        var view = ui.Panel("View", UiRect.Centered(new(400, 400)));   // pixels 170..370 × 380..580
        var scroll = view.AddComponent<ScrollArea>();
        var content = ui.Add("Content", UiRect.Band(top: true, height: 0), view);
        var list = content.Owner.AddComponent<ListLayout>();
        list.FitContent = true;
        scroll.Content = content;
        var buttons = new Button[10];
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            buttons[i] = ui.Widget<Button>("Row" + i, UiRect.Centered(new(0, 100)), content.Owner);
            buttons[i].Clicked += () => clicks++;
        }
        ui.Frame();
        ui.Frame();
        // Ten rows of 100 units less the 400-unit view leave 600. The content's height comes from
        // the list, so frames must have run first.
        Assert.Equal(600, scroll.MaxScroll);

        ui.Tap(270, 555);                       // a plain tap on the first row still clicks
        Assert.Equal(1, clicks);

        ui.Press(270, 555);
        // 5 px is still taken for an unsteady tap, so the button keeps its press.
        ui.Move(270, 560);                      // under the threshold: still the button's press
        Assert.True(buttons[0].IsPressed);
        // Past the threshold the scroll area takes the press over. The distance counts from the
        // press point, 655 - 555, so the first 5 px are not lost.
        ui.Move(270, 655);                      // 100 px up: 200 units of scroll
        Assert.False(buttons[0].IsPressed);
        ui.Release(270, 655);
        Assert.Equal(1, clicks);
        Assert.Equal(200, scroll.ScrollPosition, 3);
        Assert.Equal(580 + 100, buttons[0].Owner.GetComponent<UiRect>()!.ScreenRect.YMax, 3);
        // After the scroll the second row covers 580..630, so a button does lie at this point.
        // Only the view's clipping at 580 keeps it from being hit.
        Assert.Null(ui.World.Ui.Raycast(new Vector2(270, 600)));   // scrolled out of the clipped view

        // The wheel acts on what is under the pointer, so the pointer goes back over the view
        // first.
        ui.Move(270, 480);
        // Ten notches would go past the end and are held at 600. One notch back is 120 units,
        // which gives 480.
        ui.World.Ui.Scroll(10);
        Assert.Equal(600, scroll.ScrollPosition);
        ui.World.Ui.Scroll(-1);
        Assert.Equal(480, scroll.ScrollPosition);
    }
}
