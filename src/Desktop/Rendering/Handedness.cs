using System.Numerics;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// Our world is left-handed (+z forward); raylib's is right-handed (−z forward). Mirroring z maps one
/// onto the other: x right and y up stay, forward stays forward on screen. A matrix W of ours becomes
/// S·W·S with S = diag(1, 1, −1), whose determinant equals W's, so triangle winding (and culling) is
/// unchanged. Raylib also reads matrices transposed relative to System.Numerics.
/// </summary>
internal static class Handedness
{
    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world matrix of ours (row vectors) as the argument raylib's mesh drawing expects.</summary>
    public static Matrix4x4 MeshMatrix(in Matrix4x4 m) => Matrix4x4.Transpose(Mirror(m));

    /// <summary>S·W·S in System.Numerics layout (for rlgl's matrix stack, which takes this layout).</summary>
    public static Matrix4x4 Mirror(in Matrix4x4 m)
    {
        var r = m;
        r.M13 = -r.M13; r.M23 = -r.M23; r.M43 = -r.M43;
        r.M31 = -r.M31; r.M32 = -r.M32; r.M34 = -r.M34;
        return r;
    }
}
