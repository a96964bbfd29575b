using System.Diagnostics;
using Glowline.Desktop.Rendering;
using Glowline.Engine;
using Glowline.Engine.Input;
using Raylib_cs;

namespace Glowline.Desktop.Hosting;

/// <summary>What the host needs from whoever draws a frame.</summary>
public interface IFrameDrawer
{
    void Init(int width, int height);
    void Draw(World world);
    bool Screenshot(string path);
    void Shutdown();
}

/// <summary>
/// Runs a world in a native window: samples input, steps one frame, draws it, and handles the keys
/// and window events that belong to the desktop (pause on focus loss, fullscreen, screenshots).
/// </summary>
public sealed class DesktopHost
{
    private readonly Options _options;
    private readonly World _world;
    private readonly IFrameDrawer _drawer;
    private readonly Action _afterFrame;
    private readonly FramePacer _pacer = new();
    private readonly FrameStats _stats;
    private readonly FrameStatsOverlay _statsOverlay;
    private bool _hadFocus;
    private bool _escapePause;

    public DesktopHost(Options options, World world, IFrameDrawer drawer, Action afterFrame)
    {
        _options = options;
        _world = world;
        _drawer = drawer;
        _afterFrame = afterFrame;
        _stats = OpenStats(options.FrameStatsPath);
        _statsOverlay = new FrameStatsOverlay(_stats);
        if (drawer is RaylibRenderer renderer) renderer.Overlay = _statsOverlay;
    }

    /// <summary>Frames drawn so far; the smoke test reads this from the log.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Frames the world has stepped; the frame limit and the screenshot frame count these.</summary>
    public int FramesStepped { get; private set; }

    public void OpenWindow()
    {
        RaylibLog.Attach();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(_options.Width, _options.Height, "Glowline");
        Raylib.SetWindowMinSize(270, 480);
        SetWindowIcon();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape pauses the game instead of closing the window.
        Raylib.SetTargetFPS(0); // FramePacer holds the rate, outside the timed drawing
        if (_options.Fullscreen) Raylib.ToggleFullscreen();
        _world.Screen.SimulatedInsets = _options.SafeInsets;
        _world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _drawer.Init(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_world.Pointer.Source == null) _world.Pointer.Source = new MousePointer();
    }

    /// <summary>The same picture as the desktop entry's icon; a missing file only costs the icon.</summary>
    private static void SetWindowIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "icon", "glowline.png");
        if (!File.Exists(path)) { Log.Info($"No window icon at {path}"); return; }
        var icon = Raylib.LoadImage(path);
        if (icon.Width == 0) return;
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Runs until the window closes or the frame limit is reached. Replays step a fixed 1/60 s.</summary>
    public void Run()
    {
        bool fixedStep = _options.ReplayPath != null || _options.QuitAfterFrames > 0;
        var frameClock = Stopwatch.StartNew();
        long frameStart = 0;
        while (!Raylib.WindowShouldClose())
        {
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            HandleWindowEvents();
            HandleKeys();
            float dt = fixedStep ? 1f / 60f : Raylib.GetFrameTime();
            long updateStart = frameClock.ElapsedTicks;
            _world.Step(dt);
            if (_escapePause) { _world.SetAppPaused(false); _escapePause = false; }
            FramesStepped++;
            if (_options.DrawShotOnly && FramesStepped < ShotFrame)
            {
                // The screenshot draws the world afresh, so frames before it need no drawing;
                // the window's events are still read so it stays responsive.
                Raylib.PollInputEvents();
                if (_options.QuitAfterFrames > 0 && FramesStepped >= _options.QuitAfterFrames) break;
                frameStart = frameClock.ElapsedTicks;
                continue;
            }
            long drawStart = frameClock.ElapsedTicks;
            _drawer.Draw(_world);
            long drawEnd = frameClock.ElapsedTicks;
            _afterFrame();
            _pacer.TargetRate = _options.Uncapped ? 0 : _world.Clock.TargetFrameRate;
            _pacer.WaitForNextFrame();
            long frameEnd = frameClock.ElapsedTicks;
            _stats.Record(Ms(frameEnd - frameStart), Ms(drawStart - updateStart), Ms(drawEnd - drawStart),
                GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
            frameStart = frameEnd;
            FramesDrawn++;
            if (_options.ScreenshotPath != null && FramesStepped == ShotFrame) TakeScreenshot(_options.ScreenshotPath);
            if (_options.QuitAfterFrames > 0 && FramesStepped >= _options.QuitAfterFrames) break;
        }
    }

    private static FrameStats OpenStats(string? path)
    {
        if (path == null) return new FrameStats();
        try { return FrameStats.ToFile(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write frame statistics to {path}: {e.Message}");
            return new FrameStats();
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private int ShotFrame => _options.ScreenshotFrame > 0 ? _options.ScreenshotFrame : Math.Max(1, _options.QuitAfterFrames);

    private void HandleWindowEvents()
    {
        if (Raylib.IsWindowResized())
            _world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        // A window that never had focus (as under a bare X server) is not paused: only a loss counts.
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused) _hadFocus = true;
        bool paused = _hadFocus && !focused;
        _world.Pointer.Suspended = paused;
        if (paused != _world.AppPaused) _world.SetAppPaused(paused);
    }

    private void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) && !_world.AppPaused)
        {
            // Escape behaves like the application going to the background for a moment:
            // the game's pause rule opens the pause panel during play.
            _world.SetAppPaused(true);
            _escapePause = true;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _statsOverlay.Visible = !_statsOverlay.Visible;
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            var dir = Path.Combine(Engine.Storage.DataPaths.DataDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            TakeScreenshot(Path.Combine(dir, $"glowline-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        }
        KeyboardText.Forward();
    }

    private void TakeScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir != null) Directory.CreateDirectory(dir);
        if (_drawer.Screenshot(full)) Log.Info($"Screenshot saved to {full} ({CountColours(full)} distinct colours)");
        else Log.Error($"Could not save a screenshot to {full}");
    }

    /// <summary>Distinct colours in a saved picture (sampled), so a smoke test can tell a blank frame.</summary>
    private static unsafe int CountColours(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) return 0;
        var colours = Raylib.LoadImageColors(image);
        var seen = new HashSet<uint>();
        int n = image.Width * image.Height;
        for (int i = 0; i < n; i += 7)
        {
            var c = colours[i];
            seen.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
        }
        Raylib.UnloadImageColors(colours);
        Raylib.UnloadImage(image);
        return seen.Count;
    }

    public void Close()
    {
        _stats.Dispose();
        _drawer.Shutdown();
        Raylib.CloseWindow();
    }
}
