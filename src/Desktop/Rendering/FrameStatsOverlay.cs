using System.Globalization;
using System.Numerics;
using System.Text;
using Glowline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// The F3 read-out in the top-left corner: fps, the last frame's time, the p99 of the last five
/// seconds and the bytes allocated per frame. The text is rebuilt four times a second into a fixed
/// byte buffer, so showing it allocates nothing.
/// </summary>
public sealed unsafe class FrameStatsOverlay : IOverlayDrawer
{
    private const int RefreshFrames = 15, FontSize = 18, Pad = 6;

    private readonly FrameStats _stats;
    private readonly char[] _chars = new char[160];
    private readonly byte[] _utf8 = new byte[4 * 160 + 1];
    private int _sinceRefresh = RefreshFrames;
    private int _lines;

    public FrameStatsOverlay(FrameStats stats) => _stats = stats;

    public bool Visible { get; set; }

    public void Draw(World world, UiPainter painter)
    {
        if (!Visible) return;
        if (++_sinceRefresh >= RefreshFrames)
        {
            _sinceRefresh = 0;
            Rebuild();
        }
        var font = painter.FontFor(bold: true);
        DrawRectangle(0, 0, 230, Pad * 2 + _lines * FontSize, new Raylib_cs.Color(0, 0, 0, 170));
        fixed (byte* text = _utf8)
            DrawTextEx(font, (sbyte*)text, new Vector2(Pad, Pad), FontSize, 1, Raylib_cs.Color.White);
    }

    private void Rebuild()
    {
        var s = _chars.AsSpan();
        int n = 0;
        n += Format(s[n..], _stats.Fps, "F0");
        n += Copy(s[n..], " fps   ");
        n += Format(s[n..], _stats.LastMs, "F1");
        n += Copy(s[n..], " ms\np99 ");
        n += Format(s[n..], _stats.P99Ms, "F1");
        n += Copy(s[n..], " ms (5 s)\n");
        _stats.LastBytes.TryFormat(s[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        n += Copy(s[n..], " B/frame, max ");
        _stats.MaxBytes.TryFormat(s[n..], out w, default, CultureInfo.InvariantCulture);
        n += w;
        _lines = 3;
        int bytes = Encoding.UTF8.GetBytes(s[..n], _utf8);
        _utf8[bytes] = 0;
    }

    private static int Format(Span<char> into, double value, string format)
    {
        value.TryFormat(into, out int w, format, CultureInfo.InvariantCulture);
        return w;
    }

    private static int Copy(Span<char> into, string text)
    {
        text.AsSpan().CopyTo(into);
        return text.Length;
    }
}
