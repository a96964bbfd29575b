using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glowline.Desktop.Rendering;

/// <summary>
/// The built-in shapes as uploaded raylib meshes, each with the local placement (in our frame) that
/// makes it unit-sized and centred the way <see cref="MeshKind"/> documents.
/// </summary>
internal sealed class MeshSet
{
    public readonly record struct Piece(Mesh Mesh, Matrix4x4 Local);

    private readonly Piece[][] _pieces = new Piece[Enum.GetValues<MeshKind>().Length][];
    private readonly List<Mesh> _owned = new();

    public void Load()
    {
        var cube = Own(GenMeshCube(1, 1, 1));
        var sphere = Own(GenMeshSphere(0.5f, 16, 24));
        // Capsules are small (fingers, hairs) and many; coarse end caps keep them cheap to draw.
        var cap = Own(GenMeshSphere(0.5f, 8, 12));
        var cylinder = Own(GenMeshCylinder(0.5f, 1, 24));
        var thinCylinder = Own(GenMeshCylinder(0.5f, 1, 12));
        var cone = Own(GenMeshCone(0.5f, 1, 24));
        var plane = Own(GenMeshPlane(1, 1, 1, 1));
        // Raylib's cylinder and cone stand on y = 0; centre them.
        var down = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        Set(MeshKind.Box, new Piece(cube, Matrix4x4.Identity));
        Set(MeshKind.Sphere, new Piece(sphere, Matrix4x4.Identity));
        Set(MeshKind.Cylinder, new Piece(cylinder, down));
        Set(MeshKind.Cone, new Piece(cone, down));
        Set(MeshKind.Capsule,
            new Piece(thinCylinder, down),
            new Piece(cap, Matrix4x4.CreateTranslation(0, 0.5f, 0)),
            new Piece(cap, Matrix4x4.CreateTranslation(0, -0.5f, 0)));
        Set(MeshKind.Plane, new Piece(plane, Matrix4x4.Identity));
        // The plane faces +y; turning it -90 degrees about x makes it face -z, towards the camera.
        Set(MeshKind.Quad, new Piece(plane, Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(-90, 0, 0))));
    }

    public Piece[] For(MeshKind kind)
    {
        int i = (int)kind;
        return (uint)i < (uint)_pieces.Length && _pieces[i] != null ? _pieces[i] : _pieces[(int)MeshKind.Box];
    }

    private Mesh Own(Mesh m)
    {
        _owned.Add(m);
        return m;
    }

    private void Set(MeshKind kind, params Piece[] pieces) => _pieces[(int)kind] = pieces;

    public void Unload()
    {
        for (int i = 0; i < _owned.Count; i++) UnloadMesh(_owned[i]);
        _owned.Clear();
        Array.Clear(_pieces);
    }
}
