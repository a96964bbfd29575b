using Glowline.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// The shipped TTF faces, rasterised once at a large size with mipmaps and trilinear filtering so
/// both big titles and small labels stay crisp. Without the files it falls back to raylib's own font.
/// </summary>
public sealed unsafe class FontSet
{
    public const string RegularFile = "OpenSans-Regular.ttf";
    public const string BoldFile = "OpenSans-Bold.ttf";

    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int BakeSize = 96;

    public Font Regular { get; private set; }
    public Font Bold { get; private set; }
    public bool FromFiles { get; private set; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Where the fonts live: beside the program, or in the source tree when run from it.</summary>
    public static string? FindDirectory()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (int i = 0; dir != null && i < 8; i++, dir = dir.Parent)
        {
            foreach (var candidate in new[] { Path.Combine(dir.FullName, "assets", "fonts"), Path.Combine(dir.FullName, "src", "Desktop", "assets", "fonts") })
                if (File.Exists(Path.Combine(candidate, RegularFile))) return candidate;
        }
        return null;
    }

    public void Load()
    {
        var dir = FindDirectory();
        if (dir == null)
        {
            Log.Error($"Fonts not found ({RegularFile} under assets/fonts); using the built-in pixel font.");
            Regular = Bold = GetFontDefault();
            return;
        }
        // Printable ASCII and Latin-1, enough for the game's texts and players' names.
        var codepoints = new int[95 + 96];
        for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
        for (int i = 0; i < 96; i++) codepoints[95 + i] = 160 + i;
        Regular = LoadFace(Path.Combine(dir, RegularFile), codepoints);
        Bold = File.Exists(Path.Combine(dir, BoldFile)) ? LoadFace(Path.Combine(dir, BoldFile), codepoints) : Regular;
        FromFiles = Regular.Texture.Id != GetFontDefault().Texture.Id;
    }

    private static Font LoadFace(string path, int[] codepoints)
    {
        var font = LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Error($"Could not load the font {path}; using the built-in pixel font.");
            return GetFontDefault();
        }
        var tex = font.Texture;
        GenTextureMipmaps(ref tex);
        font.Texture = tex;
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public void Unload()
    {
        var def = GetFontDefault().Texture.Id;
        if (Regular.Texture.Id != 0 && Regular.Texture.Id != def) UnloadFont(Regular);
        if (Bold.Texture.Id != 0 && Bold.Texture.Id != def && Bold.Texture.Id != Regular.Texture.Id) UnloadFont(Bold);
        Regular = Bold = default;
    }
}
