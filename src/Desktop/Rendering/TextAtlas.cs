using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// Lines of UI text drawn once into a shared texture as white masks, each beside the mask of its dark
/// rim (the eight offset copies drawn over each other at the rim's own opacity), so a frame draws a
/// rimmed line as two quads instead of nine copies of every glyph. A line is drawn into its slot at the same whole-pixel offsets it gets on
/// screen, and shown again at 1:1, so it comes out as drawing the glyphs there would. Masks are kept
/// until the texture is full, then all are dropped and the lines in view are drawn again.
/// </summary>
internal sealed class TextAtlas
{
    public const int Side = 2048;

    /// <summary>Where a line's masks lie in the texture (raylib's source rectangles, already flipped).</summary>
    public readonly struct Entry
    {
        public readonly Rectangle Text, Rim;
        public readonly int Margin;

        public Entry(Rectangle text, Rectangle rim, int margin)
        {
            Text = text;
            Rim = rim;
            Margin = margin;
        }

        public bool HasRim => Rim.Width > 0;
        public Vector2 Size => new(Text.Width, -Text.Height);
    }

    private readonly Dictionary<(string Line, uint Font, float Size, long Rim, byte RimAlpha), Entry> _entries = new(512);
    private RenderTexture2D _target;
    private int _shelfX, _shelfY, _shelfHeight;
    private bool _baking;

    public Texture2D Texture => _target.Texture;

    /// <summary>False until the texture exists; without a window nothing is baked.</summary>
    public bool Ready => _target.Id != 0;

    public void Load()
    {
        if (_target.Id != 0) return;
        _target = LoadRenderTexture(Side, Side);
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear); // 1:1 reads texel centres exactly; a turned text stays smooth
        Clear();
    }

    public void Unload()
    {
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = default;
        _entries.Clear();
    }

    public bool TryGet(string line, Font font, float size, long rim, byte rimAlpha, out Entry entry) =>
        _entries.TryGetValue((line, font.Texture.Id, size, rim, rimAlpha), out entry);

    /// <summary>
    /// Draws <paramref name="line"/> into a free slot: its text mask and, when <paramref name="rim"/>
    /// is not 0, the rim mask from the eight offsets it packs (see <see cref="PackRim"/>), each copy at
    /// <paramref name="rimAlpha"/>, so the rim is drawn opaque in its colour. False when
    /// the texture is full (call <see cref="Clear"/> and bake again) or the line cannot fit at all.
    /// Call between frames' drawing, never inside a target: it binds its own.
    /// </summary>
    public bool Bake(string line, Font font, float size, float widthPixels, long rim, byte rimAlpha, out Entry entry)
    {
        entry = default;
        int reach = rim == 0 ? 0 : RimReach(rim);
        // Glyph quads reach a little beyond the measured advance and the line's height (padding, overhangs).
        int margin = reach + (int)MathF.Ceiling(size * 0.15f) + 2;
        int w = (int)MathF.Ceiling(widthPixels) + 2 * margin, h = (int)MathF.Ceiling(size) + 2 * margin;
        int slotWidth = rim == 0 ? w : 2 * w + 1;
        if (slotWidth > Side || h > Side) return false;
        if (_shelfX + slotWidth > Side)
        {
            _shelfY += _shelfHeight + 1;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > Side) return false;
        int x = _shelfX, y = _shelfY;
        _shelfX += slotWidth + 1;
        _shelfHeight = Math.Max(_shelfHeight, h);

        Begin();
        float spacing = size * TextLines.SpacingRatio;
        DrawTextEx(font, line, new Vector2(x + margin, y + margin), size, spacing, RlColor.White);
        var text = Source(x, y, w, h);
        var rimRect = default(Rectangle);
        if (rim != 0)
        {
            int rx = x + w + 1;
            for (int k = 0; k < 8; k++)
            {
                var (dx, dy) = RimOffset(rim, k);
                DrawTextEx(font, line, new Vector2(rx + margin + dx, y + margin + dy), size, spacing, new RlColor((byte)255, (byte)255, (byte)255, rimAlpha));
            }
            rimRect = Source(rx, y, w, h);
        }
        entry = new Entry(text, rimRect, margin);
        _entries[(line, font.Texture.Id, size, rim, rimAlpha)] = entry;
        return true;
    }

    /// <summary>Unbinds the texture after a run of <see cref="Bake"/>s.</summary>
    public void EndBaking()
    {
        if (!_baking) return;
        EndBlendMode();
        EndTextureMode();
        _baking = false;
    }

    /// <summary>Drops every mask; the lines in view must be baked again.</summary>
    public void Clear()
    {
        _entries.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        if (_target.Id == 0) return;
        bool was = _baking;
        Begin();
        ClearBackground(new RlColor(255, 255, 255, 0));
        if (!was) EndBaking();
    }

    // Masks add up as coverage: colour stays white, alpha gathers like glyphs drawn over each other.
    private void Begin()
    {
        if (_baking) return;
        BeginTextureMode(_target);
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006); // src alpha / one-minus, one / one-minus, add
        BeginBlendMode(BlendMode.CustomSeparate);
        _baking = true;
    }

    // A render texture's rows run bottom up: the source rectangle is flipped.
    private static Rectangle Source(int x, int y, int w, int h) => new(x, Side - y - h, w, -h);

    /// <summary>
    /// The eight whole-pixel offsets of a rim's copies as one key (4 bits a coordinate, 0 = no rim);
    /// false when one lies further than 7 pixels out.
    /// </summary>
    public static bool PackRim(ReadOnlySpan<int> offsets, out long rim)
    {
        rim = 0;
        for (int i = 0; i < 16; i++)
        {
            int v = offsets[i];
            if (v < -7 || v > 7) return false;
            rim |= (long)(v + 8) << (4 * i);
        }
        return true;
    }

    private static (int X, int Y) RimOffset(long rim, int k) =>
        ((int)((rim >> (8 * k)) & 15) - 8, (int)((rim >> (8 * k + 4)) & 15) - 8);

    private static int RimReach(long rim)
    {
        int reach = 0;
        for (int k = 0; k < 8; k++)
        {
            var (x, y) = RimOffset(rim, k);
            reach = Math.Max(reach, Math.Max(Math.Abs(x), Math.Abs(y)));
        }
        return reach;
    }
}
