using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Effects;
using Glowline.Engine.Rendering;
using Glowline.Game.MergeClicker;

namespace Glowline.Content.MergeClicker;

/// <summary>Colours, materials and the ball model of the merge clicker, in one place for the art pass.</summary>
public static class MergeClickerLook
{
    /// <summary>Ball colours for levels one to five: cool to warm to rare.</summary>
    public static readonly Color[] BallColors =
    {
        Color.FromHex("#2FA8FF"),
        Color.FromHex("#34C77B"),
        Color.FromHex("#FF9F43"),
        Color.FromHex("#FF5C8A"),
        Color.FromHex("#7B61FF"),
    };

    /// <summary>Backdrop of each level scene, so the three levels read apart.</summary>
    public static readonly Color[] Backdrops =
    {
        Color.FromHex("#BFE3FF"),
        Color.FromHex("#E3D4FF"),
        Color.FromHex("#FFE0CC"),
    };

    public static readonly Color Shelf = Color.FromHex("#F7E6EE");
    public static readonly Color ShelfEdge = Color.FromHex("#E2B6CC");
    public static readonly Color Pad = Color.FromHex("#5B4B73");
    public static readonly Color Shine = new(1, 1, 1, 1);

    public const float BallDiameter = 0.46f;
    public const float TextSize = 0.14f;

    public static Material[] BallMaterials()
    {
        var materials = new Material[BallController.LevelCount];
        for (int i = 0; i < materials.Length; i++)
            materials[i] = new Material("Ball " + BallController.WordFor((BallController.BallLevels)i), BallColors[i]);
        return materials;
    }

    /// <summary>A burst of gold sparks at the merge point, played by the controller on each merge.</summary>
    public static ParticleEmitter MergeSparks(World world, Vector3 at)
    {
        var o = world.Create("Merge Sparks");
        o.Transform.Position = at;
        var sparks = ParticlePresets.HitSpark(o.AddComponent<ParticleEmitter>());
        sparks.Bursts = new[] { new ParticleBurst(0, 24) };
        sparks.StartSize = new FloatRange(0.15f, 0.3f);
        sparks.StartSpeed = new FloatRange(2f, 4.5f);
        sparks.Lifetime = new FloatRange(0.3f, 0.55f);
        sparks.StartColor = Color.FromHex("#FFC83D");
        return sparks;
    }

    public static Color BackdropFor(int sceneNumber) => Backdrops[(Math.Max(1, sceneNumber) - 1) % Backdrops.Length];

    /// <summary>The ball template: a glossy sphere with its level word on the side facing the camera.</summary>
    public static SceneObject BallTemplate(Material[] materials)
    {
        var ball = SceneObject.CreateTemplate("Ball");
        var renderer = ball.AddComponent<Renderer>();
        renderer.Mesh = MeshKind.Sphere;
        renderer.SharedMaterials = new[] { materials[0], new Material("Ball Shine", Shine, Shaders.Unlit) };
        renderer.Parts.Add(new MeshPart(MeshKind.Sphere, Vector3.Zero, new Vector3(BallDiameter)));
        renderer.Parts.Add(new MeshPart(MeshKind.Sphere, new Vector3(-0.09f, 0.1f, -0.16f), new Vector3(0.08f), 1));

        var text = ball.CreateChild("Level Text");
        text.Transform.LocalPosition = new Vector3(0, 0, -(BallDiameter / 2 + 0.02f));
        var label = text.AddComponent<Label3D>();
        label.Text = BallController.WordFor(BallController.BallLevels.one);
        label.Size = TextSize;
        label.Color = Color.White;
        label.FaceCamera = true;

        var controller = ball.AddComponent<BallController>();
        controller.ballLevelText = label;
        controller.ballMaterials = materials;
        return ball;
    }
}
