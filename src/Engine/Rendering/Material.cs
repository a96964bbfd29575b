using System.Numerics;

namespace Glowline.Engine.Rendering;

/// <summary>Names of the surface programs a drawing backend knows.</summary>
public static class Shaders
{
    /// <summary>One directional light, ambient light and distance fog.</summary>
    public const string Lit = "lit";

    /// <summary>Colour and texture only: glowing signs, gradient panels, floating texts.</summary>
    public const string Unlit = "unlit";

    /// <summary>A flat ring on a plane whose lit arc shrinks with the float "_Arc1" (degrees, 360 = empty, 0 = full).</summary>
    public const string Ring = "ring";

    /// <summary>
    /// A liquid blob drawn from the renderer's property block instead of its mesh: "_NumParticles"
    /// (int) spheres at "_ParticlesPos" (world x, y, z) with diameters "_ParticlesSize".
    /// </summary>
    public const string Metaballs = "metaballs";
}

/// <summary>
/// How a surface looks: colour, main texture with offset and scale, and named values that a surface
/// program may read. Materials are plain objects shared by reference; a renderer hands out its own
/// copy through <see cref="Renderer.Material"/> when one object must differ from the rest.
/// </summary>
public sealed class Material
{
    // The texture and colour names designers use for the main slots; both spellings reach the same value.
    public const string MainTextureName = "_BaseMap";
    public const string MainTextureAltName = "_MainTex";
    public const string ColorName = "_BaseColor";
    public const string ColorAltName = "_Color";

    private Dictionary<string, float>? _floats;
    private Dictionary<string, Color>? _colors;
    private Dictionary<string, Vector4>? _vectors;
    private Dictionary<string, string?>? _textures;
    private Color _color = Color.White;
    private string? _mainTexture;
    private Vector2 _offset;
    private Vector2 _scale = Vector2.One;

    public Material(string name = "Material", Color? color = null, string shader = Shaders.Lit)
    {
        Name = name;
        if (color.HasValue) _color = color.Value;
        Shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/> with every value, named ones included.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        _color = source._color;
        _mainTexture = source._mainTexture;
        _offset = source._offset;
        _scale = source._scale;
        if (source._floats != null) _floats = new Dictionary<string, float>(source._floats);
        if (source._colors != null) _colors = new Dictionary<string, Color>(source._colors);
        if (source._vectors != null) _vectors = new Dictionary<string, Vector4>(source._vectors);
        if (source._textures != null) _textures = new Dictionary<string, string?>(source._textures);
    }

    public string Name { get; set; }

    /// <summary>The surface program, one of <see cref="Shaders"/> or a name a backend registered.</summary>
    public string Shader { get; set; }

    /// <summary>Raised on every change so caches in a backend know to refresh; counts up.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer that owns this material as its private copy, if any.</summary>
    internal Renderer? InstanceOwner { get; set; }

    public Color Color { get => _color; set { _color = value; Version++; } }

    /// <summary>Id of a texture in the world's <see cref="TextureLibrary"/>; null draws the colour alone.</summary>
    public string? MainTexture { get => _mainTexture; set { _mainTexture = value; Version++; } }

    /// <summary>Added to texture coordinates: scrolling conveyor bands move this.</summary>
    public Vector2 MainTextureOffset { get => _offset; set { _offset = value; Version++; } }

    /// <summary>Repeats of the texture across the surface.</summary>
    public Vector2 MainTextureScale { get => _scale; set { _scale = value; Version++; } }

    /// <summary>True when the colour lets the scene show through; such surfaces draw after the solid ones.</summary>
    public bool IsTransparent => _color.A < 0.999f;

    public void SetFloat(string name, float value)
    {
        (_floats ??= new Dictionary<string, float>())[name] = value;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) =>
        _floats != null && _floats.TryGetValue(name, out var v) ? v : fallback;

    public bool HasFloat(string name) => _floats != null && _floats.ContainsKey(name);

    public void SetVector(string name, Vector4 value)
    {
        (_vectors ??= new Dictionary<string, Vector4>())[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name, Vector4 fallback = default) =>
        _vectors != null && _vectors.TryGetValue(name, out var v) ? v : fallback;

    public void SetColor(string name, Color value)
    {
        if (IsColorName(name)) { Color = value; return; }
        (_colors ??= new Dictionary<string, Color>())[name] = value;
        Version++;
    }

    public Color GetColor(string name) =>
        IsColorName(name) ? _color : _colors != null && _colors.TryGetValue(name, out var c) ? c : Color.White;

    /// <summary>Sets a named texture; the main texture names set <see cref="MainTexture"/>. Null clears it.</summary>
    public void SetTexture(string name, string? textureId)
    {
        if (IsMainTextureName(name)) { MainTexture = textureId; return; }
        (_textures ??= new Dictionary<string, string?>())[name] = textureId;
        Version++;
    }

    public string? GetTexture(string name) =>
        IsMainTextureName(name) ? _mainTexture : _textures != null && _textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>Whether the material has a value of any kind under <paramref name="name"/>.</summary>
    public bool HasProperty(string name) =>
        IsColorName(name) || IsMainTextureName(name)
        || (_floats?.ContainsKey(name) ?? false) || (_colors?.ContainsKey(name) ?? false)
        || (_vectors?.ContainsKey(name) ?? false) || (_textures?.ContainsKey(name) ?? false);

    private static bool IsMainTextureName(string name) => name == MainTextureName || name == MainTextureAltName;
    private static bool IsColorName(string name) => name == ColorName || name == ColorAltName;

    public override string ToString() => $"Material '{Name}'";
}
