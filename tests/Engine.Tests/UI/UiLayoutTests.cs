/*
 * Checks where rects land on screen. The tests build a scene, place rects in canvas units and
 * compare the result with pixel values worked out by hand, with y growing upwards. Many read a
 * rect both before and after a frame or a change, because layout has to be right whenever it is
 * asked for. The later ones cover what writes to a rect from outside: transforms, templates,
 * reparenting, tweens and the list layout.
 */
using System.Numerics;
using Glowline.Engine.Tweens;
using Glowline.Engine.UI;

namespace Glowline.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// Compares to a thousandth of a pixel, since scaling units to pixels leaves float rounding
    /// behind.
    /// </summary>
    private static void Near(ScreenRect expected, ScreenRect actual)
    {
        const float eps = 1e-3f;
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps
                    && MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");
    }

    // Screen 540 × 960 against the 1080 × 1920 reference: half a pixel per unit; canvas centre at (270, 480).
    [Theory]
    //          anchorMin    anchorMax    pivot        offset       size          expected x, y, w, h
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100, 220, 455, 100, 50)]    // centred
    [InlineData(0, 1, 0, 1, 0, 1, 20, -40, 200, 100, 10, 890, 100, 50)]              // top-left corner, inset
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, -40, -40, 10, 10, 520, 940)]             // stretched, 20 units margin
    [InlineData(0, 0, 1, 0, .5f, 0, 0, 30, 0, 200, 0, 15, 540, 100)]                 // bottom band
    [InlineData(1, 0, 1, 1, 1, .5f, -10, 0, 100, -100, 485, 25, 50, 910)]            // right column, stretched tall
    [InlineData(1, 1, 1, 1, .5f, .5f, 0, 0, 100, 100, 515, 935, 50, 50)]             // pivot centred on a corner
    public void AnchorsPivotOffsetAndSizeGiveTheScreenRect(float minX, float minY, float maxX, float maxY,
        float pivX, float pivY, float offX, float offY, float w, float h, float ex, float ey, float ew, float eh)
    {
        // The top-left row, traced: the anchor is pixel (0, 960), the offset (20, -40) puts the
        // pivot at (10, 940), and as the pivot is the rect's top-left corner the 50 px height
        // reaches down to 890. On a stretched axis the size is added to the anchors' span: 1080 -
        // 40 units make 520 px.
        var ui = new UiScene();
        var r = ui.Add("R", new UiRect
        {
            AnchorMin = new(minX, minY), AnchorMax = new(maxX, maxY), Pivot = new(pivX, pivY),
            Offset = new(offX, offY), Size = new(w, h),
        });
        // Read before any frame has run, so the rect can't depend on a layout pass.
        Near(new ScreenRect(ex, ey, ew, eh), r.ScreenRect);
        ui.Frame();
        Near(new ScreenRect(ex, ey, ew, eh), r.ScreenRect);
        // Layout must not write its result back into the offset.
        Assert.Equal(new Vector2(offX, offY), r.Offset);
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]   // wider than the reference: geometric blend of 1 and 0.5625
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    public void CanvasScaleBlendsWidthAndHeightRatios(int w, int h, float match, float scale)
    {
        // At 1080 × 1080 the ratios are 1 and 0.5625. Their geometric blend at 0.5 is √0.5625 =
        // 0.75, where a plain average would give 0.78125.
        var ui = new UiScene(w, h);
        ui.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, ui.Canvas.Scale, 4);
        Assert.Equal(new Vector2(w, h) / scale, ui.Canvas.Size);
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]       // the reference aspect: as the blend
    [InlineData(1920, 1080, 0.5625f)]  // landscape: the reference height fits, the canvas widens
    [InlineData(1080, 2400, 1f)]       // a taller phone: the reference width fits
    public void CanvasThatFitsTheWholeReferenceNeverSqueezesIt(int w, int h, float scale)
    {
        // The smaller of the two ratios wins. At 1920 × 1080 they are 1.78 and 0.5625, so the
        // scale is 0.5625 and the canvas becomes about 3413 units wide and 1920 high.
        var ui = new UiScene(w, h);
        ui.Canvas.FitsWholeReference = true;
        // In a canvas 1920 units high the title's lower edge is at 1920 - 150 - 150 = 1620 and the
        // cards' upper edge at 100 + 1400 = 1500. The two only meet if the canvas gets more than
        // 120 units shorter than the reference.
        var top = ui.Add("Title", UiRect.At(UiAnchor.Top, new(700, 150), new(0, -150)));
        var bottom = ui.Add("Cards", UiRect.At(UiAnchor.Bottom, new(900, 1400), new(0, 100)));
        ui.Frame();
        Assert.Equal(scale, ui.Canvas.Scale, 4);
        Assert.True(ui.Canvas.Size.X >= 1080 - 0.01f && ui.Canvas.Size.Y >= 1920 - 0.01f);
        Assert.True(bottom.ScreenRect.YMax <= top.ScreenRect.Y + 0.01f);
    }

    [Fact]
    public void ScreenResizeKeepsCornerOffsetsAndRescales()
    {
        var ui = new UiScene();
        var corner = ui.Add("Pause", UiRect.At(UiAnchor.TopRight, new(100, 100), new(-20, -20)));
        var full = ui.Add("Back", UiRect.Stretch());
        ui.Frame();
        // 540 - 10 - 50 = 480 across and 960 - 10 - 50 = 900 up: the offset is measured from the
        // corner to the rect's own top-right corner.
        Near(new ScreenRect(480, 900, 50, 50), corner.ScreenRect);

        ui.World.Screen.Resize(1080, 1080);   // scale 0.75, canvas 1440 × 1440 units
        ui.Frame();
        Near(new ScreenRect(1080 - 15 - 75, 1080 - 15 - 75, 75, 75), corner.ScreenRect);
        Near(new ScreenRect(0, 0, 1080, 1080), full.ScreenRect);
        Assert.Equal(new Vector2(-20, -20), corner.Offset);
    }

    [Fact]
    public void ChildIsLaidOutInsideItsParentAndScalesWithIt()
    {
        var ui = new UiScene();
        var parent = ui.Add("Box", new UiRect { Pivot = Vector2.Zero, Size = new(400, 200) });
        var child = ui.Add("Badge", UiRect.At(UiAnchor.TopRight, new(40, 40), new(-10, -10)), parent.Owner);
        // Parent's bottom-left at the screen centre (270, 480), 200 × 100 px.
        Near(new ScreenRect(270 + 200 - 5 - 20, 480 + 100 - 5 - 20, 20, 20), child.ScreenRect);

        parent.Transform.LocalScale = new Vector3(2, 2, 1);   // a punch tween would do this
        // Scaling works around the pivot, here the bottom-left corner, so that corner stays at
        // (270, 480) while the box doubles.
        Near(new ScreenRect(270, 480, 400, 200), parent.ScreenRect);
        // The parent's scale doubles the badge's inset as well as its size: 5 px becomes 10 and 20
        // px becomes 40.
        Near(new ScreenRect(270 + 400 - 10 - 40, 480 + 200 - 10 - 40, 40, 40), child.ScreenRect);

        parent.Size = new Vector2(600, 200);   // the badge follows its parent's corner
        parent.Transform.LocalScale = Vector3.One;
        // No frame runs between these changes and the reads, so a child's rect has to follow its
        // parent's new size and scale at once. 600 units are 300 px.
        Near(new ScreenRect(270 + 300 - 5 - 20, 480 + 100 - 5 - 20, 20, 20), child.ScreenRect);
    }

    [Fact]
    public void WorldPositionIsThePivotInPixels_MovingTheTransformMovesTheOffset()
    {
        var ui = new UiScene();
        var r = ui.Add("Icon", UiRect.At(UiAnchor.BottomLeft, new(100, 100), new(40, 60)));
        Assert.Equal(new Vector3(20, 30, 0), r.Transform.Position);

        r.Transform.Position = new Vector3(100, 200, 0);   // as a move tween or game code would
        // A written position is turned back into an offset: 100 px and 200 px at half a pixel per
        // unit are 200 and 400 units.
        Assert.Equal(new Vector2(200, 400), r.Offset);
        ui.World.Screen.Resize(1080, 1920);
        ui.Frame();
        // The offset is what survives a resize, not the pixel position. At scale 1 the same 200
        // and 400 units are 200 and 400 px.
        Assert.Equal(new Vector3(200, 400, 0), r.Transform.Position);
    }

    [Fact]
    public void AnchorChangeKeepsTheOffset()
    {
        var ui = new UiScene();
        var r = ui.Add("R", UiRect.Centered(new(100, 100), new(10, 10)));
        r.Anchor = new Vector2(0, 0);
        Assert.Equal(new Vector2(10, 10), r.Offset);
        // The rect jumps with its anchor instead of staying where it was on screen: 10 units from
        // the bottom-left corner are 5 px.
        Assert.Equal(new Vector3(5, 5, 0), r.Transform.Position);
    }

    [Fact]
    public void InstantiatedTemplate_AtAPositionKeepsIt_WithoutOneIsLaidOutByItsAnchors()
    {
        var ui = new UiScene();
        var template = SceneObject.CreateTemplate("Coin");
        template.AddComponent(UiRect.At(UiAnchor.TopLeft, new(50, 50), new(100, -100)));
        var child = template.CreateChild("Shine");
        child.AddComponent(UiRect.At(UiAnchor.TopRight, new(10, 10)));

        // The position given here overrides the template's own offset of (100, -100). The copy's
        // top-left pivot lands on (300, 400), so it covers 300..325 × 375..400 and its 5 px child
        // sits at (320, 395).
        var placed = ui.World.Instantiate(template, new Vector3(300, 400, 0), Quaternion.Identity, ui.Root);
        Assert.Equal(new Vector3(300, 400, 0), placed.Transform.Position);
        // The child is still laid out against its (copied) parent: the parent's top-right corner.
        Near(new ScreenRect(320, 395, 5, 5), placed.GetChild(0).GetComponent<UiRect>()!.ScreenRect);

        // Without a position the template's offset counts: 100 units in from the left and down
        // from the top are 50 px each.
        var anchored = ui.World.Instantiate(template, ui.Root);
        Assert.Equal(new Vector2(100, -100), anchored.GetComponent<UiRect>()!.Offset);
        Near(new ScreenRect(50, 960 - 50 - 25, 25, 25), anchored.GetComponent<UiRect>()!.ScreenRect);
    }

    [Fact]
    public void ImageSpawnedAtAScreenPointAndReparentedKeepsItAndTweensToAnotherWidget()
    {
        var ui = new UiScene();
        var panel = ui.Add("Panel", UiRect.Stretch());
        var counter = ui.Add("Counter", UiRect.At(UiAnchor.TopLeft, new(80, 80), new(40, -40)), panel.Owner);
        var coin = SceneObject.CreateTemplate("Coin");
        coin.AddComponent(UiRect.Centered(new(60, 60)));
        coin.AddComponent<Image>();

        // There is no parent yet, so no canvas scale applies and the position is plain screen
        // pixels.
        var image = ui.World.Instantiate(coin, new Vector3(300, 200, 0), Quaternion.Identity);
        image.Transform.SetParent(panel.Transform);   // keeps its screen position
        // With a local scale of one the canvas alone sets the size: 60 units are 30 px, centred on
        // (300, 200).
        image.Transform.LocalScale = Vector3.One;
        ui.Frame();
        Assert.Equal(new Vector3(300, 200, 0), image.Transform.Position);
        Near(new ScreenRect(285, 185, 30, 30), image.GetComponent<UiRect>()!.ScreenRect);

        image.Transform.TweenMove(counter.Transform.Position, 0.5f);
        // Half a second is 30 frames of 1/60 s; the extra one absorbs rounding in the summed time.
        for (int i = 0; i < 31; i++) ui.Frame();
        Assert.True(Vector3.Distance(counter.Transform.Position, image.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void ListLayoutStacksActiveChildrenAndFitsItsContent()
    {
        var ui = new UiScene();
        // The band starts with no height and the rows with no width, so both sizes checked below
        // must come from the list.
        var content = ui.Add("Content", UiRect.Band(top: true, height: 0));
        var list = content.Owner.AddComponent<ListLayout>();
        list.Spacing = 10;
        list.Padding = 20;
        list.FitContent = true;
        var rows = new UiRect[3];
        for (int i = 0; i < 3; i++) rows[i] = ui.Add("Row" + i, UiRect.Centered(new(0, 100)), content.Owner);
        // A hidden row must take neither its height nor a gap, so two rows and one gap remain: 250
        // units with the padding.
        rows[1].Owner.SetActive(false);
        ui.Frame();

        Assert.Equal(20 + 100 + 10 + 100 + 20, content.Size.Y);
        // Rows are 20 units in from each side and stacked from the top: 960 - 10 px, then 100 + 10 units lower.
        Near(new ScreenRect(10, 960 - 10 - 50, 520, 50), rows[0].ScreenRect);
        // The third row follows the first directly, one 5 px gap below it.
        Near(new ScreenRect(10, 960 - 10 - 50 - 5 - 50, 520, 50), rows[2].ScreenRect);
    }
}
