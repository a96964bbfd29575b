using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Animation;
using Glowline.Engine.Effects;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Game.Salon;
using static Glowline.Content.Salon.Stations.SalonLook;

namespace Glowline.Content.Salon.Stations;

/// <summary>
/// The tool models of a machine, one group per treatment, each group's models by tool level (the mask
/// brush is one model whose heads are the levels). Higher models reach further: a wider razor or
/// extractor, a larger brush head, a bigger scraper or roller.
/// </summary>
public static class SalonTools
{
    public const int Levels = 3;
    /// <summary>Tools rest a little smaller on their stand and grow into the hand.</summary>
    public const float RestScale = 0.8f;
    // Where the scraper's edge and the roller's drum sit on their models: in the working pose each
    // comes down onto the face's surface.
    public static readonly Vector3 ScraperEdge = new(0, 0.6f, 1.3f);
    public static readonly Vector3 RollerDrum = new(0, 2.03f, 0.96f);
    /// <summary>The mask brush's clip while it paints (its "Reverse" switch on).</summary>
    public const string BrushStrokeClip = "Brush Stroke";

    public static void Build(SceneObject group, ToolController.ToolType type, SceneObject machine, MachineController controller, SceneObject scrap)
    {
        var models = new List<SceneObject>();
        group.AddComponent(new ToolGroup { models = models });
        if (type == ToolController.ToolType.maskApply)
        {
            models.Add(Brush(group, machine, controller));
            return;
        }
        for (int level = 0; level < Levels; level++)
        {
            var o = group.CreateChild(type + " " + (level + 1));
            o.Transform.LocalScale = new Vector3(RestScale);
            var tool = new ToolController { toolType = type, machine = machine, machineController = controller };
            float reach;
            switch (type)
            {
                case ToolController.ToolType.razor: reach = Razor(o, level); break;
                case ToolController.ToolType.acneCleaning: reach = Extractor(o, level); break;
                case ToolController.ToolType.maskRemove:
                    reach = Scraper(o, level);
                    tool.maskScraps = scrap;
                    tool.paints.Add(SalonPaintContent.PaintSphere(o, "Scraper Edge", ScraperEdge, 0.3f + 0.1f * level, erase: true, Color.White));
                    break;
                default:
                    reach = Roller(o, level, out tool.roller);
                    tool.paints.Add(SalonPaintContent.PaintSphere(o, "Roller Paint", RollerDrum, 0.3f + 0.1f * level, erase: false, Oil));
                    break;
            }
            o.AddComponent(new SphereCollider { Radius = reach });
            o.AddComponent(tool);
            models.Add(o);
            if (level > 0) o.SetActive(false);
        }
    }

    private static float Razor(SceneObject o, int level)
    {
        float w = 0.9f + 0.35f * level;
        Parts(o.CreateChild("Handle"), ToolPink, P(MeshKind.Cylinder, 0, 0, -0.7f, 0.2f, 0.6f, 0.2f, new Vector3(90, 0, 0)));
        Parts(o.CreateChild("Head"), Color.White, P(MeshKind.Box, 0, 0, 0, w, 0.18f, 0.35f));
        Parts(o.CreateChild("Blade"), Steel, P(MeshKind.Box, 0, -0.1f, 0.12f, w - 0.05f, 0.04f, 0.12f));
        return 0.7f + 0.2f * level;
    }

    private static float Extractor(SceneObject o, int level)
    {
        Parts(o.CreateChild("Rod"), Steel, P(MeshKind.Cylinder, 0, 0, 0, 0.08f, 0.8f, 0.08f));
        Parts(o.CreateChild("Loop"), Steel, P(MeshKind.Sphere, 0, 0.85f, 0, 0.22f + 0.08f * level, 0.08f, 0.22f + 0.08f * level));
        Parts(o.CreateChild("Grip"), ToolPink, P(MeshKind.Cylinder, 0, -0.5f, 0, 0.14f, 0.3f, 0.14f));
        return 0.35f + 0.15f * level;
    }

    private static float Scraper(SceneObject o, int level)
    {
        float w = 0.8f + 0.3f * level;
        Parts(o.CreateChild("Handle"), Wood, P(MeshKind.Cylinder, 0, 0.2f, 0.1f, 0.16f, 0.55f, 0.16f, new Vector3(60, 0, 0)));
        Parts(o.CreateChild("Blade"), Steel, P(MeshKind.Box, ScraperEdge.X, ScraperEdge.Y, ScraperEdge.Z - 0.1f, w, 0.04f, 0.5f, new Vector3(60, 0, 0)));
        return 0.5f;
    }

    private static float Roller(SceneObject o, int level, out Transform drum)
    {
        float w = 0.8f + 0.3f * level;
        // The drum turns with the steering.
        var roller = o.CreateChild("Roller");
        drum = roller.Transform;
        roller.Transform.LocalPosition = RollerDrum;
        Parts(roller, Color.FromHex("#9EE6CF"), P(MeshKind.Cylinder, 0, 0, 0, 0.35f, w / 2, 0.35f, new Vector3(0, 0, 90)));
        Parts(o.CreateChild("Frame"), Steel, P(MeshKind.Box, 0, 1.0f, 0.48f, 0.06f, 2.2f, 0.06f, new Vector3(25, 0, 0)));
        Parts(o.CreateChild("Handle"), ToolPink, P(MeshKind.Cylinder, 0, 0, 0, 0.15f, 0.45f, 0.15f, new Vector3(90, 0, 0)));
        return 0.5f;
    }

    // The brush is laid out for its working pose on the face: the bristles reach down to the paint
    // spheres and the handle rises from there towards the hand, so the camera over the face sees the
    // whole brush on the spot it paints. Standing on its stand it rests on its handle, bristles up.
    public static readonly Vector3 BrushTip = new(0.135f, -0.2f, -0.4f);
    private const float FerruleBelowTip = 0.35f;

    // A handle, the heads (one per level, each with bristles that trail on a spring), the two paint
    // spheres, the sparkle and the painting stroke.
    private static SceneObject Brush(SceneObject group, SceneObject machine, MachineController controller)
    {
        var o = group.CreateChild("Mask Brush");
        o.Transform.LocalScale = new Vector3(RestScale);
        var headAt = BrushTip - new Vector3(0, FerruleBelowTip, 0);
        Parts(o.CreateChild("Handle"), Wood,
            P(MeshKind.Cylinder, headAt.X, headAt.Y - 0.5f, headAt.Z, 0.16f, 0.9f, 0.16f),
            P(MeshKind.Cylinder, headAt.X, headAt.Y - 0.98f, headAt.Z, 0.2f, 0.1f, 0.2f));
        var heads = new List<SceneObject>();
        var stroke = new AnimationClip(BrushStrokeClip, 0.6f);
        for (int level = 0; level < Levels; level++)
        {
            float w = 0.5f + 0.2f * level;
            var head = o.CreateChild("Head " + (level + 1));
            head.Transform.LocalPosition = headAt;
            Parts(head.CreateChild("Ferrule"), Steel, P(MeshKind.Box, 0, 0, 0, w, 0.12f, 0.2f));
            var bristles = head.CreateChild("Bristles");
            bristles.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
            Parts(bristles, Bristle, P(MeshKind.Box, 0, 0.1f, 0, w, 0.2f, 0.18f));
            var tip = bristles.CreateChild("Tip");
            tip.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            Parts(tip, Bristle, P(MeshKind.Box, 0, 0.045f, 0, w * 0.9f, 0.09f, 0.15f));
            // Every head trails its bristles, whichever is on the brush.
            head.AddComponent(new SpringBone { Bones = new[] { bristles.Transform, tip.Transform } });
            // The stroke sweeps the head side to side over the spot it paints.
            stroke.AddPose(head.Name, 0, headAt, Vector3.Zero)
                .AddPose(head.Name, 0.15f, headAt, new Vector3(0, 0, 14))
                .AddPose(head.Name, 0.45f, headAt, new Vector3(0, 0, -14))
                .AddPose(head.Name, 0.6f, headAt, Vector3.Zero);
            if (level > 0) head.SetActive(false);
            heads.Add(head);
        }
        var tool = new ToolController { toolType = ToolController.ToolType.maskApply, machine = machine, machineController = controller, brushHeads = heads };
        tool.paints.Add(SalonPaintContent.PaintSphere(o, "Paint A", new Vector3(0.27f, -0.2f, -0.4f), 0.2f, erase: false, Mask));
        tool.paints.Add(SalonPaintContent.PaintSphere(o, "Paint B", new Vector3(0, -0.2f, -0.4f), 0.2f, erase: false, Mask));
        var sparkle = o.CreateChild("Sparkle");
        sparkle.Transform.LocalPosition = BrushTip;
        var e = ParticlePresets.HitSpark(sparkle.AddComponent<ParticleEmitter>());
        e.Looping = true;
        e.PlayOnEnable = true;
        tool.brushParticle = sparkle;
        var rest = new AnimationClip("Brush Rest", 0);
        foreach (var head in heads) rest.AddPose(head.Name, 0, headAt, Vector3.Zero);
        var anim = o.AddComponent<Animator>();
        anim.AddBool(TreatmentHand.ReverseParameter);
        anim.AddState(BrushStrokeClip, stroke).WhenTrue(TreatmentHand.ReverseParameter);
        anim.AddState("Rest", rest);
        o.AddComponent(new SphereCollider { Radius = 0.6f });
        o.AddComponent(tool);
        return o;
    }
}
