using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// Turns a mesh that lists every triangle's corners on their own into one whose triangles share
/// vertices through indices. Raylib's generated spheres, cylinders and cones repeat each corner for
/// every triangle that meets there; a software GL shades and clips vertex by vertex on the drawing
/// thread, so the shared form draws the same triangles for a fraction of that work.
/// </summary>
internal static unsafe class SharedVertices
{
    private readonly record struct Corner(float X, float Y, float Z, float Nx, float Ny, float Nz, float U, float V);

    /// <summary>
    /// For corners given as positions (3 floats each), normals (3, or empty) and texture
    /// coordinates (2, or empty): the corner each shared vertex is copied from, and for every corner
    /// the shared vertex that stands in for it. Corners are shared only where position, normal and
    /// texture coordinate are all equal, so the triangles keep every value they had.
    /// </summary>
    public static (int[] Firsts, int[] Indices) Share(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, ReadOnlySpan<float> uvs)
    {
        int n = positions.Length / 3;
        var slots = new Dictionary<Corner, int>(n);
        var firsts = new List<int>(n);
        var indices = new int[n];
        for (int v = 0; v < n; v++)
        {
            var corner = new Corner(
                positions[v * 3], positions[v * 3 + 1], positions[v * 3 + 2],
                normals.IsEmpty ? 0 : normals[v * 3], normals.IsEmpty ? 0 : normals[v * 3 + 1], normals.IsEmpty ? 0 : normals[v * 3 + 2],
                uvs.IsEmpty ? 0 : uvs[v * 2], uvs.IsEmpty ? 0 : uvs[v * 2 + 1]);
            if (!slots.TryGetValue(corner, out int slot))
            {
                slot = firsts.Count;
                slots.Add(corner, slot);
                firsts.Add(v);
            }
            indices[v] = slot;
        }
        return (firsts.ToArray(), indices);
    }

    /// <summary>
    /// The indexed form of <paramref name="source"/>, uploaded, and the source unloaded. A mesh that
    /// is indexed already, or would need more than 16-bit indices, is returned as it is.
    /// </summary>
    public static Mesh Share(Mesh source)
    {
        if (source.Indices != null || source.Vertices == null || source.VertexCount < 3) return source;
        int n = source.VertexCount - source.VertexCount % 3;
        var positions = new ReadOnlySpan<float>(source.Vertices, n * 3);
        var normals = source.Normals != null ? new ReadOnlySpan<float>(source.Normals, n * 3) : default;
        var uvs = source.TexCoords != null ? new ReadOnlySpan<float>(source.TexCoords, n * 2) : default;
        var (firsts, indices) = Share(positions, normals, uvs);
        if (firsts.Length > ushort.MaxValue + 1) return source;

        var mesh = new Mesh(firsts.Length, n / 3);
        mesh.AllocVertices();
        if (!normals.IsEmpty) mesh.AllocNormals();
        if (!uvs.IsEmpty) mesh.AllocTexCoords();
        mesh.AllocIndices();
        var outPositions = new Span<float>(mesh.Vertices, firsts.Length * 3);
        var outNormals = normals.IsEmpty ? default : new Span<float>(mesh.Normals, firsts.Length * 3);
        var outUvs = uvs.IsEmpty ? default : new Span<float>(mesh.TexCoords, firsts.Length * 2);
        for (int s = 0; s < firsts.Length; s++)
        {
            int v = firsts[s];
            positions.Slice(v * 3, 3).CopyTo(outPositions.Slice(s * 3, 3));
            if (!normals.IsEmpty) normals.Slice(v * 3, 3).CopyTo(outNormals.Slice(s * 3, 3));
            if (!uvs.IsEmpty) uvs.Slice(v * 2, 2).CopyTo(outUvs.Slice(s * 2, 2));
        }
        var outIndices = new Span<ushort>(mesh.Indices, n);
        for (int i = 0; i < n; i++) outIndices[i] = (ushort)indices[i];
        UploadMesh(ref mesh, false);
        UnloadMesh(source);
        return mesh;
    }
}
