using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Glowline.BenchCases;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.Physics;

namespace Glowline.Micro;

/// <summary>
/// The engine's micro cases under BenchmarkDotNet, in process and with the game's JIT settings:
///   dotnet run -c Release --project bench/Micro [-- --filter '*Physics*']
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        var config = DefaultConfig.Instance
            .AddJob(Job.MediumRun.WithToolchain(InProcessEmitToolchain.Instance))
            .AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}

/// <summary>One physics step of N kinematic bodies drifting among N/4 static triggers.</summary>
public class PhysicsStep
{
    internal sealed class Drifter : Component
    {
        public Vector3 Velocity;
        protected override void OnPhysicsStep() => Transform.Position += Velocity * World.Clock.Delta;
    }

    [Params(100, 1_000, 10_000)]
    public int Bodies;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        float half = MathF.Sqrt(Bodies) * 1.5f;
        var scenes = new SceneList().Add("Bench", w =>
        {
            var rng = new Random(7);
            for (int i = 0; i < Bodies; i++)
            {
                var o = w.Create("Body" + i, new Vector3(Next(rng, half), 0, Next(rng, half)));
                o.AddComponent<SphereCollider>().Radius = 0.4f;
                o.AddComponent<Body>().IsKinematic = true;
                // Slow enough that the field keeps its density over a run.
                o.AddComponent(new Drifter { Velocity = new Vector3(Next(rng, 0.05f), 0, Next(rng, 0.05f)) });
            }
            for (int i = 0; i < Bodies / 4; i++)
                w.Create("Trigger" + i, new Vector3(Next(rng, half), 0, Next(rng, half))).AddComponent<BoxCollider>();
        });
        _host = new HeadlessHost(scenes, frameSeconds: Clock.PhysicsStep);
        _host.Step(10);
    }

    [Benchmark]
    public void Step() => _host.Step();

    private static float Next(Random rng, float half) => (float)(rng.NextDouble() * 2 - 1) * half;
}

/// <summary>136 downward rays over a still board of 400 colliders, as the merge boards cast in a frame.</summary>
public class BoardRays
{
    private PhysicsWorld _physics = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new SceneList().Add("Board", w =>
        {
            for (int x = 0; x < 20; x++)
                for (int z = 0; z < 20; z++)
                    w.Create($"Cell{x},{z}", new Vector3(x, 0, z)).AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.2f, 0.9f);
        });
        _host = new HeadlessHost(scenes);
        _host.Step();
        _physics = _host.World.Physics;
    }

    [Benchmark]
    public int FrameOfRays()
    {
        _host.Step();
        int hits = 0;
        for (int r = 0; r < 136; r++)
            if (_physics.Raycast(new Vector3(r % 20, 5, r / 7 % 20), -Axes.Up, 10, out _)) hits++;
        return hits;
    }
}

/// <summary>A frame of N objects, each with a frame hook, a looping tween and a timed sequence.</summary>
public class HookFrame
{
    [Params(100, 10_000)]
    public int Objects;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new SceneList().Add("Bench", w =>
        {
            for (int i = 0; i < Objects; i++) w.Create("Obj" + i).AddComponent<Spinner>();
        });
        _host = new HeadlessHost(scenes);
        _host.Step(3);
    }

    [Benchmark]
    public void Frame() => _host.Step();
}
