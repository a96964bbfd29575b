namespace Glowline.Engine.Rendering;

/// <summary>
/// What a drawing backend needs from a world: the visible renderers and labels, the main camera, the
/// light and the textures. Components join and leave as they are enabled and disabled, so a backend
/// walks short lists and never searches the object tree.
/// </summary>
public sealed class RenderScene
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Label3D> _labels = new();
    private readonly List<Outline> _outlines = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();

    internal RenderScene() { }

    public CameraDirector Director { get; } = new();
    public TextureLibrary Textures { get; } = new();

    /// <summary>
    /// Whether a backend draws this world (a window). Headless runs and tests leave it off, so content
    /// can leave pictures that take long to make until something reads their pixels.
    /// </summary>
    public bool Drawn { get; set; }

    /// <summary>Light and fog used while no <see cref="Light"/> component is live.</summary>
    public Lighting DefaultLighting { get; set; } = Lighting.Default;

    /// <summary>The light and fog to draw this frame with.</summary>
    public Lighting Lighting => _lights.Count > 0 ? _lights[^1].ToLighting() : DefaultLighting;

    /// <summary>The camera the scene is drawn from: the earliest enabled live camera.</summary>
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    public int RendererCount => _renderers.Count;
    public Renderer GetRenderer(int index) => _renderers[index];
    public int LabelCount => _labels.Count;
    public Label3D GetLabel(int index) => _labels[index];
    public int OutlineCount => _outlines.Count;
    public Outline GetOutline(int index) => _outlines[index];

    internal void Add(Renderer r)
    {
        if (IsListed(_renderers, r, r.Slot)) return;
        r.Slot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r) => SwapRemove(_renderers, r, r.Slot, static (x, i) => x.Slot = i);

    internal void Add(Label3D l)
    {
        if (IsListed(_labels, l, l.Slot)) return;
        l.Slot = _labels.Count;
        _labels.Add(l);
    }

    internal void Remove(Label3D l) => SwapRemove(_labels, l, l.Slot, static (x, i) => x.Slot = i);

    internal void Add(Outline o)
    {
        if (IsListed(_outlines, o, o.Slot)) return;
        o.Slot = _outlines.Count;
        _outlines.Add(o);
    }

    internal void Remove(Outline o) => SwapRemove(_outlines, o, o.Slot, static (x, i) => x.Slot = i);

    // A clone copies its original's slot number, so the slot alone does not prove membership.
    private static bool IsListed<T>(List<T> list, T item, int slot) where T : class =>
        slot >= 0 && slot < list.Count && ReferenceEquals(list[slot], item);

    // Order among renderers carries no meaning (transparent ones are sorted by depth when drawn),
    // so removal swaps the last one into the hole.
    private static void SwapRemove<T>(List<T> list, T item, int slot, Action<T, int> setSlot) where T : class
    {
        if (!IsListed(list, item, slot)) return;
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
        setSlot(item, -1);
    }

    internal void AddCamera(Camera c)
    {
        if (_cameras.Contains(c)) return;
        _cameras.Add(c);
        if (_cameras.Count == 1) Director.Reset();
    }

    internal void RemoveCamera(Camera c)
    {
        bool wasMain = MainCamera == c;
        _cameras.Remove(c);
        if (wasMain) Director.Reset();
    }

    internal void AddLight(Light l)
    {
        _lights.Remove(l);
        _lights.Add(l);
    }

    internal void RemoveLight(Light l) => _lights.Remove(l);
}
