/*
 * Turns the UI draw list into raylib calls once per frame. Prepare may run first to build the list
 * and bake its text into the atlas; Draw then paints the items in list order, building the list
 * itself if Prepare was not called. Images go through DrawImage, which picks a coded shape, an
 * icon or a texture, and text goes through DrawText in both phases. The scissor fields track the
 * active clip across items, and Draw switches it off and empties the list at the end.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Glowline.Engine.Color;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// Paints the world's UI draw list. Sprite ids drawn in code: none (a rectangle, rounded by the
/// corner radius), "rounded", "pill", "circle", "ring", and "icon/NAME" or "reward/NAME" for the
/// <see cref="Icon"/>s (see <see cref="UiPainter.TryParseIcon"/>);
/// any other id names a texture of the world's <see cref="TextureLibrary"/>.
/// </summary>
internal sealed class UiOverlay
{
    public const string Rounded = "rounded", Pill = "pill", Circle = "circle", RingSprite = "ring";

    private readonly UiDrawList _list = new();
    private readonly HashSet<string> _missing = new();
    /// <summary>
    /// _prepared tells Draw that the list already holds this frame's items. _scissorRect has
    /// meaning only while _scissor is true.
    /// </summary>
    private bool _scissor, _prepared;
    private ScreenRect _scissorRect;

    public int LastItemCount { get; private set; }

    /// <summary>
    /// Builds this frame's draw list and bakes the text lines it shows that the atlas lacks; call
    /// before the frame's target is bound, since baking binds the atlas.
    /// </summary>
    public void Prepare(World world, UiPainter p, TextAtlas atlas)
    {
        world.Ui.BuildDrawList(_list);
        _prepared = true;
        if (!atlas.Ready) return;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            bool full = false;
            var items = _list.Items;
            // The scan stops at the first line that does not fit, because the next attempt starts
            // again from item 0.
            for (int i = 0; i < items.Length && !full; i++)
                if (items[i].Kind == UiDrawKind.Text) full = !DrawText(p, in items[i], bakeOnly: true);
            if (!full) break;
            // Start the atlas over once; lines that still do not fit are drawn glyph by glyph.
            atlas.Clear();
        }
        atlas.EndBaking();
    }

    public void Draw(World world, UiPainter p, TextureCache textures)
    {
        if (!_prepared) world.Ui.BuildDrawList(_list);
        _prepared = false;
        var items = _list.Items;
        LastItemCount = items.Length;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Clipped) SetScissor(p, item.Clip);
            else ClearScissor(p);
            // Rotations of 0.01 or less count as none, which spares the item two batch flushes.
            bool rotated = MathF.Abs(item.Rotation) > 0.01f;
            if (rotated)
            {
                var r = item.Rect;
                // The pivot is a fraction of the rect, and y is flipped for raylib. With a screen
                // height of 720, Y 100, Height 40 and Pivot.Y 0.5, py is 720 - 120 = 600.
                float px = r.X + r.Width * item.Pivot.X, py = p.Height - (r.Y + r.Height * item.Pivot.Y);
                // Flushing here and again before the pop keeps a rotated item in a batch of its
                // own.
                Recorded.DrawRenderBatchActive(p.Capture);
                Recorded.PushRotation(p.Capture, px, py, -item.Rotation); // ours turn counter-clockwise; raylib's y-down turns the other way
            }
            if (item.Kind == UiDrawKind.Image) DrawImage(world, p, textures, in item);
            else DrawText(p, in item, bakeOnly: false);
            if (rotated)
            {
                Recorded.DrawRenderBatchActive(p.Capture);
                Recorded.PopMatrix(p.Capture);
            }
        }
        // Without this the last item's clip would also cut whatever is drawn after the UI.
        ClearScissor(p);
        _list.Clear();
    }

    private void SetScissor(UiPainter p, ScreenRect clip)
    {
        // Neighbouring items with the same clip share one scissor, since raylib flushes its batch
        // at each scissor change.
        if (_scissor && clip == _scissorRect) return;
        if (_scissor) Recorded.EndScissorMode(p.Capture);
        // Raylib wants the top edge counted from the top of the screen: with height 720, a clip
        // from Y 100 to YMax 300 starts at row 420 and is 200 high.
        Recorded.BeginScissorMode(p.Capture, (int)MathF.Floor(clip.X), (int)MathF.Floor(p.Height - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        _scissor = true;
        _scissorRect = clip;
    }

    private void ClearScissor(UiPainter p)
    {
        if (!_scissor) return;
        Recorded.EndScissorMode(p.Capture);
        _scissor = false;
    }

    // ------------------------------------------------------------------ images

    private void DrawImage(World world, UiPainter p, TextureCache textures, in UiDrawItem item)
    {
        var rect = item.Rect;
        var c = item.Color;
        var sprite = item.Sprite;
        float fill = item.Fill == FillKind.None ? 1 : item.FillAmount;
        if (fill <= 0) return;

        // A full radial fill needs no pie, so it goes on to the ordinary path, where Cut returns
        // the rect unchanged.
        if (item.Fill == FillKind.Radial && fill < 1)
        {
            DrawRadial(p, in item, fill);
            return;
        }
        var shown = item.Fill == FillKind.None ? rect : Cut(rect, item.Fill, fill, item.FillReversed);

        if (string.IsNullOrEmpty(sprite)) { Box(p, shown, item.CornerRadius, c); return; }
        switch (sprite)
        {
            // The radius comes from the whole rect, not the shown part, so a bar's corners do not
            // change as it fills. A 200 by 40 rect gets 10 here and 20 as a pill, also when only
            // 100 pixels of it are shown.
            case Rounded: Box(p, shown, item.CornerRadius > 0 ? item.CornerRadius : MathF.Min(rect.Width, rect.Height) * 0.25f, c); return;
            case Pill: Box(p, shown, MathF.Min(rect.Width, rect.Height) * 0.5f, c); return;
            case Circle:
                DrawEllipseInside(p, shown, c);
                return;
            case RingSprite:
                {
                    var centre = Centre(rect);
                    float outer = MathF.Min(rect.Width, rect.Height) * 0.5f;
                    p.Ring(centre, outer * 0.78f, outer, 0, 360, c);
                    return;
                }
        }
        // Icon names win over textures with the same id. Contains is asked before TryGet so that
        // an unknown sprite is logged once below, and not by the texture cache as well.
        if (UiPainter.TryParseIcon(sprite, out var icon)) { p.DrawIcon(icon, shown, c); return; }
        if (world.Rendering.Textures.Contains(sprite) && textures.TryGet(world.Rendering.Textures, sprite, out var tex))
        {
            DrawTexture(p, tex, rect, shown, item.PreserveAspect, c);
            return;
        }
        if (_missing.Add(sprite)) Log.Error($"UI sprite '{sprite}' is neither drawn in code nor a texture; drawing a plain rectangle.");
        Box(p, shown, item.CornerRadius, c);
    }

    private static void Box(UiPainter p, ScreenRect r, float radius, EngineColor c)
    {
        if (radius > 0.5f) p.FillRoundedRect(r, radius, c);
        else p.FillRect(r, c);
    }

    private static void DrawEllipseInside(UiPainter p, ScreenRect r, EngineColor c)
    {
        var centre = Centre(r);
        // Sides within half a pixel of each other count as a circle, which keeps its fractional
        // centre; DrawEllipse takes whole-pixel centres.
        if (MathF.Abs(r.Width - r.Height) < 0.5f) p.FillCircle(centre, r.Width * 0.5f, c);
        else Recorded.DrawEllipse(p.Capture, (int)centre.X, (int)(p.Height - centre.Y), r.Width * 0.5f, r.Height * 0.5f, RaylibRenderer.ToRl(c));
    }

    /// <summary>The part of <paramref name="r"/> a bar fill shows: from the left or bottom, or from the far edge when reversed.</summary>
    internal static ScreenRect Cut(ScreenRect r, FillKind kind, float fill, bool reversed)
    {
        // With X 100, Width 200 and fill 0.25, the result spans 100 to 150, or 250 to 300 when
        // reversed. Kinds other than horizontal and vertical return the rect whole.
        if (kind == FillKind.Horizontal)
        {
            float w = r.Width * fill;
            return new ScreenRect(reversed ? r.XMax - w : r.X, r.Y, w, r.Height);
        }
        if (kind == FillKind.Vertical)
        {
            float h = r.Height * fill;
            return new ScreenRect(r.X, reversed ? r.YMax - h : r.Y, r.Width, h);
        }
        return r;
    }

    private void DrawRadial(UiPainter p, in UiDrawItem item, float fill)
    {
        var r = item.Rect;
        var centre = Centre(r);
        float sweep = 360 * fill;
        // Angles run clockwise from the top: fill 0.25 gives 0 to 90, or 270 to 360 when reversed,
        // so a reversed fill grows anticlockwise from the top.
        float from = item.FillReversed ? 360 - sweep : 0, to = item.FillReversed ? 360 : sweep;
        float outer = MathF.Min(r.Width, r.Height) * 0.5f;
        // The 0.78 inner ratio matches the full ring in DrawImage, so the ring keeps its thickness
        // when the fill reaches 1.
        if (item.Sprite == RingSprite) { p.Ring(centre, outer * 0.78f, outer, from, to, item.Color); return; }
        if (item.Sprite == Circle) { p.Ring(centre, 0, outer, from, to, item.Color); return; }
        // Any other shape: a pie big enough to cover the rect, cut to the rect.
        var clip = item.Clipped ? Intersect(item.Clip, r) : r;
        // The item's own clip must still hold, hence the intersection; it is put back after the
        // pie so that the tracked scissor matches the item again.
        SetScissor(p, clip);
        // Half the diagonal reaches the corners, plus one pixel of slack: an 80 by 60 rect gives
        // 50 + 1 = 51.
        p.Ring(centre, 0, MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f + 1, from, to, item.Color);
        if (item.Clipped) SetScissor(p, item.Clip); else ClearScissor(p);
    }

    private static void DrawTexture(UiPainter p, Texture2D tex, ScreenRect rect, ScreenRect shown, bool preserveAspect, EngineColor c)
    {
        if (preserveAspect && tex.Height > 0 && rect.Height > 0)
        {
            float aspect = (float)tex.Width / tex.Height;
            float w = rect.Width, h = rect.Height;
            // The side that is too long shrinks and the result is centred. A 200 by 100 texture in
            // a 100 by 100 rect becomes 100 by 50, moved up by 25.
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            rect = new ScreenRect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
            shown = rect;
        }
        // A bar fill crops the picture rather than squashing it.
        float u0 = rect.Width > 0 ? (shown.X - rect.X) / rect.Width : 0, u1 = rect.Width > 0 ? (shown.XMax - rect.X) / rect.Width : 1;
        // Texture rows count from the top, so v is measured down from YMax. A vertical fill of
        // 0.25 from the bottom gives v 0.75 to 1, the bottom quarter of the picture. Rects without
        // size fall back to 0 to 1 instead of dividing by zero.
        float v0 = rect.Height > 0 ? (rect.YMax - shown.YMax) / rect.Height : 0, v1 = rect.Height > 0 ? (rect.YMax - shown.Y) / rect.Height : 1;
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        var dst = new Rectangle(shown.X, p.Height - shown.YMax, shown.Width, shown.Height);
        Recorded.DrawTexturePro(p.Capture, tex, src, dst, Vector2.Zero, 0, RaylibRenderer.ToRl(c));
    }

    // ------------------------------------------------------------------ text

    // False when baking found the atlas full.
    private static bool DrawText(UiPainter p, in UiDrawItem item, bool bakeOnly)
    {
        // Empty text is still laid out, because a caret may need a position in it.
        var text = item.Text ?? "";
        var rect = item.Rect;
        var font = p.FontFor(item.Bold);
        float size = item.FontSize;
        if (size <= 0) return true;
        var layout = p.Layout(font, text, rect, size, item.Wrap);
        if (item.AutoShrink)
        {
            // The minimum is at least 1 and at most the font size, so a larger MinFontSize simply
            // prevents shrinking.
            float min = MathF.Max(1, MathF.Min(item.MinFontSize, size));
            for (int guard = 0; guard < 40 && size > min && !Fits(layout, rect, size); guard++)
            {
                // Each step takes off 8 percent, as in 40, 36.8, 33.9. The layout is fetched again
                // because the wrap limit depends on the size.
                size = MathF.Max(min, size * 0.92f);
                layout = p.Layout(font, text, rect, size, item.Wrap);
            }
        }
        var (align, vertical) = Split(item.Alignment);
        bool rim = item.Outline && text.Length > 0;
        // The rim fades with the text: outline alpha 0.8 on text of alpha 0.5 gives 0.4.
        var rimColour = item.OutlineColor.WithAlpha(item.OutlineColor.A * item.Color.A);
        var end = p.DrawTextBlock(font, layout, rect, size, item.Color, rim, rimColour, MathF.Max(1, size * 0.06f), align, vertical, bakeOnly, out bool full);
        if (bakeOnly) return !full;
        // The caret is on in even half seconds: at 1.2 s the count is 2 and it shows, at 1.7 s it
        // is 3 and it does not.
        if (item.Caret && ((int)(GetTime() * 2) & 1) == 0)
            p.FillRect(new ScreenRect(end.X + size * 0.05f, end.Y + size * 0.1f, MathF.Max(1, size * 0.06f), size * 0.8f), item.Color);
        return true;
    }

    /// <summary>
    /// MaxWidth is measured at BakeSize and so is scaled first. Half a pixel of tolerance keeps
    /// rounding errors from causing a shrink.
    /// </summary>
    private static bool Fits(TextLines.Layout layout, ScreenRect rect, float size) =>
        layout.MaxWidth * size / FontSet.BakeSize <= rect.Width + 0.5f && layout.Lines.Length * size <= rect.Height + 0.5f;

    /// <summary>
    /// The last arm covers centred text and any value not listed.
    /// </summary>
    internal static (TextAlign, VerticalAlign) Split(TextAlignment a) => a switch
    {
        TextAlignment.BottomLeft => (TextAlign.Left, VerticalAlign.Bottom),
        TextAlignment.Bottom => (TextAlign.Center, VerticalAlign.Bottom),
        TextAlignment.BottomRight => (TextAlign.Right, VerticalAlign.Bottom),
        TextAlignment.Left => (TextAlign.Left, VerticalAlign.Middle),
        TextAlignment.Right => (TextAlign.Right, VerticalAlign.Middle),
        TextAlignment.TopLeft => (TextAlign.Left, VerticalAlign.Top),
        TextAlignment.Top => (TextAlign.Center, VerticalAlign.Top),
        TextAlignment.TopRight => (TextAlign.Right, VerticalAlign.Top),
        _ => (TextAlign.Center, VerticalAlign.Middle),
    };

    private static Vector2 Centre(ScreenRect r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    private static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float xMax = MathF.Min(a.XMax, b.XMax), yMax = MathF.Min(a.YMax, b.YMax);
        // Rects that do not overlap give a size of zero, never a negative one.
        return new ScreenRect(x, y, MathF.Max(0, xMax - x), MathF.Max(0, yMax - y));
    }
}
