using System.Collections;
using System.Globalization;
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Platform;
using Glowline.Engine.Tweens;
using Glowline.Game.Framework;

namespace KestrelSDK;

public enum VibrationState
{
    Soft = 0,
    Medium = 1,
    Hard = 2,
}

/// <summary>
/// The studio's toolkit shared by every mode: haptics gated by the player's vibration setting, the
/// compact number format of the counters, and two scale animations.
/// </summary>
public static class Kestrel
{
    public static bool vibrateBool { get => Pulse.On; set => Pulse.On = value; }
    private static Sequence? vibrationCoroutine { get => Pulse.Routine; set => Pulse.Routine = value; }
    private static VibrationState currentVibrationType { get => Pulse.Kind; set => Pulse.Kind = value; }

    // The repeating pulse belongs to the running world.
    private static PulseState Pulse => World.Ambient<PulseState>();
    private sealed class PulseState
    {
        public bool On;
        public Sequence? Routine;
        public VibrationState Kind = VibrationState.Soft;
    }

    // ---------------------------------------------------------------- haptics

    public static void VibrateSoft() => Vibrate(HapticKind.SoftImpact, 50);
    public static void VibrateMedium() => Vibrate(HapticKind.MediumImpact, 100);
    public static void VibrateHard() => Vibrate(HapticKind.HeavyImpact, 100);
    public static void VibrateThreeTimes() => Vibrate(HapticKind.Failure, 100);

    public static void VibrateAType(HapticKind kind)
    {
        if (!VibrationAllowed(out var haptics)) return;
        if (haptics.IosSupported) haptics.Play(kind);
        else if (haptics.IsMobilePlatform) haptics.VibrateDefault();
    }

    private static void Vibrate(HapticKind pattern, long fallbackMs)
    {
        if (!VibrationAllowed(out var haptics)) return;
        if (haptics.IosSupported) haptics.Play(pattern);
        else if (haptics.IsMobilePlatform) haptics.Vibrate(fallbackMs);
    }

    /// <summary>Only an explicit "Enabled" vibrates; a missing setting means no vibration.</summary>
    private static bool VibrationAllowed(out HapticsService haptics)
    {
        haptics = null!;
        if (!World.HasCurrent) return false;
        var world = World.Current;
        if (world.Store.GetString(Data.Vibration, "") != Data.Enabled) return false;
        haptics = world.Haptics;
        return true;
    }

    /// <summary>Starts (or with <paramref name="run"/> false, lets end) a pulse once per second of game time,
    /// hosted by the game controller so it ends with the level scene.</summary>
    public static void VibrationPerSecond(bool run, VibrationState vibrationType)
    {
        vibrateBool = run;
        currentVibrationType = vibrationType;
        if (vibrationCoroutine != null)
        {
            vibrationCoroutine.Stop();
            vibrationCoroutine = null;
        }
        var host = GameController.Live;
        if (host == null || !host.IsActiveAndEnabled)
        {
            if (run) Log.Error("VibrationPerSecond needs a running game controller to host it; no vibration started.");
            return;
        }
        vibrationCoroutine = host.StartSequence(PerSecond());
    }

    private static IEnumerator PerSecond()
    {
        while (vibrateBool)
        {
            switch (currentVibrationType)
            {
                case VibrationState.Soft: VibrateSoft(); break;
                case VibrationState.Medium: VibrateMedium(); break;
                default: VibrateHard(); break;
            }
            // A fresh wait each step: waits are recycled once yielded.
            yield return Wait.Seconds(1);
        }
    }

    // ---------------------------------------------------------------- numbers

    /// <summary>Compact counter text: 1.5K, 20K, 2.5M, 3B; below a thousand the number itself, with two
    /// decimals unless it is whole. <paramref name="isUI"/> does not change the result.</summary>
    public static string ConvertNumberToString(float number, bool isUI)
    {
        float value;
        string suffix;
        if (number >= 1_000_000_000f) { value = number / 1_000_000_000f; suffix = "B"; }
        else if (number >= 1_000_000f) { value = number / 1_000_000f; suffix = "M"; }
        else if (number >= 1_000f) { value = number / 1_000f; suffix = "K"; }
        else
        {
            float rounded = MathF.Round(number, MidpointRounding.ToEven);
            return Approximately(rounded, number)
                ? number.ToString("0", CultureInfo.InvariantCulture)
                : number.ToString("0.00", CultureInfo.InvariantCulture);
        }
        var text = value.ToString("0.0", CultureInfo.InvariantCulture) + suffix;
        if (text.Contains(".0", StringComparison.Ordinal)) text = text.Remove(text.Length - 3, 2);
        return text;
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    // ---------------------------------------------------------------- scale animations

    /// <summary>Grows the object to <paramref name="changeAmount"/> times <paramref name="startScale"/> and back.
    /// A new bounce restarts from the start scale, so repeated hits never make the object grow.</summary>
    public static void ObjectBounce(Transform bounceObject, Vector3 startScale, float totalTime, float changeAmount)
    {
        var tweens = bounceObject.Owner.World!.Tweens;
        tweens.KillAll(bounceObject);
        bounceObject.LocalScale = startScale;
        // Out, then back as a second tween that begins when the first ends, so both legs ease out (a
        // yoyo would play the first leg backwards, easing in). No completion callback, so a bounce on
        // every hit allocates nothing.
        tweens.Scale(bounceObject, startScale * changeAmount, totalTime / 2);
        tweens.Scale(bounceObject, startScale, totalTime / 2).SetDelay(totalTime / 2);
    }

    /// <summary>Shrinks the object away, then deactivates it (and destroys it when asked).</summary>
    public static void ObjectScaleToZero(Transform scaleObject, float time, bool shouldDestroy, bool shouldKillTweens)
    {
        var world = scaleObject.Owner.World!;
        if (shouldKillTweens) world.Tweens.KillAll(scaleObject);
        world.Tweens.Scale(scaleObject, new Vector3(0.001f), time).OnComplete(() =>
        {
            var o = scaleObject.Owner;
            o.SetActive(false);
            if (shouldDestroy)
            {
                Log.Debug("Object " + o.Name + " is destroyed using ObjectScaleToZero()");
                world.Destroy(o);
            }
        });
    }

    // ---------------------------------------------------------------- collections

    public static bool Contains<TSeq, TItem>(TSeq sequence, TItem member) where TSeq : IEnumerable<TItem>
    {
        using var e = sequence.GetEnumerator();
        while (e.MoveNext())
            if (EqualityComparer<TItem>.Default.Equals(e.Current, member)) return true;
        return false;
    }

    public static void PrintArray<T>(IEnumerable<T> sequence)
    {
        foreach (var item in sequence) Log.Debug(Convert.ToString(item, CultureInfo.InvariantCulture) ?? "");
    }

    public static bool Vector3Contains(Vector3[] array, Vector3 vector)
    {
        for (int i = 0; i < array.Length; i++)
            if (Vector3.DistanceSquared(array[i], vector) < 9.9999994e-11f) return true;
        return false;
    }

    public static bool Vector2Contains(Vector3[] array, Vector3 vector) => Vector3Contains(array, vector);
}
