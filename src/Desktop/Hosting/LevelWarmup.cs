using System.Runtime.CompilerServices;
using Glowline.Content;
using Glowline.Engine;
using Glowline.Engine.Storage;

namespace Glowline.Desktop.Hosting;

/// <summary>
/// Plays the opening of the player's level once, off the main thread, while the window opens: the
/// runtime compiles each method on first use, so the level's builders and components are compiled
/// by then and the frame that opens the real level does not stall on the compiler.
///
/// The rehearsal runs in a world of its own: a copy of the store in memory, the default in-memory
/// services, no window, and a quiet log. It opens the same scene the player's world opens (the
/// start-up scene picks the saved level from the copied store), steps a few frames and is dropped.
/// </summary>
internal static class LevelWarmup
{
    /// <summary>Frames the rehearsal steps: the start-up scene's frame, the level's first frames.</summary>
    public const int Frames = 4;

    /// <summary>Starts the rehearsal on a background thread; null where code is compiled ahead (a native build).</summary>
    public static Thread? Start(string mode, bool developerPage, string? firstScene, Store store, int width, int height)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return null;
        var scenes = ModeCatalog.Find(mode, developerPage);
        if (scenes == null) return null;
        var copy = Copy(store);
        var thread = new Thread(() => Rehearse(scenes, firstScene, copy, width, height))
        {
            IsBackground = true,
            Name = "level warm-up",
        };
        // The rehearsal starts from a clean slate: no current world or log capture of the caller's.
        using (ExecutionContext.SuppressFlow()) thread.Start();
        return thread;
    }

    /// <summary>What a rehearsal opened and the error lines it met (kept out of the log).</summary>
    internal readonly record struct Rehearsal(string Scene, IReadOnlyList<string> Errors);

    /// <summary>Opens <paramref name="firstScene"/> (or the start-up scene, which opens the saved level)
    /// in a world of its own and steps it.</summary>
    internal static Rehearsal Rehearse(SceneList scenes, string? firstScene, Store store, int width, int height)
    {
        var errors = new List<string>();
        string scene = "";
        using (Log.Quiet())
        using (var capture = Log.StartCapture())
        {
            try
            {
                var world = new World { Store = store };
                world.Screen.Resize(width, height);
                world.Run(scenes, firstScene);
                for (int i = 0; i < Frames; i++) world.Step(1f / 60f);
                scene = world.Scenes.ActiveName;
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
            }
            errors.AddRange(capture.Errors);
        }
        // Whatever went wrong here goes wrong again in the player's own world, and is logged there.
        if (errors.Count > 0) Log.Debug($"Level warm-up met {errors.Count} error(s); first: {errors[0]}");
        return new Rehearsal(scene, errors);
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
