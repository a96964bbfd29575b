/*
 * Starts the built game many times with random arguments or random replay scripts and judges how
 * each process ends. Run drives both groups through GameProcess.ForEach; each run has its own
 * seeded Random and working folder, while all share one fuzz folder. RandomArgs and RandomScript
 * make the input, and Judge launches the game, waits, and records a pass or a failure with a
 * command line to repeat it.
 */
using System.Text;
using Glowline.Content;

namespace Glowline.Campaign;

/// <summary>
/// Random command lines and replay scripts against the built game. Each run must end (no hang) without
/// an unhandled exception or a crash code; a refusal (exit 2) is exactly one line on stderr starting
/// "glowline:"; any other failure (exit 1) says why in an error line.
/// </summary>
internal static class FuzzCampaign
{
    /// <summary>
    /// Values are attached at random in RandomArgs, without regard to whether a flag takes one.
    /// </summary>
    private static readonly string[] Flags =
    {
        "--mode", "--scene", "--data-dir", "--reset", "--frames", "--screenshot", "--shot-frame", "--draw-shot-only",
        "--replay", "--headless", "--no-analytics", "--recording", "--safe-area", "--size", "--fullscreen", "--mute",
        "--frame-stats", "--uncapped", "--version", "--help", "--bogus", "-h", "-", "--", "--frames=5",
    };

    public static Row[] Run(string work, int cliRuns, int replayRuns, int parallel, int seed)
    {
        var dir = Path.Combine(work, "fuzz");
        Directory.CreateDirectory(dir);
        // Must exist before the runs start: RandomValue offers it as a path, and also a path
        // beneath it, which can't be created because the parent is a file.
        File.WriteAllText(Path.Combine(dir, "plain.txt"), "just text\n");
        var cli = new Row("command-line fuzz");
        var replay = new Row("replay fuzz");
        GameProcess.ForEach(Enumerable.Range(0, cliRuns).ToArray(), parallel, i =>
        {
            var rng = new Random(seed + i);
            var args = RandomArgs(rng, dir);
            Judge(cli, args, Path.Combine(dir, "c" + i));
        });
        GameProcess.ForEach(Enumerable.Range(0, replayRuns).ToArray(), parallel, i =>
        {
            var rng = new Random(seed * 3 + i);
            var script = Path.Combine(dir, $"replay-{i}.txt");
            // The script stays on disk after the run, so the command in a failure can be repeated.
            File.WriteAllBytes(script, RandomScript(rng));
            var args = new List<string> { "--headless", "--replay", script, "--mode", ModeCatalog.Names[rng.Next(ModeCatalog.Names.Length)] };
            // Half the runs get a limit of 1 to 400 frames; the others must end by themselves
            // before Judge's timeout.
            if (rng.Next(2) == 0) args.AddRange(["--frames", (1 + rng.Next(400)).ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            Judge(replay, args, Path.Combine(dir, "r" + i));
        });
        return [cli, replay];
    }

    private static void Judge(Row row, List<string> args, string workDir)
    {
        // The folder becomes the process's working directory, so it has to exist before the start.
        Directory.CreateDirectory(workDir);
        var (exit, output, hung) = GameProcess.RunToEnd(args, Path.Combine(workDir, "data"), workDir, TimeSpan.FromSeconds(90));
        var repro = "glowline " + string.Join(' ', args.Select(Quote));
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Tested first because a killed run reports exit -1, which the next test would call a
        // crash. Output joins stdout and stderr, so a refusal must be the only non-empty line on
        // both together. Exit 0 needs no particular output.
        if (hung) row.Fail("hang: " + repro);
        else if (output.Contains("Unhandled exception", StringComparison.Ordinal) || exit is not (0 or 1 or 2)) row.Fail($"exit {exit}: " + repro);
        else if (exit == 2 && (lines.Length != 1 || !lines[0].StartsWith("glowline: ", StringComparison.Ordinal))) row.Fail($"refusal not one line ({lines.Length}): " + repro);
        else if (exit == 1 && !lines.Any(l => l.StartsWith("ERROR ", StringComparison.Ordinal))) row.Fail("exit 1 without a reason: " + repro);
        else row.Pass();
    }

    /// <summary>
    /// Makes an argument fit to paste in a shell: empty becomes '', Level 1 becomes 'Level 1', and
    /// a quote inside is written as '\''.
    /// </summary>
    private static string Quote(string a) => a.Length == 0 || a.Any(c => c <= ' ' || c == '\'') ? "'" + a.Replace("'", "'\\''") + "'" : a;

    private static List<string> RandomArgs(Random rng, string dir)
    {
        var args = new List<string>();
        // Mostly headless with a frame limit, so a run that is accepted ends quickly.
        if (rng.Next(5) != 0) args.AddRange(["--headless", "--frames", (1 + rng.Next(60)).ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        // One to five flags, repeats allowed; about a quarter of them get no value, so the next
        // flag may be taken for it.
        int n = rng.Next(1, 6);
        for (int i = 0; i < n; i++)
        {
            var flag = Flags[rng.Next(Flags.Length)];
            args.Add(flag);
            if (rng.Next(4) != 0) args.Add(RandomValue(rng, dir));
        }
        // Raises the share of runs with a data folder that may be a file, a device or an
        // impossible path.
        if (!args.Contains("--data-dir") && rng.Next(2) == 0) { args.Add("--data-dir"); args.Add(RandomValue(rng, dir)); }
        return args;
    }

    /// <summary>
    /// Mixes values at the edge of a type (int's maximum, 1e309 beyond double), non-finite
    /// rectangles, odd sizes and awkward paths. /dev/full fails writes as if the disk were full,
    /// and a 300-letter name exceeds the usual 255-byte limit. The last arm looks like a flag.
    /// </summary>
    private static string RandomValue(Random rng, string dir) => rng.Next(26) switch
    {
        0 => "",
        1 => " ",
        2 => "NaN",
        3 => "-1",
        4 => "0",
        5 => "2147483647",
        6 => "99999999999999999999",
        7 => "1e309",
        8 => "Infinity,0,0,0",
        9 => "NaN,1,2,3",
        10 => "10,20,30,40",
        11 => "540x960",
        12 => "0x0",
        13 => "99999x1",
        14 => "/dev/null",
        15 => "/dev/full",
        16 => Path.Combine(dir, "plain.txt"),
        17 => Path.Combine(dir, "plain.txt", "under"),
        18 => dir,
        19 => Path.Combine(dir, new string('l', 300)),
        20 => "salon",
        21 => "Level 1",
        22 => "merge-gate",
        23 => "ünï\u200bcode ✂",
        24 => Path.Combine(dir, "shots", "x.png"),
        _ => "--" + new string('x', rng.Next(1, 8)),
    };

    /// <summary>
    /// Zero to 39 entries, so the script may be empty. Three of the twelve draws fall to the
    /// default, a move.
    /// </summary>
    private static byte[] RandomScript(Random rng)
    {
        var sb = new StringBuilder();
        int lines = rng.Next(0, 40);
        for (int i = 0; i < lines; i++)
        {
            switch (rng.Next(12))
            {
                case 0: sb.Append("# comment\n"); break;
                case 1: sb.Append(rng.Next(-5, 400)).Append(" tap ").Append(Num(rng)).Append(' ').Append(Num(rng)).Append('\n'); break;
                case 2: sb.Append(rng.Next(1, 400)).Append(" drag ").Append(rng.Next(-5, 500)).Append(' ').Append(Num(rng)).Append(' ').Append(Num(rng)).Append(' ').Append(Num(rng)).Append(' ').Append(Num(rng)).Append('\n'); break;
                case 3: sb.Append(rng.Next(1, 400)).Append(" up\n"); break;
                case 4: sb.Append(rng.Next(1, 400)).Append(" down ").Append(Num(rng)).Append('\n'); break;
                // The leading number is int's maximum, so adding one to it as an int would
                // overflow.
                case 5: sb.Append("2147483647 tap 0.5 0.5\n"); break;
                case 6: sb.Append(rng.Next(1, 400)).Append(" explode 1 2\n"); break;
                case 7: sb.Append('\0').Append("\t\r\n"); break;
                // Latin-1 maps each byte to one character, so the script stays valid UTF-8 however
                // random the bytes; a newline among them splits the entry.
                case 8: { var junk = new byte[rng.Next(1, 64)]; rng.NextBytes(junk); sb.Append(Encoding.Latin1.GetString(junk)).Append('\n'); break; }
                default: sb.Append(rng.Next(1, 400)).Append(" move ").Append(Num(rng)).Append(' ').Append(Num(rng)).Append('\n'); break;
            }
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>
    /// Five draws in eight give a number from 0 to 1 with a point in any culture. The rest are
    /// outside that range, not numeric, or, like 1e40, too big for a float though not for a double.
    /// </summary>
    private static string Num(Random rng) => rng.Next(8) switch
    {
        0 => "NaN",
        1 => "-0.5",
        2 => "1.5",
        3 => "1e40",
        4 => "x",
        _ => rng.NextDouble().ToString("0.000", System.Globalization.CultureInfo.InvariantCulture),
    };
}
