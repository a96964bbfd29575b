namespace Glowline.Engine;

/// <summary>Frame time, scaled and real. Scaled time stops when <see cref="TimeScale"/> is 0.</summary>
public sealed class Clock
{
    /// <summary>Length of one physics step, in scaled seconds.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>Longest frame the clock accepts, so a stall does not turn into a burst of physics steps.</summary>
    public const float MaxFrame = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (or of the current physics step, while physics runs).</summary>
    public float Delta { get; internal set; }
    public float RealDelta { get; internal set; }
    public float Now { get; internal set; }
    public float RealNow { get; internal set; }
    public int FrameCount { get; internal set; }
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void BeginFrame(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        RealDelta = MathF.Min(realSeconds, MaxFrame);
        Delta = RealDelta * _timeScale;
        Now += Delta;
        RealNow += RealDelta;
        FrameCount++;
    }
}
