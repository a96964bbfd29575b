/*
 * Keeps one GPU texture per id, created from the library's pixel data when drawing first asks for
 * it. TryGet compares the cached entry with the library's current data object and version, then
 * reuses the texture, refreshes its pixels or replaces it. Unload frees them all, and a later
 * TryGet uploads again.
 */
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glowline.Desktop.Rendering;

/// <summary>GPU copies of the world's <see cref="TextureData"/>, uploaded on first use and again after each change.</summary>
internal sealed unsafe class TextureCache
{
    private sealed class Entry
    {
        public TextureData Data = null!;
        public Texture2D Texture;
        public int Version;
    }

    private readonly Dictionary<string, Entry> _entries = new();
    private readonly HashSet<string> _reportedMissing = new();

    /// <summary>The texture for <paramref name="id"/>, or false when the library has none (logged once).</summary>
    public bool TryGet(TextureLibrary library, string id, out Texture2D texture)
    {
        var data = library.Get(id);
        if (data == null)
        {
            if (_reportedMissing.Add(id)) Log.Error($"Texture '{id}' is not in the texture library; drawing the colour alone.");
            texture = default;
            return false;
        }
        if (!_entries.TryGetValue(id, out var e) || !ReferenceEquals(e.Data, data))
        {
            // A different data object may have another size, so the old texture is freed and
            // rebuilt; e is null on a first request.
            if (e != null) UnloadTexture(e.Texture);
            e = new Entry { Data = data, Texture = Upload(data), Version = data.Version };
            _entries[id] = e;
        }
        else if (e.Version != data.Version)
        {
            // UpdateTexture takes no size and reads as many pixels as the texture holds, so Data
            // must keep its width and height between versions.
            fixed (byte* p = data.Pixels) UpdateTexture(e.Texture, p);
            Apply(e.Texture, data);
            e.Version = data.Version;
        }
        texture = e.Texture;
        return true;
    }

    private static Texture2D Upload(TextureData data)
    {
        Texture2D t;
        fixed (byte* p = data.Pixels)
        {
            // The image only borrows the pinned pixels, so the upload must finish inside the fixed
            // block.
            var img = new Image { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = LoadTextureFromImage(img);
        }
        Apply(t, data);
        return t;
    }

    private static void Apply(Texture2D t, TextureData data)
    {
        SetTextureWrap(t, data.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        SetTextureFilter(t, data.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
    }

    public void Unload()
    {
        foreach (var e in _entries.Values) UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
