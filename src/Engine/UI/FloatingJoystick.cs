using System.Numerics;

namespace Glowline.Engine.UI;

/// <summary>
/// An on-screen stick that appears where the pointer goes down inside its area. Its
/// <see cref="Background"/> jumps to the press point, its <see cref="Handle"/> follows the pointer within
/// <see cref="Radius"/>, and <see cref="Direction"/> is the handle's displacement over the radius (length at
/// most 1). On release the direction returns to zero and the background hides again.
/// </summary>
public sealed class FloatingJoystick : UiWidget
{
    private Vector2 _center;
    private UiRect? _background;

    /// <summary>The ring shown at the press point (hidden while the stick is not held).</summary>
    public UiRect? Background
    {
        get => _background;
        set
        {
            _background = value;
            if (!IsPressed) ShowBackground(false);
        }
    }

    /// <summary>The knob, normally a child of the background.</summary>
    public UiRect? Handle { get; set; }

    /// <summary>How far the handle may travel, in reference units.</summary>
    public float Radius { get; set; } = 120;

    /// <summary>Deflections shorter than this share of the radius read as zero.</summary>
    public float DeadZone { get; set; }

    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    protected internal override void OnEnabled() => ShowBackground(false);

    protected internal override void OnPointerDown()
    {
        _center = PointerPosition;
        Direction = Vector2.Zero;
        if (Background != null)
        {
            var t = Background.Transform;
            t.Position = new Vector3(_center, t.Position.Z);
            ShowBackground(true);
        }
        PlaceHandle();
    }

    protected internal override void OnPointerDrag()
    {
        float radiusPx = Radius * MathF.Abs(Transform.LossyScale.X);
        var v = radiusPx > 0 ? (PointerPosition - _center) / radiusPx : Vector2.Zero;
        float length = v.Length();
        if (length > 1) v /= length;
        if (length < DeadZone) v = Vector2.Zero;
        Direction = v;
        PlaceHandle();
    }

    protected internal override void OnPointerUp() => Release();
    protected internal override void OnPointerCancel() => Release();

    private void Release()
    {
        Direction = Vector2.Zero;
        PlaceHandle();
        ShowBackground(false);
    }

    private void PlaceHandle()
    {
        if (Handle == null) return;
        float radiusPx = Radius * MathF.Abs(Transform.LossyScale.X);
        var t = Handle.Transform;
        t.Position = new Vector3(_center + Direction * radiusPx, t.Position.Z);
    }

    private void ShowBackground(bool show)
    {
        if (Background != null && Background.Owner != Owner) Background.Owner.SetActive(show);
    }
}
