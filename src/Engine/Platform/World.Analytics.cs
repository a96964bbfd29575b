using Glowline.Engine.Platform;

namespace Glowline.Engine;

public sealed partial class World
{
    private AnalyticsService? _analytics;

    /// <summary>Level reports and remote configuration. The default keeps reports in memory and serves defaults;
    /// the desktop host sets one on the data directory.</summary>
    public AnalyticsService Analytics
    {
        get => _analytics ??= new AnalyticsService();
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }
}
