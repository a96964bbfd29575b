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
public sealed class PitchAudioEvent : AudioEvent
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public float volume = 0.7f;
    public float startPitch = 1f;
    public float endPitch = 1.4f;
    public float pitchIncrease = 0.01f;
    public float pitchDuration = 2f;

    private float currentPitch = 1f;
    private Sequence? pitchCoroutine;

    /// <summary>The pitch the next play will use.</summary>
    public float CurrentPitch => currentPitch;

    protected internal override void OnLoaded() => currentPitch = startPitch;

    public override void Play(AudioOutput audioSource, Component? requester)
    {
        if (clips.Length == 0 || audioSource == null) return;
        PlayRandomClip(clips, audioSource, volume, currentPitch);

        if (pitchCoroutine != null)
        {
            pitchCoroutine.Stop();
            pitchCoroutine = null;
        }
        var host = GameController.Live;
        if (host != null && host.IsActiveAndEnabled) pitchCoroutine = host.StartSequence(PitchReset());
        else currentPitch = MathF.Min(currentPitch + pitchIncrease, endPitch);
    }

    private IEnumerator PitchReset()
    {
        currentPitch = MathF.Min(currentPitch + pitchIncrease, endPitch);
        yield return Wait.Seconds(pitchDuration);
        pitchCoroutine = null;
        currentPitch = startPitch;
    }
}
