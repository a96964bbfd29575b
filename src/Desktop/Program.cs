using Glowline.Desktop.Hosting;
using Glowline.Engine;
using Glowline.Engine.Input;
using Glowline.Engine.Storage;

namespace Glowline.Desktop;

/// <summary>
/// The game's entry. Exit codes: 0 a normal run; 1 the run could not do what it was asked (no display,
/// a screenshot or the player's progress that could not be saved); 2 a refused command line or data
/// directory; 3 a crash (see <see cref="CrashReport"/>).
/// </summary>
public static class Program
{
    public const int ExitFailed = 1;
    public const int ExitRefused = 2;

    /// <summary>Longer replays are refused: at 60 frames a second this is over two weeks of play.</summary>
    public const int MaxReplayFrames = 100_000_000;

    /// <summary>Far more than any script a person or a recorder writes.</summary>
    public const int MaxReplayBytes = 16 * 1024 * 1024;

    public static int Main(string[] args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) CrashReport.Write(ex, "a background thread", DataPaths.LogDirectory);
        };
        var options = Options.Parse(args, out var error);
        if (options == null) return Refuse(error + " (see --help)");
        if (options.ShowHelp)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine("Glowline " + BuildInfo.Version);
            return 0;
        }

        var scenes = GameModes.Find(options.Mode, options.Developer);
        if (scenes == null) return Refuse($"unknown mode '{options.Mode}'; modes: {string.Join(", ", GameModes.Names)}");
        if (options.Scene != null && scenes.IndexOf(options.Scene) < 0) return Refuse($"mode '{options.Mode}' has no scene '{options.Scene}'");

        PointerScript? replay = null;
        if (options.ReplayPath != null)
        {
            // Read like the game's own files: a pipe or device named by mistake must not hang or flood it.
            if (!RegularFile.TryReadAll(options.ReplayPath, MaxReplayBytes, out var bytes, out _, out var problem))
                return Refuse($"cannot replay '{options.ReplayPath}': it {problem}");
            try { replay = PointerScript.Parse(System.Text.Encoding.UTF8.GetString(bytes), Path.GetFileName(options.ReplayPath)); }
            catch (FormatException e)
            {
                return Refuse($"cannot replay '{options.ReplayPath}': {OneLine(e.Message)}");
            }
            if (replay.LastFrame > MaxReplayFrames) return Refuse($"the replay '{options.ReplayPath}' runs to frame {replay.LastFrame}, beyond the {MaxReplayFrames} a replay may last");
        }
        if (options.ScreenshotPath != null && !CanWriteBeside(options.ScreenshotPath, out var shotProblem))
            return Refuse($"cannot save a screenshot to '{options.ScreenshotPath}': {shotProblem}");

        if (options.DataDirectory != null) DataPaths.Override(options.DataDirectory);
        StartJitProfile();
        var dataDirectory = DataPaths.DataDirectory;
        using var dataLock = DataDirectoryLock.TryTake(dataDirectory, out var refusal, out var lockProblem);
        if (dataLock == null)
        {
            return Refuse(refusal == DataDirectoryLock.Refusal.InUse
                ? $"another copy of Glowline is running on the data directory {dataDirectory}; close it first, or give this one its own --data-dir"
                : $"cannot use the data directory {dataDirectory}: {lockProblem}");
        }

        using var logFile = OpenLogFile();
        Log.Attach(new Log.ConsoleSink());
        if (logFile != null) Log.Attach(logFile);
        try
        {
            return Run(options, scenes, replay, dataDirectory);
        }
        finally
        {
            Log.Reset();
        }
    }

    private static int Run(Options options, SceneList scenes, PointerScript? replay, string dataDirectory)
    {
        Content.Panels.RecordingOverlay.Enabled = options.Recording;
        // Values exported from the developer page load over the shipped data at every start.
        Game.Framework.AssetLibrary.DefaultOverridePath = Path.Combine(dataDirectory, Game.Framework.AssetLibrary.OverrideFileName);
        Log.Info($"Glowline {BuildInfo.Version} starting: mode {options.Mode}, data in {dataDirectory}");
        using var store = Store.OpenFile(dataDirectory, StoreFileFor(options.Mode), writeBehind: true);
        var world = new World { Store = store };
        Content.Panels.RecordingOverlay.Enabled = options.Recording;
        int exit = 0;
        string stage = "starting";
        try
        {
            if (options.ResetStore)
            {
                store.DeleteAll();
                store.Save();
                Log.Info("Save store erased (--reset); the previous file stays as the backup.");
            }

            using var services = new ServiceSetup();
            services.Configure(world, options);
            if (replay != null) world.Pointer.Source = replay;

            stage = "playing";
            if (options.Headless) RunHeadless(world, scenes, options, replay);
            else exit = RunWindow(world, scenes, options, services);
        }
        catch (Exception e)
        {
            CrashReport.Write(e, $"{stage} mode {options.Mode}, frame {world.Clock.FrameCount}, scene {ActiveScene(world)}", DataPaths.LogDirectory);
            exit = CrashReport.ExitCode;
        }
        finally
        {
            // Quitting destroys nothing, so paint made since the last pause is written here.
            exit = Math.Max(exit, SaveOnExit(world, store));
        }
        Log.Info($"Glowline stopped after {world.Clock.FrameCount} frames");
        return exit;
    }

    // The player's paint and progress, written whatever ended the run; a failure is said and counted.
    internal static int SaveOnExit(World world, Store store)
    {
        int exit = 0;
        try { world.Painting.SaveAll(); }
        catch (Exception e)
        {
            Log.Error($"Could not save the paint at exit: {e.Message}");
            exit = ExitFailed;
        }
        if (!store.Flush() || store.LastSaveFailed)
        {
            Log.Error($"This run's progress could not be saved to {store.Backend.Name}; it is lost when the game ends.");
            exit = ExitFailed;
        }
        return exit;
    }

    private static void RunHeadless(World world, SceneList scenes, Options options, PointerScript? replay)
    {
        world.Screen.SimulatedInsets = options.SafeInsets;
        world.Screen.Resize(options.Width, options.Height);
        world.Run(scenes, options.Scene);
        // A replay runs two seconds past its last event, so its effects are seen and saved.
        int frames = options.QuitAfterFrames > 0 ? options.QuitAfterFrames : replay!.LastFrame + 120;
        for (int i = 0; i < frames; i++) world.Step(1f / 60f);
    }

    private static int RunWindow(World world, SceneList scenes, Options options, ServiceSetup services)
    {
        if (!DesktopHost.DisplayAvailable())
        {
            Log.Error(DesktopHost.NoDisplayMessage);
            return ExitFailed;
        }
        // The level's code compiles on another core while the window opens; then the rehearsed level
        // is drawn once out of sight, so the first frame of the player's own level is not the first draw.
        var warmup = LevelWarmup.Start(options.Mode, options.Developer, options.Scene, world.Store, options.Width, options.Height);
        var drawer = services.CreateDrawer();
        var host = new DesktopHost(options, world, drawer, services.Tick);
        if (!host.OpenWindow())
        {
            Log.Error(DesktopHost.NoDisplayMessage);
            return ExitFailed;
        }
        LevelWarmup.DrawUnseen(warmup, drawer);
        warmup = null; // a rehearsal that finishes late is not kept for the session
        services.OpenAudio(world, options);
        try
        {
            world.Run(scenes, options.Scene);
            host.Run();
            Log.Info($"Window closed after {host.FramesDrawn} frames drawn");
        }
        finally
        {
            host.Close();
        }
        return host.ScreenshotFailed ? ExitFailed : 0;
    }

    private static string ActiveScene(World world)
    {
        try { return world.Scenes.ActiveName.Length > 0 ? world.Scenes.ActiveName : "none"; }
        catch (Exception) { return "unknown"; }
    }

    private static int Refuse(string message)
    {
        Console.Error.WriteLine("glowline: " + OneLine(message));
        return ExitRefused;
    }

    // A refusal is one line, whatever a file name or a bad script line held.
    private static string OneLine(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (char c in text) sb.Append(char.IsControl(c) ? ' ' : c);
        return sb.ToString();
    }

    // Checked before the window opens, so a typo in the folder fails at once and not after the run.
    private static bool CanWriteBeside(string path, out string problem)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) { problem = "it is a directory"; return false; }
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".glowline-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Each mode keeps its own progress: the modes share key names such as "Level".</summary>
    internal static string StoreFileFor(string mode) => mode == Content.ModeCatalog.Default ? "store.json" : $"store-{mode}.json";

    /// <summary>
    /// The runtime records which methods a run compiles and, on the next start, compiles them on a
    /// background thread ahead of first use, so the first level does not freeze on compiling its code.
    /// (A native build compiles nothing at run time, so there this does nothing.)
    /// </summary>
    private static void StartJitProfile()
    {
        try
        {
            Directory.CreateDirectory(DataPaths.LogDirectory);
            System.Runtime.ProfileOptimization.SetProfileRoot(DataPaths.LogDirectory);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"glowline: no start-up profile ({e.Message})");
        }
    }

    private static Log.FileSink? OpenLogFile()
    {
        try
        {
            return new Log.FileSink(Path.Combine(DataPaths.LogDirectory, "glowline.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"glowline: no log file ({e.Message}); logging to the console only");
            return null;
        }
    }
}
