using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glowline.Desktop.Rendering;

/// <summary>How finely a round shape is divided: far-off shapes cover few pixels and need fewer corners.</summary>
public enum ShapeDetail { Full, Half, Low }

/// <summary>
/// The built-in shapes as uploaded raylib meshes, each with the local placement (in our frame) that
/// makes it unit-sized and centred the way <see cref="MeshKind"/> documents, at each
/// <see cref="ShapeDetail"/>. A software GL shades every vertex on the drawing thread, so a shape
/// drawn a few pixels wide is drawn from fewer of them.
/// </summary>
internal sealed unsafe class MeshSet
{
    public readonly record struct Piece(Mesh Mesh, Matrix4x4 Local);

    // Segments around a round shape at each detail (spheres have two thirds as many rings).
    private static readonly int[] Segments = [24, 12, 8];
    private const int DetailCount = 3;

    // The largest on-screen radius each detail serves: a polygon of n sides strays r(1 - cos(pi/n))
    // inside the circle of radius r it stands for, and half a pixel is allowed.
    private static readonly float[] LargestRadius = LargestRadii();

    private static float[] LargestRadii()
    {
        var radii = new float[DetailCount];
        for (int d = 0; d < DetailCount; d++) radii[d] = 0.5f / (1 - MathF.Cos(MathF.PI / Segments[d]));
        return radii;
    }

    private readonly Piece[][][] _pieces = NewSets();
    private readonly List<Mesh> _owned = new();

    private static Piece[][][] NewSets()
    {
        var sets = new Piece[DetailCount][][];
        for (int d = 0; d < DetailCount; d++) sets[d] = new Piece[Enum.GetValues<MeshKind>().Length][];
        return sets;
    }

    public void Load()
    {
        var cube = Own(GenMeshCube(1, 1, 1));
        var plane = Own(GenMeshPlane(1, 1, 1, 1));
        // Raylib's cylinder and cone stand on y = 0; centre them.
        var down = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        // Capsules are small (fingers, hairs) and many: coarse from the start, one draw each, and
        // the same mesh at full and half detail.
        var roundCapsule = Own(Capsule(segments: 12, capRings: 4));
        for (int d = 0; d < DetailCount; d++)
        {
            int around = Segments[d];
            var sphere = Own(SharedVertices.Share(GenMeshSphere(0.5f, around * 2 / 3, around)));
            var capsule = around >= 12 ? roundCapsule : Own(Capsule(segments: around, capRings: 2));
            var cylinder = Own(SharedVertices.Share(GenMeshCylinder(0.5f, 1, around)));
            var cone = Own(SharedVertices.Share(GenMeshCone(0.5f, 1, around)));
            var set = _pieces[d];
            set[(int)MeshKind.Box] = [new Piece(cube, Matrix4x4.Identity)];
            set[(int)MeshKind.Sphere] = [new Piece(sphere, Matrix4x4.Identity)];
            set[(int)MeshKind.Cylinder] = [new Piece(cylinder, down)];
            set[(int)MeshKind.Cone] = [new Piece(cone, down)];
            set[(int)MeshKind.Capsule] = [new Piece(capsule, Matrix4x4.Identity)];
            set[(int)MeshKind.Plane] = [new Piece(plane, Matrix4x4.Identity)];
            // The plane faces +y; turning it -90 degrees about x makes it face -z, towards the camera.
            set[(int)MeshKind.Quad] = [new Piece(plane, Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(-90, 0, 0)))];
        }
    }

    /// <summary>The shape as drawn at <paramref name="detail"/>.</summary>
    public Piece[] For(MeshKind kind, ShapeDetail detail = ShapeDetail.Full)
    {
        var set = _pieces[(int)detail];
        int i = (int)kind;
        return (uint)i < (uint)set.Length && set[i] != null ? set[i] : set[(int)MeshKind.Box];
    }

    /// <summary>Whether the shape has fewer corners at the coarser details (round ones do).</summary>
    public static bool IsRound(MeshKind kind) => kind is MeshKind.Sphere or MeshKind.Cylinder or MeshKind.Cone or MeshKind.Capsule;

    /// <summary>
    /// The coarsest detail that draws a round shape within half a pixel of its true outline, for a
    /// shape whose bounding sphere is <paramref name="radiusPixels"/> pixels across on screen.
    /// </summary>
    public static ShapeDetail DetailFor(float radiusPixels)
    {
        for (int d = DetailCount - 1; d > 0; d--)
            if (radiusPixels <= LargestRadius[d]) return (ShapeDetail)d;
        return ShapeDetail.Full;
    }

    /// <summary>
    /// A capsule of diameter 1 and height 2 along y: two hemispheres of <paramref name="capRings"/>
    /// rings joined by a straight side, <paramref name="segments"/> around. The equator ring is
    /// doubled so the side keeps its own straight normals.
    /// </summary>
    internal static Mesh Capsule(int segments, int capRings)
    {
        int rows = 2 * (capRings + 1), columns = segments + 1;
        var mesh = new Mesh(rows * columns, (rows - 1) * segments * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = new Span<float>(mesh.Vertices, mesh.VertexCount * 3);
        var normals = new Span<float>(mesh.Normals, mesh.VertexCount * 3);
        var uvs = new Span<float>(mesh.TexCoords, mesh.VertexCount * 2);
        for (int row = 0; row < rows; row++)
        {
            // Rows 0..capRings run over the top cap to the equator, the rest from the equator down.
            bool top = row <= capRings;
            float phi = MathF.PI * 0.5f * (top ? (float)row / capRings : 1 + (float)(row - capRings - 1) / capRings);
            float shift = top ? 0.5f : -0.5f;
            float ring = MathF.Sin(phi), height = MathF.Cos(phi);
            for (int col = 0; col < columns; col++)
            {
                float theta = 2 * MathF.PI * col / segments;
                var n = new Vector3(ring * MathF.Cos(theta), height, ring * MathF.Sin(theta));
                int v = row * columns + col;
                vertices[v * 3] = n.X * 0.5f;
                vertices[v * 3 + 1] = n.Y * 0.5f + shift;
                vertices[v * 3 + 2] = n.Z * 0.5f;
                normals[v * 3] = n.X;
                normals[v * 3 + 1] = n.Y;
                normals[v * 3 + 2] = n.Z;
                uvs[v * 2] = (float)col / segments;
                uvs[v * 2 + 1] = (float)row / (rows - 1);
            }
        }
        var indices = new Span<ushort>(mesh.Indices, mesh.TriangleCount * 3);
        int k = 0;
        for (int row = 0; row + 1 < rows; row++)
            for (int col = 0; col < segments; col++)
            {
                ushort a = (ushort)(row * columns + col), b = (ushort)(a + 1);
                ushort c = (ushort)(a + columns), d = (ushort)(c + 1);
                // Counter-clockwise seen from outside, as raylib's back-face culling expects.
                indices[k++] = a; indices[k++] = b; indices[k++] = c;
                indices[k++] = b; indices[k++] = d; indices[k++] = c;
            }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private Mesh Own(Mesh m)
    {
        _owned.Add(m);
        return m;
    }

    public void Unload()
    {
        for (int i = 0; i < _owned.Count; i++) UnloadMesh(_owned[i]);
        _owned.Clear();
        for (int d = 0; d < DetailCount; d++) Array.Clear(_pieces[d]);
    }
}
