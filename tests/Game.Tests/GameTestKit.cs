using System.Numerics;
using Glowline.Content;
using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.Input;
using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.Tests;

/// <summary>
/// Tests that count the bytes a steady frame allocates run here, one at a time after the parallel
/// ones: with hundreds of other tests running beside them the count now and then picked up bytes
/// that were not the game's. Nothing here is about shared state; every test still makes its own world.
/// </summary>
[CollectionDefinition(GameTestKit.AllocationChecks, DisableParallelization = true)]
public sealed class AllocationChecksCollection { }

/// <summary>A pointer the test moves by hand.</summary>
public sealed class HandPointer : IPointerSource
{
    public bool Down;
    public Vector2 Position;
    public PointerSample Sample(int frame, ScreenInfo screen) => new(Down, Position);
}

/// <summary>
/// Shared set-up for game tests: a world and log lines of its own, a headless host on the salon scenes
/// with an in-memory store, and taps on widgets through the real pointer path.
/// </summary>
public sealed class GameTestKit
{
    public const float Frame = 1f / 60f;

    /// <summary>The collection of the allocation checks.</summary>
    public const string AllocationChecks = "Allocation checks";

    /// <summary>
    /// Starts a test, or a further game within one, on its own: its own log lines, and no current world,
    /// so the game's static fronts (events, registered instances, shared data assets) reach only what
    /// the world made next owns. Rigs call it before building their scene list. Tests run in parallel
    /// without seeing each other, since each starts in a flow of execution with no world.
    /// </summary>
    public static void Isolate()
    {
        Log.StartCapture();
        World.LeaveCurrent();
    }

    public GameTestKit(string firstScene = "Level 1", Store? store = null, Action<World>? configure = null, SceneList? scenes = null)
    {
        Log.StartCapture();
        Store = store ?? Store.InMemory();
        Pointer = new HandPointer();
        Host = new HeadlessHost(scenes ?? PanelOnlyScenes(), w =>
        {
            w.Store = Store;
            w.Pointer.Source = Pointer;
            configure?.Invoke(w);
        }, Frame, firstScene);
        Host.Step(2);
    }

    /// <summary>The salon's scenes with panels and controller only, so flow tests are not moved by the runner's play.</summary>
    public static SceneList PanelOnlyScenes() => SalonScenes.Build(new SalonLevelContent());

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Store Store { get; }
    public HandPointer Pointer { get; }

    public GameController Controller => GameController.Live ?? throw new InvalidOperationException("No live game controller.");
    public T Panel<T>() where T : Panel => PanelManager.GetPanel<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");
    public Panel? Current => PanelManager.Live?.CurrentPanel;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps <paramref name="frames"/> frames and fails if they allocate.</summary>
    public void AssertSteadyFramesAllocateNothing(int frames) => AssertFramesAllocateNothing(() => Host.Step(), frames);

    /// <summary>
    /// Runs <paramref name="step"/> (one frame) <paramref name="frames"/> times and fails if the frames
    /// allocate. A full test run on a busy machine now and then charges one frame several KB at a moment
    /// the rest of the process sets, never the game (CI once saw 7,480 B in one frame of a level that
    /// allocates nothing). So a run whose bytes all fell in one frame is run once more, and fails only if
    /// that run allocates too: what the game allocates comes back, frame after frame or at every event.
    /// </summary>
    public static void AssertFramesAllocateNothing(Action step, int frames)
    {
        var first = FramesThatAllocate(step, frames);
        if (first.Count == 0) return;
        if (first.Count == 1)
        {
            var again = FramesThatAllocate(step, frames);
            Assert.True(again.Count == 0,
                $"Steady frames allocated: {string.Join(", ", first)}, and in a second run {string.Join(", ", again)}");
            return;
        }
        Assert.Fail($"{first.Count} of {frames} steady frames allocated: {string.Join(", ", first)}");
    }

    private static List<string> FramesThatAllocate(Action step, int frames)
    {
        var found = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The list is made before the count starts and only grows on a failure, so it is not counted.
            if (bytes != 0) found.Add($"frame {i}: {bytes} B");
        }
        return found;
    }
    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Presses and releases the pointer over the middle of <paramref name="widget"/>'s rect.</summary>
    public void Tap(Component widget)
    {
        var rect = widget.Owner.GetComponent<UiRect>()!.ScreenRect;
        Pointer.Position = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Pointer.Down = true;
        Step();
        Pointer.Down = false;
        Step();
    }

    /// <summary>Finds a live object by path from a root ("UI/Start Panel/Settings").</summary>
    public SceneObject Find(string path)
    {
        int slash = path.IndexOf('/');
        var root = World.FindByName(slash < 0 ? path : path[..slash]) ?? throw new InvalidOperationException($"No root '{path}'.");
        return slash < 0 ? root : root.Find(path[(slash + 1)..]) ?? throw new InvalidOperationException($"No object '{path}'.");
    }

    public T Widget<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{path}'.");

    /// <summary>The path of a replay script in src/Content/scripts, found from the test binaries upwards.</summary>
    public static string ScriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Content", "scripts", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("The script is not in src/Content/scripts.", name);
    }

    /// <summary>The lines this test logged since its kit was made.</summary>
    public static IReadOnlyList<string> LogLines() =>
        Log.CurrentCapture?.Lines ?? throw new InvalidOperationException("The test made no kit, so it captured no log.");

    public static List<string> Errors()
    {
        var errors = new List<string>();
        foreach (var line in LogLines()) if (line.StartsWith("ERROR", StringComparison.Ordinal)) errors.Add(line);
        return errors;
    }

    /// <summary>Starts play by touching the start area.</summary>
    public void StartLevel()
    {
        Tap(Widget<PressArea>("UI/Start Panel/Start Area"));
        if (!PanelManager.IsPanelActive<GamePlayPanel>()) throw new InvalidOperationException("Touching the start area did not start play.");
    }
}
