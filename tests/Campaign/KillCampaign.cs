using Glowline.Content;
using Glowline.Engine;
using Glowline.Engine.Storage;

namespace Glowline.Campaign;

/// <summary>
/// SIGKILL at random moments while each mode plays and saves. Before every run a marker and a few
/// values the game never touches are saved into the store; after the kill the store must load
/// without being set aside and still hold them all (every save the game made carries them).
/// </summary>
internal static class KillCampaign
{
    // Values the game never touches (it may delete its own keys by design), saved before each run.
    private const int Kept = 8;

    public static Row Run(string work, int killsPerMode, int parallel, int seed)
    {
        var row = new Row("kill mid-save (5 modes)");
        int inFlight = 0, exitedFirst = 0;
        var modes = ModeCatalog.Names;
        GameProcess.ForEach(modes, Math.Min(parallel, modes.Length), mode =>
        {
            var rng = new Random(seed ^ mode.GetHashCode(StringComparison.Ordinal));
            var dir = Path.Combine(work, "kill", mode);
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(dir);
            var file = mode == ModeCatalog.Default ? FileStoreBackend.DefaultFileName : $"store-{mode}.json";
            for (int trial = 1; trial <= killsPerMode; trial++)
            {
                var script = Path.Combine(dir, "play.txt");
                File.WriteAllText(script, Scripts.ForMode(mode, rng.Next(), 400_000));
                using (var seedStore = Store.OpenFile(data, file))
                {
                    seedStore.SetInt("CampaignMark", trial);
                    for (int k = 0; k < Kept; k++) seedStore.SetString("CampaignKept" + k, $"value {k} of trial {trial}");
                    seedStore.Flush();
                }
                var args = new[] { "--mode", mode, "--headless", "--replay", script, "--frames", "400000" };
                using var run = GameProcess.Start(args, data, dir);
                Thread.Sleep(250 + rng.Next(2500));
                // Every other run waits for a write to begin, so many kills land inside one.
                if (trial % 2 == 0) WaitForWrite(Path.Combine(data, file + SafeFile.TempSuffix), run, TimeSpan.FromSeconds(2));
                bool crashed = false;
                if (run.HasExited)
                {
                    Interlocked.Increment(ref exitedFirst);
                    crashed = run.ExitCode != 0;
                }
                run.Kill();
                if (File.Exists(Path.Combine(data, file + SafeFile.TempSuffix))) Interlocked.Increment(ref inFlight);

                var repro = $"--mode {mode} --replay {script} (trial {trial}, data {data})";
                using var log = Log.StartCapture();
                using var store = Store.OpenFile(data, file);
                bool unloadable = false;
                foreach (var line in log.Errors) unloadable |= line.Contains("unusable", StringComparison.Ordinal) || line.Contains("no usable store", StringComparison.Ordinal);
                bool lost = store.GetInt("CampaignMark") != trial;
                for (int k = 0; k < Kept; k++) lost |= store.GetString("CampaignKept" + k) != $"value {k} of trial {trial}";
                if (crashed) row.Fail("the game ended by itself with a failure: " + repro);
                else if (unloadable) row.Fail("unloadable store after kill: " + repro);
                else if (lost) row.Fail("values lost after kill: " + repro);
                else row.Pass();
            }
        });
        row.Note($"{inFlight} kills caught a write in flight (a temp file left); {exitedFirst} runs had ended before their kill");
        return row;
    }

    private static void WaitForWrite(string temp, GameProcess.Run run, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < limit && !run.HasExited && !File.Exists(temp)) Thread.SpinWait(2000);
    }
}
