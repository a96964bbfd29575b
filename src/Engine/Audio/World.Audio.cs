using Glowline.Engine.Audio;

namespace Glowline.Engine;

public sealed partial class World
{
    private AudioService? _audio;

    /// <summary>Master volume, sound backend and clip library. Headless worlds record plays instead of sounding.</summary>
    public AudioService Audio => _audio ??= new AudioService();
}
