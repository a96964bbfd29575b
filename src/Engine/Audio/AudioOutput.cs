namespace Glowline.Engine.Audio;

/// <summary>
/// Plays clips from a scene object. <see cref="Play"/> puts <see cref="Clip"/> on the output's own voice
/// (replacing what that voice was playing); <see cref="PlayOneShot"/> adds an extra voice that overlaps it.
/// <see cref="IsPlaying"/> counts clip time against real time, so it is the same with or without a sound
/// device and keeps running while game time is paused: a clip lasts its length ÷ pitch.
/// </summary>
public sealed class AudioOutput : Component
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    internal struct OneShot
    {
        public int Voice;
        public float Volume;
        public float Pitch;
        public float EndsAt;
    }

    public AudioClip? Clip;

    private float _volume = 1;
    private float _pitch = 1;
    private readonly List<OneShot> _oneShots = new();

    // The main voice: clip time consumed up to _segmentStart (real seconds), then running at _pitch.
    private AudioClip? _playing;
    private bool _looping;
    private int _voice;
    private float _segmentStart;
    private float _consumed;

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped; read when playing starts.</summary>
    public bool Loop { get; set; }

    /// <summary>0..1, applied to the main voice at once and to one-shots started afterwards.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = AudioService.ClampVolume(value);
            if (v == _volume) return;
            _volume = v;
            UpdateMainVoice();
        }
    }

    /// <summary>Playback speed; 2 plays an octave up in half the time. Kept within <see cref="MinPitch"/>..<see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsNaN(value) ? 1 : Math.Clamp(value, MinPitch, MaxPitch);
            if (p == _pitch) return;
            if (_playing != null)
            {
                // Bank the clip time played at the old pitch so the end moves correctly.
                float now = Now;
                _consumed += (now - _segmentStart) * _pitch;
                _segmentStart = now;
            }
            _pitch = p;
            UpdateMainVoice();
        }
    }

    public bool IsPlaying
    {
        get
        {
            float now = Now;
            if (MainPlaying(now)) return true;
            for (int i = 0; i < _oneShots.Count; i++)
                if (_oneShots[i].EndsAt > now) return true;
            return false;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what the main voice was playing.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            Log.Error($"{this} was asked to play without a clip.");
            return;
        }
        var audio = World.Audio;
        StopMainVoice(audio.Backend);
        _playing = Clip;
        _looping = Loop;
        _segmentStart = Now;
        _consumed = 0;
        if (audio.Backend.Available)
            _voice = audio.Backend.Play(Clip, _volume * audio.MasterVolume, _pitch, _looping);
        audio.Track(this);
    }

    /// <summary>Plays <paramref name="clip"/> once on an extra voice at <paramref name="volume"/> × <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1)
    {
        if (clip == null)
        {
            Log.Error($"{this} was asked to play a missing clip.");
            return;
        }
        var audio = World.Audio;
        float now = Now;
        PruneOneShots(now);
        var shot = new OneShot
        {
            Volume = AudioService.ClampVolume(volume) * _volume,
            Pitch = _pitch,
            EndsAt = now + clip.Length / _pitch,
        };
        if (audio.Backend.Available) shot.Voice = audio.Backend.Play(clip, shot.Volume * audio.MasterVolume, shot.Pitch, false);
        _oneShots.Add(shot);
        audio.Track(this);
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        var world = Owner?.World;
        if (world == null) return;
        var audio = world.Audio;
        StopMainVoice(audio.Backend);
        for (int i = 0; i < _oneShots.Count; i++)
            if (_oneShots[i].Voice > 0) audio.Backend.Stop(_oneShots[i].Voice);
        _oneShots.Clear();
        audio.Untrack(this);
    }

    protected internal override void OnCreate()
    {
        // A copy of a sounding output must not think it owns the original's voices.
        _playing = null;
        _voice = 0;
        _oneShots.Clear();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    private float Now => Owner?.World?.Clock.RealNow ?? 0;

    private bool MainPlaying(float now)
    {
        if (_playing == null) return false;
        if (_looping) return true;
        if (_consumed + (now - _segmentStart) * _pitch < _playing.Length) return true;
        _playing = null;
        _voice = 0; // a finished voice frees itself in the backend
        return false;
    }

    private void StopMainVoice(IAudioBackend backend)
    {
        if (_voice > 0) backend.Stop(_voice);
        _voice = 0;
        _playing = null;
    }

    private void UpdateMainVoice()
    {
        if (_voice <= 0 || Owner?.World == null) return;
        var audio = Owner.World.Audio;
        if (!MainPlaying(Now)) return;
        audio.Backend.SetVoice(_voice, _volume * audio.MasterVolume, _pitch);
    }

    private void PruneOneShots(float now)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (_oneShots[i].EndsAt <= now) _oneShots.RemoveAt(i);
    }

    /// <summary>Applies the current master volume; false when nothing is sounding any more.</summary>
    internal bool RefreshVoices()
    {
        var audio = Owner.World!.Audio;
        float now = Now;
        bool any = false;
        if (MainPlaying(now))
        {
            any = true;
            if (_voice > 0) audio.Backend.SetVoice(_voice, _volume * audio.MasterVolume, _pitch);
        }
        PruneOneShots(now);
        for (int i = 0; i < _oneShots.Count; i++)
        {
            any = true;
            var s = _oneShots[i];
            if (s.Voice > 0) audio.Backend.SetVoice(s.Voice, s.Volume * audio.MasterVolume, s.Pitch);
        }
        return any;
    }

    /// <summary>Forgets backend voices (the backend is being replaced) while keeping the timing.</summary>
    internal void DropVoices()
    {
        var backend = Owner.World!.Audio.Backend;
        if (_voice > 0) backend.Stop(_voice);
        _voice = 0;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var s = _oneShots[i];
            if (s.Voice > 0) backend.Stop(s.Voice);
            s.Voice = 0;
            _oneShots[i] = s;
        }
    }
}
