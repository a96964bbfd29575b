using System.Numerics;
using Glowline.Engine.Rendering;

namespace Glowline.Engine.Painting;

/// <summary>
/// Where each texel of a paint texture lies on a renderer's shape, in the renderer's local space.
/// A texel can lie in several places (every face of a box shows the whole texture, and parts that
/// share the painted material share its texture), so the layout is a list of points, each naming its
/// texel. Points are bucketed in a coarse grid so a brush only looks at the points near it.
///
/// The texture coordinates follow the shapes the desktop backend draws: texel row 0 is the top row
/// of the image and texture coordinate v = 0.
/// </summary>
internal sealed class TexelLayout
{
    private const int GridCells = 12;

    public readonly int Width;
    public readonly int Height;

    /// <summary>Local positions, sorted by grid cell.</summary>
    public readonly Vector3[] Points;

    /// <summary>The texel index (y * Width + x) of each point.</summary>
    public readonly int[] PointTexel;

    /// <summary>Local bounds of every point.</summary>
    public readonly Vector3 Min, Max;

    // Grid: cell (x, y, z) holds the points from _cellStart[c] to _cellStart[c + 1].
    private readonly int[] _cellStart;
    private readonly Vector3 _cellSize;

    /// <summary>Whether any texel found a place on the shape.</summary>
    public bool IsEmpty => Points.Length == 0;

    private TexelLayout(int width, int height, List<Vector3> points, List<int> texels)
    {
        Width = width;
        Height = height;
        int n = points.Count;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        if (n == 0) min = max = Vector3.Zero;
        Min = min;
        Max = max;
        // A flat shape has no depth; give every axis some size so the cell arithmetic stays finite.
        _cellSize = Vector3.Max((max - min) / GridCells, new Vector3(1e-4f));

        _cellStart = new int[GridCells * GridCells * GridCells + 1];
        var cellOf = new int[n];
        for (int i = 0; i < n; i++)
        {
            cellOf[i] = CellIndex(points[i]);
            _cellStart[cellOf[i] + 1]++;
        }
        for (int c = 1; c < _cellStart.Length; c++) _cellStart[c] += _cellStart[c - 1];
        Points = new Vector3[n];
        PointTexel = new int[n];
        var fill = new int[_cellStart.Length];
        Array.Copy(_cellStart, fill, fill.Length);
        for (int i = 0; i < n; i++)
        {
            int slot = fill[cellOf[i]]++;
            Points[slot] = points[i];
            PointTexel[slot] = texels[i];
        }
    }

    private int CellIndex(Vector3 p)
    {
        Cell(p, out int x, out int y, out int z);
        return (z * GridCells + y) * GridCells + x;
    }

    private void Cell(Vector3 p, out int x, out int y, out int z)
    {
        var f = (p - Min) / _cellSize;
        x = Math.Clamp((int)MathF.Floor(f.X), 0, GridCells - 1);
        y = Math.Clamp((int)MathF.Floor(f.Y), 0, GridCells - 1);
        z = Math.Clamp((int)MathF.Floor(f.Z), 0, GridCells - 1);
    }

    /// <summary>
    /// The cell ranges overlapping the local box from <paramref name="lo"/> to <paramref name="hi"/>;
    /// false when the box misses the layout entirely.
    /// </summary>
    public bool CellRange(Vector3 lo, Vector3 hi, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = y0 = z0 = x1 = y1 = z1 = 0;
        if (IsEmpty) return false;
        if (hi.X < Min.X || hi.Y < Min.Y || hi.Z < Min.Z || lo.X > Max.X || lo.Y > Max.Y || lo.Z > Max.Z) return false;
        Cell(lo, out x0, out y0, out z0);
        Cell(hi, out x1, out y1, out z1);
        return true;
    }

    public int CellStart(int x, int y, int z) => _cellStart[(z * GridCells + y) * GridCells + x];
    public int CellEnd(int x, int y, int z) => _cellStart[(z * GridCells + y) * GridCells + x + 1];

    public static TexelLayout Empty(int width, int height) => new(width, height, new List<Vector3>(), new List<int>());

    /// <summary>
    /// The layout of a <paramref name="width"/> × <paramref name="height"/> texture on
    /// <paramref name="renderer"/>'s shape, for the parts drawn with material slot
    /// <paramref name="materialIndex"/>. Shapes without a mapping are reported in
    /// <paramref name="unmapped"/> (null when every shape was mapped).
    /// </summary>
    public static TexelLayout For(Renderer renderer, int materialIndex, int width, int height, out string? unmapped)
    {
        // Layouts never change once made, so faces of one plain shape and size share one.
        if (renderer.Parts.Count == 0)
        {
            var key = (renderer.Mesh, width, height);
            lock (Shared)
            {
                if (Shared.TryGetValue(key, out var known))
                {
                    unmapped = known.IsEmpty ? renderer.Mesh.ToString() : null;
                    return known;
                }
            }
            var made = Build(renderer, materialIndex, width, height, out unmapped);
            lock (Shared) Shared[key] = made;
            return made;
        }
        return Build(renderer, materialIndex, width, height, out unmapped);
    }

    private static readonly Dictionary<(MeshKind, int, int), TexelLayout> Shared = new();

    private static TexelLayout Build(Renderer renderer, int materialIndex, int width, int height, out string? unmapped)
    {
        var points = new List<Vector3>(width * height);
        var texels = new List<int>(width * height);
        unmapped = null;
        if (renderer.Parts.Count == 0)
        {
            if (!Add(renderer.Mesh, Matrix4x4.Identity, width, height, points, texels)) unmapped = renderer.Mesh.ToString();
        }
        else
        {
            int last = renderer.MaterialCount - 1;
            for (int i = 0; i < renderer.Parts.Count; i++)
            {
                var part = renderer.Parts[i];
                // Out-of-range slots draw with the last material, as the renderer does.
                if (Math.Clamp(part.MaterialIndex, 0, last) != materialIndex) continue;
                if (!Add(part.Kind, part.LocalMatrix, width, height, points, texels))
                    unmapped = unmapped == null ? part.Kind.ToString() : unmapped + ", " + part.Kind;
            }
        }
        return new TexelLayout(width, height, points, texels);
    }

    private static bool Add(MeshKind kind, Matrix4x4 place, int width, int height, List<Vector3> points, List<int> texels)
    {
        switch (kind)
        {
            case MeshKind.Plane:
                Each(width, height, place, points, texels, static (u, v, _) => PlanePoint(u, v));
                return true;
            case MeshKind.Quad:
                Each(width, height, place, points, texels, static (u, v, _) => Vector3.Transform(PlanePoint(u, v), QuadTurn));
                return true;
            case MeshKind.Sphere:
                Each(width, height, place, points, texels, static (u, v, _) => SpherePoint(u, v, Vector3.Zero));
                return true;
            case MeshKind.Cylinder:
                Each(width, height, place, points, texels, static (u, v, _) => CylinderPoint(u, v));
                return true;
            case MeshKind.Cone:
                Each(width, height, place, points, texels, static (u, v, _) => ConePoint(u, v));
                return true;
            case MeshKind.Capsule:
                // Drawn as a cylinder between two spheres, each showing the whole texture.
                Each(width, height, place, points, texels, static (u, v, _) => CylinderPoint(u, v));
                Each(width, height, place, points, texels, static (u, v, _) => SpherePoint(u, v, new Vector3(0, 0.5f, 0)));
                Each(width, height, place, points, texels, static (u, v, _) => SpherePoint(u, v, new Vector3(0, -0.5f, 0)));
                return true;
            case MeshKind.Box:
                for (int face = 0; face < 6; face++)
                    Each(width, height, place, points, texels, BoxPoint, face);
                return true;
            default:
                return false;
        }
    }

    private static void Each(int width, int height, Matrix4x4 place, List<Vector3> points, List<int> texels,
        Func<float, float, int, Vector3> at, int arg = 0)
    {
        for (int y = 0; y < height; y++)
        {
            float v = (y + 0.5f) / height;
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width;
                points.Add(Vector3.Transform(at(u, v, arg), place));
                texels.Add(y * width + x);
            }
        }
    }

    // The quad is the plane turned to face -z, as the backend draws it.
    private static readonly Quaternion QuadTurn = Rotations.FromEuler(-90, 0, 0);

    /// <summary>The unit plane on x–z facing +y: u runs along +x, v from the far edge (+z) to the near one.</summary>
    public static Vector3 PlanePoint(float u, float v) => new(u - 0.5f, 0, 0.5f - v);

    /// <summary>
    /// The sphere of diameter 1: u runs from the pole at −z (facing a camera that looks along +z) to
    /// the pole at +z, v once around that axis starting at +x, through +y.
    /// </summary>
    public static Vector3 SpherePoint(float u, float v, Vector3 centre)
    {
        float phi = u * MathF.PI;
        float theta = v * 2 * MathF.PI;
        float s = MathF.Sin(phi);
        return centre + 0.5f * new Vector3(MathF.Cos(theta) * s, MathF.Sin(theta) * s, -MathF.Cos(phi));
    }

    /// <summary>
    /// The side of the cylinder of diameter and height 1 (its flat ends show a single texel and take
    /// no paint): u runs up from the bottom, v around from the far side (+z) through +x.
    /// </summary>
    public static Vector3 CylinderPoint(float u, float v)
    {
        float a = v * 2 * MathF.PI;
        return new Vector3(0.5f * MathF.Sin(a), u - 0.5f, 0.5f * MathF.Cos(a));
    }

    /// <summary>The slope of the cone of base diameter and height 1: u runs up to the tip, v around from −x through +z.</summary>
    public static Vector3 ConePoint(float u, float v)
    {
        float a = v * 2 * MathF.PI;
        float r = 0.5f * (1 - u);
        return new Vector3(-r * MathF.Cos(a), u - 0.5f, r * MathF.Sin(a));
    }

    /// <summary>Every face of the unit box shows the whole texture; <paramref name="face"/> picks which one.</summary>
    public static Vector3 BoxPoint(float u, float v, int face) => face switch
    {
        0 => new Vector3(u - 0.5f, v - 0.5f, -0.5f),  // near (−z)
        1 => new Vector3(0.5f - u, v - 0.5f, 0.5f),   // far (+z)
        2 => new Vector3(u - 0.5f, 0.5f, v - 0.5f),   // top
        3 => new Vector3(0.5f - u, -0.5f, v - 0.5f),  // bottom
        4 => new Vector3(0.5f, v - 0.5f, u - 0.5f),   // right
        _ => new Vector3(-0.5f, v - 0.5f, 0.5f - u),  // left
    };
}
