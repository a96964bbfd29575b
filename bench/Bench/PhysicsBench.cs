using System.Diagnostics;
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.Physics;

namespace Glowline.Bench;

/// <summary>
/// Physics alone: (a) N bodies among N/4 static triggers, one physics step per frame, cost per body,
/// once with every body moving and once with all of them at rest; (b) the moving bodies again in one
/// world that goes on from round to round, as a level runs for minutes (each round of (a) builds its
/// world afresh); (c) a still board of static colliders hit by 136 rays a frame, as the merge boards cast;
/// (d, "age" only) what a fresh world of moving bodies costs at each age, to tell whether a young world
/// (fresh heap, first tree builds and contacts) costs more than one that has run for a while.
/// </summary>
internal static class PhysicsBench
{
    internal sealed class Drifter : Component
    {
        public Vector3 Velocity;

        protected override void OnPhysicsStep()
        {
            var p = Transform.Position + Velocity * World.Clock.Delta;
            // Bounce inside the field so density stays the same through the run.
            if (MathF.Abs(p.X) > Half) Velocity.X = -Velocity.X;
            if (MathF.Abs(p.Z) > Half) Velocity.Z = -Velocity.Z;
            Transform.Position = p;
        }

        public float Half;
    }

    /// <summary>Runs the body cases for each count given (default 100, 1k, 10k), then the ray board;
    /// a case name first (moving, rest, steady, board, age) runs that case alone.</summary>
    public static void Run(string[] args)
    {
        string? only = args.Length > 0 && !char.IsDigit(args[0][0]) ? args[0] : null;
        var counts = Array.ConvertAll(only != null ? args[1..] : args, int.Parse);
        if (counts.Length == 0) counts = [100, 1_000, 10_000];
        if (only is null or "moving") RunBodies(counts, moving: true);
        if (only is null or "rest") RunBodies(counts, moving: false);
        if (only is null or "steady") RunBodies(counts, moving: true, oneWorld: true);
        if (only is null or "board") RunBoard();
        if (only is "age") RunAges(counts);
    }

    /// <summary>The field of <paramref name="n"/> kinematic spheres among n/4 static box triggers.</summary>
    private static SceneList Field(int n, bool moving)
    {
        float half = MathF.Sqrt(n) * 1.5f;
        return new SceneList().Add("Bench", w =>
        {
            var rng = new Random(7);
            for (int i = 0; i < n; i++)
            {
                var o = w.Create("Body" + i, new Vector3(Next(rng, half), 0, Next(rng, half)));
                o.AddComponent<SphereCollider>().Radius = 0.4f;
                o.AddComponent<Body>().IsKinematic = true;
                // Drawn either way, so both cases lay the field out alike.
                var velocity = new Vector3(Next(rng, 2), 0, Next(rng, 2));
                if (moving) o.AddComponent(new Drifter { Half = half, Velocity = velocity });
            }
            for (int i = 0; i < n / 4; i++)
                w.Create("Trigger" + i, new Vector3(Next(rng, half), 0, Next(rng, half))).AddComponent<BoxCollider>();
        });
    }

    private static void RunBodies(int[] counts, bool moving, bool oneWorld = false)
    {
        string label = oneWorld ? "moving, one world" : moving ? "moving" : "at rest";
        Console.WriteLine($"physics: bodies {label} (kinematic spheres among static triggers), us/frame, bytes/frame, ns per body, collections in the timed frames");
        foreach (int n in counts)
        {
            var scenes = Field(n, moving);
            HeadlessHost host = null!;
            // At 10k a round times only about 0.15 s, and the machine's other work moves such a short
            // stretch by a third either way: more rounds keep the median from hanging on a few of them.
            var f = Program.Measure(() =>
            {
                if (host == null || !oneWorld) host = new HeadlessHost(scenes, frameSeconds: Clock.PhysicsStep);
                return () => host.Step();
            }, settle: 200, frames: n >= 10_000 ? 100 : 400, rounds: 9);
            Console.WriteLine($"physics: {label}, {n,6}, {f.Micros,9:F1} (min {f.MinMicros:F1}), {f.Bytes,8:F1}, {f.Micros * 1000 / n,7:F0}, {f.Collections}   (contacts now {host.World.Physics.ContactCount})");
        }
    }

    /// <summary>
    /// Fresh worlds of moving bodies, each timed in stretches of 100 frames over its first 2,000: the
    /// median cost per body of each stretch over the worlds, with the collections and GC pause time that
    /// fell in it. A flat column means the fresh-world rows above pay what a world pays at any age.
    /// </summary>
    private static void RunAges(int[] counts)
    {
        const int Stretch = 100, Stretches = 20;
        foreach (int n in counts)
        {
            var scenes = Field(n, moving: true);
            // Warm the code up first, as Measure does, so the first stretches do not time the JIT.
            var warm = new HeadlessHost(scenes, frameSeconds: Clock.PhysicsStep);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 2) warm.Step();
            warm = null;
            int worlds = n >= 10_000 ? 5 : 9;
            var ns = new double[Stretches][];
            var collections = new int[Stretches];
            var pauses = new double[Stretches];
            for (int s = 0; s < Stretches; s++) ns[s] = new double[worlds];
            for (int w = 0; w < worlds; w++)
            {
                GC.Collect();
                var host = new HeadlessHost(scenes, frameSeconds: Clock.PhysicsStep);
                for (int s = 0; s < Stretches; s++)
                {
                    int before = GC.CollectionCount(0);
                    var paused = GC.GetTotalPauseDuration();
                    long start = Stopwatch.GetTimestamp();
                    host.Step(Stretch);
                    ns[s][w] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / Stretch / n;
                    collections[s] += GC.CollectionCount(0) - before;
                    pauses[s] += (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
                }
            }
            Console.WriteLine($"physics: fresh world of {n} moving bodies by age, {worlds} worlds: frames, ns per body median (fastest..slowest world), collections, GC pause ms");
            for (int s = 0; s < Stretches; s++)
            {
                Array.Sort(ns[s]);
                Console.WriteLine($"physics: age {s * Stretch,5}, {ns[s][worlds / 2],5:F0} ({ns[s][0]:F0}..{ns[s][^1]:F0}), {collections[s]}, {pauses[s]:F1}");
            }
        }
    }

    private static void RunBoard()
    {
        var board = new SceneList().Add("Board", w =>
        {
            for (int x = 0; x < 20; x++)
                for (int z = 0; z < 20; z++)
                {
                    var o = w.Create($"Cell{x},{z}", new Vector3(x, 0, z));
                    o.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.2f, 0.9f);
                }
        });
        int hits = 0;
        var rays = Program.Measure(() =>
        {
            var boardHost = new HeadlessHost(board);
            var physics = boardHost.World.Physics;
            return () =>
            {
                boardHost.Step();
                for (int r = 0; r < 136; r++)
                    if (physics.Raycast(new Vector3(r % 20, 5, r / 7 % 20), -Axes.Up, 10, out _)) hits++;
            };
        }, settle: 50, frames: 1000);
        Console.WriteLine($"physics: still board of 400 colliders, 136 rays a frame: {rays}");
    }

    private static float Next(Random rng, float half) => (float)(rng.NextDouble() * 2 - 1) * half;
}
