using System.Numerics;

namespace Glowline.Engine.Rendering;

/// <summary>
/// Per-renderer values for its surface program (particle counts and positions, a tint) that leave
/// the shared material untouched. Arrays are copied in and their storage reused, so a block that is
/// refilled every frame allocates nothing once it has grown to size.
/// </summary>
public sealed class PropertyBlock
{
    public enum Kind { Int, Float, Vector, Color, FloatArray, VectorArray }

    /// <summary>One named value. Array entries keep their storage; <see cref="Count"/> is the used length.</summary>
    public sealed class Entry
    {
        internal Entry(string name) { Name = name; }
        public string Name { get; }
        public Kind Kind { get; internal set; }
        public int Int { get; internal set; }
        public float Float { get; internal set; }
        public Vector4 Vector { get; internal set; }
        public Color Color { get; internal set; }
        internal float[] Floats = Array.Empty<float>();
        internal Vector4[] Vectors = Array.Empty<Vector4>();
        public int Count { get; internal set; }
        public ReadOnlySpan<float> FloatArray => Floats.AsSpan(0, Kind == Kind.FloatArray ? Count : 0);
        public ReadOnlySpan<Vector4> VectorArray => Vectors.AsSpan(0, Kind == Kind.VectorArray ? Count : 0);
    }

    private readonly Dictionary<string, Entry> _entries = new();
    private readonly List<Entry> _order = new();

    /// <summary>The renderer holding this block as its own, if any (see <see cref="Renderer.SetPropertyBlock"/>).</summary>
    internal Renderer? Owner { get; set; }

    public int Count => _order.Count;
    public bool IsEmpty => _order.Count == 0;

    /// <summary>Entries in the order they were first set: backends walk these without allocating.</summary>
    public Entry GetEntry(int index) => _order[index];

    public bool TryGet(string name, out Entry entry) => _entries.TryGetValue(name, out entry!);

    private Entry Slot(string name, Kind kind)
    {
        if (!_entries.TryGetValue(name, out var e))
        {
            e = new Entry(name);
            _entries.Add(name, e);
            _order.Add(e);
        }
        e.Kind = kind;
        return e;
    }

    public void SetInt(string name, int value) => Slot(name, Kind.Int).Int = value;
    public void SetFloat(string name, float value) => Slot(name, Kind.Float).Float = value;
    public void SetVector(string name, Vector4 value) => Slot(name, Kind.Vector).Vector = value;
    public void SetColor(string name, Color value) => Slot(name, Kind.Color).Color = value;

    public void SetFloatArray(string name, ReadOnlySpan<float> values)
    {
        var e = Slot(name, Kind.FloatArray);
        if (e.Floats.Length < values.Length) e.Floats = new float[values.Length];
        values.CopyTo(e.Floats);
        e.Count = values.Length;
    }

    public void SetFloatArray(string name, float[] values) => SetFloatArray(name, values.AsSpan());

    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values)
    {
        var e = Slot(name, Kind.VectorArray);
        if (e.Vectors.Length < values.Length) e.Vectors = new Vector4[values.Length];
        values.CopyTo(e.Vectors);
        e.Count = values.Length;
    }

    public void SetVectorArray(string name, Vector4[] values) => SetVectorArray(name, values.AsSpan());

    public int GetInt(string name, int fallback = 0) =>
        _entries.TryGetValue(name, out var e) && e.Kind == Kind.Int ? e.Int : fallback;

    public float GetFloat(string name, float fallback = 0f) =>
        _entries.TryGetValue(name, out var e) && e.Kind == Kind.Float ? e.Float : fallback;

    public Vector4 GetVector(string name, Vector4 fallback = default) =>
        _entries.TryGetValue(name, out var e) && e.Kind == Kind.Vector ? e.Vector : fallback;

    public bool TryGetColor(string name, out Color color)
    {
        if (_entries.TryGetValue(name, out var e) && e.Kind == Kind.Color) { color = e.Color; return true; }
        color = Color.White;
        return false;
    }

    public ReadOnlySpan<float> GetFloatArray(string name) =>
        _entries.TryGetValue(name, out var e) ? e.FloatArray : ReadOnlySpan<float>.Empty;

    public ReadOnlySpan<Vector4> GetVectorArray(string name) =>
        _entries.TryGetValue(name, out var e) ? e.VectorArray : ReadOnlySpan<Vector4>.Empty;

    public bool Has(string name) => _entries.ContainsKey(name);

    /// <summary>Forgets every value (storage of arrays is dropped too).</summary>
    public void Clear()
    {
        _entries.Clear();
        _order.Clear();
    }

    /// <summary>Makes this block hold exactly the values of <paramref name="source"/>, reusing storage where it can.</summary>
    public void CopyFrom(PropertyBlock source)
    {
        if (ReferenceEquals(source, this)) return;
        // Drop names the source lacks; keep matching entries so their arrays are reused.
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            if (source._entries.ContainsKey(_order[i].Name)) continue;
            _entries.Remove(_order[i].Name);
            _order.RemoveAt(i);
        }
        for (int i = 0; i < source._order.Count; i++)
        {
            var s = source._order[i];
            switch (s.Kind)
            {
                case Kind.Int: SetInt(s.Name, s.Int); break;
                case Kind.Float: SetFloat(s.Name, s.Float); break;
                case Kind.Vector: SetVector(s.Name, s.Vector); break;
                case Kind.Color: SetColor(s.Name, s.Color); break;
                case Kind.FloatArray: SetFloatArray(s.Name, s.FloatArray); break;
                case Kind.VectorArray: SetVectorArray(s.Name, s.VectorArray); break;
            }
        }
    }
}
