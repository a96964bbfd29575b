using System.Diagnostics;

namespace Glowline.Bench;

/// <summary>
/// Prints frame cost and bytes allocated per frame. Run in Release:
///   dotnet run -c Release --project bench/Bench [-- engine|unload|physics|runner|clicker|salon|all|levels [N]]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        if (which is "engine" or "all") EngineBench.Run();
        if (which is "unload" or "all") EngineBench.RunUnload();
        if (which is "physics" or "all") PhysicsBench.Run();
        if (which is "runner" or "all") RunnerBench.Run();
        if (which is "clicker" or "all") MergeClickerBench.Run();
        if (which is "salon" or "all") SalonBench.Run();
        if (which is "levels") LevelLoadBench.Run(args.Length > 1 ? int.Parse(args[1]) : 2000);
        return 0;
    }

    /// <summary>Steps <paramref name="step"/> after a warm-up and reports (microseconds per frame, bytes per frame).</summary>
    public static (double Micros, double Bytes) Measure(Action step, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) step();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, (after - before) / (double)frames);
    }
}
