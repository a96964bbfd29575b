using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Effects;
using Glowline.Engine.Rendering;
using Glowline.Game.Fx;

namespace Glowline.Content.Fx;

/// <summary>
/// A small cream fountain drawn as metaballs: an emitter throws blobs up out of a bowl and the metaball
/// renderer on the emitter's object draws them from the values the manager uploads each frame. The camera
/// looks level, so the fountain sits in the lower part of a portrait screen, clear of centred buttons.
/// </summary>
public static class MetaballDemo
{
    public static readonly Color Cream = Color.FromHex("#FFB3CF");
    public static readonly Color Bowl = Color.FromHex("#7B61FF");

    public const float Distance = 6f;

    public static MetaballParticleManager Build(World world)
    {
        var sun = world.Create("Sun");
        sun.Transform.LocalRotation = Rotations.FromEuler(50, -30, 0);
        sun.AddComponent<Light>();
        var camera = world.Create("Main Camera", new Vector3(0, 2.6f, 0)).AddComponent<Camera>();
        camera.ClearColor = Color.FromHex("#2B2240");

        var bowl = world.Create("Bowl", new Vector3(0, 0, Distance));
        bowl.Transform.LocalScale = new Vector3(1.8f, 0.35f, 1.8f);
        var bowlRenderer = bowl.AddComponent<Renderer>();
        bowlRenderer.Mesh = MeshKind.Cylinder;
        bowlRenderer.SharedMaterial = new Material("Bowl", Bowl);

        var manager = MetaballLiquid.Create(world, null, "Cream Fountain", new Vector3(0, 0.25f, Distance), Cream, emitter =>
        {
            emitter.Capacity = MetaballParticleManager.MaxParticles;
            emitter.Shape = EmitterShape.Cone;
            emitter.Direction = Axes.Up;
            emitter.ConeAngle = 18;
            emitter.Radius = 0.2f;
            emitter.RatePerSecond = 90;
            emitter.Lifetime = new FloatRange(0.8f, 1f);
            emitter.StartSpeed = new FloatRange(4f, 5f);
            emitter.StartSize = new FloatRange(0.3f, 0.45f);
            emitter.EndSizeFactor = 0.5f;
            emitter.GravityFactor = 1;
        });
        return manager;
    }
}
