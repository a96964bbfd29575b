namespace Glowline.Engine.Rendering;

/// <summary>
/// An RGBA8 image that materials and UI images refer to by <see cref="Id"/>. Code that edits pixels
/// (painting) calls <see cref="MarkChanged"/> so the backend uploads the new content.
/// </summary>
public sealed class TextureData
{
    private byte[]? _pixels;
    private Func<byte[]>? _paint;

    public TextureData(string id, int width, int height, byte[]? pixels = null)
    {
        (Id, Width, Height) = (id, width, height);
        CheckSize();
        _pixels = pixels ?? new byte[width * height * 4];
        CheckLength(_pixels);
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> makes when they are first read (first drawn):
    /// a picture that takes long to make costs nothing in a run that never shows it.
    /// </summary>
    public TextureData(string id, int width, int height, Func<byte[]> paint)
    {
        (Id, Width, Height) = (id, width, height);
        CheckSize();
        _paint = paint ?? throw new ArgumentNullException(nameof(paint));
    }

    public string Id { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the top, 4 bytes per pixel in R, G, B, A order.</summary>
    public byte[] Pixels => _pixels ?? Paint();

    private byte[] Paint()
    {
        var pixels = _paint!();
        CheckLength(pixels);
        _pixels = pixels;
        _paint = null;
        return pixels;
    }

    private void CheckSize()
    {
        if (Width <= 0 || Height <= 0) throw new ArgumentException($"Texture '{Id}' needs a positive size, got {Width}x{Height}.");
    }

    private void CheckLength(byte[] pixels)
    {
        if (pixels.Length != Width * Height * 4)
            throw new ArgumentException($"Texture '{Id}' has {pixels.Length} bytes, {Width * Height * 4} expected.");
    }

    /// <summary>Counts changes; a backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    /// <summary>Wrap coordinates outside 0..1 (scrolling bands); off clamps to the edge.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Bilinear filtering; off keeps hard pixel edges.</summary>
    public bool Smooth { get; set; } = true;

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Writes one pixel; call <see cref="MarkChanged"/> after a batch of writes.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
        MarkChanged();
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Id}' of {Width}x{Height}.");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public static TextureData Solid(string id, Color c, int size = 4)
    {
        var t = new TextureData(id, size, size);
        t.Fill(c);
        return t;
    }

    /// <summary>Stripes across x (each <paramref name="stripe"/> pixels wide), as on a conveyor band.</summary>
    public static TextureData Stripes(string id, Color a, Color b, int stripe = 8, int stripes = 8)
    {
        var t = new TextureData(id, stripe * stripes, 4);
        for (int x = 0; x < t.Width; x++)
            for (int y = 0; y < t.Height; y++) t.SetPixel(x, y, (x / stripe) % 2 == 0 ? a : b);
        t.MarkChanged();
        return t;
    }

    public static TextureData Checker(string id, Color a, Color b, int cell = 8, int cells = 8)
    {
        var t = new TextureData(id, cell * cells, cell * cells);
        for (int x = 0; x < t.Width; x++)
            for (int y = 0; y < t.Height; y++) t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        t.MarkChanged();
        return t;
    }

    /// <summary>A top-to-bottom blend from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static TextureData VerticalGradient(string id, Color top, Color bottom, int height = 64)
    {
        var t = new TextureData(id, 4, height) { Repeat = false };
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, height == 1 ? 0 : y / (float)(height - 1));
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return t;
    }
}

/// <summary>Textures by id, for the whole run (they outlive scene loads).</summary>
public sealed class TextureLibrary
{
    private readonly Dictionary<string, TextureData> _textures = new();

    public int Count => _textures.Count;

    /// <summary>Adds or replaces the texture under its id.</summary>
    public TextureData Add(TextureData texture)
    {
        _textures[texture.Id] = texture;
        return texture;
    }

    public bool TryGet(string? id, out TextureData texture)
    {
        if (id != null && _textures.TryGetValue(id, out texture!)) return true;
        texture = null!;
        return false;
    }

    public TextureData? Get(string? id) => id != null && _textures.TryGetValue(id, out var t) ? t : null;

    public bool Contains(string id) => _textures.ContainsKey(id);

    public bool Remove(string id) => _textures.Remove(id);
}
