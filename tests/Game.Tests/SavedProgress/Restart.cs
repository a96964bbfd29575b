using Glowline.Engine;
using Glowline.Engine.Input;
using Glowline.Engine.Storage;
using Glowline.Engine.UI;

namespace Glowline.Game.Tests.SavedProgress;

/// <summary>
/// A quit and a fresh start of the game over the same saved file: the quit flushes the store as the
/// desktop does on closing, and the new store sees only what reached the backend.
/// </summary>
public static class Restart
{
    public static Store After(Store store)
    {
        store.Flush();
        return new Store(store.Backend);
    }
}

/// <summary>Passes a hand-driven pointer through and keeps what it reported on every frame.</summary>
public sealed class RecordingPointer : IPointerSource
{
    public IPointerSource? Inner;
    public readonly Dictionary<int, PointerSample> Frames = new();

    public PointerSample Sample(int frame, ScreenInfo screen)
    {
        var s = Inner?.Sample(frame, screen) ?? default;
        Frames[frame] = s;
        return s;
    }
}

/// <summary>Plays back what a <see cref="RecordingPointer"/> kept, frame by frame.</summary>
public sealed class PlaybackPointer : IPointerSource
{
    private readonly Dictionary<int, PointerSample> _frames;
    public PlaybackPointer(Dictionary<int, PointerSample> frames) => _frames = frames;
    public PointerSample Sample(int frame, ScreenInfo screen) => _frames.TryGetValue(frame, out var s) ? s : default;
}
