using System.Numerics;

namespace Glowline.Engine.Rendering;

/// <summary>
/// Built-in shapes, all of unit size and centred on the object's origin: a 1×1×1 box, a sphere and a
/// cylinder of diameter 1 (the cylinder 1 high), a capsule of diameter 1 and height 2, a cone of base
/// diameter 1 and height 1, a 1×1 plane on x–z facing +y, and a 1×1 quad on x–y facing −z (towards a
/// camera that looks along +z).
/// </summary>
public enum MeshKind { Box, Sphere, Cylinder, Capsule, Cone, Plane, Quad }

/// <summary>One primitive of a composed model, placed relative to the renderer's object.</summary>
public readonly record struct MeshPart(MeshKind Kind, Vector3 Offset, Vector3 Scale, Quaternion Rotation, int MaterialIndex = 0)
{
    public MeshPart(MeshKind kind, Vector3 offset, Vector3 scale, int materialIndex = 0)
        : this(kind, offset, scale, Quaternion.Identity, materialIndex) { }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset);
}

/// <summary>
/// Draws a shape, or a small model made of several shapes, with the object's transform. The
/// renderer is visible while it is enabled on an active object.
/// </summary>
public sealed class Renderer : Component
{
    private Material[] _materials = { new Material() };
    private PropertyBlock? _block;
    internal int Slot = -1;

    public MeshKind Mesh = MeshKind.Box;

    /// <summary>When not empty, the shapes drawn instead of <see cref="Mesh"/>.</summary>
    public List<MeshPart> Parts = new();

    /// <summary>
    /// Set by a scene builder on geometry that stays as it was built (track, walls, boards), so a
    /// backend may draw it merged with its neighbours of the same look. Moving, hiding or recolouring
    /// it later still shows: the backend then draws it on its own again, at the price of one rebuild.
    /// </summary>
    public bool IsStatic;

    /// <summary>Same switch as <see cref="Component.Enabled"/>, named for what it does here.</summary>
    public bool Visible { get => Enabled; set => Enabled = value; }

    /// <summary>The first shared material. Changing it changes every renderer that shares it.</summary>
    public Material SharedMaterial
    {
        get => _materials[0];
        set => _materials[0] = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The shared materials, one per material slot; parts pick theirs by index.</summary>
    public Material[] SharedMaterials
    {
        get => _materials;
        set
        {
            if (value == null || value.Length == 0) throw new ArgumentException("A renderer needs at least one material.", nameof(value));
            for (int i = 0; i < value.Length; i++)
                if (value[i] == null) throw new ArgumentException($"Material slot {i} is empty.", nameof(value));
            _materials = value;
        }
    }

    /// <summary>
    /// This renderer's own copy of its first material, made on first use, so changes show on this
    /// object alone. Setting it replaces the first material.
    /// </summary>
    public Material Material
    {
        get => Own(0);
        set => SharedMaterial = value;
    }

    /// <summary>Own copies of every material slot (see <see cref="Material"/>).</summary>
    public Material[] Materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++) Own(i);
            return _materials;
        }
        set => SharedMaterials = value;
    }

    public int MaterialCount => _materials.Length;

    /// <summary>The material a part with <paramref name="index"/> uses; out-of-range indices use the last slot.</summary>
    public Material MaterialAt(int index) => _materials[Math.Clamp(index, 0, _materials.Length - 1)];

    private Material Own(int index)
    {
        var m = _materials[index];
        // A clone shares its original's copy until it asks for its own.
        if (m.InstanceOwner == this) return m;
        m = new Material(m) { InstanceOwner = this };
        m.Name += " (own)";
        _materials[index] = m;
        return m;
    }

    /// <summary>Copies the values of <paramref name="block"/> into this renderer; null removes them.</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block == null) { _block = null; return; }
        if (_block == null || _block.Owner != this) _block = new PropertyBlock { Owner = this };
        _block.CopyFrom(block);
    }

    /// <summary>Copies this renderer's values into <paramref name="into"/> (cleared when it has none).</summary>
    public void GetPropertyBlock(PropertyBlock into)
    {
        if (_block == null) into.Clear();
        else into.CopyFrom(_block);
    }

    public bool HasPropertyBlock => _block != null && !_block.IsEmpty;

    /// <summary>The values a backend reads when drawing; null when none were set.</summary>
    public PropertyBlock? Properties
    {
        get
        {
            if (_block != null && _block.Owner != this)
            {
                // Cloned from another renderer: take a private copy so later edits stay apart.
                var mine = new PropertyBlock { Owner = this };
                mine.CopyFrom(_block);
                _block = mine;
            }
            return _block;
        }
    }

    /// <summary>A tint from the property block ("_BaseColor" or "_Color") or the material's own colour.</summary>
    public Color ColorFor(Material material)
    {
        var b = _block;
        if (b != null && (b.TryGetColor(Material.ColorName, out var c) || b.TryGetColor(Material.ColorAltName, out c))) return c;
        return material.Color;
    }

    protected internal override void OnEnabled() => World.Rendering.Add(this);
    protected internal override void OnDisabled() => World.Rendering.Remove(this);
}
