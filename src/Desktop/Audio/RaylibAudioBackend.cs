using Glowline.Engine;
using Glowline.Engine.Audio;
using Raylib_cs;

namespace Glowline.Desktop.Audio;

/// <summary>
/// Plays the engine's code-made clips on the window library's audio device. Each clip is uploaded
/// once; overlapping plays of the same clip use aliases so one does not cut the other off.
/// Without a device the game stays silent and says so once.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int AliasesPerClip = 6;

    private sealed class ClipVoices
    {
        public Sound Source;
        public readonly Sound[] Aliases = new Sound[AliasesPerClip];
        public readonly int[] Owners = new int[AliasesPerClip]; // the voice each alias last played
        public int Next;
    }

    private readonly Dictionary<AudioClip, ClipVoices> _clips = new();
    private readonly Dictionary<int, (Sound Sound, bool Loop)> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice = 1;

    public RaylibAudioBackend()
    {
        // The sound layer's own failure lines say less than ours below, which is the one line kept.
        AlsaQuiet.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Available = Raylib.IsAudioDeviceReady();
        if (!Available) Log.Info("No audio device: the game runs silent.");
    }

    public bool Available { get; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!Available || clip.Samples.Length == 0) return 0;
        var voices = VoicesOf(clip);
        int slot = voices.Next;
        voices.Next = (slot + 1) % AliasesPerClip;
        var sound = voices.Aliases[slot];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        // A reused alias belongs to its newest voice only.
        _voices.Remove(voices.Owners[slot]);
        int voice = _nextVoice++;
        voices.Owners[slot] = voice;
        _voices[voice] = (sound, loop);
        return voice;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Raylib.StopSound(v.Sound);
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.SetSoundPitch(v.Sound, pitch);
    }

    /// <summary>Restarts looping voices that reached their end and forgets finished ones; once per frame.</summary>
    public void Tick()
    {
        if (!Available) return;
        foreach (var (id, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        for (int i = 0; i < _finished.Count; i++) _voices.Remove(_finished[i]);
        _finished.Clear();
    }

    private ClipVoices VoicesOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var found)) return found;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        var voices = new ClipVoices();
        fixed (short* data = pcm)
        {
            var wave = new Raylib_cs.Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            voices.Source = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        for (int i = 0; i < AliasesPerClip; i++) voices.Aliases[i] = Raylib.LoadSoundAlias(voices.Source);
        _clips[clip] = voices;
        return voices;
    }

    public void Dispose()
    {
        if (!Available) return;
        foreach (var v in _clips.Values)
        {
            for (int i = 0; i < AliasesPerClip; i++) Raylib.UnloadSoundAlias(v.Aliases[i]);
            Raylib.UnloadSound(v.Source);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
