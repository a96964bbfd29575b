namespace Glowline.Engine.UI;

/// <summary>Where text sits inside its rect.</summary>
public enum TextAlignment { BottomLeft, Bottom, BottomRight, Left, Center, Right, TopLeft, Top, TopRight }

/// <summary>
/// Text on a <see cref="UiRect"/>. Font size is in reference units, so text scales with the canvas.
/// Labels let the pointer through unless <see cref="Raycastable"/> is set, so a label on a button never
/// steals its taps.
/// </summary>
public sealed class Label : Component
{
    private string _text = "";

    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 48;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; }

    /// <summary>Draw a thin outline of <see cref="OutlineColor"/> around the glyphs, for text over busy backgrounds.</summary>
    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Break lines at the rect's width; off keeps one line.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Let the renderer shrink the text (down to <see cref="MinFontSize"/>) until it fits the rect.</summary>
    public bool AutoShrink { get; set; }
    public float MinFontSize { get; set; } = 12;

    public bool Raycastable { get; set; }
}
