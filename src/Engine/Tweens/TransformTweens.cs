/*
 * Forwards each tween to the runner of the world that owns the transform; without a world the
 * caller gets an inert handle, so chained setters do nothing instead of throwing.
 */
using System.Numerics;

namespace Glowline.Engine.Tweens;

/// <summary>Shorthand for the common transform tweens, run by the transform's own world.</summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        RunnerOf(t)?.Move(t, to, duration) ?? default;

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        RunnerOf(t)?.LocalMove(t, to, duration) ?? default;

    /// <summary>
    /// The angles become one quaternion first, so whole turns are lost: from 0, a target of 270
    /// degrees about one axis turns 90 the other way.
    /// </summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerTo, float duration) =>
        RunnerOf(t)?.Rotate(t, eulerTo, duration) ?? default;

    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerTo, float duration) =>
        RunnerOf(t)?.LocalRotate(t, eulerTo, duration) ?? default;

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        RunnerOf(t)?.Scale(t, to, duration) ?? default;

    /// <summary>Ends every tween on this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) =>
        t.Owner.World is { } w ? w.Tweens.KillAll(t, complete) : 0;

    private static TweenRunner? RunnerOf(Transform t)
    {
        // Only the world is checked here; an owner that is no longer alive is turned down by the
        // runner, without a log entry.
        if (t.Owner.World is { } w) return w.Tweens;
        Log.Error($"'{t.Owner.Name}' is a template; it cannot be tweened.");
        return null;
    }
}
