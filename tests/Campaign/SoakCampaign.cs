using System.Diagnostics;
using System.Globalization;
using Glowline.Content;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.Storage;

namespace Glowline.Campaign;

/// <summary>
/// Long runs with seeded random input, sampling memory: one game process per mode (resident memory
/// from /proc), and salon level loads in-process (managed heap after a full collection). Memory is
/// flat when it grew less than 5% over the second half.
/// </summary>
internal static class SoakCampaign
{
    public const double FlatGrowth = 0.05;

    public static Row Run(string work, int frames, int parallel, int seed)
    {
        var row = new Row($"soak per mode, game process ({frames} frames)");
        GameProcess.ForEach(ModeCatalog.Names, Math.Min(parallel, ModeCatalog.Names.Length), mode =>
        {
            var dir = Path.Combine(work, "soak", mode);
            Directory.CreateDirectory(dir);
            var script = Path.Combine(dir, "play.txt");
            File.WriteAllText(script, Scripts.ForMode(mode, seed, frames));
            var args = new[] { "--mode", mode, "--headless", "--replay", script, "--frames", frames.ToString(CultureInfo.InvariantCulture) };
            var repro = $"glowline {string.Join(' ', args)}";
            using var run = GameProcess.Start(args, Path.Combine(dir, "data"), dir);
            var samples = new List<long>();
            var clock = Stopwatch.StartNew();
            while (!run.HasExited && clock.Elapsed < TimeSpan.FromHours(2))
            {
                long kb = run.ResidentKb();
                if (kb > 0) lock (samples) samples.Add(kb);
                Thread.Sleep(500);
            }
            if (!run.WaitForExit(TimeSpan.FromSeconds(30)) || run.ExitCode != 0)
            {
                row.Fail($"{mode}: exit {(run.HasExited ? run.ExitCode : -1)}: {repro}");
                return;
            }
            var (mid, end, growth) = SecondHalfGrowth(samples);
            row.Note($"{mode}: {clock.Elapsed.TotalSeconds:0} s, RSS {samples.FirstOrDefault() / 1024} MB at start, {mid / 1024} MB at half, {end / 1024} MB at end: {growth * 100:+0.0;-0.0}% over the second half");
            row.Pass(); // resident memory includes the collector's slack; the managed-heap soak judges growth
        });
        return row;
    }

    /// <summary>The same play in this process, so the heap can be measured after a full collection.</summary>
    public static Row ManagedHeap(string work, int frames, int seed, bool judgeMemory)
    {
        var row = new Row($"soak per mode, managed heap ({frames} frames)");
        var dir = Path.Combine(work, "heap");
        Directory.CreateDirectory(dir);
        DataPaths.Override(dir);
        try
        {
            foreach (var mode in ModeCatalog.Names)
            {
                var script = Glowline.Engine.Input.PointerScript.Parse(Scripts.ForMode(mode, seed, frames), "soak");
                var host = new HeadlessHost(ModeCatalog.Find(mode)!, w =>
                {
                    w.Store = Store.InMemory();
                    w.Pointer.Source = script;
                    w.Screen.Resize(540, 960);
                }, strict: false);
                var clock = Stopwatch.StartNew();
                // The heap swings by a megabyte with the level that happens to be loaded, so two single
                // samples can differ by 8% with nothing leaking. Compare the floor and the ceiling of the
                // heap over the two quarters of the second half instead: a leak raises both.
                var samples = new List<long>(HeapSamples);
                for (int i = 0; i < HeapSamples; i++)
                {
                    host.Step(Math.Max(1, frames / HeapSamples));
                    samples.Add(Heap());
                }
                var (half, end, growth) = FloorAndCeilingGrowth(samples);
                row.Note($"{mode}: {clock.Elapsed.TotalSeconds:0} s, heap {half / 1024} KB at most in the third quarter, {end / 1024} KB in the last: {growth * 100:+0.0;-0.0}%, {host.World.FailureCount} hook failures");
                if (judgeMemory && growth >= FlatGrowth) row.Fail($"{mode}: the heap grew {growth * 100:0.0}% over the second half (seed {seed})");
                else row.Pass();
            }
        }
        finally
        {
            DataPaths.Override(null);
        }
        return row;
    }

    private const int HeapSamples = 20;

    // Growth of the heap's lowest and highest samples from the third quarter to the last, whichever is larger.
    private static (long Mid, long End, double Growth) FloorAndCeilingGrowth(List<long> samples)
    {
        int quarter = samples.Count / 4;
        var third = samples.GetRange(samples.Count - 2 * quarter, quarter);
        var last = samples.GetRange(samples.Count - quarter, quarter);
        double floor = (double)(last.Min() - third.Min()) / third.Min();
        double ceiling = (double)(last.Max() - third.Max()) / third.Max();
        return (third.Max(), last.Max(), Math.Max(floor, ceiling));
    }

    // Medians of a few samples around the middle and the end smooth out the collector's sawtooth.
    private static (long Mid, long End, double Growth) SecondHalfGrowth(List<long> samples)
    {
        if (samples.Count < 4) return (0, 0, 0);
        long Median(int from, int count)
        {
            var part = samples.GetRange(Math.Clamp(from, 0, samples.Count - count), count);
            part.Sort();
            return part[count / 2];
        }
        int k = Math.Max(1, Math.Min(5, samples.Count / 4));
        long mid = Median(samples.Count / 2 - k / 2, k), end = Median(samples.Count - k, k);
        return (mid, end, mid == 0 ? 0 : (double)(end - mid) / mid);
    }

    public static Row LevelLoads(string work, int loads, bool judgeMemory)
    {
        var row = new Row($"salon level loads ({loads})");
        var dir = Path.Combine(work, "loads");
        Directory.CreateDirectory(dir);
        DataPaths.Override(dir);
        try
        {
            var scenes = ModeCatalog.Find(ModeCatalog.Default)!;
            var host = new HeadlessHost(scenes, w => w.Store = Store.InMemory(), strict: false);
            var levels = new List<string>();
            for (int i = 0; i < scenes.Count; i++)
                if (scenes.NameAt(i).StartsWith("Level ", StringComparison.Ordinal)) levels.Add(scenes.NameAt(i));
            long half = 0, end = 0;
            for (int n = 1; n <= loads; n++)
            {
                host.World.Scenes.Load(levels[n % levels.Count]);
                host.Step(30); // long enough for every object to start and the faces to set up their paint
                if (n == loads / 2) half = Heap();
            }
            end = Heap();
            double growth = (double)(end - half) / half;
            row.Note($"managed heap {half / 1024} KB after {loads / 2} loads, {end / 1024} KB after {loads}: {growth * 100:+0.0;-0.0}%");
            if (host.World.FailureCount > 0) row.Fail($"{host.World.FailureCount} hook failures while loading levels");
            else if (judgeMemory && growth >= FlatGrowth) row.Fail($"the heap grew {growth * 100:0.0}% over the second half of {loads} loads");
            else row.Pass();
        }
        finally
        {
            DataPaths.Override(null);
        }
        return row;
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>How long a save holds the calling (frame) thread, writing in place and writing behind, on a real file.</summary>
    public static Row SaveHitch(string work, int saves)
    {
        var row = new Row($"save on the frame thread ({saves} saves)");
        var (syncMedian, syncMax) = TimeSaves(Path.Combine(work, "hitch-sync"), saves, writeBehind: false);
        var (behindMedian, behindMax) = TimeSaves(Path.Combine(work, "hitch-behind"), saves, writeBehind: true);
        row.Note($"writing in place: median {syncMedian:0.000} ms, worst {syncMax:0.000} ms");
        row.Note($"writing behind:   median {behindMedian:0.000} ms, worst {behindMax:0.000} ms");
        if (behindMax > 16.7) row.Fail($"a write-behind save held the frame {behindMax:0.0} ms");
        else row.Pass();
        return row;
    }

    private static (double Median, double Max) TimeSaves(string dir, int saves, bool writeBehind)
    {
        using var store = Store.OpenFile(dir, writeBehind: writeBehind);
        for (int i = 0; i < 60; i++) store.SetInt("Upgrade" + i + "Level", i);
        var times = new List<double>(saves);
        for (int i = 0; i < saves; i++)
        {
            store.SetFloat("TotalCurrency", i);
            long t0 = Stopwatch.GetTimestamp();
            store.Save();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            Thread.Sleep(5); // frames between credits
        }
        store.Flush();
        times.Sort();
        return (times[times.Count / 2], times[^1]);
    }
}
