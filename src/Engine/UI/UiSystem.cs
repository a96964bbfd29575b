using System.Numerics;

namespace Glowline.Engine.UI;

/// <summary>
/// The UI of one world: its active canvases, pointer dispatch to widgets, input focus, and the draw list.
///
/// Right after input is sampled each frame the system lays every active canvas out, finds the topmost
/// raycastable element under the pointer and sends press, drag and release to the widget that owns it
/// (the element's own widget or its nearest widget ancestor). Topmost means: the canvas with the highest
/// sort order first; within a canvas, later siblings above earlier ones and children above their parent.
/// Only active objects and enabled components take part. Nothing here allocates per frame.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private long _enableCounter;
    private UiWidget? _pressed;
    private Vector2 _pressPoint;

    internal UiSystem(World world) { _world = world; }

    /// <summary>True when the pointer is over a raycastable UI element this frame.</summary>
    public bool PointerOverWidget { get; private set; }

    /// <summary>The topmost raycastable object under the pointer this frame, if any.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The input field being edited, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>The widget holding the current press, if any.</summary>
    public UiWidget? PressedWidget => _pressed;

    public int CanvasCount => _canvases.Count;

    // ---------------------------------------------------------------- canvases

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableOrder = ++_enableCounter;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Back to front. Insertion sort: the list is short and nearly always sorted already.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Below(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Below(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableOrder < b.EnableOrder);

    // ---------------------------------------------------------------- layout

    /// <summary>Brings every rect of the active canvases up to date with the screen and its anchors.
    /// Runs each frame before dispatch and before the draw list is built.</summary>
    public void Layout()
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            c.Sync();
            var o = c.Owner;
            var size = c.Size;
            for (int k = 0; k < o.ChildCount; k++) LayoutTree(o.GetChild(k), size, Canvas.PivotPoint);
        }
    }

    private static void LayoutTree(SceneObject o, Vector2 parentSize, Vector2 parentPivot)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = o.GetComponent<UiRect>();
        Vector2 size = Vector2.Zero, pivot = Vector2.Zero;
        if (rect != null)
        {
            rect.Layout(parentSize, parentPivot);
            var list = o.GetComponent<ListLayout>();
            if (list != null && list.Enabled)
            {
                list.Arrange(rect);
                rect.LaidOutSize = rect.SizeIn(parentSize);
            }
            size = rect.LaidOutSize;
            pivot = rect.Pivot;
            var scroll = o.GetComponent<ScrollArea>();
            if (scroll != null && scroll.Enabled) scroll.Clamp();
        }
        for (int k = 0; k < o.ChildCount; k++) LayoutTree(o.GetChild(k), size, pivot);
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>The topmost raycastable object of an active canvas at <paramref name="screenPoint"/>.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        Layout();
        return RaycastLaidOut(screenPoint);
    }

    private SceneObject? RaycastLaidOut(Vector2 screenPoint)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var o = c.Owner;
            for (int k = o.ChildCount - 1; k >= 0; k--)
            {
                var hit = RaycastTree(o.GetChild(k), screenPoint);
                if (hit != null) return hit;
            }
        }
        return null;
    }

    private static SceneObject? RaycastTree(SceneObject o, Vector2 p)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive) return null;
        var rect = o.GetComponent<UiRect>();
        if (rect != null && rect.ClipChildren && !rect.LaidOutRect.Contains(p)) return null;
        for (int k = o.ChildCount - 1; k >= 0; k--)
        {
            var hit = RaycastTree(o.GetChild(k), p);
            if (hit != null) return hit;
        }
        if (rect != null && IsRaycastTarget(o) && rect.LaidOutRect.Contains(p)) return o;
        return null;
    }

    private static bool IsRaycastTarget(SceneObject o)
    {
        for (int i = 0; i < o.ComponentCount; i++)
        {
            var c = o.GetComponentAt(i);
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Image img ? img.Raycastable : c is Label label ? label.Raycastable : c is UiWidget) return true;
        }
        return false;
    }

    /// <summary>The widget that answers a pointer on <paramref name="target"/>: its own or its nearest ancestor's.</summary>
    public static UiWidget? WidgetFor(SceneObject? target)
    {
        for (var o = target; o != null; o = o.Parent)
        {
            for (int i = 0; i < o.ComponentCount; i++)
                if (o.GetComponentAt(i) is UiWidget w && w.IsActiveAndEnabled) return w;
        }
        return null;
    }

    // ---------------------------------------------------------------- dispatch

    internal void Dispatch()
    {
        Layout();
        var pointer = _world.Pointer;
        var hit = RaycastLaidOut(pointer.Position);
        Hovered = hit;
        PointerOverWidget = hit != null;

        if (_pressed != null && !_pressed.IsAlive) { _pressed.IsPressed = false; _pressed = null; }
        if (_pressed != null && !_pressed.IsActiveAndEnabled) CancelPress(_pressed);

        if (pointer.Pressed)
        {
            if (_pressed != null) CancelPress(_pressed);
            var widget = WidgetFor(hit);
            if (Focused != null && widget != Focused) Focused.EndEdit();
            if (widget != null && widget.Interactable)
            {
                _pressed = widget;
                _pressPoint = pointer.Position;
                widget.IsPressed = true;
                _world.GuardUi(widget, static w => ((UiWidget)w).OnPointerDown());
            }
        }
        else if (pointer.Held && _pressed != null)
        {
            if (_pressed is not ScrollArea) HandOverToScroll(pointer.Position);
            _world.GuardUi(_pressed, static w => ((UiWidget)w).OnPointerDrag());
        }
        else if (pointer.Released && _pressed != null)
        {
            var widget = _pressed;
            _pressed = null;
            widget.IsPressed = false;
            widget.SetReleasedOver(widget.Interactable && WidgetFor(hit) == widget);
            _world.GuardUi(widget, static w => ((UiWidget)w).OnPointerUp());
            widget.SetReleasedOver(false);
        }
    }

    /// <summary>A press on a widget inside a scroll area that travels far enough becomes a scroll.</summary>
    private void HandOverToScroll(Vector2 position)
    {
        var widget = _pressed!;
        var scroll = ScrollAreaAbove(widget.Owner.Parent);
        if (scroll == null || !scroll.Interactable) return;
        if (Vector2.Distance(position, _pressPoint) < scroll.DragThreshold) return;
        CancelPress(widget);
        _pressed = scroll;
        scroll.IsPressed = true;
        scroll.BeginDrag(_pressPoint);
    }

    private static ScrollArea? ScrollAreaAbove(SceneObject? from)
    {
        for (var o = from; o != null; o = o.Parent)
        {
            var s = o.GetComponent<ScrollArea>();
            if (s != null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    /// <summary>Scrolls the scroll area under the pointer by <paramref name="notches"/> wheel notches
    /// (positive: towards the end of the content).</summary>
    public void Scroll(float notches)
    {
        var scroll = ScrollAreaAbove(Hovered);
        if (scroll != null && scroll.Interactable) scroll.ScrollBy(notches * scroll.WheelStep);
    }

    /// <summary>Ends a press without a release: the widget went away or another press began.</summary>
    internal void CancelPress(UiWidget widget)
    {
        if (_pressed != widget) return;
        _pressed = null;
        widget.IsPressed = false;
        _world.GuardUi(widget, static w => ((UiWidget)w).OnPointerCancel());
    }

    // ---------------------------------------------------------------- focus and typing

    internal void SetFocus(InputField field)
    {
        if (Focused == field) return;
        Focused?.EndEdit();
        Focused = field;
    }

    internal void ClearFocus(InputField field)
    {
        if (Focused == field) Focused = null;
    }

    /// <summary>Types into the focused field; a line break is Enter. Ignored when no field is focused.</summary>
    public void TypeText(string text)
    {
        var f = Focused;
        if (f == null || string.IsNullOrEmpty(text)) return;
        if (!f.IsAlive || !f.IsActiveAndEnabled) { Focused = null; return; }
        f.Type(text);
    }

    public void Backspace()
    {
        var f = Focused;
        if (f != null && f.IsAlive && f.IsActiveAndEnabled) f.DeleteLast();
    }

    public void Enter() => Focused?.EndEdit();

    // ---------------------------------------------------------------- drawing

    /// <summary>Lays the UI out and fills <paramref name="list"/> with what to draw, back to front.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        Layout();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var o = c.Owner;
            for (int k = 0; k < o.ChildCount; k++) DrawTree(o.GetChild(k), list, c.SortOrder, false, default);
        }
    }

    private void DrawTree(SceneObject o, UiDrawList list, int order, bool clipped, ScreenRect clip)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive) return;
        var rect = o.GetComponent<UiRect>();
        if (rect != null)
        {
            var r = rect.LaidOutRect;
            float rotation = RotationOf(o.Transform);
            float pixelsPerUnit = MathF.Abs(o.Transform.LossyScale.Y);
            var tint = TintOf(o);
            for (int i = 0; i < o.ComponentCount; i++)
            {
                var comp = o.GetComponentAt(i);
                if (!comp.Enabled || comp.IsDestroyed) continue;
                if (comp is Image img)
                {
                    if (img.Color.A <= 0) continue;
                    ref var item = ref list.Add();
                    Begin(ref item, UiDrawKind.Image, r, rect, rotation, img.Color * tint, clipped, clip, order, img);
                    item.Sprite = img.Sprite;
                    item.Fill = img.FillKind;
                    item.FillAmount = img.FillAmount;
                    item.FillReversed = img.FillReversed;
                    item.CornerRadius = img.CornerRadius * pixelsPerUnit;
                    item.PreserveAspect = img.PreserveAspect;
                }
                else if (comp is Label label)
                {
                    bool caret = Focused != null && Focused.TextLabel == label;
                    if (label.Color.A <= 0 || (label.Text.Length == 0 && !caret)) continue;
                    ref var item = ref list.Add();
                    Begin(ref item, UiDrawKind.Text, r, rect, rotation, label.Color, clipped, clip, order, label);
                    item.Text = label.Text;
                    item.FontSize = label.FontSize * pixelsPerUnit;
                    item.MinFontSize = label.MinFontSize * pixelsPerUnit;
                    item.Alignment = label.Alignment;
                    item.Bold = label.Bold;
                    item.Outline = label.Outline;
                    item.OutlineColor = label.OutlineColor;
                    item.Wrap = label.Wrap;
                    item.AutoShrink = label.AutoShrink;
                    item.Caret = caret;
                }
            }
            if (rect.ClipChildren)
            {
                clip = clipped ? Intersect(clip, r) : r;
                clipped = true;
            }
        }
        for (int k = 0; k < o.ChildCount; k++) DrawTree(o.GetChild(k), list, order, clipped, clip);
    }

    private static void Begin(ref UiDrawItem item, UiDrawKind kind, ScreenRect r, UiRect rect, float rotation, Color color,
        bool clipped, ScreenRect clip, int order, Component source)
    {
        item.Kind = kind;
        item.Rect = r;
        item.Pivot = rect.Pivot;
        item.Rotation = rotation;
        item.Color = color;
        item.Clipped = clipped;
        item.Clip = clip;
        item.CanvasOrder = order;
        item.Source = source;
    }

    /// <summary>Button feedback, applied to the images on the button's own object.</summary>
    private static Color TintOf(SceneObject o)
    {
        var b = o.GetComponent<Button>();
        if (b == null || !b.Enabled) return Color.White;
        if (!b.Interactable) return b.DisabledTint;
        return b.IsPressed ? b.PressedTint : Color.White;
    }

    private static float RotationOf(Transform t)
    {
        var q = t.Rotation;
        if (q == Quaternion.Identity) return 0;
        var right = t.Right;
        return MathF.Atan2(right.Y, right.X) * Rotations.RadToDeg;
    }

    private static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float xMax = MathF.Min(a.XMax, b.XMax), yMax = MathF.Min(a.YMax, b.YMax);
        return new ScreenRect(x, y, MathF.Max(0, xMax - x), MathF.Max(0, yMax - y));
    }
}
