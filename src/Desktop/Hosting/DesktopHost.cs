using System.Diagnostics;
using Glowline.Desktop.Rendering;
using Glowline.Engine;
using Glowline.Engine.Input;
using Glowline.Engine.Platform;
using Raylib_cs;

namespace Glowline.Desktop.Hosting;

/// <summary>What the host needs from whoever draws a frame.</summary>
public interface IFrameDrawer
{
    void Init(int width, int height);
    void Draw(World world);

    /// <summary>Draws <paramref name="world"/> once where nothing shows, so the first frame shown finds
    /// the drawing's code and programs ready. The window keeps what it showed.</summary>
    void DrawUnseen(World world) { }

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
    private readonly AppPauseRule _pause;
    private readonly ConfigFlags _windowFlags;
    private WindowPlacement _windowed = new(540, 960, null, null, false);

    public DesktopHost(Options options, World world, IFrameDrawer drawer, Action afterFrame)
    {
        _options = options;
        _world = world;
        _drawer = drawer;
        _afterFrame = afterFrame;
        _pause = new AppPauseRule(world, replay: options.ReplayPath != null);
        _stats = OpenStats(options.FrameStatsPath);
        _statsOverlay = new FrameStatsOverlay(_stats);
        // The window plays haptic patterns as an edge glow, so the game sends them as it would to a
        // phone's haptics engine (headless runs keep the recording-only service).
        var pulse = new EdgePulse(world.Clock);
        world.Haptics = new HapticsService { IosSupported = true, Output = pulse };
        if (drawer is RaylibRenderer renderer)
        {
            renderer.Overlay = new OverlayList(pulse, _statsOverlay);
            renderer.Antialiasing = options.Antialiasing;
            _windowFlags = renderer.WindowFlags;
        }
    }

    /// <summary>Frames drawn so far; the smoke test reads this from the log.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Frames the world has stepped; the frame limit and the screenshot frame count these.</summary>
    public int FramesStepped { get; private set; }

    /// <summary>Shown, and the run ends with exit code 1, when no window can be opened.</summary>
    public const string NoDisplayMessage = "no display: run it on a desktop or under xvfb-run";

    /// <summary>
    /// Whether there is a screen to open a window on. On Linux the X display is tried first: the window
    /// library crashes the process, rather than failing, when the display it was given cannot be reached.
    /// </summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x)) return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // no X library to ask: let the window library try
        }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string? name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    /// <summary>A screenshot asked for on the command line could not be saved.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Opens the window; false when the window library could not (any further call would crash it).</summary>
    public bool OpenWindow()
    {
        RaylibLog.Attach();
        var placement = WindowPlacement.Choose(_options, _options.Scripted ? null : WindowPlacement.Load(WindowPlacement.DefaultPath));
        var flags = ConfigFlags.ResizableWindow | _windowFlags;
        // macOS gives a window a full-resolution framebuffer only when asked; elsewhere windows
        // already draw at device pixels.
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(placement.Width, placement.Height, "Glowline");
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetWindowMinSize(270, 270);
        if (placement.X != null && placement.Y != null && OnSomeMonitor(placement.X.Value, placement.Y.Value))
            Raylib.SetWindowPosition(placement.X.Value, placement.Y.Value);
        _windowed = placement;
        SetWindowIcon();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape pauses the game instead of closing the window.
        Raylib.SetTargetFPS(0); // FramePacer holds the rate, outside the timed drawing
        if (placement.Fullscreen) SetFullscreen(true);
        _world.Screen.SimulatedInsets = _options.SafeInsets;
        _world.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _drawer.Init(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _world.Rendering.Drawn = true;
        if (_world.Pointer.Source == null) _world.Pointer.Source = new MousePointer();
        return true;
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
            _pause.AfterStep();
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
            if (_options.ScreenshotPath != null && FramesStepped == ShotFrame && !TakeScreenshot(_options.ScreenshotPath)) ScreenshotFailed = true;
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

    /// <summary>
    /// Fullscreen at the monitor's own size, so the UI is laid out for the whole screen rather than
    /// the window's size stretched; leaving it restores the window as it was.
    /// </summary>
    private void SetFullscreen(bool on)
    {
        if (on == Raylib.IsWindowFullscreen()) return;
        if (on)
        {
            RememberWindowed();
            int monitor = Raylib.GetCurrentMonitor();
            int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
            if (w > 0 && h > 0) Raylib.SetWindowSize(w, h);
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            if (_windowed.X != null && _windowed.Y != null) Raylib.SetWindowPosition(_windowed.X.Value, _windowed.Y.Value);
        }
        Log.Info($"{(on ? "Fullscreen" : "Windowed")} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
    }

    /// <summary>A remembered corner on a monitor that is no longer there would open the window out of sight.</summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var corner = Raylib.GetMonitorPosition(i);
            if (x >= corner.X && y >= corner.Y && x < corner.X + Raylib.GetMonitorWidth(i) && y < corner.Y + Raylib.GetMonitorHeight(i))
                return true;
        }
        return false;
    }

    private void RememberWindowed()
    {
        if (Raylib.IsWindowFullscreen()) return;
        var position = Raylib.GetWindowPosition();
        _windowed = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)position.X, (int)position.Y, false);
    }

    private void HandleWindowEvents()
    {
        // Compared every frame rather than waiting for a resize event: a fullscreen switch does not always send one.
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width != _world.Screen.Width || height != _world.Screen.Height) _world.Screen.Resize(width, height);

        _pause.WindowState(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
    }

    private void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _pause.EscapePressed();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) SetFullscreen(!Raylib.IsWindowFullscreen());
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _statsOverlay.Visible = !_statsOverlay.Visible;
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
            TakeScreenshot(Path.Combine(Engine.Storage.DataPaths.DataDirectory, "screenshots", $"glowline-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        KeyboardText.Forward();
    }

    // A picture that cannot be saved is reported, never fatal: the player's progress matters more.
    private bool TakeScreenshot(string path)
    {
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (dir != null) Directory.CreateDirectory(dir);
            if (_drawer.Screenshot(full) && IsSavedPicture(full))
            {
                Log.Info($"Screenshot saved to {full} ({CountColours(full)} distinct colours)");
                return true;
            }
            Log.Error($"Could not save a screenshot to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not save a screenshot to {full}: {e.Message}");
        }
        return false;
    }

    // The window library reports success even when the disk refused the bytes.
    private static bool IsSavedPicture(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length > 0 && (info.Attributes & FileAttributes.Directory) == 0;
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
        // Scripted runs leave the player's window alone.
        if (!_options.Scripted && Raylib.IsWindowReady())
        {
            RememberWindowed();
            (_windowed with { Fullscreen = Raylib.IsWindowFullscreen() }).Save(WindowPlacement.DefaultPath);
        }
        _stats.Dispose();
        _drawer.Shutdown();
        Raylib.CloseWindow();
    }
}
