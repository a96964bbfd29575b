/*
 * Takes the golden tool from its arguments to an exit code: it reads the screen list, builds the
 * game, renders the chosen screens in parallel and passes the pictures to GoldenSet or copies them
 * out. It returns 2 for bad arguments or an unusable list, and 1 for a failed build, render or
 * check. One failed render ends the run before the command starts, so no golden is rewritten from
 * a partial set. Pictures and logs live in a temporary folder that is deleted at the end, so
 * whatever is to be kept must be copied or printed before that.
 */
using System.Diagnostics;
using Glowline.Golden;
using Raylib_cs;

const string Help = """
    Golden pictures: every main screen rendered in the real window and compared with tests/golden/.

      check     render each screen and compare it with its golden; on a difference write
                tests/golden/NAME.new.png and NAME.diff.png (changed pixels in red) and fail
      refresh   render each screen and rewrite the goldens that changed (and docs/screenshots/)
      shots DIR render each screen into DIR

    Options: --only NAME[,NAME...]  just these screens;  --jobs N  screens rendered at once;
             --no-build              use the game as last built by this tool.
    The screens, their frames and options are listed in tests/golden/screens.txt.
    """;

if (args.Length == 0 || args[0] is "--help" or "-h") { Console.WriteLine(Help); return args.Length == 0 ? 2 : 0; }
string command = args[0];
string? shotsDir = null;
HashSet<string>? only = null;
// A third of the processors, held between 1 and 6: 2 processors give 1 job, 12 give 4 and 32 give
// 6.
int jobs = Math.Clamp(Environment.ProcessorCount / 3, 1, 6);
bool build = true;
for (int i = 1; i < args.Length; i++)
{
    switch (args[i])
    {
        // An option whose value is missing or invalid, such as --jobs 0, fails its guard and ends
        // in the default case as an unknown argument.
        case "--only" when i + 1 < args.Length: only = new HashSet<string>(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)); break;
        case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], out int j) && j > 0: jobs = j; i++; break;
        case "--no-build": build = false; break;
        default:
            if (command == "shots" && shotsDir == null && !args[i].StartsWith("--", StringComparison.Ordinal)) { shotsDir = Path.GetFullPath(args[i]); break; }
            Console.Error.WriteLine($"golden: unknown argument '{args[i]}'\n\n{Help}");
            return 2;
    }
}
if (command is not ("check" or "refresh" or "shots")) { Console.Error.WriteLine($"golden: unknown command '{command}'\n\n{Help}"); return 2; }
if (command == "shots" && shotsDir == null) { Console.Error.WriteLine("golden: shots needs a directory"); return 2; }

var root = GoldenSet.FindRepositoryRoot();
var set = new GoldenSet(root);
List<Screen> screens;
try { screens = ScreenList.Load(set.ListPath); }
catch (Exception e) when (e is FormatException or IOException) { Console.Error.WriteLine("golden: " + e.Message); return 2; }
if (only != null)
{
    // A misspelt name stops the run here instead of quietly leaving a screen out.
    foreach (var name in only)
        if (!screens.Exists(s => s.Name == name)) { Console.Error.WriteLine($"golden: no screen '{name}' in {set.ListPath}"); return 2; }
    screens = screens.FindAll(s => only.Contains(s.Name));
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var clock = Stopwatch.StartNew();
if (build && !GameBuild.Run(root)) return 1;
var work = Directory.CreateTempSubdirectory("glowline-golden-");
try
{
    var runner = new ScreenRunner(root, GameBuild.Executable(root), work.FullName);
    var rendered = new Rendered[screens.Count];
    // Each render fills the slot of its own index, so reports follow the list's order whichever
    // screen finishes first.
    Parallel.For(0, screens.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i => rendered[i] = runner.Render(screens[i]));
    Console.WriteLine($"golden: rendered {screens.Count} screens in {clock.Elapsed.TotalSeconds:0.0} s ({jobs} at once)");

    int failed = 0;
    foreach (var r in rendered)
    {
        if (r.Failure == null) continue;
        failed++;
        Console.WriteLine($"FAIL {r.Screen.Name}: {r.Failure} (screens.txt line {r.Screen.LineNumber}); the end of its log:");
        foreach (var line in LastLines(r.LogPath, 15)) Console.WriteLine("    " + line);
    }
    // Leaves only after every failed screen has been reported with its log.
    if (failed > 0) return 1;

    return command switch
    {
        "check" => set.Check(rendered, whole: only == null),
        "refresh" => set.Refresh(rendered, whole: only == null),
        _ => Shots(rendered, shotsDir!),
    };
}
finally
{
    work.Delete(recursive: true);
}

static int Shots(Rendered[] rendered, string dir)
{
    Directory.CreateDirectory(dir);
    foreach (var r in rendered) File.Copy(r.PicturePath, Path.Combine(dir, r.Screen.Name + ".png"), overwrite: true);
    Console.WriteLine($"golden: {rendered.Length} screenshots in {dir}");
    return 0;
}

static IEnumerable<string> LastLines(string path, int count)
{
    // There is no log when the X server did not start, because the game was never run.
    if (!File.Exists(path)) return ["(no log)"];
    var lines = File.ReadAllLines(path);
    return lines.Skip(Math.Max(0, lines.Length - count));
}
