/*
 * Renders synthesised sounds and checks properties of their samples rather than exact values:
 * loudness, range, repeatability and response to the tone's parameters. One default library, built
 * once, serves the named-clip tests, while the tone tests call ClipSynth.Render directly and
 * measure the result with ZeroCrossings and Peak.
 */
using Glowline.Engine.Audio;

namespace Glowline.Engine.Tests.Audio;

public class ClipSynthTests
{
    private static readonly AudioLibrary Library = AudioLibrary.CreateDefault();

    public static TheoryData<string> Names() => new()
    {
        ClipNames.Blip, ClipNames.Pop, ClipNames.Coin, ClipNames.Swish, ClipNames.Whoosh, ClipNames.Click,
        ClipNames.CashRegister, ClipNames.Chime, ClipNames.Thud, ClipNames.LevelComplete, ClipNames.Fail,
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySoundIsAudible_InRange_AndEndsWithoutAClick(string name)
    {
        var clip = Library.Get(name)!;
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.01f, 2f);
        double sumSquares = 0;
        float peak = 0;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            sumSquares += s * s;
        }
        Assert.InRange(peak, 0.2f, 1f);
        // Peak alone would pass a single loud sample in near silence, so the root mean square also
        // has to clear a floor.
        Assert.True(Math.Sqrt(sumSquares / clip.Samples.Length) > 0.01, "too quiet on average");
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, "a hard stop at the end clicks");
    }

    [Fact]
    public void SoundsAreTheSameEveryTime_AndDifferFromEachOther()
    {
        var again = AudioLibrary.CreateDefault();
        Assert.Equal(Library.Count, again.Count);
        foreach (var name in Library.Names) Assert.Equal(Library.Get(name)!.Samples, again.Get(name)!.Samples);
        Assert.NotEqual(Library.Get(ClipNames.Swish)!.Samples.Take(100), Library.Get(ClipNames.Whoosh)!.Samples.Take(100));
    }

    [Fact]
    public void ToneParametersShapeTheSound()
    {
        var low = ClipSynth.Render(new Tone(200, 0.1f), 8000);
        var high = ClipSynth.Render(new Tone(800, 0.1f), 8000);
        Assert.Equal(800, low.Length);
        // In 0.1 seconds 200 Hz makes 20 cycles and about 40 crossings, and 800 Hz about 160.
        // Asking for more than three times leaves room for edge effects.
        Assert.True(ZeroCrossings(high) > 3 * ZeroCrossings(low));

        var dry = ClipSynth.Render(new Tone(300, 0.1f, Noise: 0), 8000);
        var noisy = ClipSynth.Render(new Tone(300, 0.1f, Noise: 0.6f, Seed: 5), 8000);
        Assert.NotEqual(dry, noisy);
        Assert.Equal(noisy, ClipSynth.Render(new Tone(300, 0.1f, Noise: 0.6f, Seed: 5), 8000));

        var fading = ClipSynth.Render(new Tone(300, 0.5f, Decay: 0.05f), 8000);
        // At 8000 samples per second the first window is the opening 0.05 seconds and the second
        // starts at 0.375, long after the decay time.
        Assert.True(Peak(fading, 0, 400) > 10 * Peak(fading, 3000, 3400));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NonsenseLengthsGiveAnEmptyClip(float length) => Assert.Empty(ClipSynth.Render(new Tone(440, length)));

    private static int ZeroCrossings(float[] s)
    {
        int n = 0;
        // Zero counts as not negative, so a wave that touches zero from above and returns is not a
        // crossing.
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    private static float Peak(float[] s, int from, int to)
    {
        float p = 0;
        for (int i = from; i < to; i++) p = MathF.Max(p, MathF.Abs(s[i]));
        return p;
    }
}
