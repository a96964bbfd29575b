namespace Glowline.Bench;

/// <summary>
/// The salon's Level 1 script played headless by the built game, each run a fresh process: the whole
/// process's wall time (runtime start, data files, level build, every frame, the saves at exit) against
/// the play time it covers (frames × 1/60 s). Build the game first:
///   dotnet build src/Desktop -c Release
/// </summary>
internal static class SalonColdStartBench
{
    private const int Runs = 11;

    public static void Run()
    {
        var game = BuiltGame.Find("salon cold start");
        if (game == null) return;
        var script = Path.Combine(BuiltGame.RepositoryRoot(), "src", "Content", "scripts", "salon-level1.txt");
        var work = Path.Combine(Path.GetTempPath(), "glowline-bench-cold-" + Environment.ProcessId);
        try
        {
            // The first run writes what a returning player's start finds (the save, the start-up profile) and is not counted.
            int frames = Play(game, script, work, out _);
            var seconds = new double[Runs];
            for (int i = 0; i < Runs; i++)
            {
                int f = Play(game, script, work, out seconds[i]);
                if (f != frames) throw new InvalidOperationException($"the script ran {f} frames, then {frames}");
            }
            Array.Sort(seconds);
            double played = frames / 60.0, median = seconds[Runs / 2];
            Console.WriteLine($"salon cold start: Level 1 script, {frames} frames = {played:F1} s of play, whole process " +
                $"{median:F3} s wall (median of {Runs}, min {seconds[0]:F3}, max {seconds[^1]:F3}): {played / median:F0}x real time " +
                $"(built {File.GetLastWriteTime(game):yyyy-MM-dd HH:mm})");
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        }
    }

    private static int Play(string game, string script, string work, out double seconds)
    {
        var output = BuiltGame.Run(game, Path.Combine(work, "state"),
            new[] { "--headless", "--reset", "--data-dir", Path.Combine(work, "data"), "--scene", "Level 1", "--replay", script }, out seconds);
        const string stopped = "Glowline stopped after ";
        int at = output.LastIndexOf(stopped, StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException("the game did not say how many frames it ran");
        var tail = output.AsSpan(at + stopped.Length);
        return int.Parse(tail[..tail.IndexOf(' ')]);
    }
}
