using System.Numerics;

namespace Glowline.Engine.UI;

/// <summary>
/// A viewport that scrolls its <see cref="Content"/> vertically by dragging or by the mouse wheel
/// (<see cref="UiInput.Scroll"/>). The viewport clips its children. The content is pinned to the
/// viewport's top edge and moved up by <see cref="ScrollPosition"/> reference units, which stays between 0
/// and how far the content sticks out below (a <see cref="ListLayout"/> with FitContent keeps its height
/// right). A drag that starts on a button inside the area becomes a scroll once it has travelled
/// <see cref="DragThreshold"/> pixels, and the button then does not click.
/// </summary>
public sealed class ScrollArea : UiWidget
{
    private Vector2 _dragFrom;
    private float _scrollFrom;
    private float _scroll;

    public UiRect? Content { get; set; }

    /// <summary>Reference units scrolled down from the top.</summary>
    public float ScrollPosition
    {
        get => _scroll;
        set { _scroll = value; Clamp(); }
    }

    /// <summary>How far the content can scroll: its height beyond the viewport's, never below 0.</summary>
    public float MaxScroll
    {
        get
        {
            var self = Owner.GetComponent<UiRect>();
            if (Content == null || self == null) return 0;
            return MathF.Max(0, Content.RectSize.Y - self.RectSize.Y);
        }
    }

    /// <summary>Pixels a press inside the area must travel before it turns into a scroll.</summary>
    public float DragThreshold { get; set; } = 12;

    /// <summary>Reference units per wheel notch.</summary>
    public float WheelStep { get; set; } = 120;

    protected internal override void OnCreate()
    {
        var self = Owner.GetComponent<UiRect>();
        if (self != null) self.ClipChildren = true;
    }

    public void ScrollBy(float units) => ScrollPosition = _scroll + units;

    protected internal override void OnPointerDown() => BeginDrag(PointerPosition);

    internal void BeginDrag(Vector2 from)
    {
        _dragFrom = from;
        _scrollFrom = _scroll;
    }

    protected internal override void OnPointerDrag()
    {
        float pixelsPerUnit = MathF.Abs(Transform.LossyScale.Y);
        if (pixelsPerUnit <= 0) return;
        // Dragging up (y grows) reveals what lies further down.
        ScrollPosition = _scrollFrom + (PointerPosition.Y - _dragFrom.Y) / pixelsPerUnit;
    }

    /// <summary>Keeps the content pinned and the position in range; the layout pass calls this each frame.</summary>
    internal void Clamp()
    {
        if (Content == null) return;
        _scroll = Math.Clamp(_scroll, 0, MaxScroll);
        if (Content.AnchorMin != new Vector2(0, 1)) Content.AnchorMin = new Vector2(0, 1);
        if (Content.AnchorMax != Vector2.One) Content.AnchorMax = Vector2.One;
        if (Content.Pivot != new Vector2(0.5f, 1)) Content.Pivot = new Vector2(0.5f, 1);
        var offset = new Vector2(Content.Offset.X, _scroll);
        if (Vector2.DistanceSquared(Content.Offset, offset) > 1e-8f) Content.Offset = offset;
    }
}
