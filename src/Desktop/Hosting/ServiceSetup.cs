using Glowline.Desktop.Audio;
using Glowline.Engine;
using Glowline.Engine.Platform;
using Glowline.Engine.Storage;

namespace Glowline.Desktop.Hosting;

/// <summary>Plugs the desktop's services (sound, analytics, links, drawing) into a world.</summary>
internal sealed class ServiceSetup : IDisposable
{
    private RaylibAudioBackend? _audio;
    private AnalyticsService? _analytics;

    /// <summary>Services that need no window: analytics on the data directory, links through the desktop opener.</summary>
    public void Configure(World world, Options options)
    {
        world.Analytics = _analytics = new AnalyticsService(DataPaths.DataDirectory, disabled: options.NoAnalytics);
        world.Links = new LinkOpener(launch: !options.Headless);
    }

    /// <summary>Sound needs the window library; --mute keeps the recording backend so nothing sounds.</summary>
    public void OpenAudio(World world, Options options)
    {
        if (options.Mute) { Log.Info("Muted by --mute."); return; }
        _audio = new RaylibAudioBackend();
        if (_audio.Available) world.Audio.Backend = _audio;
    }

    public void Tick() => _audio?.Tick();

    public IFrameDrawer CreateDrawer() => new Rendering.RaylibRenderer();

    public void Dispose()
    {
        _analytics?.Dispose();
        _analytics = null;
        _audio?.Dispose();
        _audio = null;
    }
}
