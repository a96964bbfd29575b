using Glowline.Content.Salon;
using Glowline.Content.Salon.Stations;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;

namespace Glowline.Bench;

/// <summary>
/// Loads salon levels over and over, as a long session does, and samples the managed heap after a
/// full collection: a level that leaves anything behind shows as growth over the second half.
/// </summary>
internal static class LevelLoadBench
{
    public static void Run(int loads)
    {
        World.LeaveCurrent(); // what is built next belongs to the next world, as in a fresh process
        DataPaths.Override(Path.Combine(Path.GetTempPath(), "glowline-bench-" + Environment.ProcessId));
        var store = Store.InMemory();
        // Past the first run, at the mask-brush stage, so levels carry painted faces.
        store.SetFloat(Data.Version, 1);
        store.SetInt(Data.ToolLevel, 2);
        var host = new HeadlessHost(SalonScenes.Build(new SalonRunnerContent()), w => w.Store = store, firstScene: "Level 1", strict: false);
        var world = host.World;
        int samples = 10;
        var heap = new long[samples + 1];
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i <= loads; i++)
        {
            if (i % (loads / samples) == 0)
            {
                int k = i / (loads / samples);
                if (k <= samples) heap[k] = GC.GetTotalMemory(forceFullCollection: true);
            }
            if (i == loads) break;
            world.Scenes.Load("Level " + (1 + i % SalonScenes.LevelCount));
            host.Step(5);
        }
        double half = heap[samples / 2], end = heap[samples];
        Console.WriteLine($"levels: {loads} salon level loads in {sw.Elapsed.TotalSeconds:F1} s; heap after a full collection (MB) at each tenth: " +
            string.Join(" ", Array.ConvertAll(heap, b => (b / 1048576.0).ToString("F1"))));
        Console.WriteLine($"levels: growth over the second half {100 * (end - half) / half:F2} %, " +
            $"{(end - half) / (loads / 2.0) / 1024:F2} KB per load; textures {world.Rendering.Textures.Count}, live paint surfaces {world.Painting.SurfaceCount}, failures {world.FailureCount}");
    }
}
