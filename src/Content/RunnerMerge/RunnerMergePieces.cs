using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;
using Glowline.Game.MergeGate;
using Glowline.Game.RunnerMerge;
using static Glowline.Content.Runner.RunnerLook;
using Kind = Glowline.Game.RunnerMerge.RunnerMergeGateController.ObjectTypes;
using Outline = Glowline.Engine.Rendering.Outline;

namespace Glowline.Content.RunnerMerge;

/// <summary>
/// The models of the runner merge mode: six versions of the weapon (swords) and of the metal
/// (shields), as board pieces and as the runner's outfit, and the runner itself.
/// </summary>
public static class RunnerMergePieces
{
    /// <summary>Bronze, iron, silver, gold, ruby, diamond.</summary>
    public static readonly Color[] VersionColors =
    {
        Color.FromHex("#C8834B"), Color.FromHex("#8E99A6"), Color.FromHex("#DDE3EA"),
        Color.FromHex("#FFC83D"), Color.FromHex("#E2415A"), Color.FromHex("#6FE3F2"),
    };

    public const int Versions = 6;
    /// <summary>Board pieces are drawn larger than the runner's outfit so they read from the board camera.</summary>
    public const float ModelScale = 1.45f;
    private static readonly Color Hilt = Color.FromHex("#4A3426");

    /// <summary>
    /// A board piece of <paramref name="kind"/>: one model per version (facing local +x, which a settled
    /// piece turns to the camera) and the numbered badge, handed to the piece as references.
    /// </summary>
    public static SceneObject BuildPiece(Kind kind)
    {
        var tag = kind == Kind.ObjectType1 ? Data.ObjectType1 : Data.ObjectType2;
        var piece = SceneObject.CreateTemplate(kind == Kind.ObjectType1 ? "Weapon Piece" : "Metal Piece");
        piece.Tag = tag;
        var models = new SceneObject[Versions];
        for (int v = 0; v < Versions; v++)
        {
            var model = models[v] = piece.CreateChild("Version " + (v + 1));
            model.Transform.LocalScale = new Vector3(ModelScale);
            Model(model, kind, v);
            model.SetActive(v == 0);
        }
        var labels = piece.CreateChild("Label");
        var text = labels.CreateChild("Text");
        text.Transform.LocalPosition = new Vector3(0.3f, 0.3f, 0.75f);
        text.Transform.LocalRotation = Rotations.FromEuler(0, -90, 0);
        var number = Text3D(text, "1", 0.5f, Color.FromHex("#2B2240"));
        var badge = labels.CreateChild("Badge");
        badge.Transform.LocalPosition = new Vector3(0.26f, 0.3f, 0.75f);
        var disc = badge.AddComponent<Renderer>();
        disc.Parts.Add(new MeshPart(MeshKind.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.04f, 0.5f), Rotations.FromEuler(0, 0, 90)));
        disc.SharedMaterial = Solid("Badge", Color.White);
        var outline = piece.AddComponent(new Outline { Width = 0, Color = MergePiece.Green });
        piece.AddComponent(new RunnerMergeGateController { objectType = kind, outline = (Outline)outline, versionModels = models, levelLabel = number });
        return piece;
    }

    /// <summary>Adds the version-<paramref name="v"/> model of <paramref name="kind"/> to <paramref name="o"/>.</summary>
    public static void Model(SceneObject o, Kind kind, int v)
    {
        var r = o.AddComponent<Renderer>();
        var metal = Solid("Version " + (v + 1), VersionColors[v]);
        if (kind == Kind.ObjectType1)
        {
            // A sword standing on its hilt, longer and broader with each version.
            float blade = 0.75f + 0.1f * v, width = 0.16f + 0.025f * v;
            r.SharedMaterials = new[] { metal, Solid("Hilt", Hilt), Solid("Guard", Color.Lerp(VersionColors[v], Hilt, 0.4f)) };
            r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 0.14f, 0), new Vector3(0.09f, 0.28f, 0.09f), 1));
            r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 0.31f, 0), new Vector3(0.1f, 0.07f, 0.42f + 0.04f * v), 2));
            r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 0.34f + blade / 2, 0), new Vector3(0.05f, blade, width), 0));
            r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 0.34f + blade, 0), new Vector3(0.05f, width * 0.7f, width * 0.7f), Rotations.FromEuler(45, 0, 0), 0));
        }
        else
        {
            // A round shield with a boss, wider with each version; from the fourth a rim of studs.
            float d = 0.7f + 0.07f * v;
            r.SharedMaterials = new[] { metal, Solid("Rim", Color.Lerp(VersionColors[v], Hilt, 0.45f)) };
            var face = Rotations.FromEuler(0, 0, 90);
            r.Parts.Add(new MeshPart(MeshKind.Cylinder, new Vector3(-0.03f, d / 2 + 0.05f, 0), new Vector3(d + 0.08f, 0.06f, d + 0.08f), face, 1));
            r.Parts.Add(new MeshPart(MeshKind.Cylinder, new Vector3(0, d / 2 + 0.05f, 0), new Vector3(d, 0.08f, d), face, 0));
            r.Parts.Add(new MeshPart(MeshKind.Sphere, new Vector3(0.05f, d / 2 + 0.05f, 0), new Vector3(0.1f + 0.02f * v, 0.18f + 0.02f * v, 0.18f + 0.02f * v), 1));
            if (v >= 3)
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.PI / 3;
                    r.Parts.Add(new MeshPart(MeshKind.Sphere, new Vector3(0.05f, d / 2 + 0.05f + MathF.Sin(a) * d * 0.38f, MathF.Cos(a) * d * 0.38f), new Vector3(0.08f), 1));
                }
        }
    }

    /// <summary>
    /// The runner on its follower parent: a rounded figure facing +z with the run flag on its animator,
    /// a kinematic body and a trigger box for contacts, and its outfit (a sword in the right hand, a
    /// shield on the left arm) showing the equipped versions.
    /// </summary>
    public static MergeRunnerPlayerController BuildRunner(SceneObject parent, FloatVariable speed, ClampVariable limits)
    {
        var runner = parent.CreateChild("Runner");
        var body = runner.CreateChild("Body");
        var r = body.AddComponent<Renderer>();
        r.SharedMaterials = new[] { Solid("Suit", Color.FromHex("#7B61FF")), Solid("Skin", Color.FromHex("#F2C4A8")), Solid("Boots", Color.FromHex("#2B2240")) };
        r.Parts.Add(new MeshPart(MeshKind.Capsule, new Vector3(0, 0.95f, 0), new Vector3(0.62f, 0.42f, 0.45f), 0));
        r.Parts.Add(new MeshPart(MeshKind.Sphere, new Vector3(0, 1.62f, 0), new Vector3(0.42f), 1));
        r.Parts.Add(new MeshPart(MeshKind.Capsule, new Vector3(-0.16f, 0.3f, 0), new Vector3(0.2f, 0.3f, 0.2f), 2));
        r.Parts.Add(new MeshPart(MeshKind.Capsule, new Vector3(0.16f, 0.3f, 0), new Vector3(0.2f, 0.3f, 0.2f), 2));
        r.Parts.Add(new MeshPart(MeshKind.Capsule, new Vector3(-0.42f, 1.0f, 0), new Vector3(0.16f, 0.28f, 0.16f), 0));
        r.Parts.Add(new MeshPart(MeshKind.Capsule, new Vector3(0.42f, 1.0f, 0), new Vector3(0.16f, 0.28f, 0.16f), 0));

        var outfit = new MergeRunnerOutfit { weaponModels = new SceneObject[Versions], metalModels = new SceneObject[Versions] };
        for (int v = 0; v < Versions; v++)
        {
            // Held models turn their face (local +x) back, towards the run camera behind the runner.
            var sword = runner.CreateChild("Sword " + (v + 1));
            sword.Transform.LocalPosition = new Vector3(0.55f, 0.72f, 0.1f);
            sword.Transform.LocalRotation = Rotations.FromEuler(0, 90, -15);
            sword.Transform.LocalScale = new Vector3(0.8f);
            Model(sword, Kind.ObjectType1, v);
            sword.SetActive(false);
            outfit.weaponModels[v] = sword;
            var shield = runner.CreateChild("Shield " + (v + 1));
            shield.Transform.LocalPosition = new Vector3(-0.58f, 0.5f, -0.05f);
            shield.Transform.LocalRotation = Rotations.FromEuler(0, 90, 0);
            shield.Transform.LocalScale = new Vector3(0.7f);
            Model(shield, Kind.ObjectType2, v);
            shield.SetActive(false);
            outfit.metalModels[v] = shield;
        }
        runner.AddComponent(outfit);

        var animator = runner.AddComponent<Glowline.Engine.Animation.Animator>();
        animator.AddBool(MergeRunnerPlayerController.RunParameter);
        var rb = runner.AddComponent<Glowline.Engine.Physics.Body>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        runner.AddComponent(new Glowline.Engine.Physics.BoxCollider { Size = new Vector3(0.8f, 1.8f, 0.6f), Center = new Vector3(0, 0.9f, 0) });
        var player = new MergeRunnerPlayerController { playerSpeed = speed, platformLimits = limits, rb = rb, rotateSpeed = 10 };
        runner.AddComponent(player);
        return player;
    }
}
