using Glowline.Engine.Tweens;

namespace Glowline.Engine.UI;

/// <summary>
/// Tweens of image fill, colour and fade, and of label colour and fade, run by the widget's own world.
/// The image or label is the tween's target, so <c>World.Tweens.KillAll(image)</c> ends them and a
/// destroyed widget ends its tweens silently.
/// </summary>
public static class UiTweens
{
    public static Tween TweenFill(this Image image, float to, float duration) =>
        RunnerOf(image)?.Float(image.FillReader, image.FillWriter, to, duration).SetTarget(image) ?? default;

    public static Tween TweenColor(this Image image, Color to, float duration) =>
        RunnerOf(image)?.Color(() => image.Color, c => image.Color = c, to, duration).SetTarget(image) ?? default;

    /// <summary>Tweens only the alpha of the image's colour.</summary>
    public static Tween TweenFade(this Image image, float alpha, float duration) =>
        RunnerOf(image)?.Float(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), alpha, duration).SetTarget(image) ?? default;

    public static Tween TweenColor(this Label label, Color to, float duration) =>
        RunnerOf(label)?.Color(() => label.Color, c => label.Color = c, to, duration).SetTarget(label) ?? default;

    /// <summary>Tweens only the alpha of the text colour.</summary>
    public static Tween TweenFade(this Label label, float alpha, float duration) =>
        RunnerOf(label)?.Float(() => label.Color.A, a => label.Color = label.Color.WithAlpha(a), alpha, duration).SetTarget(label) ?? default;

    private static TweenRunner? RunnerOf(Component c)
    {
        if (c.Owner?.World is { } w) return w.Tweens;
        Log.Error($"{c.GetType().Name} on '{c.Owner?.Name}' is not in a world; it cannot be tweened.");
        return null;
    }
}
