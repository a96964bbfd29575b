namespace Glowline.Engine.Platform;

/// <summary>Haptic patterns a phone's haptics engine offers.</summary>
public enum HapticKind
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}

public enum HapticRequestType
{
    /// <summary>A haptic pattern (<see cref="HapticRequest.Kind"/>).</summary>
    Pattern,
    /// <summary>A vibration of <see cref="HapticRequest.Milliseconds"/>.</summary>
    Vibrate,
    /// <summary>The device's default vibration.</summary>
    DefaultVibration,
}

/// <summary>One request; <see cref="Delivered"/> says whether this platform could actually feel it.</summary>
public readonly record struct HapticRequest(HapticRequestType Type, HapticKind Kind, long Milliseconds, bool Delivered);

/// <summary>
/// Where a desktop shows or plays a haptic request: a pad's rumble, a flash on the screen.
/// <paramref name="strength"/> runs from 0 to 1.
/// </summary>
public interface IHapticOutput
{
    void Pulse(float strength, float seconds);
}

/// <summary>
/// Vibration and haptic patterns. A desktop has neither a haptics engine nor a vibration motor, so every
/// request is kept in <see cref="Requests"/> and logged instead; tests and the developer page read it.
/// </summary>
public sealed class HapticsService
{
    private static readonly string[] PatternLines;

    // Written out, so the lines are made with the first service rather than by the first pattern
    // played: without it the runtime makes them when the table is first read, in a frame of play
    // (the first purchase of a session paid about 1.9 KB for them and the enum's names).
    static HapticsService() => PatternLines = BuildPatternLines();
    private readonly Dictionary<long, string> _vibrateLines = new();

    /// <summary>Whether a haptics engine that plays patterns is present. False on desktop.</summary>
    public bool IosSupported { get; init; }

    /// <summary>Whether a vibration motor answers millisecond requests. False on desktop.</summary>
    public bool IsMobilePlatform { get; init; }

    public RecentList<HapticRequest> Requests { get; } = new(256);

    /// <summary>Plays every request the game lets through (its Vibration setting decides before calling here).</summary>
    public IHapticOutput? Output { get; set; }

    // Strength and length of each pattern, felt as a phone's engine plays them: ticks short, failures long.
    private static readonly (float Strength, float Seconds)[] PatternPulses =
    {
        (0.3f, 0.05f),  // Selection
        (0.6f, 0.15f),  // Success
        (0.7f, 0.2f),   // Warning
        (0.9f, 0.3f),   // Failure
        (0.3f, 0.06f),  // LightImpact
        (0.55f, 0.1f),  // MediumImpact
        (0.9f, 0.15f),  // HeavyImpact
        (0.8f, 0.06f),  // RigidImpact
        (0.4f, 0.12f),  // SoftImpact
    };

    public void Play(HapticKind kind)
    {
        if ((uint)kind >= (uint)PatternLines.Length)
        {
            Log.Error($"Unknown haptic kind {(int)kind}; ignored.");
            return;
        }
        Requests.Add(new HapticRequest(HapticRequestType.Pattern, kind, 0, IosSupported));
        Log.Info(PatternLines[(int)kind]);
        var (strength, seconds) = PatternPulses[(int)kind];
        Output?.Pulse(strength, seconds);
    }

    public void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0)
        {
            Log.Error($"Vibration of {milliseconds} ms ignored.");
            return;
        }
        Requests.Add(new HapticRequest(HapticRequestType.Vibrate, default, milliseconds, IsMobilePlatform));
        Log.Info(VibrateLine(milliseconds));
        Output?.Pulse(1f, Math.Min(milliseconds, 1000) / 1000f);
    }

    public void VibrateDefault()
    {
        Requests.Add(new HapticRequest(HapticRequestType.DefaultVibration, default, 0, IsMobilePlatform));
        Log.Info("Haptics: default vibration");
        Output?.Pulse(1f, 0.4f);
    }

    // Lines are made once per distinct request so that a pulse on every shot does not build strings.
    private string VibrateLine(long ms)
    {
        if (_vibrateLines.TryGetValue(ms, out var line)) return line;
        line = $"Haptics: vibrate {ms} ms";
        if (_vibrateLines.Count < 64) _vibrateLines[ms] = line;
        return line;
    }

    private static string[] BuildPatternLines()
    {
        var kinds = Enum.GetValues<HapticKind>();
        var lines = new string[kinds.Length];
        for (int i = 0; i < kinds.Length; i++) lines[(int)kinds[i]] = "Haptics: " + kinds[i];
        return lines;
    }
}
