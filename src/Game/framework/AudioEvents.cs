using System.Collections;
using Glowline.Engine;
using Glowline.Engine.Audio;

namespace Glowline.Game.Framework;

/// <summary>A designer-made sound: plays one of its clips on an audio output.</summary>
public abstract class AudioEvent : TunableAsset
{
    /// <param name="audioSource">Where the sound plays.</param>
    /// <param name="requester">On whose behalf it plays (for the record; the sound does not depend on it).</param>
    public abstract void Play(AudioOutput audioSource, Component? requester);

    /// <summary>Puts a clip picked at random on the output and plays it (replacing what it was playing).</summary>
    protected static void PlayRandomClip(AudioClip[] clips, AudioOutput output, float volume, float pitch)
    {
        output.Clip = clips.Length == 1 ? clips[0] : clips[output.World.Random.Range(0, clips.Length)];
        output.Volume = volume;
        output.Pitch = pitch;
        output.Play();
    }
}

/// <summary>A random clip at a fixed volume and pitch.</summary>
public sealed class SimpleAudioEvent : AudioEvent
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public float volume = 0.7f;
    public float pitch = 1f;

    public override void Play(AudioOutput audioSource, Component? requester)
    {
        if (clips.Length == 0 || audioSource == null) return;
        PlayRandomClip(clips, audioSource, volume, pitch);
    }
}

/// <summary>
/// A random clip whose pitch rises by <see cref="pitchIncrease"/> with each play that follows the last one
/// within <see cref="pitchDuration"/> seconds of game time (capped at <see cref="endPitch"/>), and falls
/// back to <see cref="startPitch"/> after a pause that long.
/// </summary>
/// <remarks>
/// The fall-back is worked out from the time of the last play rather than by a timed sequence per
/// play, so a rapid run of hits allocates nothing, and a scene change cannot leave the pitch raised.
/// </remarks>
public sealed class PitchAudioEvent : AudioEvent
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public float volume = 0.7f;
    public float startPitch = 1f;
    public float endPitch = 1.4f;
    public float pitchIncrease = 0.01f;
    public float pitchDuration = 2f;

    private float currentPitch = 1f;
    private bool _played;
    private float _lastPlay;

    /// <summary>The pitch the next play will use.</summary>
    public float CurrentPitch => Lapsed() ? startPitch : currentPitch;

    protected internal override void OnLoaded()
    {
        currentPitch = startPitch;
        _played = false;
    }

    public override void Play(AudioOutput audioSource, Component? requester)
    {
        if (clips.Length == 0 || audioSource == null) return;
        if (Lapsed()) currentPitch = startPitch;
        PlayRandomClip(clips, audioSource, volume, currentPitch);
        currentPitch = MathF.Min(currentPitch + pitchIncrease, endPitch);
        _played = World.HasCurrent;
        if (_played) _lastPlay = World.Current.Clock.Now;
    }

    /// <summary>Whether a pause of <see cref="pitchDuration"/> game seconds has passed since the last play.</summary>
    private bool Lapsed() => _played && World.HasCurrent && World.Current.Clock.Now - _lastPlay >= pitchDuration - 1e-6f;
}
