using System.Numerics;

namespace Glowline.Engine.UI;

/// <summary>
/// The root of a UI tree, covering the whole screen. Content is authored in reference units for a
/// reference resolution (portrait 1080 × 1920 by default); the canvas scales it to the actual screen.
///
/// The canvas drives its own transform: its position is the screen centre and its scale is
/// <see cref="Scale"/>, so the world position of anything below it is in screen pixels. Put it on a
/// root object. Several canvases may be active; a higher <see cref="SortOrder"/> draws on top and
/// receives the pointer first (equal orders: the one enabled later is on top).
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The canvas rect's pivot: its centre.</summary>
    internal static readonly Vector2 PivotPoint = new(0.5f, 0.5f);

    private float _referenceWidth = 1080;
    private float _referenceHeight = 1920;
    private float _match = 0.5f;
    private float _scale = 1;
    private int _screenW = -1, _screenH = -1;
    private bool _dirty = true;
    private bool _fits;

    public float ReferenceWidth { get => _referenceWidth; set { _referenceWidth = Math.Max(1, value); _dirty = true; } }
    public float ReferenceHeight { get => _referenceHeight; set { _referenceHeight = Math.Max(1, value); _dirty = true; } }

    /// <summary>0 scales by the width ratio, 1 by the height ratio, values between blend the two
    /// geometrically (0.5 keeps the reference aspect's content fully visible on most windows).</summary>
    public float MatchWidthOrHeight { get => _match; set { _match = Math.Clamp(value, 0, 1); _dirty = true; } }

    /// <summary>
    /// Caps the scale so the whole reference area fits the screen: on a screen of another aspect
    /// (a landscape window for a portrait layout) the canvas grows in reference units instead of
    /// squeezing, so things anchored to opposite edges never meet.
    /// </summary>
    public bool FitsWholeReference { get => _fits; set { _fits = value; _dirty = true; } }

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference unit for the current screen size.</summary>
    public float Scale { get { Sync(); return _scale; } }

    /// <summary>The canvas rect in reference units: the screen size divided by <see cref="Scale"/>.</summary>
    public Vector2 Size
    {
        get
        {
            if (Owner?.World == null) return new Vector2(_referenceWidth, _referenceHeight);
            Sync();
            return new Vector2(_screenW / _scale, _screenH / _scale);
        }
    }

    /// <summary>The whole screen, in pixels.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            Sync();
            return new ScreenRect(0, 0, Math.Max(0, _screenW), Math.Max(0, _screenH));
        }
    }

    /// <summary>Order in which canvases were enabled; breaks sort-order ties.</summary>
    internal long EnableOrder;

    protected internal override void OnEnabled()
    {
        Sync();
        World.Ui.Register(this);
    }

    protected internal override void OnDisabled() => World.Ui.Unregister(this);

    /// <summary>Picks up a changed screen size or setting. Cheap when nothing changed.</summary>
    internal void Sync()
    {
        var world = Owner?.World;
        if (world == null) return;
        var screen = world.Screen;
        if (_dirty || screen.Width != _screenW || screen.Height != _screenH)
        {
            _dirty = false;
            _screenW = screen.Width;
            _screenH = screen.Height;
            _scale = ScaleFor(_screenW, _screenH, _referenceWidth, _referenceHeight, _match);
            if (_fits && _screenW > 0 && _screenH > 0)
                _scale = MathF.Min(_scale, MathF.Min(_screenW / _referenceWidth, _screenH / _referenceHeight));
        }
        // Checked every time so that nothing else can move the canvas off the screen for long.
        var t = Transform;
        var position = new Vector3(_screenW * 0.5f, _screenH * 0.5f, 0);
        var scale = new Vector3(_scale, _scale, 1);
        if (t.Position != position) t.Position = position;
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
    }

    public static float ScaleFor(float width, float height, float referenceWidth, float referenceHeight, float match)
    {
        float byWidth = MathF.Log2(width / referenceWidth);
        float byHeight = MathF.Log2(height / referenceHeight);
        return MathF.Pow(2, byWidth + (byHeight - byWidth) * match);
    }
}
