namespace Glowline.Engine.UI;

/// <summary>How an image shows only part of itself, for bars and timers.</summary>
public enum FillKind
{
    /// <summary>The whole image; <see cref="Image.FillAmount"/> is ignored.</summary>
    None,
    /// <summary>From the left edge (right edge when reversed).</summary>
    Horizontal,
    /// <summary>From the bottom edge (top edge when reversed).</summary>
    Vertical,
    /// <summary>A pie from twelve o'clock, clockwise (counter-clockwise when reversed).</summary>
    Radial,
}

/// <summary>
/// A coloured, optionally rounded or sprite-shaped rectangle on a <see cref="UiRect"/>.
/// Sprites are ids the renderer draws in code ("rounded", "circle", "icon/pause", ...); none is a plain
/// rectangle. A raycastable image catches the pointer even when fully transparent, which is how invisible
/// tap areas are made; decorative images that should let taps through set <see cref="Raycastable"/> off.
/// </summary>
public sealed class Image : Component
{
    private float _fillAmount = 1;

    public Color Color { get; set; } = Color.White;
    public string? Sprite { get; set; }

    /// <summary>Shown share, 0..1 (values outside are clamped, NaN counts as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    // The fill's reader and writer for tweens, made once: bars re-tween their fill at every unit counted.
    private Func<float>? _readFill;
    private Action<float>? _writeFill;
    internal Func<float> FillReader => _readFill ??= ReadFill;
    internal Action<float> FillWriter => _writeFill ??= WriteFill;
    private float ReadFill() => FillAmount;
    private void WriteFill(float value) => FillAmount = value;

    public FillKind FillKind { get; set; }
    public bool FillReversed { get; set; }

    /// <summary>Corner radius in reference units (0: square corners).</summary>
    public float CornerRadius { get; set; }

    public bool Raycastable { get; set; } = true;

    /// <summary>Keep the sprite's own aspect ratio inside the rect instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}
