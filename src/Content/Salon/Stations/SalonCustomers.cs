using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Animation;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Engine.UI;
using Glowline.Game.Runner;
using Glowline.Game.Salon;
using static Glowline.Content.Salon.Stations.SalonLook;

namespace Glowline.Content.Salon.Stations;

/// <summary>
/// Customers lying face up on a machine, crown towards the player. A customer stands in its group in
/// the pose a restored customer is given, so bringing one back moves nothing; its parts are laid out
/// in the group's own axes. Child 0 is what the tool treats: the hairs of a beard, the pimples, or the
/// face that is painted; then the rest of the person, then the face's working zone.
/// </summary>
public static class SalonCustomers
{
    public const float FaceY = SalonStationBuilder.BedTop + 0.4f;
    public const float FaceTop = FaceY + 0.42f;
    public const int BeardColumns = 6, BeardRows = 4;

    private static readonly Quaternion Pose = Rotations.FromEuler(
        MachineController.RestoredCustomerEuler.X, MachineController.RestoredCustomerEuler.Y, MachineController.RestoredCustomerEuler.Z);
    private static readonly Quaternion Unpose = Quaternion.Inverse(Pose);

    public static SceneObject Build(SceneObject group, MachineController.Type type, int index, Label paintText)
    {
        var c = group.CreateChild("Customer " + (index + 1));
        c.Transform.LocalRotation = Pose;
        c.Transform.LocalPosition = new Vector3(MachineController.RestoredCustomerX, LieHeight(type, index), 0);
        var skin = Skins[index % Skins.Length];
        var hair = Hairs[index % Hairs.Length];
        SceneObject treatable;
        switch (type)
        {
            case MachineController.Type.beard: Beard(treatable = Upright(c, "Beard")); break;
            case MachineController.Type.acne: Pimples(treatable = Upright(c, "Pimples"), index); break;
            default: PaintedFace(treatable = Upright(c, "Face"), type, skin, paintText); break;
        }
        c.AddComponent(new Customer { treatable = treatable });
        Person(Upright(c, "Person"), skin, hair, painted: MachineController.IsPaintType(type));
        var zone = Upright(c, "Working Zone");
        zone.Tag = ToolController.HalfFaceTag;
        zone.AddComponent(new BoxCollider { Size = new Vector3(3.2f, 6, 5.2f), Center = new Vector3(0, FaceY, -1.1f) });
        // Lying still until treated; shaved hairs and squeezed pimples then leave the merged meshes.
        Glowline.Content.Runner.RunnerLook.MarkStatic(c);
        return c;
    }

    /// <summary>
    /// How much lower than usual a customer lies. The mask brush paints a little under the hand's
    /// usual reach, so its customers sink deeper into the pillow; the scraper works half a unit lower
    /// over the third customer of its group, who lies lower too.
    /// </summary>
    public static float LieHeight(MachineController.Type type, int index) => type switch
    {
        MachineController.Type.maskApplying => -0.38f,
        MachineController.Type.maskRemoving when index == 2 => -0.5f,
        _ => 0,
    };

    /// <summary>A child of the customer whose axes are the group's again, undoing the customer's pose.</summary>
    private static SceneObject Upright(SceneObject customer, string name)
    {
        var o = customer.CreateChild(name);
        o.Transform.LocalRotation = Unpose;
        return o;
    }

    private static void Person(SceneObject o, Color skin, Color hair, bool painted)
    {
        // The face itself is the painted part on a painted customer; the others get their head here.
        if (!painted) Part(o, "Head", MeshKind.Sphere, new Vector3(0, FaceY, 0), new Vector3(2.5f, 0.84f, 3.2f), skin);
        Parts(o.CreateChild("Hair"), hair,
            P(MeshKind.Sphere, 0, FaceY + 0.05f, -1.15f, 2.6f, 0.9f, 1.4f),
            P(MeshKind.Sphere, 0, FaceY - 0.2f, -1.5f, 2.2f, 0.6f, 1.1f));
        Parts(o.CreateChild("Eyes"), Color.FromHex("#2B2240"),
            P(MeshKind.Sphere, -0.5f, FaceTop - 0.04f, -0.35f, 0.34f, 0.1f, 0.2f),
            P(MeshKind.Sphere, 0.5f, FaceTop - 0.04f, -0.35f, 0.34f, 0.1f, 0.2f));
        Part(o, "Nose", MeshKind.Sphere, new Vector3(0, FaceTop + 0.05f, 0.15f), new Vector3(0.32f, 0.3f, 0.42f), skin);
        Part(o, "Lips", MeshKind.Capsule, new Vector3(0, FaceTop - 0.06f, 0.85f), new Vector3(0.16f, 0.3f, 0.16f), Color.FromHex("#D9546E"), new Vector3(0, 0, 90));
        Part(o, "Neck", MeshKind.Cylinder, new Vector3(0, FaceY - 0.1f, 1.8f), new Vector3(1.1f, 0.5f, 1.1f), skin, new Vector3(90, 0, 0));
        Part(o, "Body", MeshKind.Box, new Vector3(0, FaceY - 0.4f, 3.6f), new Vector3(3.2f, 0.6f, 3.4f), Sheet);
    }

    private static void Beard(SceneObject beard)
    {
        for (int row = 0; row < BeardRows; row++)
            for (int col = 0; col < BeardColumns; col++)
            {
                float x = -1.2f + col * 0.48f;
                float z = -0.1f + row * 0.48f;
                // The beard follows the jaw: shorter at the sides.
                float y = FaceTop - 0.08f - MathF.Abs(x) * 0.12f;
                var h = beard.CreateChild("Hair " + (row * BeardColumns + col));
                h.Tag = ToolController.BeardTag;
                h.Transform.LocalPosition = new Vector3(x, y, z);
                h.Transform.LocalRotation = Rotations.FromEuler(row * 7 - 10, 0, (col - 2.5f) * 6);
                Parts(h, BeardColor, P(MeshKind.Capsule, 0, 0.12f, 0, 0.07f, 0.14f, 0.07f));
                h.AddComponent(new BoxCollider { Size = new Vector3(0.32f, 3, 0.3f) });
            }
    }

    private static readonly Vector2[] PimpleSpots =
    {
        new(-0.7f, -0.6f), new(0.6f, -0.5f), new(-0.2f, 0.05f), new(0.75f, 0.35f),
        new(-0.8f, 0.5f), new(0.2f, 0.6f), new(-0.35f, -0.95f),
    };

    private static void Pimples(SceneObject pimples, int customer)
    {
        for (int i = 0; i < PimpleSpots.Length; i++)
        {
            var spot = PimpleSpots[(i + customer * 2) % PimpleSpots.Length];
            var p = pimples.CreateChild("Pimple " + i);
            p.Tag = ToolController.AcneTag;
            p.Transform.LocalPosition = new Vector3(spot.X, FaceTop - 0.02f - MathF.Abs(spot.X) * 0.15f, spot.Y);
            p.AddComponent(new BoxCollider { Size = new Vector3(0.36f, 3, 0.36f) });
            Part(p, "Bump", MeshKind.Sphere, Vector3.Zero, new Vector3(0.3f, 0.16f, 0.3f), SalonLook.Pimple);
            var head = Part(p, "Head", MeshKind.Sphere, new Vector3(0, 0.06f, 0), new Vector3(0.12f, 0.1f, 0.12f), PimpleHead);
            var liquid = p.CreateChild("Liquid");
            var drop = Part(liquid, "Drop", MeshKind.Sphere, new Vector3(0, 0.05f, 0), new Vector3(0.1f), PimpleHead);
            _ = head;
            _ = drop;
            // Squeezed: the head pops up; the liquid spurts up and out.
            var squeeze = p.AddComponent<Animator>();
            squeeze.AddState("Squeeze", new AnimationClip("Squeeze", 0.4f, loop: false)
                .AddPose("Head", 0, new Vector3(0, 0.06f, 0), Vector3.Zero)
                .AddPose("Head", 0.4f, new Vector3(0, 0.2f, 0), Vector3.Zero));
            squeeze.Enabled = false;
            var spurt = liquid.AddComponent<Animator>();
            spurt.AddState("Spurt", new AnimationClip("Spurt", 0.5f, loop: false)
                .AddPose("Drop", 0, new Vector3(0, 0.05f, 0), Vector3.Zero)
                .AddPose("Drop", 0.5f, new Vector3(0, 0.7f, 0), Vector3.Zero));
            spurt.Enabled = false;
            p.AddComponent(new Glowline.Game.Salon.Pimple { liquid = liquid });
        }
    }

    private static void PaintedFace(SceneObject face, MachineController.Type type, Color skin, Label paintText)
    {
        var r = face.AddComponent<Renderer>();
        r.Mesh = MeshKind.Sphere;
        r.SharedMaterial = Glowline.Content.Runner.RunnerLook.Solid("Face Skin", skin);
        face.Transform.LocalPosition = Vector3.Transform(new Vector3(0, FaceY, 0), Unpose);
        face.Transform.LocalScale = new Vector3(2.5f, 0.84f, 3.2f);
        SalonPaintContent.MakePaintable(face, type, paintText);
    }
}
