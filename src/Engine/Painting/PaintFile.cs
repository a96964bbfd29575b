using System.Buffers.Binary;

namespace Glowline.Engine.Painting;

/// <summary>
/// The saved form of a paint layer: an 8-byte tag, width and height (little-endian int32), the RGBA
/// bytes row by row, and an FNV-1a checksum of everything before it. A file that is short, long,
/// tagged differently or fails its checksum is refused as a whole.
/// </summary>
internal static class PaintFile
{
    public const string Extension = ".paint";
    public const int MaxSide = 4096;
    private static readonly byte[] Tag = "GLPAINT1"u8.ToArray();
    private const int HeaderLength = 16;

    /// <summary>The largest file a layer of at most <see cref="MaxSide"/> squared makes; reads stop there.</summary>
    public const int MaxFileBytes = HeaderLength + MaxSide * MaxSide * 4 + 4;

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var data = new byte[HeaderLength + rgba.Length + 4];
        Tag.CopyTo(data, 0);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(8), width);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(12), height);
        rgba.CopyTo(data.AsSpan(HeaderLength));
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(data.Length - 4), Checksum(data.AsSpan(0, data.Length - 4)));
        return data;
    }

    /// <summary>Reads a saved layer; false with <paramref name="problem"/> (completing "it ...") when the bytes are not one.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba, out string problem)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        if (data.Length < HeaderLength + 4) { problem = $"is too short ({data.Length} bytes)"; return false; }
        if (!data[..Tag.Length].SequenceEqual(Tag)) { problem = "is not a paint file"; return false; }
        width = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
        height = BinaryPrimitives.ReadInt32LittleEndian(data[12..]);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            problem = $"claims a size of {width}x{height}";
            return false;
        }
        long expected = HeaderLength + (long)width * height * 4 + 4;
        if (data.Length != expected) { problem = $"has {data.Length} bytes where {expected} were expected"; return false; }
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]);
        if (stored != Checksum(data[..^4])) { problem = "fails its checksum"; return false; }
        rgba = data.Slice(HeaderLength, width * height * 4).ToArray();
        problem = "";
        return true;
    }

    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        foreach (byte b in data) h = (h ^ b) * 16777619;
        return h;
    }
}
