using System.Numerics;
using Glowline.Engine.Rendering;
using Glowline.Engine.Storage;

namespace Glowline.Engine.Painting;

/// <summary>How a surface keeps its paint between runs.</summary>
public enum PaintSaveMode
{
    /// <summary>Only <see cref="PaintableSurface.Save"/> and <see cref="PaintableSurface.Load"/> touch the file.</summary>
    Manual,

    /// <summary>
    /// Loads under the save name when the surface starts or gets a new name, and saves changed paint
    /// when it is destroyed (scene changes included) and when the application is paused.
    /// </summary>
    Automatic,
}

/// <summary>
/// Paint on a renderer's surface: a texture of <see cref="Resolution"/> × <see cref="Resolution"/>
/// texels drawn over the material's base colour, which brushes (<see cref="PaintSphere"/>) and code
/// paint and erase in world space. Each texel knows where it lies on the shape, so painting means
/// "every texel within the radius of a point". Coverage counters (<see cref="CoverageCounter"/>)
/// follow every texel change.
///
/// Paint is kept per texel as a colour with an amount (alpha); the drawn texture is that paint laid
/// over the base. Under a <see cref="SaveName"/> the paint goes to a file in the data directory's
/// paint folder, written crash-safely; a name that could leave that folder, or a file that cannot be
/// read, is reported and the surface starts clean.
/// </summary>
public sealed class PaintableSurface : Component
{
    /// <summary>Texels per side of the paint texture; read when the surface is set up.</summary>
    public int Resolution = 128;

    /// <summary>The renderer's material slot that shows the paint (parts with this slot are painted).</summary>
    public int MaterialIndex;

    /// <summary>The material texture the paint is shown as; the main texture unless the scene names another.</summary>
    public string TextureProperty = Material.MainTextureName;

    /// <summary>
    /// The paint a fresh surface starts with and <see cref="Clear"/> returns to: none by default, a full
    /// coat for a face that arrives masked and is scraped clean.
    /// </summary>
    public Color StartPaint = new(0, 0, 0, 0);

    private float _opacity = 1f;
    private string? _saveName;
    private PaintSaveMode _saveMode;
    private Color? _baseColor;
    private State? _state;
    private State? _copiedFrom;

    /// <summary>Raised after a paint, erase, clear or load changed at least one texel.</summary>
    public event Action<PaintableSurface>? Changed;

    /// <summary>The file name (without folder or extension) the paint is saved under; null for none.</summary>
    public string? SaveName
    {
        get => _saveName;
        set
        {
            if (value == _saveName) return;
            var s = Live;
            if (s != null && _saveMode == PaintSaveMode.Automatic) SaveIfChanged();
            _saveName = value;
            if (s != null && _saveMode == PaintSaveMode.Automatic) Load();
        }
    }

    public PaintSaveMode SaveMode
    {
        get => _saveMode;
        set
        {
            if (value == _saveMode) return;
            _saveMode = value;
            var s = Live;
            // Turning automatic saving on adopts whatever was saved under the name.
            if (s != null && value == PaintSaveMode.Automatic && s.LoadedName != _saveName) Load();
        }
    }

    /// <summary>The colour under the paint: at set-up the material's colour times its texture, if it had one; set, a plain colour.</summary>
    public Color BaseColor
    {
        get => _baseColor ?? Ready.BaseColor;
        set
        {
            _baseColor = value;
            var s = Live;
            if (s == null) return;
            s.SetBase(value, null);
            Recompose(s);
        }
    }

    /// <summary>How strongly full paint hides the base (0..1): below 1 a full coat stays see-through, as oil does.</summary>
    public float PaintOpacity
    {
        get => _opacity;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
            if (v == _opacity) return;
            _opacity = v;
            var s = Live;
            if (s == null) return;
            s.Opacity = ToByte(v);
            Recompose(s);
        }
    }

    /// <summary>
    /// How glossy the paint looks (0..1, read when the surface is set up): painted texels brighten
    /// towards white where the shape faces <see cref="SheenDirection"/>, a highlight baked into the
    /// texture, so a thin see-through coat such as oil reads as wet rather than as a change of skin.
    /// </summary>
    public float PaintSheen;

    /// <summary>Where the sheen's light comes from, in the shape's local space; straight up by default.</summary>
    public Vector3 SheenDirection = Axes.Up;

    /// <summary>The drawn texture (registered in the world's texture library while the surface lives).</summary>
    public TextureData Texture => Ready.Texture;

    public int TexelCount => Ready.TexelCount;

    /// <summary>Whether the paint changed since it was last loaded or saved.</summary>
    public bool HasUnsavedChanges => _state is { } s && s.Owner == this && s.Dirty;

    /// <summary>The full path the paint is saved to, or null when there is no usable save name.</summary>
    public string? SavePath => _saveName == null ? null : DataPaths.ResolveSaveFile(_saveName, PaintFile.Extension);

    /// <summary>Paint at texel (<paramref name="x"/>, <paramref name="y"/>), row 0 at the top; alpha is the amount.</summary>
    public Color GetPaint(int x, int y)
    {
        var s = Ready;
        if ((uint)x >= (uint)s.Width || (uint)y >= (uint)s.Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Texel ({x}, {y}) is outside the {s.Width}x{s.Height} paint of {this}.");
        int o = (y * s.Width + x) * 4;
        var p = s.Paint;
        return new Color(p[o] / 255f, p[o + 1] / 255f, p[o + 2] / 255f, p[o + 3] / 255f);
    }

    /// <summary>Paints <paramref name="color"/> (its alpha is the strength) on every texel within <paramref name="radius"/> world units of <paramref name="worldPoint"/>.</summary>
    /// <returns>The number of texels that changed.</returns>
    public int Paint(Vector3 worldPoint, float radius, Color color, float hardness = 1f) =>
        Stroke(worldPoint, radius, color, erase: false, hardness);

    /// <summary>Removes paint within <paramref name="radius"/> world units of <paramref name="worldPoint"/>.</summary>
    /// <returns>The number of texels that changed.</returns>
    public int Erase(Vector3 worldPoint, float radius, float hardness = 1f) =>
        Stroke(worldPoint, radius, Color.White, erase: true, hardness);

    /// <summary>Applies a brush at its own position.</summary>
    public int Apply(PaintSphere brush) =>
        Stroke(brush.Transform.Position, brush.Radius, brush.Color, brush.Erase, brush.Hardness);

    /// <summary>Returns every texel to <see cref="StartPaint"/>.</summary>
    public void Clear() => Fill(StartPaint);

    /// <summary>Sets every texel's paint to <paramref name="paint"/>.</summary>
    public void Fill(Color paint)
    {
        var s = Ready;
        uint packed = Pack(paint);
        bool any = false;
        for (int t = 0; t < s.TexelCount; t++) any |= SetTexel(s, t, packed);
        Finish(s, any);
    }

    /// <summary>Saves the paint under <see cref="SaveName"/> now. False (with an error logged) when it cannot.</summary>
    public bool Save()
    {
        var s = Ready;
        var path = ResolvePath(s, "save");
        if (path == null) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            SafeFile.Write(path, PaintFile.Encode(s.Width, s.Height, s.Paint), path + BackupSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{this}: could not save the paint to {path}: {e.Message}");
            return false;
        }
        s.Dirty = false;
        s.LoadedName = _saveName;
        return true;
    }

    /// <summary>
    /// Replaces the paint with what is saved under <see cref="SaveName"/>. A missing file means clean
    /// paint; an unusable name or a damaged file is reported and also gives clean paint (a damaged file
    /// is first set aside, and its backup used when that is sound). False unless a file was read.
    /// </summary>
    public bool Load()
    {
        var s = Live ?? SetUp();
        s.LoadedName = _saveName;
        var path = ResolvePath(s, "load");
        if (path != null) RemoveLeftoverTemp(path);
        if (path == null || !Path.Exists(path))
        {
            StartClean(s);
            return false;
        }
        if (TryRead(path, out var w, out var h, out var rgba, out var problem))
        {
            Adopt(s, w, h, rgba);
            return true;
        }
        SetAside(path, problem);
        var backup = path + BackupSuffix;
        if (File.Exists(backup) && TryRead(backup, out w, out h, out rgba, out _))
        {
            Log.Info($"{this}: restored the paint from its backup {backup}.");
            Adopt(s, w, h, rgba);
            s.Dirty = true; // write a sound main file at the next save
            return true;
        }
        StartClean(s);
        return false;
    }

    /// <summary>Saves when the paint changed since the last load or save and there is a save name.</summary>
    public bool SaveIfChanged()
    {
        var s = Live;
        if (s == null || !s.Dirty || _saveName == null) return false;
        return Save();
    }

    /// <summary>Builds the texel layout again after the renderer's shape changed; the paint is kept.</summary>
    public void Rebuild()
    {
        var s = Live;
        if (s == null) return;
        s.Layout = BuildLayout(s.Width, s.Height);
    }

    // ------------------------------------------------------------------ lifecycle

    protected internal override void OnCreate()
    {
        // A copy made from a live surface gets a texture of its own, starting from the original's
        // paint over the original's base (its material still names the original's texture).
        if (_state != null && _state.Owner != this)
        {
            _copiedFrom = _state;
            _state = null;
            Changed = null;
        }
    }

    protected internal override void OnEnabled() => World.Painting.Add(this);

    protected internal override void OnStart() => _ = Ready;

    protected internal override void OnDisabled() => World.Painting.Remove(this);

    protected internal override void OnAppPaused(bool paused)
    {
        if (paused && _saveMode == PaintSaveMode.Automatic) SaveIfChanged();
    }

    protected internal override void OnDestroyed()
    {
        var s = Live;
        if (s == null) return;
        if (_saveMode == PaintSaveMode.Automatic) SaveIfChanged();
        if (Owner.World is { } world)
        {
            if (world.Rendering.Textures.Get(s.Texture.Id) == s.Texture) world.Rendering.Textures.Remove(s.Texture.Id);
            world.Painting.ReleaseTextureId(s.Texture.Id);
        }
        // A renderer that outlives its paint shows what it showed before.
        if (s.Material != null && s.Material.GetTexture(TextureProperty) == s.Texture.Id)
        {
            s.Material.SetTexture(TextureProperty, s.PreviousTexture);
            if (s.PreviousColor is { } color) s.Material.Color = color;
        }
        s.Counters.Clear();
    }

    // ------------------------------------------------------------------ state

    private const string BackupSuffix = ".bak";
    private const string DamagedSuffix = ".damaged-";

    private sealed class State
    {
        public PaintableSurface Owner = null!;
        public int Width, Height;
        public int TexelCount => Width * Height;
        public byte[] Paint = null!;
        public byte[] Base = null!;
        public Color BaseColor;
        public TextureData Texture = null!;
        public TexelLayout Layout = null!;
        public readonly List<CoverageCounter> Counters = new();
        public int[] Stamp = null!;
        public int Stroke;
        public bool Dirty;
        public byte Opacity = 255;
        /// <summary>Per texel, how much a full coat brightens there (null: no sheen).</summary>
        public byte[]? Sheen;
        public Material? Material;
        public string? PreviousTexture;
        public Color? PreviousColor;
        public string? LoadedName;
        public string? RefusedName;

        /// <summary>The base under the paint: a colour, times the material's own texture when it had one.</summary>
        public void SetBase(Color color, TextureData? under)
        {
            BaseColor = color;
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    var c = color;
                    if (under != null)
                    {
                        var t = under.GetPixel(x * under.Width / Width, y * under.Height / Height);
                        c = new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
                    }
                    int o = (y * Width + x) * 4;
                    Base[o] = ToByte(c.R);
                    Base[o + 1] = ToByte(c.G);
                    Base[o + 2] = ToByte(c.B);
                    Base[o + 3] = ToByte(c.A);
                }
            }
        }
    }

    /// <summary>The state when it has been set up for this component, else null.</summary>
    private State? Live => _state != null && _state.Owner == this ? _state : null;

    private State Ready => Live ?? SetUpAndLoad();

    private State SetUpAndLoad()
    {
        var s = SetUp();
        if (_saveMode == PaintSaveMode.Automatic && _saveName != null) Load();
        return s;
    }

    private State SetUp()
    {
        int side = Resolution;
        if (side < 1 || side > PaintFile.MaxSide)
        {
            Log.Error($"{this}: a resolution of {side} is outside 1..{PaintFile.MaxSide}; using 128.");
            side = Resolution = 128;
        }
        var s = new State
        {
            Owner = this,
            Width = side,
            Height = side,
            Paint = new byte[side * side * 4],
            Base = new byte[side * side * 4],
            Stamp = new int[side * side],
            Opacity = ToByte(_opacity),
        };
        var id = Owner.World is { } w ? w.Painting.TakeTextureId() : "paint/template/" + Owner.Name;
        s.Texture = new TextureData(id, side, side) { Repeat = false };
        s.Layout = BuildLayout(side, side);
        s.Sheen = SheenMap(s.Layout, PaintSheen, SheenDirection);
        _state = s;

        var renderer = Owner.GetComponent<Renderer>();
        var under = default(TextureData);
        var baseColor = _baseColor ?? Color.White;
        if (renderer != null && Owner.World is { } world)
        {
            int slot = Math.Clamp(MaterialIndex, 0, renderer.MaterialCount - 1);
            var material = renderer.Materials[slot];
            var previous = material.GetTexture(TextureProperty);
            var color = renderer.ColorFor(material);
            var original = _copiedFrom;
            if (original != null && previous == original.Texture.Id)
            {
                previous = original.PreviousTexture;
                color = original.BaseColor;
            }
            s.Material = material;
            s.PreviousTexture = previous;
            under = previous != null ? world.Rendering.Textures.Get(previous) : null;
            if (_baseColor == null) baseColor = color;
            world.Rendering.Textures.Add(s.Texture);
            material.SetTexture(TextureProperty, s.Texture.Id);
            // The base colour is baked into the texture, so the material must not tint it again.
            if (TextureProperty == Material.MainTextureName || TextureProperty == Material.MainTextureAltName)
            {
                s.PreviousColor = original != null && original.PreviousColor is { } before ? before : material.Color;
                material.Color = Color.White.WithAlpha(material.Color.A);
            }
        }
        s.SetBase(baseColor, under);
        uint start = Pack(StartPaint);
        for (int t = 0; t < s.TexelCount; t++) WriteTexel(s, t, start);
        if (_copiedFrom is { } from && from.Width == s.Width && from.Height == s.Height)
            Array.Copy(from.Paint, s.Paint, s.Paint.Length);
        _copiedFrom = null;
        RecomposeAll(s);
        s.Texture.MarkChanged();
        return s;
    }

    private TexelLayout BuildLayout(int width, int height)
    {
        var renderer = Owner.GetComponent<Renderer>();
        if (renderer == null)
        {
            Log.Error($"{this}: the object has no renderer, so nothing can be painted on it.");
            return TexelLayout.Empty(width, height);
        }
        var layout = TexelLayout.For(renderer, Math.Clamp(MaterialIndex, 0, renderer.MaterialCount - 1), width, height, out var unmapped);
        if (unmapped != null) Log.Error($"{this}: paint has no place on the shapes {unmapped}; only the other shapes take paint.");
        return layout;
    }

    // ------------------------------------------------------------------ painting

    private int Stroke(Vector3 worldPoint, float radius, Color color, bool erase, float hardness)
    {
        var s = Ready;
        if (!(radius > 0) || s.Layout.IsEmpty) return 0;
        var world = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inverse)) return 0;
        var centre = Vector3.Transform(worldPoint, inverse);
        // The brush is a sphere in the world; in local space it spans this far along each axis.
        var reach = radius * new Vector3(
            MathF.Sqrt(inverse.M11 * inverse.M11 + inverse.M21 * inverse.M21 + inverse.M31 * inverse.M31),
            MathF.Sqrt(inverse.M12 * inverse.M12 + inverse.M22 * inverse.M22 + inverse.M32 * inverse.M32),
            MathF.Sqrt(inverse.M13 * inverse.M13 + inverse.M23 * inverse.M23 + inverse.M33 * inverse.M33));
        var layout = s.Layout;
        if (!layout.CellRange(centre - reach, centre + reach, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)) return 0;

        float r2 = radius * radius;
        float hard = Math.Clamp(float.IsNaN(hardness) ? 1f : hardness, 0f, 1f);
        float inner = hard * radius;
        float strength = Math.Clamp(erase ? 1f : color.A, 0f, 1f);
        byte cr = ToByte(color.R), cg = ToByte(color.G), cb = ToByte(color.B);
        int stroke = ++s.Stroke;
        int changed = 0;
        var points = layout.Points;
        var texels = layout.PointTexel;
        for (int z = z0; z <= z1; z++)
            for (int y = y0; y <= y1; y++)
            {
                int start = layout.CellStart(x0, y, z), end = layout.CellEnd(x1, y, z);
                for (int i = start; i < end; i++)
                {
                    var d = Vector3.TransformNormal(points[i] - centre, world);
                    float d2 = d.LengthSquared();
                    if (d2 > r2) continue;
                    int t = texels[i];
                    // A texel shown in several places takes one dab per stroke.
                    if (s.Stamp[t] == stroke) continue;
                    s.Stamp[t] = stroke;
                    float k = strength;
                    if (inner < radius)
                    {
                        float dist = MathF.Sqrt(d2);
                        if (dist > inner) k *= (radius - dist) / (radius - inner);
                    }
                    if (k <= 0) continue;
                    if (SetTexel(s, t, erase ? Erased(s, t, k) : Painted(s, t, cr, cg, cb, k))) changed++;
                }
            }
        Finish(s, changed > 0);
        return changed;
    }

    private static uint Painted(State s, int t, byte r, byte g, byte b, float k)
    {
        int o = t * 4;
        var p = s.Paint;
        // The new coat covers k of what was there; its colour weighs by its share of the result.
        float under = p[o + 3] / 255f;
        float amount = k + under * (1 - k);
        float w = k / amount;
        return Pack(Mix(p[o], r, w), Mix(p[o + 1], g, w), Mix(p[o + 2], b, w), (byte)MathF.Round(amount * 255f));
    }

    private static uint Erased(State s, int t, float k)
    {
        int o = t * 4;
        var p = s.Paint;
        int a = (int)MathF.Round(p[o + 3] * (1 - k));
        return a == 0 ? 0u : Pack(p[o], p[o + 1], p[o + 2], (byte)a);
    }

    private static byte Mix(byte from, byte to, float w) => (byte)MathF.Round(from + (to - from) * w);

    /// <summary>Writes one texel's paint, redraws it and tells the counters; false when nothing changed.</summary>
    private static bool SetTexel(State s, int t, uint packed)
    {
        uint old = Read(s, t);
        if (old == packed) return false;
        WriteTexel(s, t, packed);
        Recompose(s, t);
        var counters = s.Counters;
        for (int i = 0; i < counters.Count; i++) counters[i].TexelChanged(t, old, packed);
        return true;
    }

    private void Finish(State s, bool changed)
    {
        if (!changed) return;
        s.Dirty = true;
        s.Texture.MarkChanged();
        var counters = s.Counters;
        for (int i = 0; i < counters.Count; i++) counters[i].Publish();
        Changed?.Invoke(this);
    }

    private static uint Read(State s, int t)
    {
        int o = t * 4;
        var p = s.Paint;
        return Pack(p[o], p[o + 1], p[o + 2], p[o + 3]);
    }

    private static void WriteTexel(State s, int t, uint packed)
    {
        int o = t * 4;
        var p = s.Paint;
        p[o] = (byte)packed;
        p[o + 1] = (byte)(packed >> 8);
        p[o + 2] = (byte)(packed >> 16);
        p[o + 3] = (byte)(packed >> 24);
    }

    private static void Recompose(State s, int t)
    {
        int o = t * 4;
        var p = s.Paint;
        var b = s.Base;
        var px = s.Texture.Pixels;
        int a = p[o + 3] * s.Opacity / 255;
        px[o] = Over(b[o], p[o], a);
        px[o + 1] = Over(b[o + 1], p[o + 1], a);
        px[o + 2] = Over(b[o + 2], p[o + 2], a);
        px[o + 3] = (byte)(b[o + 3] + (255 - b[o + 3]) * a / 255);
        if (s.Sheen is { } sheen && sheen[t] > 0)
        {
            // The shine goes with the paint: full on a full coat, none where there is none.
            int shine = p[o + 3] * sheen[t] / 255;
            px[o] = Over(px[o], 255, shine);
            px[o + 1] = Over(px[o + 1], 255, shine);
            px[o + 2] = Over(px[o + 2], 255, shine);
        }
    }

    // The highlight falls off steeply from where the shape faces the light, as on a wet surface. A
    // texel that lies in several places takes its brightest one.
    private static byte[]? SheenMap(TexelLayout layout, float sheen, Vector3 light)
    {
        if (!(sheen > 0) || layout.IsEmpty || light.LengthSquared() < 1e-12f) return null;
        sheen = MathF.Min(sheen, 1);
        light = Vector3.Normalize(light);
        var map = new byte[layout.Width * layout.Height];
        var centre = (layout.Min + layout.Max) * 0.5f;
        var half = Vector3.Max((layout.Max - layout.Min) * 0.5f, new Vector3(1e-4f));
        for (int i = 0; i < layout.Points.Length; i++)
        {
            var d = (layout.Points[i] - centre) / half;
            if (d.LengthSquared() < 1e-12f) continue;
            float facing = MathF.Max(0, Vector3.Dot(Vector3.Normalize(d), light));
            float f2 = facing * facing;
            byte b = ToByte(sheen * f2 * f2 * f2);
            int t = layout.PointTexel[i];
            if (b > map[t]) map[t] = b;
        }
        return map;
    }

    private static byte Over(int under, int paint, int amount) => (byte)(under + ((paint - under) * amount + 127) / 255);

    private static void RecomposeAll(State s)
    {
        for (int t = 0; t < s.TexelCount; t++) Recompose(s, t);
    }

    private void Recompose(State s)
    {
        RecomposeAll(s);
        s.Texture.MarkChanged();
    }

    // ------------------------------------------------------------------ files

    private string? ResolvePath(State s, string action)
    {
        if (_saveName == null) return null;
        if (_saveName == s.RefusedName) return null;
        var path = DataPaths.ResolveSaveFile(_saveName, PaintFile.Extension);
        if (path == null)
        {
            // Reported once per name: automatic saving would otherwise repeat it at every pause.
            s.RefusedName = _saveName ?? "";
            Log.Error($"{this}: the paint cannot {action} under the save name \"{_saveName}\"; it starts clean and is not saved.");
        }
        return path;
    }

    private static bool TryRead(string path, out int width, out int height, out byte[] rgba, out string problem)
    {
        if (!RegularFile.TryReadAll(path, PaintFile.MaxFileBytes, out var data, out _, out problem))
        {
            width = height = 0;
            rgba = Array.Empty<byte>();
            return false;
        }
        return PaintFile.TryDecode(data, out width, out height, out rgba, out problem);
    }

    private void SetAside(string path, string problem)
    {
        var aside = SafeFile.MoveAside(path, DamagedSuffix);
        if (aside != null) Log.Error($"{this}: the saved paint {path} {problem}; it is set aside as {Path.GetFileName(aside)}.");
        else Log.Error($"{this}: the saved paint {path} {problem}, and it could not be set aside.");
    }

    // A temp file is what a save cut off before its rename leaves; it never held the saved paint.
    private static void RemoveLeftoverTemp(string path)
    {
        var temp = path + SafeFile.TempSuffix;
        if (File.Exists(temp) || SafeFile.IsLink(temp)) SafeFile.TryDelete(temp);
    }

    private void Adopt(State s, int width, int height, byte[] rgba)
    {
        bool any = false;
        for (int y = 0; y < s.Height; y++)
        {
            // A file saved at another resolution is scaled to this one, nearest texel.
            int sy = y * height / s.Height;
            for (int x = 0; x < s.Width; x++)
            {
                int o = (sy * width + x * width / s.Width) * 4;
                any |= SetTexel(s, y * s.Width + x, Pack(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]));
            }
        }
        Finish(s, any);
        s.Dirty = false;
    }

    private void StartClean(State s)
    {
        Fill(StartPaint);
        s.Dirty = false;
    }

    // ------------------------------------------------------------------ counters

    internal void AddCounter(CoverageCounter counter)
    {
        var s = Ready;
        if (!s.Counters.Contains(counter)) s.Counters.Add(counter);
    }

    internal void RemoveCounter(CoverageCounter counter) => Live?.Counters.Remove(counter);

    internal int Width => Ready.Width;
    internal int Height => Ready.Height;

    /// <summary>Packed paint (R | G &lt;&lt; 8 | B &lt;&lt; 16 | A &lt;&lt; 24) of texel <paramref name="t"/>.</summary>
    internal uint PaintAt(int t) => Read(Ready, t);

    /// <summary>Every local position of every texel, for region tests.</summary>
    internal void ForEachPoint(Action<int, Vector3> visit)
    {
        var layout = Ready.Layout;
        for (int i = 0; i < layout.Points.Length; i++) visit(layout.PointTexel[i], layout.Points[i]);
    }

    internal static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | g << 8 | b << 16 | a << 24);
    // No paint at all is one value whatever colour it names, so counters and files see one "clean".
    internal static uint Pack(Color c) => ToByte(c.A) == 0 ? 0u : Pack(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0 : v, 0f, 1f) * 255f);
}
