using Glowline.Engine.Platform;

namespace Glowline.Engine;

public sealed partial class World
{
    private HapticsService? _haptics;

    /// <summary>Haptics and vibration. The default is the desktop one: it records requests and vibrates nothing.</summary>
    public HapticsService Haptics
    {
        get => _haptics ??= new HapticsService();
        set => _haptics = value ?? throw new ArgumentNullException(nameof(value));
    }
}
