namespace Glowline.Engine.Audio;

/// <summary>
/// A sound held in memory as mono float samples in -1..1. A clip made in code may hold its samples
/// back until something asks for them: a run that never plays a sound (headless, tests) only needs
/// its length, and saves making every sample of every clip.
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private Func<float[]>? _render;
    private readonly int _sampleCount;

    public AudioClip(string name, float[] samples, int sampleRate)
        : this(name, samples?.Length ?? 0, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        _samples = samples;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="render"/> makes on first use.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> render)
        : this(name, sampleCount, sampleRate)
    {
        _render = render ?? throw new ArgumentNullException(nameof(render));
    }

    private AudioClip(string name, int sampleCount, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name ?? "";
        _sampleCount = sampleCount;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }

    public float[] Samples => _samples ?? MakeSamples();

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => _sampleCount / (float)SampleRate;

    private float[] MakeSamples()
    {
        var samples = _render!();
        // Length was promised before the samples existed; a renderer that breaks it is a bug here.
        if (samples.Length != _sampleCount)
            throw new InvalidOperationException($"clip '{Name}' rendered {samples.Length} samples, not the {_sampleCount} it announced");
        _samples = samples;
        _render = null;
        return samples;
    }

    public override string ToString() => $"clip '{Name}' ({Length:0.###} s)";
}
