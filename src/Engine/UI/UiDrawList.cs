using System.Numerics;

namespace Glowline.Engine.UI;

public enum UiDrawKind : byte { Image, Text }

/// <summary>
/// One thing to draw, already laid out in screen pixels (bottom-left origin, y up; a renderer with a
/// top-left origin flips y: top = screenHeight - Rect.YMax). Colours already include button tints.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;

    /// <summary>The rect before rotation, in pixels.</summary>
    public ScreenRect Rect;

    /// <summary>The pivot as a share of <see cref="Rect"/> (0..1); rotation turns around it.</summary>
    public Vector2 Pivot;

    /// <summary>Degrees, counter-clockwise on screen (turning +x towards +y). Usually 0.</summary>
    public float Rotation;

    public Color Color;

    /// <summary>When set, draw only the part inside <see cref="Clip"/> (a scissor rect, pixels).</summary>
    public bool Clipped;
    public ScreenRect Clip;

    /// <summary>Sort order of the canvas this item came from.</summary>
    public int CanvasOrder;

    /// <summary>The <see cref="Image"/> or <see cref="Label"/> this item was made from.</summary>
    public Component Source;

    // ---- images
    /// <summary>Sprite id drawn in code ("rounded", "circle", "icon/pause", ...); null or empty: a plain rect.</summary>
    public string? Sprite;
    public FillKind Fill;
    public float FillAmount;
    public bool FillReversed;
    /// <summary>Corner radius in pixels.</summary>
    public float CornerRadius;
    public bool PreserveAspect;

    // ---- text
    public string? Text;
    /// <summary>Font size in pixels.</summary>
    public float FontSize;
    public float MinFontSize;
    public TextAlignment Alignment;
    public bool Bold;
    public bool Outline;
    public Color OutlineColor;
    public bool Wrap;
    public bool AutoShrink;
    /// <summary>The text belongs to the focused input field: draw a caret after it (blinking is up to the renderer).</summary>
    public bool Caret;
}

/// <summary>
/// What the UI looks like this frame, back to front: canvases by sort order, and within a canvas each
/// object before its children, children in order, and the images and labels of one object in component
/// order. Filled by <see cref="UiSystem.BuildDrawList"/>; reuse one list every frame (it keeps its storage,
/// so filling it allocates nothing once it has grown).
/// </summary>
public sealed class UiDrawList
{
    private UiDrawItem[] _items = new UiDrawItem[64];

    public int Count { get; private set; }

    public ref readonly UiDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public ReadOnlySpan<UiDrawItem> Items => new(_items, 0, Count);

    public void Clear()
    {
        // Drop references (sources, strings) so a cleared list keeps nothing alive.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    internal ref UiDrawItem Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }
}
