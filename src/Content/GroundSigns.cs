using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;

namespace Glowline.Content;

/// <summary>
/// Names and asks lying on the ground (track slots, equip spots, the finish, idle zones): light letters
/// on a dark, rimmed plate sized to the text, so they read on a light road and on grass alike.
/// </summary>
public static class GroundSigns
{
    public static readonly Color Plate = Color.FromHex("#3B2F5C");
    public static readonly Color Rim = Color.FromHex("#8D7BC7");
    public static readonly Color Text = Color.White;

    /// <summary>Width of the plate for <paramref name="characters"/> letters of <paramref name="size"/>.</summary>
    public static float Width(int characters, float size) => characters * size * 0.68f + size * 0.9f;

    /// <summary>
    /// A sign at <paramref name="position"/> of <paramref name="parent"/>, its plate fixed there; returns its
    /// label, whose text and colour game code may change.
    /// </summary>
    public static Label3D Add(SceneObject parent, string name, Vector3 position, string text, float size, int widthInCharacters = 0)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = position;
        AddPlate(o, name, Width(Math.Max(text.Length, widthInCharacters), size), size * 1.5f).IsStatic = true;
        var label = o.CreateChild("Text");
        label.Transform.LocalPosition = new Vector3(0, 0.08f, 0);
        label.Transform.LocalRotation = Rotations.FromEuler(90, 0, 0);
        var l = label.AddComponent<Label3D>();
        l.Text = text;
        l.Size = size;
        l.Color = Text;
        return l;
    }

    /// <summary>
    /// Lays a plate under a label that already lies flat (turned 90° about x), for labels game code
    /// clones and rewrites; the plate is the label's child, so copies of the label carry it along.
    /// </summary>
    public static void Underlay(Label3D label, int widthInCharacters)
    {
        var t = label.Transform;
        var plate = label.Owner.CreateChild("Plate");
        // Undo the label's turn, so the plate lies on the ground just below the letters.
        var undo = Quaternion.Inverse(t.LocalRotation);
        plate.Transform.LocalRotation = undo;
        plate.Transform.LocalPosition = Vector3.Transform(new Vector3(0, -0.08f, 0), undo);
        AddPlate(plate, label.Owner.Name, Width(widthInCharacters, label.Size), label.Size * 1.5f);
        label.Color = Text;
    }

    private static Renderer AddPlate(SceneObject o, string name, float width, float depth)
    {
        var plate = o.AddComponent<Renderer>();
        plate.SharedMaterials = new[] { new Material(name + " Plate", Plate, Shaders.Lit), new Material(name + " Rim", Rim, Shaders.Lit) };
        plate.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 0.02f, 0), new Vector3(width + 0.12f, 0.04f, depth + 0.12f), 1));
        plate.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 0.05f, 0), new Vector3(width, 0.04f, depth), 0));
        return plate;
    }
}
