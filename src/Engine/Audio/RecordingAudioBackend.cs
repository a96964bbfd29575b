using Glowline.Engine.Platform;

namespace Glowline.Engine.Audio;

/// <summary>One call seen by <see cref="RecordingAudioBackend"/>.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, int Voice, AudioClip? Clip, float Volume, float Pitch, bool Loop);

public enum AudioCallKind { Play, Stop, SetVoice }

/// <summary>
/// The backend of headless runs and tests: makes no sound and remembers the latest calls, so a test
/// can see what would have been heard and at what volume.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private int _nextVoice;

    public bool Available { get; set; } = true;

    /// <summary>Latest calls, oldest first (bounded, so a long headless run does not grow without end).</summary>
    public RecentList<AudioCall> Calls { get; } = new(512);

    public int PlayCount { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int voice = ++_nextVoice;
        PlayCount++;
        Calls.Add(new AudioCall(AudioCallKind.Play, voice, clip, volume, pitch, loop));
        return voice;
    }

    public void Stop(int voice) => Calls.Add(new AudioCall(AudioCallKind.Stop, voice, null, 0, 0, false));

    public void SetVoice(int voice, float volume, float pitch) =>
        Calls.Add(new AudioCall(AudioCallKind.SetVoice, voice, null, volume, pitch, false));

    /// <summary>The latest play call, if any.</summary>
    public AudioCall? LastPlay
    {
        get
        {
            for (int i = Calls.Count - 1; i >= 0; i--)
                if (Calls[i].Kind == AudioCallKind.Play) return Calls[i];
            return null;
        }
    }
}
