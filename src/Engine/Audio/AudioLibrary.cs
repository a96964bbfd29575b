namespace Glowline.Engine.Audio;

/// <summary>Clips by name. The default library holds every sound the game makes in code.</summary>
public sealed class AudioLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public int Count => _clips.Count;
    public IReadOnlyCollection<string> Names => _clips.Keys;

    /// <summary>Adds a clip, replacing one of the same name (so a designer's file can stand in for a made one).</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    public bool Contains(string name) => _clips.ContainsKey(name);

    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    /// <summary>The clip called <paramref name="name"/>, or null (with an error line) when there is none.</summary>
    public AudioClip? Get(string name)
    {
        if (name != null && _clips.TryGetValue(name, out var clip)) return clip;
        Log.Error($"No sound named '{name}' in the audio library.");
        return null;
    }

    public static AudioLibrary CreateDefault(int sampleRate = ClipSynth.DefaultSampleRate)
    {
        var lib = new AudioLibrary();
        lib.Add(ClipSynth.Blip(sampleRate: sampleRate));
        lib.Add(ClipSynth.Pop(sampleRate: sampleRate));
        lib.Add(ClipSynth.Coin(sampleRate: sampleRate));
        lib.Add(ClipSynth.Swish(sampleRate: sampleRate));
        lib.Add(ClipSynth.Whoosh(sampleRate: sampleRate));
        lib.Add(ClipSynth.Click(sampleRate: sampleRate));
        lib.Add(ClipSynth.CashRegister(sampleRate));
        lib.Add(ClipSynth.Chime(sampleRate: sampleRate));
        lib.Add(ClipSynth.Thud(sampleRate: sampleRate));
        lib.Add(ClipSynth.LevelComplete(sampleRate));
        lib.Add(ClipSynth.Fail(sampleRate));
        return lib;
    }
}
