using System.Globalization;
using System.Numerics;
using Glowline.Engine.Rendering;
using Glowline.Engine.UI;

namespace Glowline.Engine.Painting;

/// <summary>
/// Measures the painted share of a <see cref="PaintableSurface"/> (0..1) and writes it as a whole
/// percentage into a text. A texel counts as painted when it carries at least <see cref="MinAmount"/>
/// of paint and, with a <see cref="TargetColor"/>, paint of that colour. A region limits which texels
/// count at all. While enabled the counter follows every texel change, so no frame rescans the
/// texture; enabling it recounts once.
///
/// The text shows the whole-number part of the percentage, so it reads 100 only once every counted
/// texel is painted and code that reads its digits back gets a whole number.
/// </summary>
public sealed class CoverageCounter : Component
{
    /// <summary>The surface measured; the one on the same object when not set.</summary>
    public PaintableSurface? Surface;

    /// <summary>UI text that shows the share.</summary>
    public Label? Label;

    /// <summary>World text that shows the share.</summary>
    public Label3D? Label3D;

    /// <summary>A bar whose fill follows the share.</summary>
    public Image? FillImage;

    /// <summary>Least paint amount (0..1) for a texel to count; read when the counter recounts.</summary>
    public float MinAmount = 0.5f;

    /// <summary>When set, only paint of this colour (within <see cref="ColorTolerance"/> per channel) counts.</summary>
    public Color? TargetColor;

    public float ColorTolerance = 0.1f;

    private string _format = "{0} %";
    private string[]? _texts;
    private bool[]? _region;
    private PaintableSurface? _attached;
    private int _painted;
    private int _counted;
    private int _shownPercent = -1;
    private float _shownFill = -1;
    private byte _minAlpha;
    private uint _target;
    private bool _hasTarget;
    private int _tolerance;

    /// <summary>The text pattern, "{0}" standing for the whole percentage.</summary>
    public string Format
    {
        get => _format;
        set
        {
            if (value == _format) return;
            _format = value ?? "";
            _texts = null;
            _shownPercent = -1;
            if (_attached != null) Publish();
        }
    }

    /// <summary>Painted texels among those counted.</summary>
    public int PaintedTexels => _painted;

    /// <summary>Texels the share is taken over (the region's, or all).</summary>
    public int CountedTexels => _counted;

    /// <summary>Painted share, 0..1; 0 when no texel is counted.</summary>
    public float Share => _counted == 0 ? 0f : (float)_painted / _counted;

    /// <summary>The whole-number percentage the text shows.</summary>
    public int Percent => _counted == 0 ? 0 : (int)((long)_painted * 100 / _counted);

    /// <summary>Counts only texels that have a place inside <paramref name="inside"/> (local space of the surface).</summary>
    public void SetRegion(Func<Vector3, bool> inside)
    {
        var surface = ResolveSurface();
        if (surface == null) return;
        var region = new bool[surface.TexelCount];
        surface.ForEachPoint((t, p) => { if (!region[t] && inside(p)) region[t] = true; });
        _region = region;
        Recount();
    }

    /// <summary>Counts only texels where <paramref name="mask"/> (scaled to the surface) has alpha of one half or more.</summary>
    public void SetRegion(TextureData mask)
    {
        var surface = ResolveSurface();
        if (surface == null) return;
        int w = surface.Width, h = surface.Height;
        var region = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                region[y * w + x] = mask.Pixels[((y * mask.Height / h) * mask.Width + x * mask.Width / w) * 4 + 3] >= 128;
        _region = region;
        Recount();
    }

    public void ClearRegion()
    {
        _region = null;
        Recount();
    }

    /// <summary>Counts every texel again and refreshes the text (enabling does this by itself).</summary>
    public void Recount()
    {
        var surface = _attached ?? ResolveSurface();
        if (surface == null) return;
        _minAlpha = (byte)Math.Clamp(MathF.Ceiling(Math.Clamp(float.IsNaN(MinAmount) ? 0.5f : MinAmount, 0f, 1f) * 255f), 1, 255);
        _hasTarget = TargetColor.HasValue;
        _target = _hasTarget ? PaintableSurface.Pack(TargetColor!.Value.WithAlpha(1)) : 0;
        _tolerance = (int)MathF.Round(Math.Clamp(ColorTolerance, 0f, 1f) * 255f);
        int n = surface.TexelCount;
        if (_region != null && _region.Length != n) _region = null;
        _painted = _counted = 0;
        for (int t = 0; t < n; t++)
        {
            if (_region != null && !_region[t]) continue;
            _counted++;
            if (IsPainted(surface.PaintAt(t))) _painted++;
        }
        // Every text is made here, once, so frames that move the share allocate nothing.
        for (int p = 0; p <= 100; p++) TextFor(p);
        _shownPercent = -1;
        _shownFill = -1;
        Publish();
    }

    internal void TexelChanged(int t, uint before, uint after)
    {
        if (_region != null && !_region[t]) return;
        _painted += (IsPainted(after) ? 1 : 0) - (IsPainted(before) ? 1 : 0);
    }

    private bool IsPainted(uint paint)
    {
        if ((paint >> 24) < _minAlpha) return false;
        if (!_hasTarget) return true;
        return Near(paint, _target, 0) && Near(paint, _target, 8) && Near(paint, _target, 16);
    }

    private bool Near(uint a, uint b, int shift) => Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) <= _tolerance;

    /// <summary>Writes the share into the text and the bar when it changed.</summary>
    internal void Publish()
    {
        int percent = Percent;
        if (percent != _shownPercent)
        {
            _shownPercent = percent;
            var text = TextFor(percent);
            if (Label != null) Label.Text = text;
            if (Label3D != null) Label3D.Text = text;
        }
        float share = Share;
        if (FillImage != null && share != _shownFill)
        {
            _shownFill = share;
            FillImage.FillAmount = share;
        }
    }

    private string TextFor(int percent)
    {
        var texts = _texts ??= new string[101];
        var text = texts[percent];
        if (text != null) return text;
        try { text = string.Format(CultureInfo.InvariantCulture, _format, percent); }
        catch (FormatException)
        {
            Log.Error($"{this}: the text pattern \"{_format}\" is not usable; showing \"{{0}} %\".");
            _format = "{0} %";
            _texts = new string[101];
            return TextFor(percent);
        }
        return texts[percent] = text;
    }

    private PaintableSurface? ResolveSurface()
    {
        if (Surface == null) Surface = Owner.GetComponent<PaintableSurface>();
        if (Surface == null) Log.Error($"{this}: there is no paintable surface to measure.");
        return Surface;
    }

    private void Attach()
    {
        var surface = ResolveSurface();
        if (surface == null || _attached == surface) return;
        Detach();
        _attached = surface;
        surface.AddCounter(this);
        Recount();
    }

    private void Detach()
    {
        _attached?.RemoveCounter(this);
        _attached = null;
    }

    // A copy of a live counter arrives pointing at the copied surface but registered with none.
    protected internal override void OnCreate() => _attached = null;

    // Set-up waits for the first frame, so builders can finish configuring the surface first.
    protected internal override void OnStart() => Attach();

    protected internal override void OnEnabled()
    {
        if (Started) Attach();
    }

    protected internal override void OnDisabled() => Detach();

    protected internal override void OnDestroyed() => Detach();
}
