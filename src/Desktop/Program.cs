using Glowline.Desktop.Hosting;
using Glowline.Engine;
using Glowline.Engine.Input;
using Glowline.Engine.Storage;

namespace Glowline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("glowline: " + error);
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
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

        if (options.DataDirectory != null) DataPaths.Override(options.DataDirectory);
        using var logFile = OpenLogFile();
        Log.Attach(new Log.ConsoleSink());
        if (logFile != null) Log.Attach(logFile);

        Content.Panels.RecordingOverlay.Enabled = options.Recording;
        var scenes = GameModes.Find(options.Mode);
        if (scenes == null)
        {
            Console.Error.WriteLine($"glowline: unknown mode '{options.Mode}'; modes: {string.Join(", ", GameModes.Names)}");
            return 2;
        }
        if (options.Scene != null && scenes.IndexOf(options.Scene) < 0)
        {
            Console.Error.WriteLine($"glowline: mode '{options.Mode}' has no scene '{options.Scene}'");
            return 2;
        }

        PointerScript? replay = null;
        if (options.ReplayPath != null)
        {
            try { replay = PointerScript.Load(options.ReplayPath); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"glowline: cannot replay '{options.ReplayPath}': {e.Message}");
                return 2;
            }
        }

        Log.Info($"Glowline {BuildInfo.Version} starting: mode {options.Mode}, data in {DataPaths.DataDirectory}");
        using var store = Store.OpenFile(DataPaths.DataDirectory, StoreFileFor(options.Mode));
        if (options.ResetStore)
        {
            store.DeleteAll();
            store.Save();
            Log.Info("Save store erased (--reset); the previous file stays as the backup.");
        }

        var world = new World { Store = store };
        using var services = new ServiceSetup();
        services.Configure(world, options);
        if (replay != null) world.Pointer.Source = replay;

        try
        {
            if (options.Headless) RunHeadless(world, scenes, options, replay);
            else RunWindow(world, scenes, options, services);
        }
        finally
        {
            // Quitting destroys nothing, so paint made since the last pause is written here.
            world.Painting.SaveAll();
            store.Flush();
        }
        Log.Info($"Glowline stopped after {world.Clock.FrameCount} frames");
        return 0;
    }

    private static void RunHeadless(World world, SceneList scenes, Options options, PointerScript? replay)
    {
        world.Screen.SimulatedInsets = options.SafeInsets;
        world.Screen.Resize(options.Width, options.Height);
        world.Run(scenes, options.Scene);
        int frames = options.QuitAfterFrames > 0 ? options.QuitAfterFrames : replay!.LastFrame + 120;
        for (int i = 0; i < frames; i++) world.Step(1f / 60f);
    }

    private static void RunWindow(World world, SceneList scenes, Options options, ServiceSetup services)
    {
        var host = new DesktopHost(options, world, services.CreateDrawer(), services.Tick);
        host.OpenWindow();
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
    }

    /// <summary>Each mode keeps its own progress: the modes share key names such as "Level".</summary>
    internal static string StoreFileFor(string mode) => mode == Content.ModeCatalog.Default ? "store.json" : $"store-{mode}.json";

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
