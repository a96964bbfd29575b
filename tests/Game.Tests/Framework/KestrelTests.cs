/*
 * Checks the Kestrel helpers: compact number text, vibration by setting and device, scale
 * animations, and small collection searches. Kestrel's methods are static and take no world, so
 * each test that vibrates or animates first makes a world or a kit, which they then act on. The
 * haptics service records its requests, so the tests read those in place of a real device.
 * Animations and repeated pulses advance only as the world steps.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Platform;
using Glowline.Engine.Storage;
using KestrelSDK;

namespace Glowline.Game.Tests.Framework;

public sealed class NumberFormatTests
{
    /// <summary>
    /// Only numbers from 1000 up get a suffix, so -2500 stays written out. Whole numbers lose their
    /// decimals, and other small ones show two.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.5f, "0.50")]
    [InlineData(12.5f, "12.50")]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(1234.5f, "1.2K")]
    [InlineData(20000f, "20K")]
    [InlineData(999999f, "1000K")]       // rounds up to 1000.0K, then the ".0" is trimmed
    [InlineData(2500000f, "2.5M")]
    [InlineData(1000000000f, "1B")]
    [InlineData(3000000000f, "3B")]
    [InlineData(-2500f, "-2500")]
    [InlineData(-0.4f, "-0.40")]
    public void Counters_use_the_compact_format(float number, string text)
    {
        Assert.Equal(text, Kestrel.ConvertNumberToString(number, true));
        // The flag makes no difference to any of these results.
        Assert.Equal(text, Kestrel.ConvertNumberToString(number, false));
    }
}

public sealed class KestrelTests
{
    /// <summary>
    /// A null setting leaves the key out of the store altogether, which is not the same as storing
    /// a text.
    /// </summary>
    private static World NewWorld(string? vibration, bool ios = false, bool mobile = false)
    {
        GameTestKit.Isolate();
        var seed = vibration == null ? Array.Empty<(string, object)>() : new (string, object)[] { ("Vibration", vibration) };
        return new World { Store = Store.InMemory(seed), Haptics = new HapticsService { IosSupported = ios, IsMobilePlatform = mobile } };
    }

    /// <summary>
    /// The order matters, since callers compare the recorded requests position by position.
    /// </summary>
    private static void AllPatterns()
    {
        Kestrel.VibrateSoft();
        Kestrel.VibrateMedium();
        Kestrel.VibrateHard();
        Kestrel.VibrateThreeTimes();
        Kestrel.VibrateAType(HapticKind.Success);
    }

    [Theory]
    [InlineData("Disabled", true)]
    [InlineData("Disabled", false)]
    [InlineData(null, true)]
    [InlineData("enabled", false)]
    public void Only_an_explicit_Enabled_vibrates(string? setting, bool ios)
    {
        // Each case gets a device that can vibrate, so the silence must come from the setting. The
        // lower-case "enabled" shows that the match is case-sensitive.
        var world = NewWorld(setting, ios, mobile: !ios);
        AllPatterns();
        Assert.Empty(world.Haptics.Requests);
    }

    [Fact]
    public void Haptic_engine_plays_patterns_and_a_phone_without_one_vibrates_for_the_fallback_time()
    {
        var ios = NewWorld("Enabled", ios: true);
        AllPatterns();
        var kinds = new List<HapticKind>();
        foreach (var r in ios.Haptics.Requests) kinds.Add(r.Kind);
        // The triple vibration maps to the Failure pattern, and VibrateAType passes its kind
        // through.
        Assert.Equal(new[] { HapticKind.SoftImpact, HapticKind.MediumImpact, HapticKind.HeavyImpact, HapticKind.Failure, HapticKind.Success }, kinds);

        var phone = NewWorld("Enabled", mobile: true);
        AllPatterns();
        var ms = new List<long>();
        // A default vibration carries no duration of its own, so -1 marks it in the list. It is
        // what VibrateAType falls back to.
        foreach (var r in phone.Haptics.Requests) ms.Add(r.Type == HapticRequestType.DefaultVibration ? -1 : r.Milliseconds);
        Assert.Equal(new long[] { 50, 100, 100, 100, -1 }, ms);

        // With neither a haptic engine nor a mobile platform, even "Enabled" requests nothing.
        var desktop = NewWorld("Enabled");
        AllPatterns();
        Assert.Empty(desktop.Haptics.Requests);
    }

    // A bounce of 0.2 s to 1.1 times: out over 0.1 s, then back over 0.1 s, each leg easing out
    // (out-quad: three quarters of the way at half the leg's time).
    [Theory]
    [InlineData(0.05f, 1.075f)]
    [InlineData(0.10f, 1.1f)]
    [InlineData(0.15f, 1.025f)]
    [InlineData(0.20f, 1f)]
    [InlineData(0.30f, 1f)]
    public void A_bounce_eases_out_to_its_peak_and_eases_out_back_to_the_start_scale(float seconds, float scale)
    {
        var world = NewWorld("Enabled");
        var box = world.Create("Box");
        var start = new Vector3(2, 1, 0.5f);
        Kestrel.ObjectBounce(box.Transform, start, 0.2f, 1.1f);
        // Rounded before the cast, because float division can land just under a whole number and
        // lose a step. At 0.15 s it runs 15 steps: 1.1 - 0.75 × 0.1 = 1.025.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.01f); i++) world.Step(0.01f);
        var expected = start * scale;
        Assert.True(Vector3.Distance(expected, box.Transform.LocalScale) < 1e-3f, $"at {seconds} s: {box.Transform.LocalScale}, expected {expected}");
    }

    [Fact]
    public void A_bounce_restarts_from_the_start_scale_so_repeated_hits_never_grow_the_object()
    {
        var world = NewWorld("Enabled");
        var box = world.Create("Box");
        float peak = 0;
        for (int hit = 0; hit < 5; hit++)
        {
            Kestrel.ObjectBounce(box.Transform, Vector3.One, 0.2f, 1.1f);
            // The scale goes back at the call itself, before any frame has run.
            Assert.Equal(1f, box.Transform.LocalScale.X, 4);
            // Eight steps are 0.08 s, short of the 0.1 s peak, so the next hit lands while the box
            // is still growing. It gets to 1 + 0.96 × 0.1 = 1.096.
            for (int i = 0; i < 8; i++) { world.Step(0.01f); peak = MathF.Max(peak, box.Transform.LocalScale.X); }
        }
        Assert.InRange(peak, 1.09f, 1.1f + 1e-4f);
        // These 0.4 s outlast the bounce, so the last hit can settle.
        for (int i = 0; i < 20; i++) world.Step(0.02f);
        Assert.Equal(1f, box.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Shrinking_away_leaves_an_inactive_object_at_a_thousandth_or_destroys_it_when_asked()
    {
        var world = NewWorld("Enabled");
        var kept = world.Create("Gate");
        var gone = world.Create("Obstacle");
        Kestrel.ObjectScaleToZero(kept.Transform, 0.4f, false, false);
        Kestrel.ObjectScaleToZero(gone.Transform, 0.4f, true, true);
        // Thirty frames are 0.5 s, enough for the 0.4 s animation to end and its final action to
        // run.
        for (int i = 0; i < 30; i++) world.Step(1 / 60f);
        Assert.False(kept.ActiveSelf);
        Assert.True(kept.IsAlive);
        // The scale stops at a thousandth and not at zero.
        Assert.Equal(0.001f, kept.Transform.LocalScale.X, 5);
        Assert.False(gone.IsAlive);
        Assert.Contains(Log.DebugMark + "Object Obstacle is destroyed using ObjectScaleToZero()", GameTestKit.LogLines());
    }

    [Fact]
    public void Collection_helpers()
    {
        Assert.True(Kestrel.Contains(new List<string> { "a", "b" }, "b"));
        Assert.False(Kestrel.Contains(new List<string>(), "b"));
        // The third component is off by about a millionth and still matches, so the comparison
        // allows a small difference.
        Assert.True(Kestrel.Vector3Contains(new[] { Vector3.One, new Vector3(1, 2, 3.000001f) }, new Vector3(1, 2, 3)));
        Assert.False(Kestrel.Vector2Contains(Array.Empty<Vector3>(), Vector3.Zero));
    }
}

public sealed class VibrationPerSecondTests
{
    [Fact]
    public void Pulses_once_per_second_of_game_time_until_turned_off()
    {
        var kit = new GameTestKit(configure: w => w.Haptics = new HapticsService { IosSupported = true });
        Kestrel.VibrationPerSecond(true, VibrationState.Hard);
        // The first pulse comes at once, then one at 1 s and one at 2 s, which makes three within
        // 2.5 s.
        kit.RunSeconds(2.5f);
        Assert.Equal(3, kit.World.Haptics.Requests.Count);
        Assert.All(kit.World.Haptics.Requests, r => Assert.Equal(HapticKind.HeavyImpact, r.Kind));

        Kestrel.VibrationPerSecond(false, VibrationState.Hard);
        kit.RunSeconds(3);
        Assert.Equal(3, kit.World.Haptics.Requests.Count);
        Assert.False(Kestrel.vibrateBool);
    }

    [Fact]
    public void Pulses_end_with_the_scene_that_hosts_them()
    {
        var kit = new GameTestKit(configure: w => w.Haptics = new HapticsService { IosSupported = true });
        Kestrel.VibrationPerSecond(true, VibrationState.Soft);
        // The restart reloads the scene, and with it goes the object that runs the pulses.
        kit.Controller.RestartGame();
        kit.Step();
        // Counted after the reload, so a pulse given before it does not matter.
        int after = kit.World.Haptics.Requests.Count;
        kit.RunSeconds(3);
        Assert.Equal(after, kit.World.Haptics.Requests.Count);
        // The flag stays set when a scene change ends the pulses, so it does not tell whether they
        // are running.
        Assert.True(Kestrel.vibrateBool);
    }
}

[Collection(GameTestKit.AllocationChecks)]
public sealed class BounceAllocationTests
{
    [Fact]
    public void Bouncing_on_every_frame_allocates_nothing()
    {
        GameTestKit.Isolate();
        var world = new World();
        var box = world.Create("Gate");
        // A new bounce on each frame cuts off the one before. Sixty such frames first let reusable
        // storage reach its full size before the 120 measured ones.
        for (int i = 0; i < 60; i++) { Kestrel.ObjectBounce(box.Transform, Vector3.One, 0.2f, 1.1f); world.Step(1 / 60f); }
        GameTestKit.AssertFramesAllocateNothing(() =>
        {
            Kestrel.ObjectBounce(box.Transform, Vector3.One, 0.2f, 1.1f);
            world.Step(1 / 60f);
        }, 120);
    }
}
