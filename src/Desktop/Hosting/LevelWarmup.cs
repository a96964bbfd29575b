using Glowline.Content;
using Glowline.Engine;
using Glowline.Engine.Storage;

namespace Glowline.Desktop.Hosting;

/// <summary>
/// Plays the opening of the player's level once, off the main thread, while the window opens: the
/// runtime compiles each method on first use, so the level's builders and components are compiled
/// by then and the frame that opens the real level does not stall on the compiler. Once the window
/// is open, the rehearsed level can be drawn where nothing shows (<see cref="IFrameDrawer.DrawUnseen"/>),
/// so the drawing side's first-use work (its code, the graphics driver's programs for each kind of
/// draw) is done before the first frame the player sees, too.
///
/// The rehearsal runs in a world of its own: a copy of the store in memory, the default in-memory
/// services, no window, and a quiet log. It opens the same scene the player's world opens (the
/// start-up scene picks the saved level from the copied store), steps a few frames and is dropped.
/// </summary>
internal sealed class LevelWarmup
{
    /// <summary>Frames the rehearsal steps: the start-up scene's frame, the level's first frames.</summary>
    public const int Frames = 4;

    /// <summary>How long the window waits for the rehearsal before it is drawn; past that the game
    /// goes on without the unseen draw (the compiling done so far still counts).</summary>
    public static readonly TimeSpan DrawWait = TimeSpan.FromSeconds(1.5);

    private readonly Thread _thread;
    private Rehearsal? _result;

    private LevelWarmup(SceneList scenes, string? firstScene, Store copy, int width, int height)
    {
        _thread = new Thread(() => _result = Rehearse(scenes, firstScene, copy, width, height))
        {
            IsBackground = true,
            Name = "level warm-up",
        };
        // The rehearsal starts from a clean slate: no current world or log capture of the caller's.
        using (ExecutionContext.SuppressFlow()) _thread.Start();
    }

    /// <summary>Starts the rehearsal of <paramref name="mode"/> on a background thread, on a copy of
    /// <paramref name="store"/> taken now.</summary>
    public static LevelWarmup? Start(string mode, bool developerPage, string? firstScene, Store store, int width, int height)
    {
        var scenes = ModeCatalog.Find(mode, developerPage);
        return scenes == null ? null : new LevelWarmup(scenes, firstScene, Copy(store), width, height);
    }

    /// <summary>The rehearsal's outcome once it has finished, waiting at most <paramref name="wait"/>; null if
    /// it has not. It is handed over once, so its world goes when the caller is done with it.</summary>
    public Rehearsal? TakeResult(TimeSpan wait)
    {
        if (!_thread.Join(wait)) return null;
        var result = _result;
        _result = null;
        return result;
    }

    /// <summary>Draws the rehearsed level once out of sight when the rehearsal finishes in time.</summary>
    public static void DrawUnseen(LevelWarmup? warmup, IFrameDrawer drawer)
    {
        if (warmup?.TakeResult(DrawWait)?.World is { } world) drawer.DrawUnseen(world);
    }

    /// <summary>What a rehearsal opened, the error lines it met (kept out of the log) and its world,
    /// left as it was after the last frame.</summary>
    internal sealed record Rehearsal(string Scene, IReadOnlyList<string> Errors, World? World);

    /// <summary>Opens <paramref name="firstScene"/> (or the start-up scene, which opens the saved level)
    /// in a world of its own and steps it.</summary>
    internal static Rehearsal Rehearse(SceneList scenes, string? firstScene, Store store, int width, int height)
    {
        var errors = new List<string>();
        World? world = null;
        string scene = "";
        using (Log.Quiet())
        using (var capture = Log.StartCapture())
        {
            try
            {
                world = new World { Store = store };
                // It is drawn, unseen: content that makes its pictures only for drawn worlds (the tool
                // card's) starts on them now, while the window opens, not beside the first real frame.
                world.Rendering.Drawn = true;
                world.Screen.Resize(width, height);
                world.Run(scenes, firstScene);
                for (int i = 0; i < Frames; i++) world.Step(1f / 60f);
                scene = world.Scenes.ActiveName;
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
                world = null;
            }
            errors.AddRange(capture.Errors);
        }
        // Whatever went wrong here goes wrong again in the player's own world, and is logged there.
        if (errors.Count > 0) Log.Debug($"Level warm-up met {errors.Count} error(s); first: {errors[0]}");
        return new Rehearsal(scene, errors, world);
    }

    private static Store Copy(Store store)
    {
        var copy = Store.InMemory();
        var keys = new List<string>();
        store.CopyKeysTo(keys);
        foreach (var key in keys)
            if (store.TryGet(key, out var value)) copy.Set(key, value);
        return copy;
    }
}
