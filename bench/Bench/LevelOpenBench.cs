using System.Globalization;

namespace Glowline.Bench;

/// <summary>
/// The frame that opens a level, as the player waits for it, in the built game's window (run the bench
/// under xvfb-run). Per mode, each round is three fresh processes on a fresh save: a first start (no
/// start-up profile yet), a later start (the profile the first left), and Level 1 played by its script
/// to the end panel, whose NEXT opens Level 2. For each it reads the level's build from the game's log
/// ("Scene '…' ready in") and the opening frame from <c>--frame-stats</c>: the whole frame (the build
/// and the first draw; a start's build happens in that frame too) and the draw alone. Prints medians.
/// Build the game first: dotnet build src/Desktop -c Release
/// </summary>
internal static class LevelOpenBench
{
    /// <summary>A mode's Level 1 script and the frame at which its end panel's NEXT is tapped.</summary>
    private sealed record Case(string Mode, string Script, int NextFrame);

    private static readonly Case[] Cases =
    {
        new("salon", "screen-level-completed.txt", 2030),
        new("idle", "idle-level1.txt", 1030),
        new("merge-clicker", "merge-clicker-level1.txt", 450),
        new("merge-gate", "merge-gate-level1.txt", 350),
        new("runner-merge", "runner-merge-level1.txt", 550),
    };

    // Where the end panels' NEXT button lies, as a share of the 540 × 960 screen from the bottom left.
    private const string NextTap = "tap 0.5 0.2";

    // How long after the tap the next level may take to open (a veil closes over the old one first).
    private const int OpenWithin = 120;

    private readonly record struct Open(double BuildMs, double FrameMs, double DrawMs);

    public static void Run(int rounds, string[] modes)
    {
        var game = BuiltGame.Find("level open");
        if (game == null) return;
        var work = Path.Combine(Path.GetTempPath(), "glowline-bench-open-" + Environment.ProcessId);
        var chosen = Array.FindAll(Cases, c => modes.Length == 0 || Array.IndexOf(modes, c.Mode) >= 0);
        var first = new List<Open>[chosen.Length];
        var later = new List<Open>[chosen.Length];
        var next = new List<Open>[chosen.Length];
        for (int i = 0; i < chosen.Length; i++) (first[i], later[i], next[i]) = (new(), new(), new());
        try
        {
            // Modes in turn within a round, so a busy spell on the machine spreads over all of them.
            for (int round = 0; round < rounds; round++)
                for (int i = 0; i < chosen.Length; i++)
                {
                    var dir = Path.Combine(work, $"{chosen[i].Mode}-{round}");
                    first[i].Add(Start(game, chosen[i], dir));
                    later[i].Add(Start(game, chosen[i], dir));
                    next[i].Add(Next(game, chosen[i], dir));
                }
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        }
        Console.WriteLine($"level open: medians of {rounds} fresh process(es) each, ms (build / first draw / whole frame), built {File.GetLastWriteTime(game):yyyy-MM-dd HH:mm}");
        Console.WriteLine($"{"mode",-14} {"first start",-22} {"later start",-22} {"NEXT to Level 2",-22}");
        for (int i = 0; i < chosen.Length; i++)
            Console.WriteLine($"{chosen[i].Mode,-14} {Cell(first[i]),-22} {Cell(later[i]),-22} {Cell(next[i]),-22}");
    }

    // The player's way in: no scene named, so the start-up scene opens the saved level. Uncapped, so a
    // frame quicker than the frame rate shows its own time rather than the wait for the next one.
    private static Open Start(string game, Case c, string dir)
    {
        var stats = Path.Combine(dir, "start.csv");
        var log = Play(game, dir, stats, "--mode", c.Mode, "--reset", "--data-dir", Path.Combine(dir, "data"), "--frames", "10", "--uncapped");
        return Find(log, "Level 1", ReadRows(stats), after: 0);
    }

    private static Open Next(string game, Case c, string dir)
    {
        var script = Path.Combine(dir, "next.txt");
        var source = Path.Combine(BuiltGame.RepositoryRoot(), "src", "Content", "scripts", c.Script);
        File.WriteAllText(script, File.ReadAllText(source) + $"\n{c.NextFrame} {NextTap}\n");
        var stats = Path.Combine(dir, "next.csv");
        var log = Play(game, dir, stats, "--mode", c.Mode, "--reset", "--data-dir", Path.Combine(dir, "data"), "--scene", "Level 1",
            "--replay", script, "--frames", (c.NextFrame + OpenWithin).ToString(CultureInfo.InvariantCulture), "--uncapped");
        return Find(log, "Level 2", ReadRows(stats), after: c.NextFrame);
    }

    private static string Play(string game, string dir, string stats, params string[] args)
    {
        Directory.CreateDirectory(dir);
        return BuiltGame.Run(game, Path.Combine(dir, "state"), [.. args, "--frame-stats", stats], out _);
    }

    /// <summary>
    /// The build of <paramref name="scene"/> from the log, and the first frame past <paramref name="after"/>
    /// whose world step took at least that long: the frame the build froze.
    /// </summary>
    private static Open Find(string log, string scene, List<double[]> rows, int after)
    {
        string ready = $"Scene '{scene}' ready in ";
        int at = log.LastIndexOf(ready, StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException($"the game never opened '{scene}'");
        var tail = log.AsSpan(at + ready.Length);
        double build = double.Parse(tail[..tail.IndexOf(' ')], CultureInfo.InvariantCulture);
        foreach (var row in rows)
            if (row[0] > after && row[2] >= build) return new Open(build, row[1], row[3]);
        throw new InvalidOperationException($"no frame after {after} holds the {build} ms build of '{scene}'");
    }

    // frame,ms,update_ms,draw_ms,bytes
    private static List<double[]> ReadRows(string csv)
    {
        var rows = new List<double[]>();
        foreach (var line in File.ReadLines(csv).Skip(1))
            rows.Add(Array.ConvertAll(line.Split(','), v => double.Parse(v, CultureInfo.InvariantCulture)));
        return rows;
    }

    private static string Cell(List<Open> opens)
    {
        static double Median(List<Open> list, Func<Open, double> pick)
        {
            var v = list.ConvertAll(o => pick(o));
            v.Sort();
            return v.Count == 0 ? double.NaN : v[v.Count / 2];
        }
        return $"{Median(opens, o => o.BuildMs),5:F1} /{Median(opens, o => o.DrawMs),6:F1} /{Median(opens, o => o.FrameMs),6:F1}";
    }
}
