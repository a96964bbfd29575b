/*
 * Supplies the idle mode's palette and the small factories that turn it into scene objects.
 * Materials come from Lit and RingOf, Piece turns one mesh and material into a child object, and
 * Text does the same for a 3D label. AddTextures puts the checkered ground texture into a world's
 * library under GrassTexture, so it has to run before that name is looked up there. The class
 * keeps no state beyond its fixed colours.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;

namespace Glowline.Content.Idle;

/// <summary>Colours and materials of the idle mode's little building ground, in one place for the art pass.</summary>
public static class IdleLook
{
    public const string GrassTexture = "idle/grass";

    public static readonly Color Grass = Color.FromHex("#8FD16A");
    public static readonly Color GrassDark = Color.FromHex("#84C760");
    public static readonly Color Fence = Color.FromHex("#E9D3B0");
    public static readonly Color Path = Color.FromHex("#E8DCC0");
    public static readonly Color Pad = Color.FromHex("#5E8F4A");
    public static readonly Color SitePad = Color.FromHex("#6B6F86");
    /// <summary>
    /// White at 0.22 alpha, so it tints what lies behind it instead of covering it.
    /// </summary>
    public static readonly Color Ghost = new(1f, 1f, 1f, 0.22f);
    public static readonly Color TextColor = Color.White;
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Shirt = Color.FromHex("#FF5C8A");
    public static readonly Color Trousers = Color.FromHex("#3E4A89");
    public static readonly Color Skin = Color.FromHex("#F2C4A8");
    public static readonly Color Helmet = Color.FromHex("#FFC83D");
    public static readonly Color Walls = Color.FromHex("#F4CF96");
    public static readonly Color WallTrim = Color.FromHex("#C98F5A");
    public static readonly Color Door = Color.FromHex("#7A4A2E");
    public static readonly Color Chimney = Color.FromHex("#9C4A3A");
    public static readonly Color Window = Color.FromHex("#9FDCF5");
    /// <summary>Roof colours, one site after another.</summary>
    public static readonly Color[] Roofs = { Color.FromHex("#E0524F"), Color.FromHex("#4F86E0"), Color.FromHex("#3FA86B"), Color.FromHex("#9A62D8") };

    public static Material Lit(string name, Color c) => new(name, c, Shaders.Lit);

    /// <summary>
    /// Returns a new material on each call, so setting the arc on one ring leaves rings made by
    /// other calls alone.
    /// </summary>
    public static Material RingOf(Color c)
    {
        var m = new Material("Zone Ring", c, Shaders.Ring);
        // Property name and resting value both come from ZoneController, which keeps a new ring in
        // step with the code that defines them.
        m.SetFloat(Glowline.Game.Modes.Idle.ZoneController.ArcProperty, Glowline.Game.Modes.Idle.ZoneController.RingAtRest);
        return m;
    }

    /// <summary>Adds the mode's textures to the world's library (once per scene).</summary>
    public static void AddTextures(World world)
    {
        var lib = world.Rendering.Textures;
        // The check makes a repeated call on the same world keep the texture already there.
        if (!lib.Contains(GrassTexture)) lib.Add(TextureData.Checker(GrassTexture, Grass, GrassDark, 8, 8));
    }

    /// <summary>A child of <paramref name="parent"/> drawn as one shape.</summary>
    public static SceneObject Piece(SceneObject parent, string name, MeshKind kind, Vector3 position, Vector3 scale, Material m)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<Renderer>();
        r.Mesh = kind;
        // Pieces given the same material share it, so changing it later recolours them all.
        r.SharedMaterial = m;
        return o;
    }

    public static Label3D Text(SceneObject parent, string name, Vector3 position, string text, float size, Color color)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = position;
        var l = o.AddComponent<Label3D>();
        l.Text = text;
        l.Size = size;
        l.Color = color;
        return l;
    }
}
