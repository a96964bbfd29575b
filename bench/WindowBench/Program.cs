using System.Diagnostics;
using Glowline.Desktop.Rendering;
using Glowline.Engine;
using Glowline.Engine.Input;
using Glowline.Engine.Storage;

using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glowline.WindowBench;

/// <summary>
/// Frame times in a real window over whole levels, each played by its replay script from a fresh
/// store, uncapped. Every frame is drawn twice in turn: (a) the game steps and draws it through our
/// renderer, (b) a bare raylib loop makes every raylib call that (a) made again, from a copy
/// (<see cref="DrawCapture"/>), with the same programs. Alternating frame by frame lets a busy machine slow both alike;
/// the ratio of the medians is what the engine and renderer cost on top of raylib itself.
/// Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/WindowBench
///      [-- --rounds N --only salon-1,idle-1 --size 540x960 --antialias edge|msaa|none --profile --frames N --bytes --check]
/// --frames N plays only the first N frames of each level (for quick comparisons, not for the table).
/// --profile adds a line per level with the median time of each stretch of frame (a) (all frames, then the slowest twentieth), waiting for
/// the GL after each, and the mesh draws by shape. --bytes lists every frame that allocated, by
/// stretch (--ticks adds the runtime's allocation ticks: the type being made every ~100 KB);
/// --check compares the pictures of (a) and (b) every 100th frame.
/// --capped plays the salon levels (or --only's) as a player's window does, capped by the game's
/// pacer and drawn once, and prints fps, late frames and what the store's writes did to frames.
/// </summary>
internal static class Program
{
    internal sealed record Case(string Name, string Mode, string Scene, string Script, Action<World>? Prepare = null);

    private static readonly Case[] Cases =
    {
        new("salon-1", "salon", "Level 1", "src/Content/scripts/salon-level1.txt"),
        new("salon-2", "salon", "Level 2", "src/Content/scripts/autoplay-level2.txt"),
        new("salon-3", "salon", "Level 3", "src/Content/scripts/autoplay-level3.txt"),
        new("salon-4", "salon", "Level 4", "src/Content/scripts/autoplay-level4.txt"),
        new("salon-5", "salon", "Level 5", "src/Content/scripts/autoplay-level5.txt"),
        new("idle-1", "idle", "Level 1", "src/Content/scripts/idle-level1.txt"),
        new("merge-clicker-1", "merge-clicker", "Level 1", "src/Content/scripts/merge-clicker-level1.txt"),
        new("merge-gate-1", "merge-gate", "Level 1", "bench/WindowBench/scripts/merge-gate-level1.txt"),
        new("runner-merge-1", "runner-merge", "Level 1", "src/Content/scripts/screen-game-over.txt"),
        // The metaball fountain turned up until all 256 particles the pass takes are alive.
        new("sandbox-256", "salon", "Sandbox", "bench/WindowBench/scripts/idle-600.txt", FullFountain),
    };

    private static void FullFountain(World world)
    {
        var fountain = world.FindFirst<Glowline.Game.Fx.MetaballParticleManager>();
        if (fountain == null) return;
        fountain._particleSystem.RatePerSecond = 400;
        fountain._particleSystem.Capacity = Glowline.Game.Fx.MetaballParticleManager.MaxParticles;
    }

    // Frames after a script's last event, so the level's end (wall, panels) is in the run.
    internal const int Tail = 240;

    // --bytes: every frame that allocates is listed, with the stretches that did.
    private static bool _traceBytes;

    // --check: every CheckEvery-th frame, the window's picture after (a) and after (b) are compared.
    private static bool _check;
    private const int CheckEvery = 100;

    // Level loading and first-use code are not steady frames.
    internal const int Settle = 30;

    public static int Main(string[] args)
    {
        int rounds = 1, width = 540, height = 960, frameLimit = int.MaxValue;
        string? only = null;
        var antialiasing = Antialiasing.EdgeFilter;
        bool profile = Array.IndexOf(args, "--profile") >= 0;
        bool capped = Array.IndexOf(args, "--capped") >= 0;
        _traceBytes = Array.IndexOf(args, "--bytes") >= 0;
        profile |= _traceBytes;
        _check = Array.IndexOf(args, "--check") >= 0;
        using var ticks = Array.IndexOf(args, "--ticks") >= 0 ? new AllocationTicks() : null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--rounds") rounds = Math.Max(1, int.Parse(args[i + 1]));
            if (args[i] == "--only") only = args[i + 1];
            if (args[i] == "--frames") frameLimit = Math.Max(Settle + 1, int.Parse(args[i + 1]));
            if (args[i] == "--antialias")
                antialiasing = args[i + 1] switch { "msaa" => Antialiasing.Msaa, "none" => Antialiasing.None, _ => Antialiasing.EdgeFilter };
            if (args[i] == "--size")
            {
                var wh = args[i + 1].Split('x');
                (width, height) = (int.Parse(wh[0]), int.Parse(wh[1]));
            }
        }
        var root = FindRoot();
        SetTraceLogLevel(TraceLogLevel.Warning);
        var renderer = new RaylibRenderer { Capture = new DrawCapture(), Antialiasing = antialiasing };
        SetConfigFlags(renderer.WindowFlags);
        InitWindow(width, height, "Glowline window bench");
        SetTargetFPS(0);
        renderer.Init(GetScreenWidth(), GetScreenHeight());
        var bare = new BareLoop(antialiasing);
        var timer = profile ? new PhaseTimer() : null;
        // Warm-up: the first level played briefly, so first-use code is compiled before any figure.
        Play(Cases[0], root, renderer, bare, maxFrames: 300, warmUp: true);

        if (capped)
        {
            // As a player runs it: no copy of the draws, no bare loop between frames.
            renderer.Capture = null;
            Console.WriteLine($"Capped run {GetScreenWidth()}x{GetScreenHeight()}, antialiasing {antialiasing}, the game's pacer; times in ms; " +
                $"late = frames over 17.5 ms; writes = the store worker's file writes; worst in write / step in write = the worst frame and the longest step while a write was under way");
            CappedRun.PrintHeader();
            for (int r = 0; r < rounds; r++)
                foreach (var c in Cases)
                    if (only != null ? Array.IndexOf(only.Split(','), c.Name) >= 0 : c.Mode == "salon" && c.Prepare == null)
                        CappedRun.Play(c, root, renderer, frameLimit);
            bare.Unload();
            renderer.Shutdown();
            CloseWindow();
            return 0;
        }

        Console.WriteLine($"WindowBench {GetScreenWidth()}x{GetScreenHeight()}, uncapped, antialiasing {antialiasing}, {rounds} round(s); times in ms; " +
            "(a) game step + our renderer, (b) bare raylib replaying (a)'s draws; ratio = median (a) / median (b)");
        Console.WriteLine($"{"level",-16} {"frames",6} {"a med",7} {"a p99",7} {"b med",7} {"b p99",7} {"ratio",6} {"draws",6} {"B/frame max",11} {"B>0 frames",10}");

        var medians = new Dictionary<string, List<(double A, double B)>>();
        for (int r = 0; r < rounds; r++)
            foreach (var c in Cases)
            {
                if (only != null && Array.IndexOf(only.Split(','), c.Name) < 0) continue;
                renderer.Profiler = timer;
                timer?.Clear();
                var result = Play(c, root, renderer, bare, frameLimit);
                renderer.Profiler = null;
                Print(c.Name, result);
                if (result.AllocatingFrames > 0) Console.WriteLine("  most bytes at " + result.WorstFrame);
                if (timer != null) Console.WriteLine("  profile (a): " + timer.Summary(Settle) + "\n  draws by shape (vertices x count, mean per frame): " + result.Shapes);
                if (!medians.TryGetValue(c.Name, out var list)) medians[c.Name] = list = new();
                list.Add((result.A.Median, result.B.Median));
            }
        if (rounds > 1)
        {
            Console.WriteLine("median over rounds:");
            foreach (var (name, list) in medians)
            {
                var a = list.Select(x => x.A).Order().ToArray();
                var b = list.Select(x => x.B).Order().ToArray();
                double ma = a[a.Length / 2], mb = b[b.Length / 2];
                Console.WriteLine($"{name,-16} a {ma,6:F2}  b {mb,6:F2}  ratio {ma / mb:F2}  (a min {a[0]:F2}, b min {b[0]:F2})");
            }
        }
        bare.Unload();
        renderer.Shutdown();
        CloseWindow();
        return 0;
    }

    private readonly record struct Figures(double Median, double P99);

    private sealed record Result(int Frames, Figures A, Figures B, int Draws, long MaxBytes, int AllocatingFrames, string WorstFrame, string Shapes);

    private static void Print(string name, Result r) =>
        Console.WriteLine($"{name,-16} {r.Frames,6} {r.A.Median,7:F2} {r.A.P99,7:F2} {r.B.Median,7:F2} {r.B.P99,7:F2} {r.A.Median / r.B.Median,6:F2} {r.Draws,6} {r.MaxBytes,11} {r.AllocatingFrames,10}");

    /// <summary>An empty directory for a level's store.</summary>
    internal static string FreshDirectory(Case c)
    {
        var dir = Path.Combine(Path.GetTempPath(), "glowline-windowbench-" + Environment.ProcessId, c.Name);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A world running <paramref name="c"/>'s level on <paramref name="store"/>, its script as the pointer.</summary>
    internal static (World World, PointerScript Script) StartLevel(Case c, string root, Store store)
    {
        var script = PointerScript.Load(Path.Combine(root, c.Script));
        var world = new World { Store = store };
        world.Pointer.Source = script;
        world.Screen.Resize(GetScreenWidth(), GetScreenHeight());
        world.Rendering.Drawn = true; // as the game's window sets it: pictures are made ahead of their first frame
        world.Run(Glowline.Content.ModeCatalog.Find(c.Mode)!, c.Scene);
        if (c.Prepare != null)
        {
            world.Step(1 / 60f); // the scene is built on the first step
            c.Prepare(world);
        }
        return (world, script);
    }

    private static Result Play(Case c, string root, RaylibRenderer renderer, BareLoop bare, int maxFrames, bool warmUp = false)
    {
        var dir = FreshDirectory(c);
        // A file-backed store, as the game uses, so a save that holds up a frame shows in the figures.
        using var store = Store.OpenFile(dir, c.Mode + ".json", writeBehind: true);
        var (world, script) = StartLevel(c, root, store);
        int frames = Math.Min(maxFrames, script.LastFrame + Tail);
        var a = new double[frames];
        var b = new double[frames];
        var capture = renderer.Capture!;
        long maxBytes = 0;
        int maxDraws = 0;
        var sw = new Stopwatch();
        var shapes = new SortedDictionary<int, long>();
        var timer = renderer.Profiler as PhaseTimer;
        int allocating = 0;
        string worst = "";
        int worstOff = -1, worstCheck = 0;
        for (int f = 0; f < frames; f++)
        {
            AllocationTicks.Frame = f;
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(1 / 60f);
            long stepBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            timer?.BeginFrame(sw.Elapsed.TotalMilliseconds);
            // The timer's own bookkeeping is left out of the frame's bytes.
            long drawBefore = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(world);
            a[f] = sw.Elapsed.TotalMilliseconds;
            long bytes = stepBytes + GC.GetAllocatedBytesForCurrentThread() - drawBefore;
            // A collection in the frame (made by another thread's allocations) is noted: the thread's count can jump then.
            string gc = GC.CollectionCount(0) != collections ? ", a collection ran" : "";
            if (f >= Settle && bytes > 0)
            {
                allocating++;
                if (_traceBytes && timer != null) Console.WriteLine($"  frame {f}: step {stepBytes} B, draw {bytes - stepBytes} B ({timer.AllocatingPhases()}){gc}");
                if (bytes > maxBytes)
                {
                    maxBytes = bytes;
                    worst = $"frame {f}: step {stepBytes} B, draw {bytes - stepBytes} B" + (timer != null ? " (" + timer.AllocatingPhases() + ")" : "") + gc;
                }
            }
            maxDraws = Math.Max(maxDraws, capture.MeshCount);
            if (renderer.Profiler != null)
                for (int i = 0; i < capture.MeshCount; i++)
                {
                    int v = capture.Meshes[i].Mesh.VertexCount;
                    shapes[v] = shapes.GetValueOrDefault(v) + 1;
                }
            bool checking = _check && f >= Settle && f % CheckEvery == 0;
            var shown = checking ? LoadImageFromScreen() : default;
            sw.Restart();
            bare.Draw(capture);
            b[f] = sw.Elapsed.TotalMilliseconds;
            if (checking)
            {
                var replayed = LoadImageFromScreen();
                int off = DifferentPixels(shown, replayed);
                if (off >= worstOff)
                {
                    worstOff = off;
                    worstCheck = f;
                    ExportImage(shown, Path.Combine(dir, "a.png"));
                    ExportImage(replayed, Path.Combine(dir, "b.png"));
                }
                UnloadImage(shown);
                UnloadImage(replayed);
            }
        }
        if (_check && !warmUp) Console.WriteLine($"  picture check: at most {worstOff} pixels differ between (a) and (b) (frame {worstCheck}, every {CheckEvery}th frame compared; {dir}/a.png, b.png)");
        store.Flush();
        var shapeText = string.Join(", ", shapes.Select(kv => $"{kv.Key}x{(double)kv.Value / frames:F1}"));
        return new Result(frames - Settle, Summarise(a), Summarise(b), maxDraws, maxBytes, allocating, worst, shapeText);
    }

    // Channels further apart than this count as a different pixel.
    private const int Tolerance = 2;

    private static unsafe int DifferentPixels(Image a, Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return a.Width * a.Height;
        byte* pa = (byte*)a.Data, pb = (byte*)b.Data;
        int n = a.Width * a.Height, off = 0;
        for (int i = 0; i < n; i++)
            for (int k = 0; k < 3; k++)
                if (Math.Abs(pa[i * 4 + k] - pb[i * 4 + k]) > Tolerance) { off++; break; }
        return off;
    }

    private static Figures Summarise(double[] times)
    {
        var kept = times[Math.Min(Settle, times.Length - 1)..];
        Array.Sort(kept);
        int p99 = Math.Clamp((int)Math.Ceiling(kept.Length * 0.99) - 1, 0, kept.Length - 1);
        return new Figures(kept[kept.Length / 2], kept[p99]);
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (; dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glowline.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
