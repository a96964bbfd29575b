using System.Numerics;

namespace Glowline.Engine.UI;

/// <summary>A corner, edge midpoint or the centre of a parent rectangle, for the layout helpers.</summary>
public enum UiAnchor { BottomLeft, Bottom, BottomRight, Left, Center, Right, TopLeft, Top, TopRight }

/// <summary>
/// The rectangle of a UI object, laid out against its parent's rectangle (or the canvas).
///
/// Units are reference units of the canvas (see <see cref="Canvas"/>); the canvas root is scaled so that
/// a UI object's <see cref="Transform.Position"/> is its pivot in screen pixels (bottom-left origin, y up).
/// That lets game code place a UI object at a pointer or at another UI object's position, and lets
/// transform tweens move, scale and punch UI like anything else.
///
/// The transform is the one source of truth for position. <see cref="Offset"/> is a view of it: the
/// pivot's position relative to the anchor reference point (the point between <see cref="AnchorMin"/>
/// and <see cref="AnchorMax"/> picked by <see cref="Pivot"/>). When that reference point moves because
/// the screen, the parent or the anchors changed, the object moves with it, so its offset is kept.
///
/// <see cref="Size"/> is the size for point anchors; with stretched anchors it is added to the span
/// between them (so (0, 0) fills the span exactly and (-40, 0) leaves 20 units at each side).
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _size = new(100, 100);
    private Vector2 _offset;

    // Placement state: the parent and anchor reference point the transform was last placed against.
    private bool _placed;
    private Transform? _placedParent;
    private Vector2 _lastRef;

    // Identifies the original when this rect was copied by Instantiate (the copy shares this token).
    private Birth _birth;

    private sealed class Birth
    {
        public readonly UiRect Rect;
        public Birth(UiRect rect) { Rect = rect; }
    }

    public UiRect() { _birth = new Birth(this); }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Reflow(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Reflow(); } }

    /// <summary>The point of the rect (0..1 of its own size) that sits at the transform's position.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Reflow(); } }

    /// <summary>Size in reference units; with stretched anchors, added to the anchored span.</summary>
    public Vector2 Size { get => _size; set => _size = value; }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor
    {
        set { _anchorMin = value; _anchorMax = value; Reflow(); }
    }

    /// <summary>The pivot's position relative to the anchor reference point, in reference units.</summary>
    public Vector2 Offset
    {
        get
        {
            if (!_placed) return _offset;
            Sync();
            var lp = Transform.LocalPosition;
            return new Vector2(lp.X, lp.Y) - _lastRef;
        }
        set
        {
            _offset = value;
            if (Owner == null) return;
            var reference = AnchorReference();
            var lp = Transform.LocalPosition;
            var target = new Vector3(reference + value, lp.Z);
            if (target != lp) Transform.LocalPosition = target;
            MarkPlaced(reference);
        }
    }

    /// <summary>The rect's size in reference units (its own, unscaled by transforms).</summary>
    public Vector2 RectSize => SizeIn(ParentSize(Transform.Parent));

    /// <summary>The drawn rectangle in screen pixels, bottom-left origin, y up. Transform scale (for example a
    /// punch tween on a button) scales it around the pivot; rotation is not reflected here.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            Sync();
            return RectFor(RectSize);
        }
    }

    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Children are drawn and hit only inside this rect (for scrolling lists and masks).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Size worked out by the last layout pass (valid for rects under an active canvas).</summary>
    internal Vector2 LaidOutSize;

    internal ScreenRect LaidOutRect => RectFor(LaidOutSize);

    /// <summary>Layout pass step: the parent's size and pivot come from the pass instead of a walk up the tree.</summary>
    internal void Layout(Vector2 parentSize, Vector2 parentPivot)
    {
        LaidOutSize = SizeIn(parentSize);
        Sync(ReferenceIn(parentSize, parentPivot));
    }

    protected internal override void OnCreate()
    {
        Sync();
        if (_birth.Rect != this) _birth = new Birth(this);
    }

    // ---------------------------------------------------------------- layout

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _size;

    /// <summary>Where the anchors put the pivot, in the parent's local units (origin at the parent's pivot).</summary>
    private Vector2 ReferenceIn(Vector2 parentSize, Vector2 parentPivot)
    {
        var anchorPoint = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return (anchorPoint - parentPivot) * parentSize;
    }

    private Vector2 AnchorReference()
    {
        var parent = Transform.Parent;
        return ReferenceIn(ParentSize(parent), ParentPivot(parent));
    }

    internal ScreenRect RectFor(Vector2 size)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        float w = size.X * MathF.Abs(s.X), h = size.Y * MathF.Abs(s.Y);
        return new ScreenRect(p.X - _pivot.X * w, p.Y - _pivot.Y * h, w, h);
    }

    /// <summary>The size of the rectangle that <paramref name="parent"/> gives its children.</summary>
    internal static Vector2 ParentSize(Transform? parent)
    {
        if (parent == null) return Vector2.Zero;
        var o = parent.Owner;
        var canvas = o.GetComponent<Canvas>();
        if (canvas != null) return canvas.Size;
        var rect = o.GetComponent<UiRect>();
        return rect == null ? Vector2.Zero : rect.SizeIn(ParentSize(parent.Parent));
    }

    private static Vector2 ParentPivot(Transform? parent)
    {
        if (parent == null) return Vector2.Zero;
        var o = parent.Owner;
        if (o.GetComponent<Canvas>() != null) return Canvas.PivotPoint;
        return o.GetComponent<UiRect>()?._pivot ?? Vector2.Zero;
    }

    /// <summary>Anchor or pivot changed: keep the offset by moving with the new reference point.</summary>
    private void Reflow()
    {
        if (Owner != null && _placed) Sync();
    }

    /// <summary>Brings the transform up to date with the anchors. Cheap when nothing changed.</summary>
    internal void Sync()
    {
        if (Owner == null) return;
        var parent = Transform.Parent;
        Sync(ReferenceIn(ParentSize(parent), ParentPivot(parent)));
    }

    /// <summary>As <see cref="Sync()"/>, with the reference point already worked out by a layout pass.</summary>
    internal void Sync(Vector2 reference)
    {
        var parent = Transform.Parent;
        if (_placed && parent == _placedParent)
        {
            if (reference == _lastRef) return;
            // The reference point moved (screen, parent size or anchors changed): move along with it.
            var lp = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(lp.X + reference.X - _lastRef.X, lp.Y + reference.Y - _lastRef.Y, lp.Z);
            _lastRef = reference;
            return;
        }
        if (PlaceByOffset())
        {
            var lp = Transform.LocalPosition;
            var target = new Vector3(reference + _offset, lp.Z);
            if (target != lp) Transform.LocalPosition = target;
        }
        MarkPlaced(reference);
    }

    /// <summary>
    /// First placement, or the object changed parent. A fresh rect takes its <see cref="Offset"/>. A rect that
    /// was reparented keeps the pose its mover gave it. A copy made by Instantiate keeps the pose Instantiate
    /// gave it, unless that pose is just the original's (the overload without a position), in which case the
    /// copy is laid out by its offset, as the original was.
    /// </summary>
    private bool PlaceByOffset()
    {
        var original = _birth.Rect;
        if (original == this || original.Owner == null) return !_placed;
        bool moved = Far(Transform.LocalPosition, original.Transform.LocalPosition)
                     && Far(Transform.Position, original.Transform.Position);
        if (moved) return false;
        return !_placed || original.Owner.IsTemplate;
    }

    private static bool Far(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) > 1e-6f;

    private void MarkPlaced(Vector2 reference)
    {
        if (_birth.Rect != this) _birth = new Birth(this);
        _placed = true;
        _placedParent = Transform.Parent;
        _lastRef = reference;
        var lp = Transform.LocalPosition;
        _offset = new Vector2(lp.X, lp.Y) - reference;
    }

    // ---------------------------------------------------------------- helpers for content authors

    /// <summary>Fills the parent, inset by the given margins (reference units).</summary>
    public static UiRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) => new()
    {
        _anchorMin = Vector2.Zero,
        _anchorMax = Vector2.One,
        _size = new Vector2(-(left + right), -(bottom + top)),
        _offset = new Vector2((left - right) / 2, (bottom - top) / 2),
    };

    /// <summary>A fixed-size rect pinned to a corner, edge or the centre of its parent. The pivot is the same
    /// point of the rect, so a positive offset from the top-left corner with (20, -20) moves it inwards.</summary>
    public static UiRect At(UiAnchor anchor, Vector2 size, Vector2 offset = default)
    {
        var p = PointOf(anchor);
        return new UiRect { _anchorMin = p, _anchorMax = p, _pivot = p, _size = size, _offset = offset };
    }

    /// <summary>A fixed-size rect around the parent's centre.</summary>
    public static UiRect Centered(Vector2 size, Vector2 offset = default) => At(UiAnchor.Center, size, offset);

    /// <summary>A band across the full width of the parent, along its top (or bottom) edge.</summary>
    public static UiRect Band(bool top, float height, float inset = 0, float margin = 0)
    {
        float y = top ? 1 : 0;
        return new UiRect
        {
            _anchorMin = new Vector2(0, y),
            _anchorMax = new Vector2(1, y),
            _pivot = new Vector2(0.5f, y),
            _size = new Vector2(-2 * margin, height),
            _offset = new Vector2(0, top ? -inset : inset),
        };
    }

    public static Vector2 PointOf(UiAnchor anchor)
    {
        int i = (int)anchor;
        return new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
    }
}
