using Glowline.Engine.Input;

namespace Glowline.Engine.Hosting;

/// <summary>
/// Runs a scene list without a window, one fixed-length frame at a time. Tests, replays and
/// benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    /// <param name="configure">Sets services up (store, audio, ...) before the first scene builds.</param>
    /// <param name="strict">Throw hook failures to the caller instead of logging them.</param>
    public HeadlessHost(SceneList scenes, Action<World>? configure = null, float frameSeconds = 1f / 60f,
        string? firstScene = null, bool strict = true)
    {
        FrameSeconds = frameSeconds;
        World = new World { RethrowFailures = strict };
        configure?.Invoke(World);
        World.Run(scenes, firstScene);
    }

    public World World { get; }
    public float FrameSeconds { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(FrameSeconds);
        }
        return condition();
    }

    public void UseScript(PointerScript script) => World.Pointer.Source = script;
}
