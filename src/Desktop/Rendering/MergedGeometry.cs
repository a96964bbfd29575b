using System.Numerics;
using System.Runtime.CompilerServices;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Glowline.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// Draws the renderers a scene builder marked <see cref="Renderer.IsStatic"/> as a few merged
/// meshes: their shapes are baked into world space, one mesh per look (surface kind, texture,
/// colour, texture placement) per square of ground, so culling still drops what is out of view.
/// Each frame the renderer hands every static renderer it meets to <see cref="Take"/>. One that
/// moved, changed its look or its shapes leaves its merged mesh for good and is drawn on its own;
/// one that is hidden or gone leaves at <see cref="EndFrame"/>. Either way the mesh it sat in is
/// built again, once.
/// A hidden renderer is kept on record (parked), and so is every hidden static renderer of a world
/// the first time anything new shows in it: shown later (a crack in a wall, a finished roof) it
/// joins again into records and meshes that already have room for it, so showing it allocates nothing.
/// </summary>
internal sealed unsafe class MergedGeometry
{
    // Squares of ground this wide share meshes: about one screen of track, so a level is a few
    // dozen meshes and those behind the camera are culled.
    private const float CellSize = 8f;

    // Indices are 16-bit.
    private const int MaxVertices = ushort.MaxValue + 1;

    private readonly MeshSet _meshes;
    private readonly Dictionary<Renderer, Member> _members = new();
    private readonly Dictionary<Look, Group> _groups = new();
    private readonly List<Group> _groupList = new();
    private readonly List<Renderer> _found = new();
    private World? _world;
    private int _frame;
    private bool _metNew;
    private bool _released; // a parked member gave up its places: some unlisted mesh may wait for nobody

    public MergedGeometry(MeshSet meshes) => _meshes = meshes;

    /// <summary>
    /// How a material of a renderer is drawn this frame: the surface kind, the texture (its GL id),
    /// the colour (raylib's four bytes packed) and the texture placement. Plain values only, so
    /// comparing two never boxes.
    /// </summary>
    public readonly record struct Resolved(SurfaceKind Kind, uint Texture, uint Color, Vector2 UvOffset, Vector2 UvScale)
    {
        public static uint Pack(RlColor c) => (uint)c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

        public RlColor Unpacked => new((byte)Color, (byte)(Color >> 8), (byte)(Color >> 16), (byte)(Color >> 24));
    }

    /// <summary>A merged mesh's key: the square of ground it covers and the look it is drawn with.</summary>
    public readonly record struct Look(int CellX, int CellZ, Resolved Surface);

    /// <summary>Resolves a material of a renderer to how it is drawn; false when it cannot be merged.</summary>
    public delegate bool Resolver(Renderer r, Material m, out Resolved look);

    internal sealed class Member
    {
        public Renderer Renderer = null!;
        public Matrix4x4 Pose;
        public MeshKind Mesh;
        public MeshPart[] Parts = Array.Empty<MeshPart>();
        public Material[] Materials = Array.Empty<Material>();
        public int[] Versions = Array.Empty<int>();
        public Resolved[] Looks = Array.Empty<Resolved>();
        public Group?[] Groups = Array.Empty<Group?>(); // one per material slot
        public bool Alone; // drawn on its own: it changed, or it cannot be merged
        public bool Parked; // hidden: in no mesh, its Groups are where it would go back to
        public int Frame;
    }

    public sealed class Group
    {
        public Look Look;
        internal readonly List<Member> Members = new();
        public int MemberCount => Members.Count;
        // Most looks of a square of ground fit in one mesh.
        public readonly List<Piece> Pieces = new(1);
        public bool Dirty;
        // Parked members that would join this mesh when shown: it is kept while they may come back.
        internal int Reserved;
        internal bool Listed; // in the drawn list: it has members
    }

    /// <summary>
    /// One uploaded merged mesh at each detail (the same mesh at all of them when it holds no round
    /// shape), the sphere around it (our frame), and the bounding radius of its largest round shape.
    /// </summary>
    public readonly record struct Piece(Mesh Full, Mesh Half, Mesh Low, Vector3 Centre, float Radius, float LargestRound)
    {
        public Mesh At(ShapeDetail detail) => detail switch { ShapeDetail.Half => Half, ShapeDetail.Low => Low, _ => Full };
    }

    public int GroupCount => _groupList.Count;
    public Group GetGroup(int index) => _groupList[index];

    /// <summary>Renderers drawn merged at the moment.</summary>
    public int MergedCount { get; private set; }

    /// <summary>Starts a frame of <paramref name="world"/>; renderers of any other world are dropped at its end.</summary>
    public void BeginFrame(World world)
    {
        _frame++;
        _world = world;
        _metNew = false;
    }

    /// <summary>
    /// True when <paramref name="r"/> is drawn merged (the caller then skips it); false when the
    /// caller should draw it on its own.
    /// </summary>
    public bool Take(Renderer r, Resolver resolve)
    {
        if (!_members.TryGetValue(r, out var m))
        {
            m = new Member { Renderer = r };
            Join(m, resolve);
            _members.Add(r, m);
            _metNew = true;
            return !m.Alone;
        }
        m.Frame = _frame;
        if (m.Parked)
        {
            // Shown again: merged afresh, as if met for the first time.
            Unpark(m);
            Join(m, resolve);
            return !m.Alone;
        }
        if (m.Alone) return false;
        if (Unchanged(m, resolve)) return true;
        Leave(m);
        m.Alone = true;
        return false;
    }

    /// <summary>
    /// Parks every renderer not met this frame and drops those destroyed or of another world, then
    /// every merged mesh left empty with nobody to come back. When something new showed, every
    /// hidden static renderer of the world not yet on record is parked too.
    /// </summary>
    public void EndFrame(Resolver resolve)
    {
        foreach (var (r, m) in _members)
        {
            if (m.Frame == _frame) continue;
            if (!r.IsAlive || r.Owner.World != _world)
            {
                if (m.Parked) Unpark(m);
                else Leave(m);
                _members.Remove(r);
            }
            else if (!m.Parked) Park(m);
        }
        if (_metNew && _world != null) ParkHidden(_world, resolve);
        int merged = 0;
        for (int i = _groupList.Count - 1; i >= 0; i--)
        {
            var g = _groupList[i];
            merged += g.Members.Count;
            if (g.Members.Count > 0) continue;
            // Emptied: out of the drawn list (it comes back at the end, as a new mesh would) and,
            // unless parked members wait for it, forgotten rather than keep a key per old level.
            Free(g);
            g.Listed = false;
            _groupList[i] = _groupList[^1];
            _groupList.RemoveAt(_groupList.Count - 1);
            if (g.Reserved == 0) _groups.Remove(g.Look);
        }
        if (_released)
        {
            _released = false;
            foreach (var (look, g) in _groups)
                if (!g.Listed && g.Reserved == 0) _groups.Remove(look);
        }
        MergedCount = merged;
    }

    /// <summary>Bakes and uploads again every merged mesh whose members changed (needs the GL).</summary>
    public void BuildChanged()
    {
        for (int i = 0; i < _groupList.Count; i++)
            if (_groupList[i].Dirty) Build(_groupList[i]);
    }

    /// <summary>Frees every mesh and forgets every renderer (scene gone or window closing).</summary>
    public void Clear()
    {
        for (int i = 0; i < _groupList.Count; i++) Free(_groupList[i]);
        _groupList.Clear();
        _groups.Clear();
        _members.Clear();
    }

    /// <summary>Records <paramref name="m"/>'s renderer as it is now and adds it to the meshes of its looks.</summary>
    private void Join(Member m, Resolver resolve)
    {
        if (!Record(m, resolve)) return;
        for (int i = 0; i < m.Groups.Length; i++)
        {
            var g = m.Groups[i];
            if (g == null) continue;
            // Room for the parked members too, so they come back without the list growing.
            g.Members.EnsureCapacity(g.Members.Count + 1 + g.Reserved);
            g.Members.Add(m);
            g.Dirty = true;
            if (g.Listed) continue;
            g.Listed = true;
            _groupList.Add(g);
        }
    }

    /// <summary>
    /// Fills <paramref name="m"/> from its renderer (reusing its arrays when the sizes still fit) and
    /// finds the mesh each used slot goes to; false when it cannot be merged.
    /// </summary>
    private bool Record(Member m, Resolver resolve)
    {
        var r = m.Renderer;
        int slots = r.MaterialCount;
        m.Frame = _frame;
        m.Alone = false;
        m.Parked = false;
        m.Pose = r.Transform.WorldMatrix;
        m.Mesh = r.Mesh;
        if (m.Parts.Length != r.Parts.Count) m.Parts = r.Parts.ToArray();
        else r.Parts.CopyTo(m.Parts);
        if (m.Materials.Length != slots)
        {
            m.Materials = new Material[slots];
            m.Versions = new int[slots];
            m.Looks = new Resolved[slots];
            m.Groups = new Group?[slots];
        }
        else Array.Clear(m.Groups);
        for (int i = 0; i < slots; i++)
        {
            var material = r.MaterialAt(i);
            m.Materials[i] = material;
            m.Versions[i] = material.Version;
            if (!resolve(r, material, out m.Looks[i])) m.Alone = true;
        }
        // A shape squashed flat has no inverse for its normals and nothing to show.
        if (!Matrix4x4.Invert(m.Pose, out _)) m.Alone = true;
        if (m.Alone) return false;
        var p = m.Pose.Translation;
        int cx = (int)MathF.Floor(p.X / CellSize), cz = (int)MathF.Floor(p.Z / CellSize);
        for (int i = 0; i < slots; i++)
        {
            if (!UsesSlot(m, i)) continue;
            var look = new Look(cx, cz, m.Looks[i]);
            if (!_groups.TryGetValue(look, out var g))
            {
                g = new Group { Look = look };
                _groups.Add(look, g);
            }
            m.Groups[i] = g;
        }
        return true;
    }

    // Out of its meshes, but holding a place in each for when it shows again.
    private static void Park(Member m)
    {
        LeaveMeshes(m, holdPlace: true);
        m.Parked = true;
    }

    private void Unpark(Member m)
    {
        _released = true;
        for (int i = 0; i < m.Groups.Length; i++)
        {
            var g = m.Groups[i];
            if (g == null) continue;
            g.Reserved--;
            m.Groups[i] = null;
        }
        m.Parked = false;
    }

    // Every static renderer of the world not on record, hidden or switched off, is recorded as parked,
    // with room made in the meshes it would join.
    private void ParkHidden(World world, Resolver resolve)
    {
        _found.Clear();
        world.FindAll(_found, includeInactive: true);
        for (int k = 0; k < _found.Count; k++)
        {
            var r = _found[k];
            if (!r.IsStatic || !r.IsAlive || _members.ContainsKey(r)) continue;
            var m = new Member { Renderer = r };
            Record(m, resolve);
            m.Parked = true;
            for (int i = 0; i < m.Groups.Length; i++)
            {
                var g = m.Groups[i];
                if (g == null) continue;
                g.Reserved++;
                g.Members.EnsureCapacity(g.Members.Count + g.Reserved);
            }
            _members.Add(r, m);
        }
        _found.Clear();
        _groupList.EnsureCapacity(_groups.Count);
    }

    private static bool UsesSlot(Member m, int slot)
    {
        int last = m.Materials.Length - 1;
        if (m.Parts.Length == 0) return slot == 0;
        for (int i = 0; i < m.Parts.Length; i++)
            if (Math.Clamp(m.Parts[i].MaterialIndex, 0, last) == slot) return true;
        return false;
    }

    private static bool Unchanged(Member m, Resolver resolve)
    {
        var r = m.Renderer;
        if (r.Transform.WorldMatrix != m.Pose || r.Mesh != m.Mesh || r.MaterialCount != m.Materials.Length || r.Parts.Count != m.Parts.Length) return false;
        for (int i = 0; i < m.Parts.Length; i++)
            if (r.Parts[i] != m.Parts[i]) return false;
        for (int i = 0; i < m.Materials.Length; i++)
        {
            var material = r.MaterialAt(i);
            if (!ReferenceEquals(material, m.Materials[i]) || material.Version != m.Versions[i]) return false;
            if (m.Groups[i] == null) continue;
            // The colour may come from the renderer's property block, the texture from a cache.
            if (!resolve(r, material, out var now) || now != m.Looks[i]) return false;
        }
        return true;
    }

    private static void Leave(Member m) => LeaveMeshes(m, holdPlace: false);

    // Takes the member out of every mesh it sat in, each to be built again; holding its place
    // keeps the mesh in mind (and the member's way back to it) for when it shows again.
    private static void LeaveMeshes(Member m, bool holdPlace)
    {
        for (int i = 0; i < m.Groups.Length; i++)
        {
            var g = m.Groups[i];
            if (g == null) continue;
            g.Members.Remove(m);
            g.Dirty = true;
            if (holdPlace) g.Reserved++;
            else m.Groups[i] = null;
        }
    }

    private static void Free(Group g)
    {
        for (int i = 0; i < g.Pieces.Count; i++)
        {
            var piece = g.Pieces[i];
            UnloadMesh(piece.Full);
            if (piece.Half.VaoId != piece.Full.VaoId) UnloadMesh(piece.Half);
            if (piece.Low.VaoId != piece.Full.VaoId) UnloadMesh(piece.Low);
        }
        g.Pieces.Clear();
    }

    // ------------------------------------------------------------------ baking

    private void Build(Group g)
    {
        g.Dirty = false;
        Free(g);
        int start = 0;
        while (start < g.Members.Count)
        {
            // As many members as fit in one mesh's 16-bit indices (at full detail: the coarser hold fewer).
            int vertices = 0, indices = 0, end = start;
            float largestRound = 0;
            for (; end < g.Members.Count; end++)
            {
                Count(g.Members[end], g, ShapeDetail.Full, out int v, out int n);
                if (vertices + v > MaxVertices && end > start) break;
                vertices += v;
                indices += n;
                largestRound = MathF.Max(largestRound, LargestRound(g.Members[end], g));
            }
            if (vertices > 0 && vertices <= MaxVertices)
            {
                var (full, centre, radius) = Bake(g, start, end, ShapeDetail.Full, vertices, indices);
                Mesh half = full, low = full;
                if (largestRound > 0)
                {
                    half = BakeAt(g, start, end, ShapeDetail.Half);
                    low = BakeAt(g, start, end, ShapeDetail.Low);
                }
                g.Pieces.Add(new Piece(full, half, low, centre, radius, largestRound));
            }
            start = end;
        }
    }

    private Mesh BakeAt(Group g, int start, int end, ShapeDetail detail)
    {
        int vertices = 0, indices = 0;
        for (int k = start; k < end; k++)
        {
            Count(g.Members[k], g, detail, out int v, out int n);
            vertices += v;
            indices += n;
        }
        return Bake(g, start, end, detail, vertices, indices).Mesh;
    }

    // The bounding radius of the member's largest round shape in this group (0 when it has none).
    private static float LargestRound(Member m, Group g)
    {
        if (m.Parts.Length == 0) return MeshSet.IsRound(m.Mesh) ? ViewVolume.BoundingRadius(m.Mesh, m.Pose) : 0;
        float largest = 0;
        for (int i = 0; i < m.Parts.Length; i++)
            if (m.Groups[SlotOf(m, i)] == g && MeshSet.IsRound(m.Parts[i].Kind))
                largest = MathF.Max(largest, ViewVolume.BoundingRadius(m.Parts[i].Kind, m.Parts[i].LocalMatrix * m.Pose));
        return largest;
    }

    private void Count(Member m, Group g, ShapeDetail detail, out int vertices, out int indices)
    {
        vertices = indices = 0;
        if (m.Parts.Length == 0)
        {
            AddCount(m.Mesh, detail, ref vertices, ref indices);
            return;
        }
        for (int i = 0; i < m.Parts.Length; i++)
            if (m.Groups[SlotOf(m, i)] == g) AddCount(m.Parts[i].Kind, detail, ref vertices, ref indices);
    }

    private void AddCount(MeshKind kind, ShapeDetail detail, ref int vertices, ref int indices)
    {
        var pieces = _meshes.For(kind, detail);
        for (int i = 0; i < pieces.Length; i++)
        {
            var mesh = pieces[i].Mesh;
            vertices += mesh.VertexCount;
            indices += mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        }
    }

    private static int SlotOf(Member m, int part) => Math.Clamp(m.Parts[part].MaterialIndex, 0, m.Materials.Length - 1);

    private (Mesh Mesh, Vector3 Centre, float Radius) Bake(Group g, int start, int end, ShapeDetail detail, int vertexCount, int indexCount)
    {
        var mesh = new Mesh(vertexCount, indexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var writer = new Writer(mesh);
        for (int k = start; k < end; k++)
        {
            var m = g.Members[k];
            if (m.Parts.Length == 0)
            {
                AddShape(ref writer, m.Mesh, detail, m.Pose);
                continue;
            }
            for (int i = 0; i < m.Parts.Length; i++)
                if (m.Groups[SlotOf(m, i)] == g) AddShape(ref writer, m.Parts[i].Kind, detail, m.Parts[i].LocalMatrix * m.Pose);
        }
        UploadMesh(ref mesh, false);
        // Bounds were gathered in raylib's frame; the centre goes back to ours for culling.
        var centre = (writer.Min + writer.Max) * 0.5f;
        float radius = Vector3.Distance(writer.Max, writer.Min) * 0.5f;
        return (mesh, Handedness.Point(centre), radius);
    }

    private void AddShape(ref Writer writer, MeshKind kind, ShapeDetail detail, in Matrix4x4 world)
    {
        var pieces = _meshes.For(kind, detail);
        for (int i = 0; i < pieces.Length; i++)
        {
            // The same matrix the shape would be drawn with on its own, applied here once.
            var placement = Handedness.Mirror(pieces[i].Local * world);
            Matrix4x4.Invert(placement, out var inverse);
            writer.Add(pieces[i].Mesh, placement, Matrix4x4.Transpose(inverse));
        }
    }

    /// <summary>Appends transformed copies of meshes into one mesh's arrays.</summary>
    private ref struct Writer
    {
        private readonly Span<float> _positions, _normals, _uvs;
        private readonly Span<ushort> _indices;
        private int _vertex, _index;
        public Vector3 Min, Max;

        public Writer(Mesh mesh)
        {
            _positions = new Span<float>(mesh.Vertices, mesh.VertexCount * 3);
            _normals = new Span<float>(mesh.Normals, mesh.VertexCount * 3);
            _uvs = new Span<float>(mesh.TexCoords, mesh.VertexCount * 2);
            _indices = new Span<ushort>(mesh.Indices, mesh.TriangleCount * 3);
            _vertex = _index = 0;
            Min = new Vector3(float.MaxValue);
            Max = new Vector3(float.MinValue);
        }

        // A level's first frame runs this over every static vertex (about 90k in a salon level), too
        // soon for the runtime to have optimised it on its own: compiled fully from the start, that
        // bake takes about 4 ms instead of 32.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(Mesh source, in Matrix4x4 placement, in Matrix4x4 normalMatrix)
        {
            int n = source.VertexCount;
            var positions = new ReadOnlySpan<float>(source.Vertices, n * 3);
            var normals = source.Normals != null ? new ReadOnlySpan<float>(source.Normals, n * 3) : default;
            var uvs = source.TexCoords != null ? new ReadOnlySpan<float>(source.TexCoords, n * 2) : default;
            for (int v = 0; v < n; v++)
            {
                var p = Vector3.Transform(new Vector3(positions[v * 3], positions[v * 3 + 1], positions[v * 3 + 2]), placement);
                int o = (_vertex + v) * 3;
                _positions[o] = p.X; _positions[o + 1] = p.Y; _positions[o + 2] = p.Z;
                Min = Vector3.Min(Min, p);
                Max = Vector3.Max(Max, p);
                var normal = normals.IsEmpty ? Vector3.UnitY : new Vector3(normals[v * 3], normals[v * 3 + 1], normals[v * 3 + 2]);
                normal = Vector3.TransformNormal(normal, normalMatrix);
                float length = normal.Length();
                if (length > 1e-12f) normal /= length;
                _normals[o] = normal.X; _normals[o + 1] = normal.Y; _normals[o + 2] = normal.Z;
                int t = (_vertex + v) * 2;
                _uvs[t] = uvs.IsEmpty ? 0 : uvs[v * 2];
                _uvs[t + 1] = uvs.IsEmpty ? 0 : uvs[v * 2 + 1];
            }
            if (source.Indices != null)
            {
                var indices = new ReadOnlySpan<ushort>(source.Indices, source.TriangleCount * 3);
                for (int i = 0; i < indices.Length; i++) _indices[_index + i] = (ushort)(_vertex + indices[i]);
                _index += indices.Length;
            }
            else
            {
                for (int i = 0; i < n; i++) _indices[_index + i] = (ushort)(_vertex + i);
                _index += n;
            }
            _vertex += n;
        }
    }
}
