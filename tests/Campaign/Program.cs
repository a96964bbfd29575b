/*
 * Runs the campaign from one command line. Main checks the arguments and that the game is built,
 * creates a work directory under the temp path, then runs the parts one after another through the
 * local function Step, which gathers their rows into one list. Row.Print shows that list at the
 * end, and the sum of its failures decides the last line, the cleanup and the exit code. Exit code
 * 2 means the campaign refused to start, 1 that some row failed, 0 that none did.
 */
using System.Diagnostics;
using Glowline.Engine.Storage;

namespace Glowline.Campaign;

/// <summary>
/// The reliability campaign: kills mid-save, damaged files, command-line and replay fuzzing, and
/// soaks, against the built game. Prints a table and exits 1 on any crash, hang, loss or leak.
///   dotnet run -c Release --project tests/Campaign -- quick|all [--seed N] [--parallel N] [--keep] [--only PART]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || (args[0] != "quick" && args[0] != "all"))
        {
            Console.Error.WriteLine("usage: campaign quick|all [--seed N] [--parallel N] [--keep] [--only kills|damaged|fuzz|hitch|loads|soak|heap]");
            return 2;
        }
        bool full = args[0] == "all";
        // By default a third of the processors, held between 2 and 6: 4 processors give 1 and so
        // 2, 12 give 4, 32 give 10 and so 6.
        int seed = 20261225, parallel = Math.Max(2, Math.Min(6, Environment.ProcessorCount / 3));
        bool keep = false;
        string? only = null;
        // An option that needs a value matches only when another argument follows it, so a
        // trailing "--seed" falls through to the unknown-option branch and exits 2.
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--parallel" && i + 1 < args.Length) parallel = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--keep") keep = true;
            else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else { Console.Error.WriteLine($"campaign: unknown option '{args[i]}'"); return 2; }
        }
        if (!File.Exists(GameProcess.Dll)) { Console.Error.WriteLine($"campaign: the game is not built at {GameProcess.Dll}"); return 2; }

        // The process id keeps two campaigns started in the same second out of each other's
        // directory.
        var work = Path.Combine(Path.GetTempPath(), $"glowline-campaign-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        // The engine logs to nothing here: each check reads its own capture.
        DataPaths.Override(Path.Combine(work, "in-process"));
        Console.WriteLine($"campaign {(full ? "all" : "quick")}: seed {seed}, {parallel} at a time, work in {work}");

        var rows = new List<Row>();
        void Step(string what, Func<IEnumerable<Row>> run)
        {
            // The filter is a case-sensitive part of the step's title: "soak" runs both "soak" and
            // "heap soak", while "heap" runs only the second.
            if (only != null && !what.Contains(only, StringComparison.Ordinal)) return;
            var clock = Stopwatch.StartNew();
            Console.Write($"  {what} ... ");
            // ToList makes a part that yields its rows lazily do its work here, inside the
            // stopwatch's time and only once.
            var made = run().ToList();
            rows.AddRange(made);
            Console.WriteLine($"{clock.Elapsed.TotalSeconds:0} s, {made.Sum(r => r.Failures)} failures");
        }

        Step("kills", () => [KillCampaign.Run(work, full ? 210 : 8, parallel, seed)]);
        Step("damaged files", () => DamageCampaign.Run(work, full ? 3200 : 400, full ? 1000 : 100, full ? 500 : 60, full ? 300 : 40, parallel, seed));
        Step("fuzz", () => FuzzCampaign.Run(work, full ? 500 : 80, full ? 300 : 40, parallel, seed));
        Step("save hitch", () => [SoakCampaign.SaveHitch(work, full ? 400 : 100)]);
        Step("level loads", () => [SoakCampaign.LevelLoads(work, full ? 2000 : 100, judgeMemory: full)]);
        Step("soak", () => [SoakCampaign.Run(work, full ? 1_000_000 : 50_000, parallel, seed)]);
        Step("heap soak", () => [SoakCampaign.ManagedHeap(work, full ? 1_000_000 : 30_000, seed, judgeMemory: full)]);

        Row.Print(rows);
        int failures = rows.Sum(r => r.Failures);
        Console.WriteLine();
        Console.WriteLine(failures == 0 ? "campaign: no crash, hang, loss or leak" : $"campaign: {failures} failures");
        // A failed campaign keeps its directory, because the repro texts name scripts and data
        // inside it. A directory that can't be deleted doesn't change the exit code.
        if (!keep && failures == 0)
        {
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return failures == 0 ? 0 : 1;
    }
}
