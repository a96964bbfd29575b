using System.Numerics;

namespace Glowline.Engine.UI;

/// <summary>
/// Clicks when the pointer is pressed and released over the same button. While pressed, the images on the
/// button's own object are drawn with <see cref="PressedTint"/>; a non-interactable button uses
/// <see cref="DisabledTint"/>. <see cref="PressedScale"/> other than 1 also shrinks or grows the button while
/// it is held (its scale is restored on release).
/// </summary>
public sealed class Button : UiWidget
{
    private Vector3 _restScale;

    public event Action? Clicked;

    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.6f);
    public float PressedScale { get; set; } = 1;

    /// <summary>Clicks from code (keyboard shortcuts, tests). Does nothing when not interactable.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) Clicked?.Invoke();
    }

    protected internal override void OnPointerDown()
    {
        if (PressedScale == 1) return;
        _restScale = Transform.LocalScale;
        Transform.LocalScale = _restScale * PressedScale;
    }

    protected internal override void OnPointerUp()
    {
        Restore();
        if (ReleasedOver) Click();
    }

    protected internal override void OnPointerCancel() => Restore();

    private void Restore()
    {
        if (PressedScale != 1) Transform.LocalScale = _restScale;
    }
}

/// <summary>Raises <see cref="Pressed"/> as soon as the pointer goes down inside it (no release needed),
/// for "touch anywhere" areas.</summary>
public sealed class PressArea : UiWidget
{
    public event Action? Pressed;

    protected internal override void OnPointerDown() => Pressed?.Invoke();
}
