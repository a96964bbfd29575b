/*
 * Plays silent clips through an AudioOutput in a headless host and checks both how long the output
 * says it is playing and which calls reach a recording backend. Each Fixture owns a fresh host,
 * speaker and backend; tests set the clip, call Play, then step whole frames of 0.05 seconds.
 * Where an end time matters it is checked with a margin, so rounding at the exact end does not
 * decide the result. Voices are numbered from 1 in order of play, which the expected backend calls
 * rely on.
 */
using Glowline.Engine.Audio;
using Glowline.Engine.Hosting;

namespace Glowline.Engine.Tests.Audio;

[Collection("Serial")]
public class AudioOutputTests
{
    private const float Frame = 0.05f;

    private sealed class Fixture
    {
        public readonly HeadlessHost Host;
        public readonly AudioOutput Output = null!;
        public readonly RecordingAudioBackend Backend = new();

        public Fixture()
        {
            // The host builds its scene inside its constructor, so the speaker exists when that
            // returns. A lambda may not assign a readonly field, so the local carries the output
            // across.
            AudioOutput output = null!;
            Host = new HeadlessHost(new SceneList().Add("S", w => output = w.Create("Speaker").AddComponent<AudioOutput>()),
                configure: w => w.Audio.Backend = Backend, frameSeconds: Frame);
            Output = output;
        }

        public AudioService Audio => Host.World.Audio;

        /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed since the call.</summary>
        public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / Frame));
    }

    /// <summary>
    /// At 1000 samples per second one sample is a millisecond, so Silence(0.5f) holds 500 samples.
    /// </summary>
    private static AudioClip Silence(float seconds, string name = "c") => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The expected length is 0.5 seconds over the pitch: 0.25 at pitch 2, 1 at pitch 0.5. Each row
    /// checks shortly before and shortly after that end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.45f, 0.55f)]
    [InlineData(2f, 0.2f, 0.3f)]
    [InlineData(0.5f, 0.95f, 1.05f)]
    public void PlayingLastsClipLengthOverPitch_InRealTime(float pitch, float stillPlayingAt, float doneAt)
    {
        var f = new Fixture();
        f.Host.World.Clock.TimeScale = 0; // a paused game still hears its sounds end
        f.Output.Clip = Silence(0.5f);
        f.Output.Pitch = pitch;
        f.Output.Play();
        Assert.True(f.Output.IsPlaying);
        f.Run(stillPlayingAt);
        Assert.True(f.Output.IsPlaying);
        f.Run(doneAt - stillPlayingAt);
        Assert.False(f.Output.IsPlaying);
    }

    [Fact]
    public void PitchChangeWhilePlaying_MovesTheEnd_AndReachesTheVoice()
    {
        var f = new Fixture();
        f.Output.Clip = Silence(1f);
        f.Output.Play();
        f.Run(0.5f);
        f.Output.Pitch = 0.5f; // the remaining half second of clip now takes one second
        Assert.Equal(new AudioCall(AudioCallKind.SetVoice, 1, null, 1, 0.5f, false), f.Backend.Calls.Last);
        // Half the clip is left and runs at half speed, so the end moves from 1 to 1.5 seconds
        // after Play; the checks fall at 1.4 and 1.6.
        f.Run(0.9f);
        Assert.True(f.Output.IsPlaying);
        f.Run(0.2f);
        Assert.False(f.Output.IsPlaying);
    }

    [Fact]
    public void LoopPlaysUntilStopped_AndReplayReplacesTheVoice()
    {
        var f = new Fixture();
        f.Output.Clip = Silence(0.1f);
        f.Output.Loop = true;
        f.Output.Play();
        f.Run(2);
        Assert.True(f.Output.IsPlaying);
        f.Output.Play();
        // The last call is the new Play, and the one before it must stop voice 1, so that a replay
        // does not leave two loops sounding.
        Assert.Equal(AudioCallKind.Stop, f.Backend.Calls[^2].Kind);
        Assert.Equal(1, f.Backend.Calls[^2].Voice);
        f.Output.Stop();
        Assert.False(f.Output.IsPlaying);
        Assert.Equal(new AudioCall(AudioCallKind.Stop, 2, null, 0, 0, false), f.Backend.Calls.Last);
    }

    [Fact]
    public void OneShotOverlapsTheMainVoice_AtItsVolumeTimesTheOutputs()
    {
        var f = new Fixture();
        f.Output.Clip = Silence(0.2f, "main");
        f.Output.Volume = 0.5f;
        f.Output.Play();
        f.Output.PlayOneShot(Silence(1f, "shot"), 0.5f);
        var shot = f.Backend.LastPlay!.Value;
        // 0.5 for the output times 0.5 for the shot gives 0.25.
        Assert.Equal(("shot", 0.25f, false), (shot.Clip!.Name, shot.Volume, shot.Loop));
        Assert.Equal(2, f.Backend.PlayCount);
        f.Run(0.5f);
        Assert.True(f.Output.IsPlaying); // the one-shot still sounds after the main clip ended
        f.Run(0.6f);
        Assert.False(f.Output.IsPlaying);
    }

    [Fact]
    public void MasterVolume_ScalesEveryVoice_IsClamped_AndMutesAtZero()
    {
        var f = new Fixture();
        Assert.False(f.Audio.Muted);
        f.Audio.MasterVolume = 0.4f;
        f.Output.Volume = 0.5f;
        f.Output.Clip = Silence(1);
        f.Output.Play();
        Assert.Equal(0.2f, f.Backend.LastPlay!.Value.Volume, 5);

        f.Audio.MasterVolume = 0; // pausing mutes what is already sounding
        Assert.True(f.Audio.Muted);
        Assert.Equal(new AudioCall(AudioCallKind.SetVoice, 1, null, 0, 1, false), f.Backend.Calls.Last);

        // Values outside 0 to 1 go to the nearer end. NaN needs a case of its own because it
        // compares false with every number, and it must come out as 0, which is silence.
        foreach (var (set, expected) in new[] { (1.5f, 1f), (-2f, 0f), (float.NaN, 0f), (0.3f, 0.3f) })
        {
            f.Audio.MasterVolume = set;
            Assert.Equal(expected, f.Audio.MasterVolume);
        }
        f.Output.Volume = 7;
        Assert.Equal(1, f.Output.Volume);
    }

    [Fact]
    public void FinishedVoicesAreNotTouchedByLaterVolumeChanges()
    {
        var f = new Fixture();
        f.Output.Clip = Silence(0.1f);
        f.Output.Play();
        f.Run(0.3f);
        // The voice ended after 0.1 seconds, so from here a volume change has no voice to update
        // and the call count must stay put.
        int calls = f.Backend.Calls.Count;
        f.Audio.MasterVolume = 0.5f;
        f.Output.Volume = 0.2f;
        Assert.Equal(calls, f.Backend.Calls.Count);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsSound()
    {
        var f = new Fixture();
        f.Output.Clip = Silence(1);
        f.Output.Play();
        f.Output.Owner.SetActive(false);
        Assert.False(f.Output.IsPlaying);
        Assert.Equal(AudioCallKind.Stop, f.Backend.Calls.Last.Kind);
    }

    [Fact]
    public void WithoutADevice_TimingStillHolds_AndTheBackendIsNotCalled()
    {
        var f = new Fixture();
        // The output still has to end on time, so its timing must come from clip length and frame
        // time and not from the backend.
        f.Backend.Available = false;
        f.Output.Clip = Silence(0.3f);
        f.Output.Play();
        f.Output.PlayOneShot(Silence(0.1f));
        f.Audio.MasterVolume = 0.5f;
        Assert.True(f.Output.IsPlaying);
        Assert.Empty(f.Backend.Calls);
        f.Run(0.4f);
        Assert.False(f.Output.IsPlaying);
    }

    [Fact]
    public void PlayWithoutAClip_LogsAndPlaysNothing()
    {
        using var log = Log.StartCapture();
        var f = new Fixture();
        f.Output.Play();
        Assert.False(f.Output.IsPlaying);
        Assert.Equal(0, f.Backend.PlayCount);
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR AudioOutput on 'Speaker' was asked to play without a clip"));
    }

    [Fact]
    public void LibraryReportsAMissingName()
    {
        using var log = Log.StartCapture();
        Assert.Null(new AudioLibrary().Get("nope"));
        Assert.Equal("ERROR No sound named 'nope' in the audio library.", log.Lines[^1]);
    }

    [Fact]
    public void SteadyStatePlayingAllocatesNothing()
    {
        var f = new Fixture();
        var shot = Silence(0.02f);
        f.Output.Clip = Silence(0.05f);
        for (int i = 0; i < 20; i++) Cycle(f, shot); // warm up lists and the call record
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The recorder's own storage is measured too, so it must take in thousands of calls
        // without growing.
        for (int i = 0; i < 1000; i++) Cycle(f, shot);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // What a game frame does with sound: play when quiet, overlap a one-shot, follow the pause volume.
    private static void Cycle(Fixture f, AudioClip shot)
    {
        if (!f.Output.IsPlaying) f.Output.Play();
        f.Output.PlayOneShot(shot, 0.5f);
        // Pitch and master volume flip between two values so that each cycle makes a real change;
        // setting the same value again might exercise nothing.
        f.Output.Pitch = f.Output.Pitch == 1 ? 1.1f : 1;
        f.Audio.MasterVolume = f.Audio.MasterVolume == 1 ? 0 : 1;
        f.Host.Step();
    }
}
