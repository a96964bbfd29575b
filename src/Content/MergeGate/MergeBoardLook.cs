using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Game.MergeGate;
using static Glowline.Content.Runner.RunnerLook;

namespace Glowline.Content.MergeGate;

/// <summary>
/// The look and build of merge board pieces shared by both merge modes: the camera over the board,
/// merge-area slots, in-game plates and the floor they stand on.
/// </summary>
public static class MergeBoardLook
{
    public const string PlateTexture = "merge/plate";

    /// <summary>
    /// Merge-area slots are drawn at a hundredth of their size and hold pieces at 100 times, so a
    /// merge punch of 30 in the slot is 30 % of the piece; in-game slots hold pieces at 1.
    /// </summary>
    public const float MergeSlotScale = 0.01f;
    public const float MergeSlotGateScale = 100f;
    public const float SlotSize = 2f;

    public static readonly Color Table = Color.FromHex("#3B2F5C");
    public static readonly Color Slot = Color.FromHex("#5A4A86");
    public static readonly Color SlotRim = Color.FromHex("#8D7BC7");
    public static readonly Color Ground = Color.FromHex("#A8D8A0");
    public static readonly Color Road = Color.FromHex("#E9DDF0");

    public static void AddTextures(World world)
    {
        var lib = world.Rendering.Textures;
        if (!lib.Contains(PlateTexture)) lib.Add(TextureData.Checker(PlateTexture, Color.FromHex("#D9D9D9"), Color.FromHex("#A6A6A6"), 4, 4));
    }

    /// <summary>The view over the board: high behind it, looking down at <paramref name="pitch"/> degrees.</summary>
    public static Camera AddCamera(World world, SceneObject parent, Vector3 position, float pitch)
    {
        var o = world.Create("Main Camera", parent);
        o.Transform.Position = position;
        o.Transform.LocalRotation = Rotations.FromEuler(pitch, 0, 0);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.ClearColor = Color.FromHex("#CDE7F7");
        var sun = world.Create("Sun", parent);
        sun.Transform.LocalRotation = Rotations.FromEuler(55, -25, 0);
        sun.AddComponent<Light>().FogDensity = 0.004f;
        return camera;
    }

    /// <summary>A merge-area slot: a rimmed tile with the collider the rays hit. Its name is its key in saves.</summary>
    public static THolder MergeSlot<THolder>(SceneObject parent, string name, Vector3 position) where THolder : MergeHolder, new()
    {
        var o = parent.CreateChild(name);
        o.Tag = MergeHolder.HolderTag;
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = new Vector3(MergeSlotScale);
        float s = SlotSize / MergeSlotScale;
        o.AddComponent(new BoxCollider { Size = new Vector3(s, 0.2f / MergeSlotScale, s) });
        var r = o.AddComponent<Renderer>();
        r.SharedMaterials = new[] { Solid("Slot", Slot), Solid("Slot Rim", SlotRim) };
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, -5, 0), new Vector3(s * 0.96f, 10, s * 0.96f), 1));
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 1, 0), new Vector3(s * 0.84f, 4, s * 0.84f), 0));
        var h = new THolder { localPosition = new Vector3(0, 0.1f / MergeSlotScale, 0), gateScale = MergeSlotGateScale };
        o.AddComponent(h);
        return h;
    }

    /// <summary>An in-game slot: a textured grey plate that hides under a piece and tints under a dragged one.</summary>
    public static THolder InGameSlot<THolder>(SceneObject parent, string name, Vector3 position) where THolder : MergeHolder, new()
    {
        var o = parent.CreateChild(name);
        o.Tag = MergeHolder.HolderTag;
        o.Transform.LocalPosition = position;
        o.AddComponent(new BoxCollider { Size = new Vector3(SlotSize, 0.2f, SlotSize), Center = new Vector3(0, 0.05f, 0) });
        var r = o.AddComponent<Renderer>();
        r.Mesh = MeshKind.Box;
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 0.03f, 0), new Vector3(SlotSize * 0.9f, 0.06f, SlotSize * 0.9f)));
        r.SharedMaterial = new Material("Plate", MergeHolder.PlateGrey) { MainTexture = PlateTexture };
        var h = new THolder { localPosition = new Vector3(0, 0.06f, 0), gateScale = 1 };
        o.AddComponent(h);
        return h;
    }

    /// <summary>A box of <paramref name="size"/> whose top face is centred on <paramref name="top"/>.</summary>
    public static SceneObject Slab(SceneObject parent, string name, Vector3 top, Vector3 size, Color color)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = top - new Vector3(0, size.Y / 2, 0);
        o.Transform.LocalScale = size;
        Shape(o, MeshKind.Box, Solid(name, color));
        return o;
    }
}
