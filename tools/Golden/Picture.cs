using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glowline.Golden;

/// <summary>An opaque picture as rows of RGB bytes, top row first, read and written as PNG.</summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgb)
    {
        if (rgb.Length != width * height * 3) throw new ArgumentException("pixel data does not match the size", nameof(rgb));
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }

    public static unsafe Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) throw new IOException($"cannot read the picture {path}");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var rgb = new byte[image.Width * image.Height * 3];
            Marshal.Copy((IntPtr)image.Data, rgb, 0, rgb.Length);
            return new Picture(image.Width, image.Height, rgb);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public unsafe void Save(string path)
    {
        fixed (byte* data = Rgb)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
            if (!Raylib.ExportImage(image, path)) throw new IOException($"cannot write the picture {path}");
        }
    }
}

/// <summary>How far a new picture may stray from its golden and still pass.</summary>
public readonly record struct Tolerance(int ChannelLevels, int DifferingPixelsPerMillion, int MinimumBudget)
{
    /// <summary>
    /// A channel may differ by a few levels (rasteriser rounding of edges and blends); a few pixels in
    /// a hundred thousand may differ by more. A one-pixel line across a panel is far over that budget.
    /// </summary>
    public static readonly Tolerance Default = new(4, 20, 8);

    public int Budget(int pixels) => Math.Max(MinimumBudget, (int)((long)pixels * DifferingPixelsPerMillion / 1_000_000));
}

public sealed record Comparison(bool SizeDiffers, int DifferingPixels, int Budget, int MaxChannelDifference, (int X0, int Y0, int X1, int Y1) Bounds)
{
    public bool Passes => !SizeDiffers && DifferingPixels <= Budget;
    public bool Identical => !SizeDiffers && MaxChannelDifference == 0;
}

public static class PictureComparer
{
    public static Comparison Compare(Picture golden, Picture fresh, Tolerance tolerance)
    {
        if (golden.Width != fresh.Width || golden.Height != fresh.Height)
            return new Comparison(true, golden.Width * golden.Height, tolerance.Budget(golden.Width * golden.Height), 255, (0, 0, fresh.Width - 1, fresh.Height - 1));
        int differing = 0, maxDiff = 0;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        var a = golden.Rgb;
        var b = fresh.Rgb;
        for (int y = 0, i = 0; y < golden.Height; y++)
        {
            for (int x = 0; x < golden.Width; x++, i += 3)
            {
                int d = ChannelDifference(a, b, i);
                if (d > maxDiff) maxDiff = d;
                if (d <= tolerance.ChannelLevels) continue;
                differing++;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                if (y > y1) y1 = y;
            }
        }
        return new Comparison(false, differing, tolerance.Budget(golden.Width * golden.Height), maxDiff, (x0, y0, x1, y1));
    }

    /// <summary>
    /// The new picture faded to a pale grey, with every pixel beyond the tolerance in full red and
    /// every small (tolerated) difference in light blue, so the changed places stand out.
    /// </summary>
    public static Picture Diff(Picture golden, Picture fresh, Tolerance tolerance)
    {
        var rgb = new byte[fresh.Width * fresh.Height * 3];
        bool sameSize = golden.Width == fresh.Width && golden.Height == fresh.Height;
        var b = fresh.Rgb;
        for (int i = 0; i < rgb.Length; i += 3)
        {
            int d = sameSize ? ChannelDifference(golden.Rgb, b, i) : 255;
            if (d > tolerance.ChannelLevels) { rgb[i] = 255; rgb[i + 1] = 0; rgb[i + 2] = 0; continue; }
            if (d > 0) { rgb[i] = 120; rgb[i + 1] = 170; rgb[i + 2] = 255; continue; }
            byte grey = (byte)(170 + (b[i] * 3 + b[i + 1] * 6 + b[i + 2]) / 10 / 3);
            rgb[i] = rgb[i + 1] = rgb[i + 2] = grey;
        }
        return new Picture(fresh.Width, fresh.Height, rgb);
    }

    private static int ChannelDifference(byte[] a, byte[] b, int i) =>
        Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
}
