/*
 * Checks the draw list and hit testing of small UI scenes. A test places widgets, has the world's
 * UI fill a UiDrawList, and reads the entries from back to front. Layout sizes are in reference
 * units, and these scenes show them at half size in pixels, so a 200 by 100 button covers 100 by
 * 50 around the centre (270, 480).
 */
using System.Numerics;
using Glowline.Engine.UI;

namespace Glowline.Engine.Tests.UI;

public class UiDrawListTests
{
    [Fact]
    public void ItemsComeBackToFrontWithPixelsTintsAndText()
    {
        var ui = new UiScene();
        var top = ui.World.Create("Top").AddComponent<Canvas>();
        // Top is created before the other panels, so only its sort order can place the popup last
        // in the list.
        top.SortOrder = 1;
        var popup = ui.Panel("Popup", UiRect.Stretch(), top.Owner);
        // The popup covers the whole screen above the button; if it took hits, the press below
        // would not reach the button.
        popup.GetComponent<Image>()!.Raycastable = false;
        var back = ui.Panel("Back", UiRect.Stretch());
        back.GetComponent<Image>()!.Sprite = "rounded";
        back.GetComponent<Image>()!.CornerRadius = 40;
        var button = ui.Widget<Button>("Play", UiRect.Centered(new(200, 100)));
        var label = ui.Add("Caption", UiRect.Stretch(), button.Owner).Owner.AddComponent<Label>();
        label.Text = "PLAY";
        label.FontSize = 60;
        var hidden = ui.Panel("Hidden", UiRect.Stretch());
        hidden.SetActive(false);
        var ghost = ui.Panel("Ghost", UiRect.Stretch());
        // A fully transparent image adds no entry to the list, but could still take hits, hence
        // the next line.
        ghost.GetComponent<Image>()!.Color = Color.Clear;
        ghost.GetComponent<Image>()!.Raycastable = false;

        var list = new UiDrawList();
        // The press is not released before the list is built, so the button is drawn in its
        // pressed tint.
        ui.Press(270, 480);
        ui.World.Ui.BuildDrawList(list);

        // Back, button, caption and popup remain; the inactive panel and the transparent one are
        // left out.
        Assert.Equal(4, list.Count);
        Assert.Same(back.GetComponent<Image>(), list[0].Source);
        Assert.Equal(20, list[0].CornerRadius);          // reference units to pixels
        Assert.Equal("rounded", list[0].Sprite);
        Assert.Equal(new ScreenRect(220, 455, 100, 50), list[1].Rect);
        Assert.Equal(button.PressedTint, list[1].Color);  // held down
        Assert.Equal(UiDrawKind.Text, list[2].Kind);
        Assert.Equal(("PLAY", 30f), (list[2].Text, list[2].FontSize));
        Assert.Same(popup.GetComponent<Image>(), list[3].Source);
        Assert.Equal(1, list[3].CanvasOrder);
    }

    [Fact]
    public void ClippingParentsClipDrawingAndHits()
    {
        var ui = new UiScene();
        var view = ui.Add("View", UiRect.Centered(new(200, 200)));
        view.ClipChildren = true;
        var row = ui.Panel("Row", UiRect.Centered(new(1000, 100)), view.Owner);
        var list = new UiDrawList();
        ui.World.Ui.BuildDrawList(list);
        Assert.True(list[0].Clipped);
        // The clip is the view's rectangle, not the row's: 200 units become 100 pixels, so it
        // starts at 270 - 50 and 480 - 50.
        Assert.Equal(new ScreenRect(220, 430, 100, 100), list[0].Clip);
        Assert.Same(row, ui.World.Ui.Raycast(new Vector2(270, 480)));
        // The row spans x from 20 to 520, the view only 220 to 320, so 400 would hit the row if
        // clipping affected drawing alone.
        Assert.Null(ui.World.Ui.Raycast(new Vector2(400, 480)));   // inside the row, outside the view
    }

    [Fact]
    public void SteadyStateFramesAndDrawListsAllocateNothing()
    {
        var ui = new UiScene();
        for (int i = 0; i < 20; i++)
        {
            var b = ui.Widget<Button>("B" + i, UiRect.At(UiAnchor.BottomLeft, new(100, 100), new(i * 50, i * 80)));
            ui.Add("T", UiRect.Stretch(), b.Owner).Owner.AddComponent<Label>().Text = "B";
        }
        var stick = ui.Widget<FloatingJoystick>("Stick", UiRect.Stretch());
        // The stick stretches over the whole screen, so its image must not take hits meant for the
        // buttons beneath.
        stick.Owner.GetComponent<Image>()!.Raycastable = false;
        // One list serves all rounds; a new one per frame would itself allocate and spoil the
        // measurement.
        var list = new UiDrawList();
        void Loop()
        {
            ui.Press(25, 25);
            ui.Move(300, 300);
            ui.Release(25, 25);
            ui.World.Ui.BuildDrawList(list);
        }
        // Five unmeasured rounds let buffers reach their working size, so the count covers only
        // steady frames.
        for (int i = 0; i < 5; i++) Loop();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Loop();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
