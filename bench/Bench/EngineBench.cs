/*
 * Times scenes of many small objects in a headless world, printing one result row per scene size.
 * One entry point measures the steady cost of a frame; the other measures the frame that empties a
 * scene, for plain roots and then for physics roots. The unload entry passes a scene builder to a
 * private overload, which gives each round a new host, since a round ends with its world emptied.
 */
using System.Collections;
using Glowline.BenchCases;
using Glowline.Engine;
using Glowline.Engine.Hosting;

namespace Glowline.Bench;

/// <summary>Scenes of N objects, each with a frame hook, a looping tween and a timed sequence.</summary>
internal static class EngineBench
{
    /// <summary>
    /// Unloading a scene of N such roots (each with a running sequence and tween). The load happens at
    /// the end of a frame, so the unload's cost is that frame less an ordinary frame just before it.
    /// </summary>
    public static void RunUnload()
    {
        Console.WriteLine("unload: roots (frame hook + looping tween + timed sequence each); ms: ordinary frame, unload frame, unload alone (medians of 5)");
        RunUnload("", static (w, n) =>
        {
            for (int i = 0; i < n; i++) w.Create("Obj" + i).AddComponent<Spinner>();
        });
        // Colliders leave the physics world one by one, each ending its contacts.
        Console.WriteLine("unload: physics roots (a trigger sphere with a kinematic body each, a fifth of them touching a static box); same columns");
        RunUnload("physics ", static (w, n) =>
        {
            float side = MathF.Sqrt(n) * 2;
            // Whole-number division lays the spheres in rows, 1 apart along X and 2 along Z. With
            // n = 1,000 a row holds 63, so i = 130 lands at (4, 0, 4). At radius 0.4 neighbouring
            // spheres do not touch, so contacts come from the boxes.
            for (int i = 0; i < n; i++)
            {
                var o = w.Create("Obj" + i, new System.Numerics.Vector3(i % (int)side, 0, i / (int)side * 2));
                o.AddComponent<Glowline.Engine.Physics.SphereCollider>().Radius = 0.4f;
                o.AddComponent<Glowline.Engine.Physics.Body>().IsKinematic = true;
                if (i % 5 == 0) w.Create("Box" + i, o.Transform.Position + new System.Numerics.Vector3(0.5f, 0, 0)).AddComponent<Glowline.Engine.Physics.BoxCollider>();
            }
        });
    }

    private static void RunUnload(string label, Action<World, int> build)
    {
        foreach (int n in new[] { 1_000, 10_000, 30_000 })
        {
            var plain = new double[5];
            var unload = new double[5];
            int contacts = 0;
            for (int round = 0; round < plain.Length; round++)
            {
                var scenes = new SceneList()
                    .Add("Bench", w => build(w, n))
                    .Add("Empty", _ => { });
                var host = new HeadlessHost(scenes);
                host.Step(3);
                if (label.Length > 0) contacts = host.World.Physics.ContactCount;
                // Collects the garbage of building the scene now, so that it weighs less on the
                // two frames timed below.
                GC.Collect();
                var sw = System.Diagnostics.Stopwatch.StartNew();
                host.Step();
                plain[round] = sw.Elapsed.TotalMilliseconds;
                // Only asks for the change; the old roots go during the next step, so the
                // stopwatch restarts after this call.
                host.World.Scenes.Load("Empty");
                sw.Restart();
                host.Step();
                unload[round] = sw.Elapsed.TotalMilliseconds;
                // "Empty" creates nothing, so any root still here means the timed frame did not
                // hold the whole unload and its figure would mislead.
                if (host.World.Roots.Count != 0) throw new InvalidOperationException("The unload left roots behind.");
            }
            double p = Median(plain), u = Median(unload);
            // The last column subtracts one median from the other; it is not the median of the
            // per-round differences.
            Console.WriteLine($"unload: {label}{n,6}, {p,8:F2}, {u,8:F2}, {u - p,8:F2}" + (contacts > 0 ? $"   ({contacts} contacts)" : ""));
        }
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's rounds in order. Five values give index 2; an even count
    /// gives the upper middle one, and an empty array throws.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    public static void Run()
    {
        Console.WriteLine("engine: objects (frame hook + looping tween + timed sequence each), us/frame, bytes/frame, us/object");
        foreach (int n in new[] { 100, 1_000, 10_000 })
        {
            var scenes = new SceneList().Add("Bench", w =>
            {
                for (int i = 0; i < n; i++)
                {
                    var o = w.Create("Obj" + i);
                    o.Transform.LocalPosition = new System.Numerics.Vector3(i % 100, 0, i / 100);
                    o.AddComponent<Spinner>();
                }
            });
            HeadlessHost host = null!;
            var f = Program.Measure(() =>
            {
                // Kept outside the lambda so the sequence ticks and frame count printed below can
                // be read from the world built last.
                host = new HeadlessHost(scenes);
                return () => host.Step();
            }, settle: 120, frames: n >= 10_000 ? 200 : 1000);
            var all = new List<Spinner>();
            host.World.FindAll(all);
            long ticks = 0;
            foreach (var s in all) ticks += s.Ticks;
            // The mean ticks per object show whether the sequences really ran while being timed.
            Console.WriteLine($"engine: {n,6}, {f.Micros,9:F1} (min {f.MinMicros:F1}), {f.Bytes,8:F1}, {f.Micros / n,6:F3}   (sequence ticks per object {ticks / (double)all.Count:F0}, frame {host.World.Clock.FrameCount})");
        }
    }
}
