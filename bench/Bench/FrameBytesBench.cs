using System.Diagnostics;
using Glowline.Content;
using Glowline.Engine;
using Glowline.Engine.Input;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Bench;

/// <summary>
/// Each mode's Level 1 played by its replay script on a file-backed store that writes behind, as the
/// game runs it headless: bytes allocated in each frame, and how long opening the level took. The
/// store's file writes happen on its worker thread and are not counted here, as they are not in the
/// game's frames. The script runs twice in one process; the first run is cold (first use of every path), the second is what a
/// player meets from the second level on. Play starts on the frame after the touch that shows the
/// gameplay panel; the frames before it open the level (the first physics step builds the broad phase)
/// and are reported apart from the frames of play.
/// </summary>
internal static class FrameBytesBench
{
    private static readonly (string Mode, string? Scene, string Script)[] Runs =
    {
        ("salon", "Level 1", "salon-level1.txt"),
        ("idle", "Level 1", "idle-level1.txt"),
        ("merge-clicker", null, "merge-clicker-level1.txt"),
        ("merge-gate", null, "merge-gate-level1.txt"),
        ("runner-merge", null, "runner-merge-level1.txt"),
    };

    public static void Run(string? onlyMode)
    {
        var scripts = FindScripts();
        Console.WriteLine("frames: mode, run, level open and first frame ms, frames, frames with 0 B, frames over 1 KB, worst frame B (at frame), mean B/frame, then the frames of play alone: from frame, frames over 1 KB, worst B (at frame)");
        foreach (var (mode, scene, script) in Runs)
        {
            if (onlyMode != null && mode != onlyMode) continue;
            var path = Path.Combine(scripts, script);
            if (!File.Exists(path))
            {
                Console.WriteLine($"frames: {mode,-13} no script {script}");
                continue;
            }
            for (int run = 1; run <= 2; run++) Play(mode, scene, path, run);
        }
    }

    private static void Play(string mode, string? scene, string script, int run)
    {
        World.LeaveCurrent(); // what is built next belongs to the next world, as in a fresh process
        var dir = Path.Combine(Path.GetTempPath(), $"glowline-bench-frames-{Environment.ProcessId}-{mode}");
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        DataPaths.Override(dir);
        using var store = Store.OpenFile(dir, mode == ModeCatalog.Default ? "store.json" : $"store-{mode}.json", writeBehind: true);
        var replay = PointerScript.Load(script);
        var world = new World { Store = store };
        world.Pointer.Source = replay;
        world.Screen.Resize(540, 960);
        var jit = System.Runtime.JitInfo.GetCompilationTime();
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount();
        var sw = Stopwatch.StartNew();
        world.Run(ModeCatalog.Find(mode)!, scene);
        world.Step(1f / 60f);
        double openMs = sw.Elapsed.TotalMilliseconds;
        double jitMs = (System.Runtime.JitInfo.GetCompilationTime() - jit).TotalMilliseconds;
        methods = System.Runtime.JitInfo.GetCompiledMethodCount() - methods;

        int frames = replay.LastFrame + 120, zero = 0, overKb = 0, worstAt = 0;
        int playFrom = -1, playOverKb = 0, playWorstAt = 0;
        long worst = 0, total = 0, playWorst = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes == 0) zero++;
            if (bytes > 1024) overKb++;
            if (bytes > worst) { worst = bytes; worstAt = i; }
            if (playFrom >= 0 && i >= playFrom)
            {
                if (bytes > 1024) playOverKb++;
                if (bytes > playWorst) { playWorst = bytes; playWorstAt = i; }
            }
            else if (playFrom < 0 && PanelManager.IsPanelActive<GamePlayPanel>()) playFrom = i + 1;
        }
        world.Painting.SaveAll();
        store.Flush();
        Console.WriteLine($"frames: {mode,-13} {(run == 1 ? "cold" : "warm")}, {openMs,7:F1} (JIT {jitMs:F0} ms, {methods} methods), {frames,6}, {zero,6}, {overKb,5}, {worst,8} ({worstAt}), {total / (double)frames,8:F1}, play from {playFrom,4}: {playOverKb,3}, {playWorst,6} ({playWorstAt})   (failures {world.FailureCount})");
    }

    private static string FindScripts()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Content", "scripts");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/Content/scripts not found above " + AppContext.BaseDirectory);
    }
}
