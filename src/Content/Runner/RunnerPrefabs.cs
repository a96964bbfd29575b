/*
 * Builds the scene objects that a runner level clones, once each, when the constructor runs.
 * Separate private builders assemble the meshes, colliders and game components in code, and
 * read-only properties hand out the finished templates. The two breakable blocks share one builder
 * and differ only in name, size and colour, while the prize is put together separately. Level code
 * instantiates a template, then adjusts the clone, for example to make a wall block immune.
 * GrowWallWithLevel edits the two block templates in place, so call it before cloning blocks that
 * should grow.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using static Glowline.Content.Runner.RunnerLook;

namespace Glowline.Content.Runner;

/// <summary>The object templates a runner level clones: projectile, hit particle, gates, obstacles, money.</summary>
public sealed class RunnerPrefabs
{
    public const float GateWidth = 1.8f;
    public const float GateHeight = 2.2f;
    /// <summary>
    /// Equals the 1.5 lane spacing of the runner merge track, so blocks in neighbouring lanes meet
    /// edge to edge: one at x 0 ends at 0.75, where the next begins.
    /// </summary>
    public const float WallBlockWidth = 1.5f;
    /// <summary>
    /// Must stay at 2 or more, because the spacing of the pieces divides by this count minus one.
    /// </summary>
    public const int RevealPieces = 6;

    public RunnerPrefabs(IntVariable amountValue, float coinValue)
    {
        Projectile = BuildProjectile(amountValue);
        HitParticle = BuildHitParticle();
        GateBurst = BuildGateBurst();
        Coin = BuildCoin(coinValue);
        WallBlock = BuildWallBlock("Wall Block", new Vector3(WallBlockWidth, 1.2f, 0.8f), RunnerLook.WallBlock);
        BigBlock = BuildWallBlock("Big Block", new Vector3(5.6f, 1.6f, 1f), Color.FromHex("#FF6B3D"));
        Prize = BuildPrize();
    }

    public SceneObject Projectile { get; }
    public SceneObject HitParticle { get; }
    public SceneObject GateBurst { get; }
    public SceneObject Coin { get; }
    public SceneObject WallBlock { get; }
    public SceneObject BigBlock { get; }
    public SceneObject Prize { get; }

    /// <summary>Wall blocks gain health every <paramref name="levels"/> player levels (0 leaves them as built).</summary>
    public void GrowWallWithLevel(int levels, float multiplier)
    {
        // The prize also carries an ObstacleController but is left out, so its settings stay as
        // built.
        foreach (var block in new[] { WallBlock, BigBlock })
        {
            // Never null here, since BuildWallBlock puts the controller on both templates.
            var obstacle = block.GetComponent<ObstacleController>()!;
            // Zero or a negative count switches growth off, yet the count and multiplier are still
            // stored below.
            obstacle.shouldIncreaseHealthPerLevel = levels > 0;
            obstacle.numOfIncreasePerHealth = levels;
            obstacle.increasePerLevelMultiplier = multiplier;
        }
    }

    private static SceneObject BuildProjectile(IntVariable amountValue)
    {
        var p = SceneObject.CreateTemplate("Projectile");
        p.Transform.LocalScale = new Vector3(0.28f);
        Shape(p, MeshKind.Sphere, Solid("Projectile", RunnerLook.Projectile, Shaders.Unlit));
        p.AddComponent<Body>().IsKinematic = true;
        p.AddComponent(new SphereCollider { Radius = 0.5f });
        p.AddComponent(new Throwable { amount = amountValue });
        return p;
    }

    private static SceneObject BuildHitParticle()
    {
        var p = SceneObject.CreateTemplate("Hit Particle");
        var m = Solid("Spark", Color.FromHex("#FFE66B"), Shaders.Unlit);
        var r = p.AddComponent<Renderer>();
        r.SharedMaterial = m;
        for (int i = 0; i < 6; i++)
        {
            // Steps of 60 degrees spread six sparks evenly over a circle of radius 0.25; i = 1
            // lands near (0.125, 0.217).
            float a = i * MathF.PI / 3;
            r.Parts.Add(new MeshPart(MeshKind.Sphere, new Vector3(MathF.Cos(a) * 0.25f, MathF.Sin(a) * 0.25f, -0.1f), new Vector3(0.16f)));
        }
        return p;
    }

    private static SceneObject BuildGateBurst()
    {
        var p = SceneObject.CreateTemplate("Gate Burst");
        var r = p.AddComponent<Renderer>();
        r.SharedMaterial = Solid("Burst", Color.FromHex("#FFFFFF").WithAlpha(0.8f), Shaders.Unlit);
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees around a radius of 0.9, so opposite sphere centres lie 1.8
            // apart, the same as GateWidth.
            float a = i * MathF.PI / 4;
            r.Parts.Add(new MeshPart(MeshKind.Sphere, new Vector3(MathF.Cos(a) * 0.9f, MathF.Sin(a) * 0.9f, 0), new Vector3(0.22f)));
        }
        return p;
    }

    private static SceneObject BuildCoin(float value)
    {
        var c = SceneObject.CreateTemplate("Money");
        c.Tag = RunnerTags.Collectable;
        var face = c.CreateChild("Face");
        // Tips the cylinder so its flat side faces along z. The turn and the scale sit on this
        // child, leaving the root's box collider upright and unscaled.
        face.Transform.LocalRotation = Rotations.FromEuler(90, 0, 0);
        face.Transform.LocalScale = new Vector3(0.5f, 0.08f, 0.5f);
        Shape(face, MeshKind.Cylinder, Solid("Coin", Gold)).IsStatic = true;
        c.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f) });
        c.AddComponent(new MoneyCollectableController { moneyAmount = value });
        return c;
    }

    /// <summary>
    /// An end-wall obstacle. Its children are the body (0), the health text (1) and the holder of the
    /// pieces that show one per point of damage (2, whose first child holds them), as the obstacle expects.
    /// </summary>
    private static SceneObject BuildWallBlock(string name, Vector3 size, Color color)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Tag = RunnerTags.Obstacle;
        // Raised by half the height so the block stands on its origin: at 1.2 tall the centre is
        // 0.6, and a clone placed at y 0 rests on the ground.
        var box = new BoxCollider { Size = size, Center = new Vector3(0, size.Y / 2, 0) };
        o.AddComponent(box);
        var body = o.CreateChild("Body");
        body.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
        // Only the body is scaled; scaling the root would stretch the collider, text and pieces
        // too.
        body.Transform.LocalScale = size;
        Shape(body, MeshKind.Box, Solid(name, color));
        var text = o.CreateChild("Health");
        // Just in front of the -z face, or the body would cover the digits; a depth of 0.8 gives z
        // -0.42.
        text.Transform.LocalPosition = new Vector3(0, size.Y * 0.55f, -size.Z / 2 - 0.02f);
        var label = Text3D(text, "0", 0.6f);
        var pieces = o.CreateChild("Pieces").CreateChild("Hidden");
        for (int i = 0; i < RevealPieces; i++)
        {
            var piece = pieces.CreateChild("Crack " + i);
            // Spreads the pieces from 0.2 inside the left edge to 0.2 inside the right, cycling
            // through three heights. At width 1.5, x runs from -0.55 to 0.55 in steps of 0.22.
            piece.Transform.LocalPosition = new Vector3(-size.X / 2 + 0.2f + (size.X - 0.4f) * i / (RevealPieces - 1), size.Y * (0.2f + 0.12f * (i % 3)), -size.Z / 2 - 0.01f);
            piece.Transform.LocalScale = new Vector3(0.16f, 0.16f, 0.04f);
            Shape(piece, MeshKind.Box, Solid("Crack", Gold));
            piece.SetActive(false);
        }
        // The controller receives the inner "Hidden" object, the direct parent of the pieces, not
        // the outer "Pieces" holder.
        o.AddComponent(new ObstacleController { showHealthText = true, colliders = new Collider[] { box }, healthText = label, maxHealth = 1, hitPieces = pieces });
        MarkStatic(o);
        return o;
    }

    /// <summary>The prize after the last row: an end-wall obstacle that never breaks, so every run ends at the wall.</summary>
    private static SceneObject BuildPrize()
    {
        var o = SceneObject.CreateTemplate("Prize");
        o.Tag = RunnerTags.Obstacle;
        // Wider than the visible body: the box reaches x 3.25 on either side and the mesh 2.5, so
        // contact also counts just beside the prize.
        var box = new BoxCollider { Size = new Vector3(6.5f, 3, 1), Center = new Vector3(0, 1.5f, 0) };
        o.AddComponent(box);
        var body = o.CreateChild("Body");
        body.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        body.Transform.LocalScale = new Vector3(5, 3, 1);
        Shape(body, MeshKind.Box, Solid("Prize", Gold)).IsStatic = true;
        var text = o.CreateChild("Text");
        text.Transform.LocalPosition = new Vector3(0, 1.6f, -0.55f);
        var label = Text3D(text, "JACKPOT", 0.8f, Color.FromHex("#2B2240"));
        o.AddComponent(new ObstacleController { showHealthText = false, isObstacleImmune = true, colliders = new Collider[] { box }, healthText = label, maxHealth = 1 });
        return o;
    }
}
