using System.Numerics;

namespace Glowline.Engine.UI;

/// <summary>
/// Base of everything that answers the pointer (buttons, press areas, input fields, the joystick).
/// A widget catches the pointer over its own <see cref="UiRect"/> and over any raycastable image or label
/// below it. The UI system sends it the press, the drags of that same press and the release, even when
/// the pointer has left it meanwhile; a widget that goes inactive while pressed gets a cancel instead.
/// </summary>
public abstract class UiWidget : Component
{
    /// <summary>A widget that is not interactable still blocks the pointer but does not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True between a press on this widget and its release or cancel.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>During <see cref="OnPointerUp"/>: whether the pointer was released over this widget.</summary>
    protected bool ReleasedOver { get; private set; }

    /// <summary>The pointer position in screen pixels, as the UI system sees it this frame.</summary>
    protected Vector2 PointerPosition => World.Pointer.Position;

    protected internal virtual void OnPointerDown() { }
    protected internal virtual void OnPointerDrag() { }
    protected internal virtual void OnPointerUp() { }
    protected internal virtual void OnPointerCancel() { }

    internal void SetReleasedOver(bool over) => ReleasedOver = over;

    protected internal override void OnDisabled()
    {
        if (IsPressed) Owner.World?.Ui.CancelPress(this);
    }
}
