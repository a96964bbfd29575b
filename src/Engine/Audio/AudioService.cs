namespace Glowline.Engine.Audio;

/// <summary>
/// The world's sound: the master volume, the backend that makes the sound and the clip library.
/// Every voice plays at its output's volume × <see cref="MasterVolume"/>; changing the master volume
/// updates the voices already sounding.
/// </summary>
public sealed class AudioService
{
    private readonly List<AudioOutput> _sounding = new();
    private IAudioBackend _backend;
    private AudioLibrary? _library;
    private float _master = 1;

    public AudioService(IAudioBackend? backend = null)
    {
        _backend = backend ?? new RecordingAudioBackend();
    }

    /// <summary>Where sound is made. Set it before sounds play; voices on a replaced backend are stopped.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            for (int i = 0; i < _sounding.Count; i++) _sounding[i].DropVoices();
            _sounding.Clear();
            _backend = value;
        }
    }

    /// <summary>The library of named clips, made on first use.</summary>
    public AudioLibrary Library
    {
        get => _library ??= AudioLibrary.CreateDefault();
        set => _library = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>0..1; values outside are clamped, NaN counts as 0.</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            float v = ClampVolume(value);
            if (v == _master) return;
            _master = v;
            for (int i = _sounding.Count - 1; i >= 0; i--)
                if (!_sounding[i].RefreshVoices()) _sounding.RemoveAt(i);
        }
    }

    public bool Muted => _master <= 0;

    /// <summary>Volumes live in 0..1; NaN is silence.</summary>
    internal static float ClampVolume(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);

    internal void Track(AudioOutput output)
    {
        if (!_sounding.Contains(output)) _sounding.Add(output);
    }

    internal void Untrack(AudioOutput output) => _sounding.Remove(output);
}
