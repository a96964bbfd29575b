namespace Glowline.Engine.Audio;

public enum Wave { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// One synthesised sound. <paramref name="Frequency"/> glides exponentially to <paramref name="EndFrequency"/>
/// (0 keeps it steady); for <see cref="Wave.Noise"/> the frequency is the cut-off of the noise's low-pass.
/// The envelope rises linearly over <paramref name="Attack"/> seconds, then falls with time constant
/// <paramref name="Decay"/> (0 holds full level) and always fades over the last few milliseconds so clips
/// never end in a click. <paramref name="Noise"/> mixes filtered noise into a tone (0..1),
/// <paramref name="Harmonic"/> mixes in the octave above (0..1), <paramref name="Volume"/> is the peak level.
/// </summary>
public readonly record struct Tone(
    float Frequency,
    float Length,
    Wave Wave = Wave.Sine,
    float EndFrequency = 0,
    float Attack = 0.004f,
    float Decay = 0,
    float Noise = 0,
    float Harmonic = 0,
    float Volume = 0.8f,
    int Seed = 1);

/// <summary>A tone placed at <paramref name="Start"/> seconds inside a mixed clip.</summary>
public readonly record struct Note(float Start, Tone Tone);

/// <summary>
/// Makes the game's short sounds in code, so the game ships without audio files. Output depends only on
/// the parameters (noise comes from a seeded generator), so every run hears exactly the same clips.
/// </summary>
public static class ClipSynth
{
    public const int DefaultSampleRate = 44100;

    private const float EndFade = 0.004f;
    private const float MixPeak = 0.95f;

    // Clips render on first use (see AudioClip): only their length is worked out here.
    public static AudioClip Make(string name, Tone tone, int sampleRate = DefaultSampleRate) =>
        new(name, SampleCount(Finite(tone.Length, 0), sampleRate), sampleRate, () => Render(tone, sampleRate));

    /// <summary>Sums notes into one clip; scales the sum down if it would clip.</summary>
    public static AudioClip Mix(string name, int sampleRate, params Note[] notes)
    {
        float length = 0;
        for (int i = 0; i < notes.Length; i++) length = MathF.Max(length, notes[i].Start + notes[i].Tone.Length);
        int count = SampleCount(length, sampleRate);
        var held = (Note[])notes.Clone(); // the caller's array may change before the clip renders
        return new AudioClip(name, count, sampleRate, () => RenderMix(count, sampleRate, held));
    }

    private static float[] RenderMix(int count, int sampleRate, Note[] notes)
    {
        var mix = new float[count];
        for (int i = 0; i < notes.Length; i++)
        {
            var part = Render(notes[i].Tone, sampleRate);
            int offset = (int)MathF.Round(MathF.Max(0, notes[i].Start) * sampleRate);
            int n = Math.Min(part.Length, mix.Length - offset);
            for (int s = 0; s < n; s++) mix[offset + s] += part[s];
        }
        float peak = Peak(mix);
        if (peak > MixPeak) Scale(mix, MixPeak / peak);
        return mix;
    }

    public static float[] Render(Tone tone, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        float length = Finite(tone.Length, 0);
        var samples = new float[SampleCount(length, sampleRate)];
        if (samples.Length == 0) return samples;

        float f0 = MathF.Max(1, Finite(tone.Frequency, 440));
        float f1 = tone.EndFrequency > 0 ? tone.EndFrequency : f0;
        float glide = MathF.Log(f1 / f0);
        float attack = MathF.Max(0, Finite(tone.Attack, 0));
        float decay = MathF.Max(0, Finite(tone.Decay, 0));
        float noiseMix = tone.Wave == Wave.Noise ? 1 : Math.Clamp(Finite(tone.Noise, 0), 0, 1);
        float harmonic = Math.Clamp(Finite(tone.Harmonic, 0), 0, 1);
        var rng = new Rng(tone.Seed);
        double phase = 0;
        float filtered = 0, smoothed = 0;
        float nyquistGuard = sampleRate * 0.45f;

        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)sampleRate;
            float f = f0 * MathF.Exp(glide * (t / length));
            phase += f / sampleRate;
            phase -= Math.Floor(phase);

            float s = 0;
            if (noiseMix < 1)
            {
                float osc = Oscillator(tone.Wave, (float)phase);
                if (harmonic > 0)
                {
                    float upper = (float)(phase * 2 - Math.Floor(phase * 2));
                    osc = osc * (1 - harmonic) + Oscillator(tone.Wave, upper) * harmonic;
                }
                s = osc * (1 - noiseMix);
            }
            if (noiseMix > 0)
            {
                // A tone's noise sits a little above the tone so it reads as breath or grit, not hiss.
                float cutoff = MathF.Min(tone.Wave == Wave.Noise ? f : f * 3, nyquistGuard);
                float alpha = 1 - MathF.Exp(-2 * MathF.PI * cutoff / sampleRate);
                // Two one-pole stages: a single one leaves too much hiss above the cut-off.
                filtered += alpha * (rng.Value * 2 - 1 - filtered);
                smoothed += alpha * (filtered - smoothed);
                s += smoothed * noiseMix * NoiseGain(alpha);
            }
            samples[i] = s * Envelope(t, length, attack, decay);
        }

        float peak = Peak(samples);
        if (peak > 0) Scale(samples, Math.Clamp(Finite(tone.Volume, 0.8f), 0, 1) / peak);
        return samples;
    }

    private static float Oscillator(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(2 * MathF.PI * phase),
        Wave.Triangle => 1 - 4 * MathF.Abs(phase - 0.5f),
        Wave.Square => phase < 0.5f ? 0.7f : -0.7f, // softened: a full square is harsh next to the others
        Wave.Saw => 2 * phase - 1,
        _ => 0,
    };

    // Low-passing takes amplitude out of white noise; this brings it back near the tone's level.
    private static float NoiseGain(float alpha) => MathF.Min(6, 1 / MathF.Max(alpha, 0.01f) * 0.5f + 0.5f);

    private static float Envelope(float t, float length, float attack, float decay)
    {
        float e = attack > 0 && t < attack ? t / attack : 1;
        if (decay > 0 && t > attack) e *= MathF.Exp(-(t - attack) / decay);
        float left = length - t;
        if (left < EndFade) e *= MathF.Max(0, left / EndFade);
        return e;
    }

    private static int SampleCount(float seconds, int sampleRate) =>
        seconds > 0 ? (int)MathF.Ceiling(seconds * sampleRate) : 0;

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    private static float Peak(float[] samples)
    {
        float peak = 0;
        for (int i = 0; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        return peak;
    }

    private static void Scale(float[] samples, float k)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    // ---------------------------------------------------------------- the game's sounds

    // Note frequencies used below (equal temperament, A4 = 440 Hz).
    private const float C4 = 261.63f, Eb4 = 311.13f, G4 = 392.00f;
    private const float C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, B5 = 987.77f;
    private const float C6 = 1046.50f, E6 = 1318.51f, G6 = 1567.98f;

    /// <summary>Short bright beep for taps and selections.</summary>
    public static AudioClip Blip(float frequency = 880, float length = 0.09f, int sampleRate = DefaultSampleRate) =>
        Make(ClipNames.Blip, new Tone(frequency, length, Wave.Sine, EndFrequency: frequency * 1.25f, Attack: 0.003f,
            Decay: length * 0.45f, Harmonic: 0.15f, Volume: 0.6f), sampleRate);

    /// <summary>Round bubble pop: a fast downward sweep with a breath of noise.</summary>
    public static AudioClip Pop(float frequency = 620, float length = 0.1f, float noise = 0.12f, int sampleRate = DefaultSampleRate) =>
        Make(ClipNames.Pop, new Tone(frequency, length, Wave.Sine, EndFrequency: frequency * 0.3f, Attack: 0.002f,
            Decay: length * 0.35f, Noise: noise, Volume: 0.7f, Seed: 11), sampleRate);

    /// <summary>Two-note pickup chirp.</summary>
    public static AudioClip Coin(float frequency = B5, int sampleRate = DefaultSampleRate)
    {
        float up = frequency * (E6 / B5);
        return Mix(ClipNames.Coin, sampleRate,
            new Note(0, new Tone(frequency, 0.08f, Wave.Triangle, Attack: 0.002f, Harmonic: 0.25f, Volume: 0.5f)),
            new Note(0.07f, new Tone(up, 0.3f, Wave.Triangle, Attack: 0.002f, Decay: 0.1f, Harmonic: 0.25f, Volume: 0.55f)));
    }

    /// <summary>Short airy brush stroke (noise whose pitch rises).</summary>
    public static AudioClip Swish(float length = 0.22f, float frequency = 900, int sampleRate = DefaultSampleRate) =>
        Make(ClipNames.Swish, new Tone(frequency, length, Wave.Noise, EndFrequency: frequency * 4, Attack: length * 0.35f,
            Decay: length * 0.35f, Volume: 0.45f, Seed: 23), sampleRate);

    /// <summary>Longer, deeper rush of air.</summary>
    public static AudioClip Whoosh(float length = 0.5f, float frequency = 300, int sampleRate = DefaultSampleRate) =>
        Make(ClipNames.Whoosh, new Tone(frequency, length, Wave.Noise, EndFrequency: frequency * 5, Attack: length * 0.45f,
            Decay: length * 0.3f, Volume: 0.5f, Seed: 29), sampleRate);

    /// <summary>Tiny dry tick for buttons.</summary>
    public static AudioClip Click(float frequency = 1800, int sampleRate = DefaultSampleRate) =>
        Make(ClipNames.Click, new Tone(frequency, 0.025f, Wave.Square, EndFrequency: frequency * 0.5f, Attack: 0.0005f,
            Decay: 0.006f, Noise: 0.4f, Volume: 0.45f, Seed: 31), sampleRate);

    /// <summary>"Cha-ching": a drawer rattle, then two bell notes.</summary>
    public static AudioClip CashRegister(int sampleRate = DefaultSampleRate) => Mix(ClipNames.CashRegister, sampleRate,
        new Note(0, new Tone(3000, 0.06f, Wave.Noise, EndFrequency: 1500, Attack: 0.001f, Decay: 0.02f, Volume: 0.35f, Seed: 37)),
        new Note(0.05f, new Tone(G6, 0.45f, Wave.Triangle, Attack: 0.002f, Decay: 0.14f, Harmonic: 0.3f, Volume: 0.45f)),
        new Note(0.12f, new Tone(C6 * 2, 0.6f, Wave.Sine, Attack: 0.002f, Decay: 0.2f, Harmonic: 0.2f, Volume: 0.4f)));

    /// <summary>Soft bell for rewards and upgrades.</summary>
    public static AudioClip Chime(float frequency = C6, float length = 0.8f, int sampleRate = DefaultSampleRate) => Mix(ClipNames.Chime, sampleRate,
        new Note(0, new Tone(frequency, length, Wave.Sine, Attack: 0.003f, Decay: length * 0.3f, Harmonic: 0.2f, Volume: 0.5f)),
        new Note(0, new Tone(frequency * 2.76f, length * 0.5f, Wave.Sine, Attack: 0.003f, Decay: length * 0.1f, Volume: 0.15f)));

    /// <summary>Low body hit for obstacles.</summary>
    public static AudioClip Thud(float frequency = 150, float length = 0.2f, float noise = 0.3f, int sampleRate = DefaultSampleRate) =>
        Make(ClipNames.Thud, new Tone(frequency, length, Wave.Sine, EndFrequency: frequency * 0.38f, Attack: 0.002f,
            Decay: length * 0.3f, Noise: noise, Volume: 0.8f, Seed: 41), sampleRate);

    /// <summary>Rising major arpeggio that ends on a held chord.</summary>
    public static AudioClip LevelComplete(int sampleRate = DefaultSampleRate) => Mix(ClipNames.LevelComplete, sampleRate,
        new Note(0.00f, Arp(C5, 0.16f)),
        new Note(0.12f, Arp(E5, 0.16f)),
        new Note(0.24f, Arp(G5, 0.16f)),
        new Note(0.36f, Arp(C6, 0.8f, 0.35f, 0.32f)),
        new Note(0.36f, Arp(E5, 0.8f, 0.35f, 0.2f)),
        new Note(0.36f, Arp(G5, 0.8f, 0.35f, 0.2f)));

    /// <summary>Three falling notes, gently out of tune at the end.</summary>
    public static AudioClip Fail(int sampleRate = DefaultSampleRate) => Mix(ClipNames.Fail, sampleRate,
        new Note(0.00f, new Tone(G4, 0.22f, Wave.Triangle, Attack: 0.005f, Decay: 0.15f, Harmonic: 0.2f, Volume: 0.5f)),
        new Note(0.2f, new Tone(Eb4, 0.22f, Wave.Triangle, Attack: 0.005f, Decay: 0.15f, Harmonic: 0.2f, Volume: 0.5f)),
        new Note(0.4f, new Tone(C4, 0.6f, Wave.Triangle, EndFrequency: C4 * 0.94f, Attack: 0.005f, Decay: 0.3f, Harmonic: 0.2f, Volume: 0.55f)));

    private static Tone Arp(float frequency, float length, float decay = 0.09f, float volume = 0.45f) =>
        new(frequency, length, Wave.Triangle, Attack: 0.004f, Decay: decay, Harmonic: 0.3f, Volume: volume);
}
