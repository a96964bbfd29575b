/*
 * Holds the runner's palette and texture names, and small factories that turn them into materials,
 * shapes and 3D labels. AddTextures registers the generated textures under the same name constants
 * that callers pass to Textured, so a material finds its image by name. The class keeps no state
 * that changes: callers pass in the scene object or world to be altered, and MarkStatic comes
 * last, once a subtree has its renderers.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;

namespace Glowline.Content.Runner;

/// <summary>Colours, materials and textures of the runner's world, in one place for the art pass.</summary>
public static class RunnerLook
{
    public const string BandTexture = "runner/band";
    public const string SlowTexture = "runner/slow";
    public const string FloorTexture = "runner/floor";

    public static readonly Color Skin = Color.FromHex("#F2C4A8");
    public static readonly Color Nail = Color.FromHex("#FF7FA8");
    public static readonly Color Sleeve = Color.FromHex("#7B61FF");
    public static readonly Color Projectile = Color.FromHex("#FF5C8A");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GatePositive = Color.FromHex("#2FA8FF");
    public static readonly Color GateNegative = Color.FromHex("#FF4D5E");
    public static readonly Color Obstacle = Color.FromHex("#B06CFF");
    public static readonly Color WallBlock = Color.FromHex("#FF9F43");
    public static readonly Color Track = Color.FromHex("#F7E6EE");
    public static readonly Color Rail = Color.FromHex("#E2B6CC");
    public static readonly Color Text = Color.White;

    public static Material Solid(string name, Color c, string shader = Shaders.Lit) => new(name, c, shader);

    /// <summary>
    /// The texture is stored by name only and not looked up here, so a misspelt name goes unnoticed
    /// at this point. A null tint becomes white.
    /// </summary>
    public static Material Textured(string name, string texture, Vector2 tiling, Color? tint = null)
    {
        var m = new Material(name, tint ?? Color.White) { MainTexture = texture, MainTextureScale = tiling };
        return m;
    }

    /// <summary>Adds the runner's textures to the world's library (once per scene).</summary>
    public static void AddTextures(World world)
    {
        var lib = world.Rendering.Textures;
        // The name is checked first, so a second call on the same library adds nothing and keeps
        // the texture already there.
        if (!lib.Contains(BandTexture)) lib.Add(TextureData.Stripes(BandTexture, Color.FromHex("#5B4B73"), Color.FromHex("#3E3152"), 8, 8));
        if (!lib.Contains(SlowTexture)) lib.Add(TextureData.Stripes(SlowTexture, Color.FromHex("#FFD84D"), Color.FromHex("#2B2240"), 6, 8));
        // One of the two checker colours is Track, so changing that colour also changes the floor.
        if (!lib.Contains(FloorTexture)) lib.Add(TextureData.Checker(FloorTexture, Track, Color.FromHex("#FBEFF4"), 8, 8));
    }

    public static Renderer Shape(SceneObject o, MeshKind kind, Material m)
    {
        var r = o.AddComponent<Renderer>();
        r.Mesh = kind;
        // The material is assigned as passed in, so shapes given the same one can share it.
        r.SharedMaterial = m;
        return r;
    }

    /// <summary>
    /// Marks every renderer under <paramref name="root"/>, hidden ones too, as staying where it is
    /// built, so the window may draw it merged with its neighbours.
    /// </summary>
    public static void MarkStatic(SceneObject root)
    {
        var renderers = new List<Renderer>();
        // Only renderers present now are collected; any added under the root later stay unmarked.
        root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.IsStatic = true;
    }

    /// <summary>
    /// Null stands for the Text colour, because a static readonly field cannot be a default
    /// parameter value.
    /// </summary>
    public static Label3D Text3D(SceneObject o, string text, float size, Color? color = null)
    {
        var l = o.AddComponent<Label3D>();
        l.Text = text;
        l.Size = size;
        l.Color = color ?? Text;
        return l;
    }
}
