using System.Numerics;
using Glowline.Content.Panels;
using Glowline.Engine;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Engine.UI;
using Glowline.Game.MergeGate;
using static Glowline.Content.Runner.RunnerLook;

namespace Glowline.Content.MergeGate;

/// <summary>
/// The look and build of merge board pieces shared by both merge modes: the camera over the board,
/// merge-area slots, in-game plates and the floor they stand on.
/// </summary>
public static class MergeBoardLook
{
    /// <summary>
    /// Merge-area slots are drawn at a hundredth of their size and hold pieces at 100 times, so a
    /// merge punch of 30 in the slot is 30 % of the piece; in-game slots hold pieces at 1.
    /// </summary>
    public const float MergeSlotScale = 0.01f;
    public const float MergeSlotGateScale = 100f;
    public const float SlotSize = 2f;
    /// <summary>How far the board's frame stands above the table top, and how wide it is.</summary>
    public const float FrameHeight = 0.22f, FrameWidth = 0.35f;

    public static readonly Color Table = Color.FromHex("#3B2F5C");
    public static readonly Color Frame = Color.FromHex("#7A66B8");
    public static readonly Color Slot = Color.FromHex("#5A4A86");
    public static readonly Color SlotRim = Color.FromHex("#8D7BC7");
    public static readonly Color Ground = Color.FromHex("#A8D8A0");
    public static readonly Color Road = Color.FromHex("#E9DDF0");
    /// <summary>An empty track or equip tile: a light face on a darker bevel, so it reads as a place to drop a piece.</summary>
    public static readonly Color Tile = Color.FromHex("#B9A9E6");
    public static readonly Color TileBevel = Color.FromHex("#6E5BAE");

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
        // Tinted or hidden under a dragged piece now and then, which only costs a rebuild of its merged mesh.
        r.IsStatic = true;
        r.SharedMaterials = new[] { Solid("Slot", Slot), Solid("Slot Rim", SlotRim) };
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, -5, 0), new Vector3(s * 0.96f, 10, s * 0.96f), 1));
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 1, 0), new Vector3(s * 0.84f, 4, s * 0.84f), 0));
        var h = new THolder { localPosition = new Vector3(0, 0.1f / MergeSlotScale, 0), gateScale = MergeSlotGateScale };
        o.AddComponent(h);
        return h;
    }

    /// <summary>
    /// An in-game slot: a bevelled tile that hides under a piece and tints under a dragged one. Only its
    /// face (the first material) is tinted; the bevel keeps its colour round it.
    /// </summary>
    public static THolder InGameSlot<THolder>(SceneObject parent, string name, Vector3 position) where THolder : MergeHolder, new()
    {
        var o = parent.CreateChild(name);
        o.Tag = MergeHolder.HolderTag;
        o.Transform.LocalPosition = position;
        o.AddComponent(new BoxCollider { Size = new Vector3(SlotSize, 0.2f, SlotSize), Center = new Vector3(0, 0.05f, 0) });
        var r = o.AddComponent<Renderer>();
        r.IsStatic = true;
        r.SharedMaterials = new[] { Solid("Tile", Tile), Solid("Tile Bevel", TileBevel) };
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 0.04f, 0), new Vector3(SlotSize * 0.94f, 0.08f, SlotSize * 0.94f), 1));
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 0.09f, 0), new Vector3(SlotSize * 0.76f, 0.04f, SlotSize * 0.76f), 0));
        var h = new THolder { localPosition = new Vector3(0, 0.06f, 0), gateScale = 1, plateColor = Tile };
        o.AddComponent(h);
        return h;
    }

    /// <summary>The board's table with a raised frame round it, centred on <paramref name="top"/> (its top face).</summary>
    public static void BoardTable(SceneObject parent, Vector3 top, Vector2 size)
    {
        Slab(parent, "Table", top, new Vector3(size.X, 0.5f, size.Y), Table);
        var frame = parent.CreateChild("Board Frame");
        frame.Transform.LocalPosition = top;
        var r = frame.AddComponent<Renderer>();
        r.IsStatic = true;
        r.SharedMaterial = Solid("Board Frame", Frame);
        float y = FrameHeight / 2 - 0.1f, h = FrameHeight + 0.2f;
        float w = size.X + FrameWidth * 2, d = size.Y + FrameWidth * 2;
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, y, (size.Y + FrameWidth) / 2), new Vector3(w, h, FrameWidth)));
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, y, -(size.Y + FrameWidth) / 2), new Vector3(w, h, FrameWidth)));
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3((size.X + FrameWidth) / 2, y, 0), new Vector3(FrameWidth, h, d)));
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(-(size.X + FrameWidth) / 2, y, 0), new Vector3(FrameWidth, h, d)));
    }

    /// <summary>Size of the drop badge in reference units; green tick and red cross, each on a white ring.</summary>
    public const float BadgeSize = 120;
    public static readonly Color BadgeYes = Color.FromHex("#1FA85A");
    public static readonly Color BadgeNo = Color.FromHex("#E0384B");
    /// <summary>The badge sits on the near right corner of the slot below.</summary>
    public static readonly Vector3 BadgeCorner = new(SlotSize * 0.36f, 0.2f, -SlotSize * 0.36f);

    /// <summary>A green tick lying on the ground, built hidden: it marks a track slot whose ask is met.</summary>
    public static SceneObject DoneTick(SceneObject parent, string name, Vector3 position)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<Renderer>();
        r.IsStatic = true; // it only appears
        r.SharedMaterial = Solid(name, BadgeYes);
        // Seen from above: a short stroke down to the right, then a long one up to the right.
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(-0.17f, 0.06f, 0.02f), new Vector3(0.36f, 0.08f, 0.13f), Rotations.FromEuler(0, 45, 0)));
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0.12f, 0.06f, 0.12f), new Vector3(0.66f, 0.08f, 0.13f), Rotations.FromEuler(0, -50, 0)));
        o.SetActive(false);
        return o;
    }

    /// <summary>The badge that tells over the slot under a dragged piece whether a drop there is taken.</summary>
    public static DropBadge AddDropBadge(SceneObject canvas)
    {
        var root = UiKit.Node(canvas, "Drop Badge", UiRect.Centered(UiKit.V(BadgeSize, BadgeSize)));
        var tick = BadgeFace(root, "Tick", BadgeYes, "icon/check");
        var cross = BadgeFace(root, "Cross", BadgeNo, UiTheme.IconClose);
        return (DropBadge)root.AddComponent(new DropBadge { tick = tick, cross = cross, offset = BadgeCorner });
    }

    private static SceneObject BadgeFace(SceneObject root, string name, Color color, string icon)
    {
        var face = UiKit.Node(root, name, UiRect.Stretch());
        UiKit.Image(face, "Ring", UiRect.Stretch(), UiTheme.Circle, Color.White);
        UiKit.Image(face, "Disc", UiRect.Stretch(10, 10, 10, 10), UiTheme.Circle, color);
        UiKit.Image(face, "Icon", UiRect.Stretch(30, 30, 30, 30), icon, Color.White);
        return face;
    }

    /// <summary>A fixed box of <paramref name="size"/> whose top face is centred on <paramref name="top"/>.</summary>
    public static SceneObject Slab(SceneObject parent, string name, Vector3 top, Vector3 size, Color color)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = top - new Vector3(0, size.Y / 2, 0);
        o.Transform.LocalScale = size;
        Shape(o, MeshKind.Box, Solid(name, color)).IsStatic = true;
        return o;
    }
}
