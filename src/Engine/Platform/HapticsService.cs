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
/// Vibration and haptic patterns. A desktop has neither a haptics engine nor a vibration motor, so every
/// request is kept in <see cref="Requests"/> and logged instead; tests and the developer page read it.
/// </summary>
public sealed class HapticsService
{
    private static readonly string[] PatternLines = BuildPatternLines();
    private readonly Dictionary<long, string> _vibrateLines = new();

    /// <summary>Whether a haptics engine that plays patterns is present. False on desktop.</summary>
    public bool IosSupported { get; init; }

    /// <summary>Whether a vibration motor answers millisecond requests. False on desktop.</summary>
    public bool IsMobilePlatform { get; init; }

    public RecentList<HapticRequest> Requests { get; } = new(256);

    public void Play(HapticKind kind)
    {
        if ((uint)kind >= (uint)PatternLines.Length)
        {
            Log.Error($"Unknown haptic kind {(int)kind}; ignored.");
            return;
        }
        Requests.Add(new HapticRequest(HapticRequestType.Pattern, kind, 0, IosSupported));
        Log.Info(PatternLines[(int)kind]);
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
    }

    public void VibrateDefault()
    {
        Requests.Add(new HapticRequest(HapticRequestType.DefaultVibration, default, 0, IsMobilePlatform));
        Log.Info("Haptics: default vibration");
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
