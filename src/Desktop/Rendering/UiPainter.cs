/*
 * Draws shapes, icons and text with raylib from coordinates that count up from the bottom of the
 * screen. The Rl helpers flip positions at the last moment, and drawing goes through Recorded
 * together with Capture. Text is laid out at FontSet.BakeSize and scaled to the wanted size; Text
 * draws glyphs directly, while DrawTextBlock prefers masks from the atlas and falls back to
 * glyphs. For masks to be found, a bakeOnly call with the same arguments has to come before the
 * drawing call. Icon ids are resolved through a table built once, and DrawIcon composes each icon
 * from the basic shapes.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Glowline.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Glowline.Desktop.Rendering;

public enum VerticalAlign { Bottom, Middle, Top }

/// <summary>Shapes drawn in code for buttons and panels, so the UI needs no image files.</summary>
public enum Icon
{
    /// <summary>
    /// Member names are also sprite ids, through BuildIconNames, so renaming one changes which ids
    /// are accepted. A new member needs a case in DrawIcon, or it draws nothing.
    /// </summary>
    Play, Pause, Close, Check, Gear, Star, Coin, Plus, Minus, ArrowLeft, ArrowRight, ArrowUp, Restart, Lock,
    Sound, SoundOff, Vibration, VibrationOff, Hand, HandPress, Heart, Comb, Lipstick, Mirror, Perfume,
}

/// <summary>
/// 2D drawing in our screen frame: pixels from the bottom-left corner, y up. Rectangles are
/// <see cref="ScreenRect"/>s, as the UI computes them.
/// </summary>
public sealed class UiPainter
{
    private readonly FontSet _fonts;
    private readonly TextLines _text;
    private static readonly Dictionary<string, Icon> IconNames = BuildIconNames();

    internal UiPainter(FontSet fonts, TextLines text, TextAtlas? atlas = null)
    {
        _fonts = fonts;
        _text = text;
        _atlas = atlas;
    }

    /// <summary>
    /// When null, all text is drawn as glyphs.
    /// </summary>
    private readonly TextAtlas? _atlas;
    /// <summary>
    /// Eight x, y pairs, one for each rim copy. RimKey overwrites this shared buffer on each call,
    /// which avoids an allocation per line.
    /// </summary>
    private readonly int[] _rimOffsets = new int[16];

    /// <summary>When set, every shape and text drawn is copied here (for the bare-loop benchmark).</summary>
    internal DrawCapture? Capture { get; set; }

    /// <summary>
    /// Asked from raylib each time, so a resized window is followed without any update here.
    /// </summary>
    public int Height => GetScreenHeight();
    public int Width => GetScreenWidth();

    /// <summary>
    /// Raylib places a rectangle by its top-left corner: with a screen height of 720, Y 100 and
    /// Height 40 give a top of 580.
    /// </summary>
    private Rectangle Rl(ScreenRect r) => new(r.X, Height - r.Y - r.Height, r.Width, r.Height);
    private Vector2 Rl(Vector2 p) => new(p.X, Height - p.Y);

    public void FillRect(ScreenRect r, EngineColor c) => Recorded.DrawRectangleRec(Capture, Rl(r), RaylibRenderer.ToRl(c));

    /// <summary>A rectangle whose corners are rounded by <paramref name="radius"/> pixels.</summary>
    public void FillRoundedRect(ScreenRect r, float radius, EngineColor c)
    {
        float shortSide = MathF.Min(r.Width, r.Height);
        if (radius <= 0 || shortSide <= 0) { FillRect(r, c); return; }
        // Raylib wants roundness as a share of half the short side, so radius 10 on a short side
        // of 40 gives 0.5, and 20 or more gives 1, a full half circle.
        Recorded.DrawRectangleRounded(Capture, Rl(r), Math.Clamp(radius * 2 / shortSide, 0, 1), 12, RaylibRenderer.ToRl(c));
    }

    public void OutlineRoundedRect(ScreenRect r, float radius, float thickness, EngineColor c)
    {
        float shortSide = MathF.Min(r.Width, r.Height);
        // There is nothing to outline without a side, and the division below would be by zero.
        if (shortSide <= 0) return;
        Recorded.DrawRectangleRoundedLinesEx(Capture, Rl(r), Math.Clamp(radius * 2 / shortSide, 0, 1), 12, thickness, RaylibRenderer.ToRl(c));
    }

    public void FillCircle(Vector2 centre, float radius, EngineColor c) => Recorded.DrawCircleV(Capture, Rl(centre), radius, RaylibRenderer.ToRl(c));

    /// <summary>
    /// Part of a ring, <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> clockwise from
    /// the top (radial fills: 0 to 360 × fill).
    /// </summary>
    public void Ring(Vector2 centre, float inner, float outer, float fromDegrees, float toDegrees, EngineColor c)
    {
        // An empty or backwards range draws nothing, so an arc across the top must be given as,
        // say, 270 to 450 and not 270 to 90.
        if (toDegrees <= fromDegrees) return;
        // Raylib measures from +x towards +y on a y-down screen, which is clockwise on screen.
        Recorded.DrawRing(Capture, Rl(centre), inner, outer, fromDegrees - 90, toDegrees - 90, 48, RaylibRenderer.ToRl(c));
    }

    public void Line(Vector2 a, Vector2 b, float thickness, EngineColor c) => Recorded.DrawLineEx(Capture, Rl(a), Rl(b), thickness, RaylibRenderer.ToRl(c));

    /// <summary>Size in pixels of <paramref name="text"/> (widest line, line count × size).</summary>
    public Vector2 MeasureText(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var layout = _text.Get(_fonts.Get(bold), text);
        return new Vector2(layout.MaxWidth * size / FontSet.BakeSize, layout.Lines.Length * size);
    }

    /// <summary>Draws <paramref name="text"/> aligned inside <paramref name="box"/>; lines split at '\n'.</summary>
    public void Text(string text, ScreenRect box, float size, EngineColor c, TextAlign align = TextAlign.Center,
        VerticalAlign vertical = VerticalAlign.Middle, bool bold = false, bool wrap = false)
    {
        // Size must be above zero before Layout, which divides by it; nearly transparent text is
        // skipped altogether.
        if (string.IsNullOrEmpty(text) || size <= 0 || c.A <= 0.001f) return;
        var font = _fonts.Get(bold);
        var layout = Layout(font, text, box, size, wrap);
        DrawLayout(font, layout, box, size, c, align, vertical, Vector2.Zero);
    }

    /// <summary>
    /// The wrap limit is converted into BakeSize units, the unit of the layout: a box 300 wide at
    /// half the bake size allows 600. Without wrapping the limit is infinite, so only the text's
    /// own line breaks split it.
    /// </summary>
    internal TextLines.Layout Layout(Font font, string text, ScreenRect box, float size, bool wrap) =>
        _text.Get(font, text, wrap ? box.Width * FontSet.BakeSize / size : float.PositiveInfinity);

    internal Font FontFor(bool bold) => _fonts.Get(bold);

    /// <summary>
    /// A block of text with, when <paramref name="rim"/>, a rim of eight copies <paramref name="rimDistance"/>
    /// pixels out, all rims under all lines as if each copy were drawn in turn. Opaque lines come from
    /// the text atlas; with <paramref name="bakeOnly"/> nothing is drawn, missing lines are baked
    /// instead (false when the atlas is full). Returns the end of the last line (for a caret).
    /// </summary>
    internal Vector2 DrawTextBlock(Font font, TextLines.Layout layout, ScreenRect box, float size, EngineColor c,
        bool rim, EngineColor rimColour, float rimDistance, TextAlign align, VerticalAlign vertical, bool bakeOnly, out bool full)
    {
        full = false;
        var atlas = _atlas;
        // Masks are baked one texel a pixel: on a high-density window (more pixels than screen units)
        // they would show magnified and soft, so the glyphs are drawn there.
        bool baked = atlas != null && atlas.Ready && c.A >= 0.999f && GetRenderWidth() == Width && GetRenderHeight() == Height;
        // Masks are used only for opaque text on a window with one pixel per screen unit and a
        // ready atlas. In other cases a bakeOnly call returns with full still false, so the caller
        // does not take it for a lack of room.
        if (!baked)
        {
            // Fading text keeps the copies: its rim's opacity changes every frame.
            if (bakeOnly) return default;
            // The copies go first, at steps of 45 degrees, so that the text itself lies over them.
            if (rim)
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    DrawLayout(font, layout, box, size, rimColour, align, vertical, new Vector2(MathF.Cos(a) * rimDistance, MathF.Sin(a) * rimDistance));
                }
            return DrawLayout(font, layout, box, size, c, align, vertical, Vector2.Zero);
        }
        float scale = size / FontSet.BakeSize;
        float top = BlockTop(layout, box, size, vertical);
        var end = new Vector2(box.X, top);
        var rimTint = RaylibRenderer.ToRl(rimColour);
        // Alpha is part of the atlas lookup. Using zero without a rim lets plain text share one
        // mask, whatever rim colour was passed in.
        byte rimAlpha = rim ? rimTint.A : (byte)0;
        // Pass 0 draws the rims and pass 1 the text, so no line's rim can cover a neighbouring
        // line's letters. Without a rim only pass 1 runs.
        for (int pass = rim ? 0 : 1; pass < 2; pass++)
        {
            var tint = pass == 0 ? rimTint : RaylibRenderer.ToRl(c);
            for (int i = 0; i < layout.Lines.Length; i++)
            {
                float w = layout.Widths[i] * scale;
                float x = align switch { TextAlign.Left => box.X, TextAlign.Right => box.XMax - w, _ => box.X + (box.Width - w) * 0.5f };
                // This is the line's top edge on raylib's downward axis: with Height 720, top 500
                // and size 20 the lines start at 220 and 240.
                float y = Height - top + i * size;
                // Whole-pixel origins make the mask's texels fall exactly on screen pixels.
                var origin = new Vector2(MathF.Round(x), MathF.Round(y));
                // Set before empty lines are skipped, so a caret after a trailing line break lands
                // on the new line. It stays unrounded and counts upwards, with Y at the line's
                // bottom edge.
                end = new Vector2(x + w, top - (i + 1) * size);
                string line = layout.Lines[i];
                if (line.Length == 0) continue;
                long key = 0;
                // A rim whose offsets cannot be packed into a key has no mask. Such a line is not
                // baked and does not count as a full atlas; its glyphs are drawn below instead.
                bool packed = !rim || RimKey(x, y, origin, rimDistance, out key);
                if (bakeOnly)
                {
                    // The lookup comes first, so a line that is already baked is not baked again.
                    // A failed bake sets full, but the remaining lines are still tried.
                    if (packed && !atlas!.TryGet(line, font, size, key, rimAlpha, out _) && !atlas.Bake(line, font, size, w, key, rimAlpha, out _)) full = true;
                    continue;
                }
                if (packed && atlas!.TryGet(line, font, size, key, rimAlpha, out var entry))
                {
                    // The mask has a margin around the text, so it starts that far left of and
                    // above the origin to keep the letters in place.
                    var dest = new Rectangle(origin.X - entry.Margin, origin.Y - entry.Margin, entry.Size.X, entry.Size.Y);
                    // The rim's opacity is in its mask already.
                    var shown = pass == 0 ? new RlColor(rimTint.R, rimTint.G, rimTint.B, (byte)255) : tint;
                    Recorded.DrawTexturePro(Capture, atlas.Texture, pass == 0 ? entry.Rim : entry.Text, dest, Vector2.Zero, 0, shown);
                    continue;
                }
                // Not in the atlas (too big, or it filled up this frame): the glyphs themselves.
                if (pass == 1)
                {
                    Recorded.DrawTextEx(Capture, font, line, origin, size, size * TextLines.SpacingRatio, tint);
                    continue;
                }
                // These are the same rounded positions RimKey uses, so a rim drawn from glyphs
                // matches a baked one. The sine is subtracted because y grows downwards here.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    var at = new Vector2(MathF.Round(x + MathF.Cos(a) * rimDistance), MathF.Round(y - MathF.Sin(a) * rimDistance));
                    Recorded.DrawTextEx(Capture, font, line, at, size, size * TextLines.SpacingRatio, tint);
                }
            }
        }
        return end;
    }

    // The rim's copies as whole-pixel offsets from the line's own rounded origin, as drawing each at
    // its rounded position gives them.
    private bool RimKey(float x, float y, Vector2 origin, float distance, out long key)
    {
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            // The offsets depend on the fraction of x as well as the distance. At distance 2 the
            // first diagonal copy is 1 pixel right for x = 100.0 (101.41 rounds to 101) but 2 for
            // x = 100.4 (101.81 rounds to 102), so the two need different masks.
            _rimOffsets[2 * k] = (int)(MathF.Round(x + MathF.Cos(a) * distance) - origin.X);
            _rimOffsets[2 * k + 1] = (int)(MathF.Round(y - MathF.Sin(a) * distance) - origin.Y);
        }
        return TextAtlas.PackRim(_rimOffsets, out key);
    }

    /// <summary>
    /// Gives the upper edge of the first line, counted upwards. For a box at Y 100 with Height 60
    /// and two lines of size 20, Top gives 160, Bottom 140 and Middle 150. A block taller than its
    /// box sticks out evenly on both sides when in the middle.
    /// </summary>
    private static float BlockTop(TextLines.Layout layout, ScreenRect box, float size, VerticalAlign vertical)
    {
        float blockHeight = layout.Lines.Length * size;
        return vertical switch
        {
            VerticalAlign.Top => box.YMax,
            VerticalAlign.Bottom => box.Y + blockHeight,
            _ => box.Y + (box.Height + blockHeight) * 0.5f,
        };
    }

    /// <summary>Where the text block's first line starts, and the end of the last line (for a caret).</summary>
    internal Vector2 DrawLayout(Font font, TextLines.Layout layout, ScreenRect box, float size, EngineColor c,
        TextAlign align, VerticalAlign vertical, Vector2 shift)
    {
        float scale = size / FontSet.BakeSize;
        float top = BlockTop(layout, box, size, vertical);
        var tint = RaylibRenderer.ToRl(c);
        var end = new Vector2(box.X, top);
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            float w = layout.Widths[i] * scale;
            float x = align switch { TextAlign.Left => box.X, TextAlign.Right => box.XMax - w, _ => box.X + (box.Width - w) * 0.5f };
            // The shift is added before rounding, so each rim copy lands on whole pixels. shift.Y
            // points up and is therefore subtracted.
            var pos = new Vector2(MathF.Round(x + shift.X), MathF.Round(Height - top + i * size - shift.Y));
            Recorded.DrawTextEx(Capture, font, layout.Lines[i], pos, size, size * TextLines.SpacingRatio, tint);
            // The end leaves out shift and rounding, so a caret does not depend on which copy was
            // drawn.
            end = new Vector2(x + w, top - (i + 1) * size);
        }
        return end;
    }

    /// <summary>
    /// Sprite ids of drawn icons: "icon/NAME" or "reward/NAME", NAME being an <see cref="Icon"/> or an
    /// alias, in any letter case, with or without '_' and '-' ("icon/sound_on", "icon/retry", "reward/comb").
    /// </summary>
    public static bool TryParseIcon(string? sprite, out Icon icon)
    {
        // On failure icon is the enum's zero value, Play, so callers must check the result before
        // using it.
        icon = default;
        return sprite != null && IconNames.TryGetValue(sprite, out icon);
    }

    private static Dictionary<string, Icon> BuildIconNames()
    {
        var names = new Dictionary<string, Icon>(StringComparer.OrdinalIgnoreCase);
        foreach (var i in Enum.GetValues<Icon>()) names[i.ToString()] = i;
        (string, Icon)[] aliases =
        {
            ("retry", Icon.Restart), ("replay", Icon.Restart), ("settings", Icon.Gear), ("soundon", Icon.Sound),
            ("mute", Icon.SoundOff), ("vibrationon", Icon.Vibration), ("money", Icon.Coin), ("back", Icon.ArrowLeft),
            ("next", Icon.ArrowRight), ("up", Icon.ArrowUp), ("ok", Icon.Check), ("locked", Icon.Lock), ("tap", Icon.HandPress), ("hand_tap", Icon.HandPress),
        };
        // Aliases are written after the enum names and would replace a name they share.
        foreach (var (name, i) in aliases) names[name] = i;
        // Every spelling is listed up front so a lookup while drawing allocates nothing.
        var ids = new Dictionary<string, Icon>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, i) in names)
            foreach (var prefix in new[] { "icon/", "reward/" })
            {
                ids[prefix + name] = i;
                // Writing by index lets a spelling equal to the name, or to another spelling,
                // overwrite its entry, where Add would throw.
                foreach (var spelled in Spellings(name)) ids[prefix + spelled] = i;
            }
        return ids;
    }

    // "SoundOff" is also "sound_off" and "sound-off"; "vibrationon" also "vibration_on".
    private static IEnumerable<string> Spellings(string name)
    {
        var words = new List<string>();
        int start = 0;
        // Starting at 1 keeps a leading capital from producing an empty word, and the step at k ==
        // Length closes the last one. "ArrowLeft" becomes "Arrow" and "Left", then "Arrow_Left"
        // and "Arrow-Left".
        for (int k = 1; k <= name.Length; k++)
            if (k == name.Length || char.IsUpper(name[k])) { words.Add(name[start..k]); start = k; }
        // Lowercase aliases have no capitals to split at, so an ending of "on" or "off" is cut off
        // instead. The length check keeps the first word from being empty.
        if (words.Count == 1)
        {
            foreach (var tail in new[] { "on", "off" })
                if (name.Length > tail.Length && name.EndsWith(tail, StringComparison.Ordinal))
                    words = new List<string> { name[..^tail.Length], tail };
        }
        // A single word comes out twice unchanged, which the caller's table absorbs.
        yield return string.Join("_", words);
        yield return string.Join("-", words);
    }

    /// <summary>Draws a texture of the library stretched over <paramref name="box"/>; false when it has none.</summary>
    internal bool Texture(Texture2D texture, ScreenRect box, EngineColor tint)
    {
        var src = new Rectangle(0, 0, texture.Width, texture.Height);
        Recorded.DrawTexturePro(Capture, texture, src, Rl(box), Vector2.Zero, 0, RaylibRenderer.ToRl(tint));
        return true;
    }

    /// <summary>Draws an icon fitted into the square centred in <paramref name="box"/>.</summary>
    public void DrawIcon(Icon icon, ScreenRect box, EngineColor c)
    {
        float s = MathF.Min(box.Width, box.Height);
        var o = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
        float u = s / 2; // half size: icon shapes are laid out on -1..1
        // Maps icon units to pixels around the centre. In a box of 100 by 60, s is 60 and u is 30,
        // so P(0.5, 1) lies 15 right of and 30 above the centre.
        Vector2 P(float x, float y) => o + new Vector2(x * u, y * u);
        var col = RaylibRenderer.ToRl(c);
        // Strokes scale with the icon but stay at least 2 pixels wide, so small icons remain
        // visible.
        float stroke = MathF.Max(2, s * 0.14f);
        switch (icon)
        {
            case Icon.Play:
                Tri(P(-0.45f, 0.7f), P(-0.45f, -0.7f), P(0.7f, 0), col);
                break;
            case Icon.Pause:
                FillRoundedRect(new ScreenRect(o.X - 0.55f * u, o.Y - 0.7f * u, 0.38f * u, 1.4f * u), 0.1f * u, c);
                FillRoundedRect(new ScreenRect(o.X + 0.17f * u, o.Y - 0.7f * u, 0.38f * u, 1.4f * u), 0.1f * u, c);
                break;
            case Icon.Close:
                Line(P(-0.6f, -0.6f), P(0.6f, 0.6f), stroke, c);
                Line(P(-0.6f, 0.6f), P(0.6f, -0.6f), stroke, c);
                break;
            case Icon.Check:
                Line(P(-0.65f, 0), P(-0.2f, -0.5f), stroke, c);
                Line(P(-0.2f, -0.5f), P(0.7f, 0.55f), stroke, c);
                break;
            case Icon.Plus:
                Line(P(-0.65f, 0), P(0.65f, 0), stroke, c);
                Line(P(0, -0.65f), P(0, 0.65f), stroke, c);
                break;
            case Icon.Minus:
                Line(P(-0.65f, 0), P(0.65f, 0), stroke, c);
                break;
            case Icon.Gear:
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Line(o + d * 0.45f * u, o + d * 0.85f * u, s * 0.18f, c);
                }
                // The ring covers the inner ends of the teeth, which start at 0.45, and leaves a
                // hole of radius 0.22.
                Ring(o, 0.22f * u, 0.62f * u, 0, 360, c);
                break;
            case Icon.Star:
                {
                    Span<Vector2> pts = stackalloc Vector2[10];
                    for (int i = 0; i < 10; i++)
                    {
                        // Points start at the top and go round in steps of 36 degrees, alternating
                        // between the outer and inner radius.
                        float a = MathF.PI / 2 + i * MathF.PI / 5;
                        float r = (i % 2 == 0 ? 0.9f : 0.38f) * u;
                        pts[i] = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                    }
                    // A fan of triangles from the centre; the modulo joins the last point to the
                    // first.
                    for (int i = 0; i < 10; i++) Tri(o, pts[i], pts[(i + 1) % 10], col);
                    break;
                }
            case Icon.Coin:
                FillCircle(o, 0.85f * u, c);
                // The inner disc is a darker shade with blue reduced most, so the rim and the bar
                // drawn next stand out from it.
                FillCircle(o, 0.62f * u, new EngineColor(c.R * 0.8f, c.G * 0.75f, c.B * 0.4f, c.A));
                FillRoundedRect(new ScreenRect(o.X - 0.12f * u, o.Y - 0.38f * u, 0.24f * u, 0.76f * u), 0.1f * u, c);
                break;
            case Icon.ArrowLeft:
            case Icon.ArrowRight:
            case Icon.ArrowUp:
                {
                    var dir = icon == Icon.ArrowLeft ? new Vector2(-1, 0) : icon == Icon.ArrowRight ? new Vector2(1, 0) : new Vector2(0, 1);
                    // The direction turned a quarter anticlockwise, so one set of formulas serves
                    // all three arrows: right (1, 0) gives (0, 1).
                    var side = new Vector2(-dir.Y, dir.X);
                    // The shaft ends at 0.2 while the head begins at 0.1, and this overlap
                    // prevents a gap between them.
                    Line(o - dir * 0.6f * u, o + dir * 0.2f * u, stroke, c);
                    Tri(o + dir * 0.75f * u, o + dir * 0.1f * u + side * 0.5f * u, o + dir * 0.1f * u - side * 0.5f * u, col);
                    break;
                }
            case Icon.Restart:
                // The arc leaves out the first 60 degrees after the top. The arrowhead sits at the
                // top, where the arc ends, and points clockwise into that gap.
                Ring(o, 0.45f * u, 0.45f * u + stroke, 60, 360, c);
                Tri(P(0.05f, 0.95f), P(0.05f, 0.2f), P(0.55f, 0.6f), col);
                break;
            case Icon.Lock:
                // From 270 through the top to 450 is the upper half circle, the shackle; the body
                // drawn next covers its lower ends.
                Ring(P(0, 0.15f), 0.3f * u, 0.3f * u + stroke * 0.8f, 270, 450, c);
                FillRoundedRect(new ScreenRect(o.X - 0.55f * u, o.Y - 0.75f * u, 1.1f * u, 0.85f * u), 0.12f * u, c);
                break;
            case Icon.Sound:
            case Icon.SoundOff:
                FillRect(new ScreenRect(o.X - 0.75f * u, o.Y - 0.25f * u, 0.35f * u, 0.5f * u), c);
                Tri(P(-0.5f, 0), P(0.05f, -0.65f), P(0.05f, 0.65f), col);
                Tri(P(-0.5f, 0), P(0.05f, 0.65f), P(-0.5f, 0.25f), col);
                Tri(P(-0.5f, 0), P(-0.5f, -0.25f), P(0.05f, -0.65f), col);
                if (icon == Icon.Sound)
                {
                    // The sound waves span 45 degrees either side of 90, which is to the right.
                    Ring(P(0.05f, 0), 0.35f * u, 0.35f * u + stroke * 0.7f, 45, 135, c);
                    Ring(P(0.05f, 0), 0.62f * u, 0.62f * u + stroke * 0.7f, 45, 135, c);
                }
                else
                {
                    Line(P(0.3f, -0.35f), P(0.85f, 0.35f), stroke * 0.8f, c);
                    Line(P(0.3f, 0.35f), P(0.85f, -0.35f), stroke * 0.8f, c);
                }
                break;
            case Icon.Vibration:
            case Icon.VibrationOff:
                FillRoundedRect(new ScreenRect(o.X - 0.3f * u, o.Y - 0.7f * u, 0.6f * u, 1.4f * u), 0.12f * u, c);
                Line(P(-0.55f, -0.35f), P(-0.55f, 0.35f), stroke * 0.6f, c);
                Line(P(0.55f, -0.35f), P(0.55f, 0.35f), stroke * 0.6f, c);
                Line(P(-0.8f, -0.2f), P(-0.8f, 0.2f), stroke * 0.6f, c);
                Line(P(0.8f, -0.2f), P(0.8f, 0.2f), stroke * 0.6f, c);
                if (icon == Icon.VibrationOff) Line(P(-0.8f, -0.8f), P(0.8f, 0.8f), stroke * 0.8f, c);
                break;
            case Icon.Comb:
                FillRoundedRect(new ScreenRect(o.X - 0.8f * u, o.Y + 0.15f * u, 1.6f * u, 0.4f * u), 0.15f * u, c);
                for (int i = 0; i < 8; i++)
                    FillRect(new ScreenRect(o.X + (-0.75f + i * 0.2f) * u, o.Y - 0.55f * u, 0.1f * u, 0.75f * u), c);
                break;
            case Icon.Lipstick:
                FillRoundedRect(new ScreenRect(o.X - 0.35f * u, o.Y - 0.85f * u, 0.7f * u, 0.8f * u), 0.08f * u, c);
                FillRect(new ScreenRect(o.X - 0.25f * u, o.Y - 0.05f * u, 0.5f * u, 0.35f * u), c);
                // Two triangles form the slanted tip, 0.6 high on the left and 0.85 on the right.
                Tri(P(-0.25f, 0.3f), P(0.25f, 0.3f), P(0.25f, 0.85f), col);
                Tri(P(-0.25f, 0.3f), P(0.25f, 0.85f), P(-0.25f, 0.6f), col);
                break;
            case Icon.Mirror:
                Ring(P(0, 0.25f), 0.38f * u, 0.38f * u + stroke * 0.8f, 0, 360, c);
                // The glass uses 45 percent of the icon's alpha, so it looks lighter than the
                // frame around it.
                FillCircle(P(0, 0.25f), 0.3f * u, c.WithAlpha(c.A * 0.45f));
                FillRoundedRect(new ScreenRect(o.X - 0.1f * u, o.Y - 0.9f * u, 0.2f * u, 0.75f * u), 0.08f * u, c);
                break;
            case Icon.Perfume:
                FillRoundedRect(new ScreenRect(o.X - 0.5f * u, o.Y - 0.85f * u, 1.0f * u, 1.0f * u), 0.25f * u, c);
                FillRect(new ScreenRect(o.X - 0.15f * u, o.Y + 0.15f * u, 0.3f * u, 0.25f * u), c);
                FillRoundedRect(new ScreenRect(o.X - 0.25f * u, o.Y + 0.4f * u, 0.5f * u, 0.3f * u), 0.08f * u, c);
                FillCircle(P(0.55f, 0.75f), 0.08f * u, c);
                FillCircle(P(0.75f, 0.6f), 0.06f * u, c);
                break;
            case Icon.Hand:
            case Icon.HandPress:
                if (icon == Icon.HandPress)
                {
                    // A ripple under the pointing finger shows the press.
                    Ring(P(-0.1f, 0.85f), 0.22f * u, 0.3f * u, 0, 360, c.WithAlpha(c.A * 0.7f));
                    Ring(P(-0.1f, 0.85f), 0.42f * u, 0.48f * u, 0, 360, c.WithAlpha(c.A * 0.35f));
                }
                FillRoundedRect(new ScreenRect(o.X - 0.45f * u, o.Y - 0.8f * u, 0.9f * u, 0.9f * u), 0.3f * u, c);
                // The two middle fingers are 0.8 long and the outer ones 0.65. The second finger's
                // tip lies just under the centre of the press ripple.
                for (int i = 0; i < 4; i++)
                    FillRoundedRect(new ScreenRect(o.X + (-0.45f + i * 0.23f) * u, o.Y - 0.1f * u, 0.2f * u, (0.55f + (i == 1 || i == 2 ? 0.25f : 0.1f)) * u), 0.1f * u, c);
                FillRoundedRect(new ScreenRect(o.X - 0.75f * u, o.Y - 0.45f * u, 0.45f * u, 0.2f * u), 0.1f * u, c);
                break;
            case Icon.Heart:
                FillCircle(P(-0.33f, 0.25f), 0.38f * u, c);
                FillCircle(P(0.33f, 0.25f), 0.38f * u, c);
                // The triangle's top edge runs through the two discs, so the three shapes join
                // into one outline.
                Tri(P(-0.7f, 0.12f), P(0, -0.8f), P(0.7f, 0.12f), col);
                break;
        }
    }

    // Raylib wants counter-clockwise corners on its y-down screen; accept any order.
    private void Tri(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color col)
    {
        var ra = Rl(a); var rb = Rl(b); var rc = Rl(c);
        // On a downward y axis a negative cross product means anticlockwise on screen: (0,0),
        // (0,10), (10,0) gives -100 and is kept. Otherwise two corners are swapped, since raylib
        // would cull the triangle.
        float cross = (rb.X - ra.X) * (rc.Y - ra.Y) - (rb.Y - ra.Y) * (rc.X - ra.X);
        if (cross < 0) Recorded.DrawTriangle(Capture, ra, rb, rc, col); else Recorded.DrawTriangle(Capture, ra, rc, rb, col);
    }
}
