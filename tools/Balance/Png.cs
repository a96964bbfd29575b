/*
 * Holds an RGB picture in memory, draws rectangles, lines and small captions into it, and saves it
 * as a PNG. Drawing funnels down to Set, which does the clipping: Fill loops over it, Line stamps
 * squares with Fill, and TinyFont fills one square per lit glyph pixel. Save compresses the pixel
 * rows and hands them to Chunk, which adds the length and checksum that PNG requires. Coordinates
 * are pixels from the top left, and colours are 0xRRGGBB.
 */
using System.IO.Compression;

namespace Glowline.Balance;

/// <summary>A truecolour picture and a PNG writer for it (zlib from the standard library, CRC by table).</summary>
internal sealed class Picture
{
    public readonly int Width, Height;
    private readonly byte[] _rgb;

    public Picture(int width, int height, uint background)
    {
        Width = width;
        Height = height;
        // Three bytes per pixel, row after row without padding; Save relies on this to write a row
        // as one slice.
        _rgb = new byte[width * height * 3];
        Fill(0, 0, width, height, background);
    }

    public void Set(int x, int y, uint rgb)
    {
        // Pixels outside the picture are dropped, so callers may draw shapes that run over an
        // edge.
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        int i = (y * Width + x) * 3;
        _rgb[i] = (byte)(rgb >> 16);
        _rgb[i + 1] = (byte)(rgb >> 8);
        _rgb[i + 2] = (byte)rgb;
    }

    public void Fill(int x, int y, int w, int h, uint rgb)
    {
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++) Set(xx, yy, rgb);
    }

    public void Line(int x0, int y0, int x1, int y1, uint rgb, int thickness = 2)
    {
        // One step per pixel of the longer axis leaves no gaps. From (0,0) to (4,2) there are 4
        // steps, and y runs 0, 0, 1, 1, 2. When both ends coincide steps is 0, and the checks
        // below avoid dividing by it.
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int s = 0; s <= steps; s++)
        {
            int x = steps == 0 ? x0 : x0 + (x1 - x0) * s / steps;
            int y = steps == 0 ? y0 : y0 + (y1 - y0) * s / steps;
            Fill(x - thickness / 2, y - thickness / 2, thickness, thickness, rgb);
        }
    }

    public void Save(string path)
    {
        using var file = File.Create(path);
        // The fixed eight-byte signature that opens a PNG file.
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The last three bytes stay 0: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)Width);
        WriteBigEndian(header, 4, (uint)Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // The inner using must close the compressor before raw is read, because closing writes the
        // final block and checksum; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < Height; y++)
            {
                // PNG expects a filter byte in front of each row, here 0.
                z.WriteByte(0); // no filter
                z.Write(_rgb, y * Width * 3, Width * 3);
            }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, while the checksum covers the type and the data; that
        // is why those two are joined in one array.
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, Crc(typed));
        s.Write(crc);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit of the index, lowest bit first, using the reflected CRC-32
            // polynomial that PNG specifies.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        // The low byte of the running value, mixed with the input byte, picks the table entry.
        // Starting from all ones and inverting at the end are both part of the standard.
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        // Most significant byte first, as PNG requires: 900 is written as 0, 0, 3, 132.
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}

/// <summary>A 3 by 5 pixel font for the chart's captions: digits, capitals and a few signs.</summary>
internal static class TinyFont
{
    /// <summary>
    /// Each glyph is 15 characters, five rows of three from the top, with '1' for a lit pixel. Draw
    /// indexes them as r * 3 + c, so a shorter string would throw.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "111001111100111", ['3'] = "111001111001111",
        ['4'] = "101101111001001", ['5'] = "111100111001111", ['6'] = "111100111101111", ['7'] = "111001010010010",
        ['8'] = "111101111101111", ['9'] = "111101111001111", ['A'] = "010101111101101", ['B'] = "110101110101110",
        ['C'] = "011100100100011", ['D'] = "110101101101110", ['E'] = "111100110100111", ['F'] = "111100110100100",
        ['G'] = "011100101101011", ['H'] = "101101111101101", ['I'] = "111010010010111", ['K'] = "101101110101101",
        ['L'] = "100100100100111", ['M'] = "101111111101101", ['N'] = "110101101101101", ['O'] = "010101101101010",
        ['P'] = "110101110100100", ['R'] = "110101110101101", ['S'] = "011100010001110", ['T'] = "111010010010010",
        ['U'] = "101101101101111", ['V'] = "101101101101010", ['W'] = "101101111111101", ['X'] = "101101010101101",
        ['Y'] = "101101010010010", ['-'] = "000000111000000", ['/'] = "001001010100100", ['.'] = "000000000000010",
        [':'] = "000010000010000", ['('] = "010100100100010", [')'] = "010001001001010", [' '] = "000000000000000",
    };

    public static void Draw(Picture p, int x, int y, string text, uint rgb, int scale = 2)
    {
        // Only capitals have glyphs, so text is raised to upper case first.
        foreach (char ch in text.ToUpperInvariant())
        {
            if (Glyphs.TryGetValue(ch, out var g))
                for (int r = 0; r < 5; r++)
                    for (int c = 0; c < 3; c++)
                        if (g[r * 3 + c] == '1') p.Fill(x + c * scale, y + r * scale, scale, scale, rgb);
            // Three columns and one of spacing, 8 pixels at scale 2. A character without a glyph,
            // such as Q, moves on as well and leaves a blank.
            x += 4 * scale;
        }
    }
}
