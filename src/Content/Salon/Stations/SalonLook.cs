/*
 * Holds the treatment stations' shared colours and the helpers that turn mesh shapes into scene
 * objects. Part makes a child with its own transform, so a caller can move, hide or animate it
 * alone. Parts instead fills one renderer on an existing object with shapes described by P, so
 * they move and show together. Both take their material from Solid, passing the object's name
 * along with the colour.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using static Glowline.Content.Runner.RunnerLook;

namespace Glowline.Content.Salon.Stations;

/// <summary>Colours and small shape helpers of the treatment stations.</summary>
public static class SalonLook
{
    /// <summary>
    /// SalonCustomers picks an entry by customer index modulo the length, so index 3 wraps to entry
    /// 0; the array must not be empty.
    /// </summary>
    public static readonly Color[] Skins = { Color.FromHex("#F2C4A8"), Color.FromHex("#C98F6B"), Color.FromHex("#8D5A3B") };
    /// <summary>
    /// Picked by the same index as Skins: while the lengths match, each skin keeps its own hair
    /// colour.
    /// </summary>
    public static readonly Color[] Hairs = { Color.FromHex("#3B2A20"), Color.FromHex("#D9A441"), Color.FromHex("#1E1A1A") };
    public static readonly Color BeardColor = Color.FromHex("#2E221B");
    /// <summary>
    /// Shares its name with the game's Pimple component, so SalonCustomers qualifies both.
    /// </summary>
    public static readonly Color Pimple = Color.FromHex("#E5586B");
    public static readonly Color PimpleHead = Color.FromHex("#FFF6D8");
    public static readonly Color Mask = Color.FromHex("#7BD389");
    /// <summary>The mask brush's bristles, a shade darker than the mask they lay, so they read on it.</summary>
    public static readonly Color Bristle = Color.FromHex("#3E9E5C");
    public static readonly Color Oil = Color.FromHex("#FFD86B");
    public static readonly Color Sheet = Color.FromHex("#9FD8F5");
    public static readonly Color Bed = Color.FromHex("#FFFFFF");
    public static readonly Color BedBase = Color.FromHex("#B388EB");
    public static readonly Color Steel = Color.FromHex("#C9D2DC");
    public static readonly Color ToolPink = Color.FromHex("#FF7FA8");
    public static readonly Color Wood = Color.FromHex("#C68B59");
    public static readonly Color BarColor = Color.FromHex("#34C77B");
    public static readonly Color BarBack = Color.FromHex("#2B2240");
    public static readonly Color CreamColor = Color.FromHex("#FFE3EE");
    public static readonly Color Jar = Color.FromHex("#FF9EC0");
    public static readonly Color Gift = Color.FromHex("#FF5C8A");

    /// <summary>One shape as a child, at a local position and scale.</summary>
    public static SceneObject Part(SceneObject parent, string name, MeshKind kind, Vector3 position, Vector3 scale, Color color, Vector3? euler = null)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        // Without angles the child keeps the rotation it was created with.
        if (euler is { } e) o.Transform.LocalRotation = Rotations.FromEuler(e.X, e.Y, e.Z);
        Shape(o, kind, Solid(name, color));
        return o;
    }

    /// <summary>A renderer of several shapes in one colour.</summary>
    public static Renderer Parts(SceneObject o, Color color, params MeshPart[] parts)
    {
        // The renderer gets one material, so a second colour needs another object, like the gift's
        // ribbon under its box.
        var r = o.AddComponent<Renderer>();
        r.SharedMaterial = Solid(o.Name, color);
        r.Parts.AddRange(parts);
        return r;
    }

    public static MeshPart P(MeshKind kind, float x, float y, float z, float sx, float sy, float sz) =>
        new(kind, new Vector3(x, y, z), new Vector3(sx, sy, sz));

    /// <summary>
    /// Adds a turn for the shape alone: the oil bottle's cone passes (180, 0, 0) to point down.
    /// </summary>
    public static MeshPart P(MeshKind kind, float x, float y, float z, float sx, float sy, float sz, Vector3 euler) =>
        new(kind, new Vector3(x, y, z), new Vector3(sx, sy, sz), Rotations.FromEuler(euler.X, euler.Y, euler.Z));
}
