using System.Diagnostics;

namespace Glowline.Bench;

/// <summary>
/// Prints frame cost and bytes allocated per frame. Run in Release:
///   dotnet run -c Release --project bench/Bench [-- engine|unload|physics [moving|rest|steady|age|board] [N...]|runner|clicker|salon|frames [MODE]|all|levels [N]|open [ROUNDS [MODE...]]]
/// (open needs a display: run it under xvfb-run)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        if (which is "engine" or "all") EngineBench.Run();
        if (which is "unload" or "all") EngineBench.RunUnload();
        if (which is "physics" or "all") PhysicsBench.Run(args.Length > 1 ? args[1..] : []);
        if (which is "runner" or "all") RunnerBench.Run();
        if (which is "clicker" or "all") MergeClickerBench.Run();
        if (which is "salon" or "all") SalonBench.Run();
        if (which is "frames" or "all") FrameBytesBench.Run(args.Length > 1 ? args[1] : null);
        if (which is "levels") LevelLoadBench.Run(args.Length > 1 ? int.Parse(args[1]) : 2000);
        if (which is "open") LevelOpenBench.Run(args.Length > 1 ? int.Parse(args[1]) : 3, args.Length > 2 ? args[2..] : []);
        return 0;
    }

    /// <summary>Figures of a case over several rounds: microseconds per frame (fastest and median round), bytes
    /// per frame (median and worst round), and the garbage collections (any generation) during the timed frames.</summary>
    public readonly record struct Figures(double MinMicros, double Micros, double Bytes, double MaxBytes, int WarmupRounds, int Collections = 0)
    {
        public override string ToString() =>
            $"{Micros:F1} us/frame (min {MinMicros:F1}), {Bytes:F1} bytes/frame (worst round {MaxBytes:F1}), {WarmupRounds} warm-up rounds";
    }

    public const int MeasuredRounds = 5;
    private const int MaxWarmupRounds = 40;
    private static readonly TimeSpan MinWarmup = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Measures a case as the game runs it, with tiered compilation: each round builds the case afresh
    /// (<paramref name="prepare"/> returns its frame), lets it settle for <paramref name="settle"/> frames and
    /// times <paramref name="frames"/> frames. Warm-up rounds run for at least 1.5 s and until two in a row
    /// agree within 5% (so the JIT has finished promoting the hot code), then <paramref name="rounds"/> rounds are measured.
    /// </summary>
    public static Figures Measure(Func<Action> prepare, int settle, int frames, int rounds = MeasuredRounds)
    {
        double previous = double.MaxValue;
        int warmups = 0;
        var warm = Stopwatch.StartNew();
        while (warmups < MaxWarmupRounds)
        {
            var (us, _, _) = Round(prepare, settle, frames);
            warmups++;
            // Tier-up waits for calls to pile up and for quiet spells without new methods: give it time.
            if (warm.Elapsed >= MinWarmup && Math.Abs(us - previous) <= 0.05 * previous) break;
            previous = us;
        }
        var micros = new double[rounds];
        var bytes = new double[rounds];
        int collections = 0;
        for (int r = 0; r < rounds; r++)
        {
            (micros[r], bytes[r], int c) = Round(prepare, settle, frames);
            collections += c;
        }
        Array.Sort(micros);
        Array.Sort(bytes);
        return new Figures(micros[0], micros[rounds / 2], bytes[rounds / 2], bytes[^1], warmups, collections);
    }

    private static (double Micros, double Bytes, int Collections) Round(Func<Action> prepare, int settle, int frames)
    {
        var step = prepare();
        for (int i = 0; i < settle; i++) step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) step();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        // A collection of any generation counts in generation 0's count too.
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, (after - before) / (double)frames, GC.CollectionCount(0) - collections);
    }
}
