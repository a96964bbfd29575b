namespace Glowline.Engine.Audio;

/// <summary>
/// Where sound is actually made. The engine keeps all timing itself (an output knows when its clip
/// ends), so a backend only starts, adjusts and stops voices.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no device; outputs then keep their timing and stay silent.</summary>
    bool Available { get; }

    /// <summary>Starts a voice and returns its id (positive), or 0 when nothing could be started.
    /// A voice that is not looping frees itself when the clip ends.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Stops a voice. Unknown or already finished ids are ignored.</summary>
    void Stop(int voice);

    /// <summary>Changes a voice's volume and pitch. Unknown or already finished ids are ignored.</summary>
    void SetVoice(int voice, float volume, float pitch);
}
