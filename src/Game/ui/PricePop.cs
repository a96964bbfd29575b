using System.Globalization;
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.UI;

namespace Glowline.Game.UI;

/// <summary>
/// The price a purchase just took, popping out of its card as "-50" and rising away as it fades, so
/// the player sees where the money went. One label per card, reused for every purchase.
/// </summary>
public sealed class PricePop : Component
{
    public const float Seconds = 0.8f;
    /// <summary>How far the label rises over its life, in reference units.</summary>
    public const float Rise = 120;

    public Label label = null!;

    private UiRect? _rect;
    private Vector2 _start;
    private Color _color;
    private float _age = -1;

    public bool IsShowing => _age >= 0;

    protected override void OnCreate()
    {
        _rect = label.Owner.GetComponent<UiRect>();
        if (_rect != null) _start = _rect.Offset;
        _color = label.Color;
        label.Owner.SetActive(false);
    }

    public void Show(float price)
    {
        label.Text = "-" + price.ToString(CultureInfo.InvariantCulture);
        label.Owner.SetActive(true);
        _age = 0;
        Pose();
    }

    protected override void OnFrame()
    {
        if (_age < 0) return;
        _age += World.Clock.RealDelta;
        if (_age >= Seconds)
        {
            _age = -1;
            label.Owner.SetActive(false);
            return;
        }
        Pose();
    }

    protected override void OnDisabled()
    {
        _age = -1;
        label.Owner.SetActive(false);
    }

    private void Pose()
    {
        float u = Math.Clamp(_age / Seconds, 0, 1);
        // Out fast, then drift: the eye catches the number before it goes.
        float eased = 1 - (1 - u) * (1 - u);
        if (_rect != null) _rect.Offset = _start + new Vector2(0, Rise * eased);
        label.Color = new Color(_color.R, _color.G, _color.B, _color.A * (1 - u * u));
        float scale = 1 + 0.25f * MathF.Sin(MathF.PI * MathF.Min(u * 3, 1));
        label.Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
