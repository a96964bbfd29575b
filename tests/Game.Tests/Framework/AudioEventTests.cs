/*
 * Checks how sound assets set clip, volume and pitch on an audio output. The kit supplies the
 * output and the clock, and its RunSeconds moves the game time on which the pitch reset depends. A
 * rising sound keeps its pitch between plays, so each test makes its own asset and never shares
 * one.
 */
using Glowline.Engine;
using Glowline.Engine.Audio;
using Glowline.Game.Framework;

namespace Glowline.Game.Tests.Framework;

public sealed class AudioEventTests
{
    /// <summary>
    /// Parses a fresh library on each call, so no test inherits a raised pitch. The text holds one
    /// asset, hence All[0].
    /// </summary>
    private static PitchAudioEvent Rising() => (PitchAudioEvent)AssetLibrary.FromText("s.json", """
        { "Coin": { "type": "PitchAudioEvent", "clips": ["coin"], "volume": 0.7, "startPitch": 1,
                    "endPitch": 1.4, "pitchIncrease": 0.01, "pitchDuration": 2 } }
        """).All[0];

    [Fact]
    public void Rapid_plays_climb_to_the_end_pitch_and_a_two_second_gap_brings_it_back()
    {
        var kit = new GameTestKit();
        var sound = Rising();
        var output = kit.Controller.audioSource;
        // Play k sounds at 1 + 0.01 × (k - 1), so the second is at 1.01 and the 41st reaches 1.4.
        // The nine after that show that the pitch stays at its end value.
        for (int i = 0; i < 50; i++)
        {
            sound.Play(output, null);
            if (i == 1) Assert.Equal(1.01f, output.Pitch, 4);
            kit.RunSeconds(0.1f);
        }
        Assert.Equal(1.4f, output.Pitch, 4);
        Assert.Equal(1.4f, sound.CurrentPitch, 4);
        Assert.True(output.IsPlaying);

        // Just over the pitchDuration of 2 s since the last play, so the next one starts from 1
        // again.
        kit.RunSeconds(2.05f);
        sound.Play(output, null);
        Assert.Equal(1f, output.Pitch, 4);
    }

    [Fact]
    public void Pitch_reset_waits_on_game_time_so_a_pause_holds_it()
    {
        var kit = new GameTestKit();
        var sound = Rising();
        sound.Play(kit.Controller.audioSource, null);
        // Three seconds of frames exceed the 2 s duration, yet no game time passes at scale 0. The
        // pitch stays one step up, because a play raises it for the next one.
        kit.World.Clock.TimeScale = 0;
        kit.RunSeconds(3);
        Assert.Equal(1.01f, sound.CurrentPitch, 4);
    }

    [Fact]
    public void Sounds_without_clips_play_nothing_and_change_nothing()
    {
        var kit = new GameTestKit();
        var output = kit.Controller.audioSource;
        var silent = new PitchAudioEvent();
        silent.Play(output, null);
        new SimpleAudioEvent().Play(output, null);
        Assert.False(output.IsPlaying);
        Assert.Equal(1f, silent.CurrentPitch);
    }

    [Fact]
    public void Simple_sound_sets_volume_and_pitch_and_replaces_the_playing_clip()
    {
        var kit = new GameTestKit();
        var output = kit.Controller.audioSource;
        var lib = AudioLibrary.CreateDefault();
        var first = new SimpleAudioEvent { clips = new[] { lib.Get("thud")! }, volume = 0.3f, pitch = 1.2f };
        var second = new SimpleAudioEvent { clips = new[] { lib.Get("chime")! } };
        first.Play(output, null);
        Assert.Equal((0.3f, 1.2f, "thud"), (output.Volume, output.Pitch, output.Clip!.Name));
        second.Play(output, null);
        // The second asset names neither volume nor pitch, so its defaults of 0.7 and 1 overwrite
        // 0.3 and 1.2. Nothing carries over from the sound before.
        Assert.Equal((0.7f, 1f, "chime"), (output.Volume, output.Pitch, output.Clip!.Name));
    }
}
