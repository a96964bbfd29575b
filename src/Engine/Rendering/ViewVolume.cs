using System.Numerics;

namespace Glowline.Engine.Rendering;

/// <summary>
/// The part of the world a camera sees: six inward-facing planes. A backend asks it whether a
/// shape's bounding sphere can show before spending a draw on it; a sphere that touches the volume
/// counts as visible, so nothing on screen is ever dropped.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _origin, _forward;
    private readonly Vector3 _left, _right, _top, _bottom;
    private readonly float _near, _far;

    public ViewVolume(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        _origin = position;
        _forward = Vector3.Transform(Axes.Forward, rotation);
        var up = Vector3.Transform(Axes.Up, rotation);
        var right = Vector3.Transform(Axes.Right, rotation);
        float tanV = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * Rotations.DegToRad);
        float tanH = tanV * aspect;
        // A point at depth d is inside sideways while |offset| <= d * tan: each side plane leans in.
        _left = Vector3.Normalize(right + _forward * tanH);
        _right = Vector3.Normalize(-right + _forward * tanH);
        _bottom = Vector3.Normalize(up + _forward * tanV);
        _top = Vector3.Normalize(-up + _forward * tanV);
        _near = near;
        _far = far;
    }

    public static ViewVolume Of(Camera camera) => new(camera.Transform.Position, camera.Transform.Rotation,
        camera.FieldOfView, camera.Aspect, camera.Near, camera.Far);

    /// <summary>Whether a sphere at <paramref name="centre"/> with <paramref name="radius"/> may be seen.</summary>
    public bool MayShow(Vector3 centre, float radius)
    {
        var d = centre - _origin;
        float depth = Vector3.Dot(d, _forward);
        if (depth < _near - radius || depth > _far + radius) return false;
        return Vector3.Dot(d, _left) >= -radius && Vector3.Dot(d, _right) >= -radius
            && Vector3.Dot(d, _bottom) >= -radius && Vector3.Dot(d, _top) >= -radius;
    }

    /// <summary>
    /// Radius of the sphere around a unit shape of <paramref name="kind"/> drawn with
    /// <paramref name="world"/> (its longest axis scales it); the sphere is centred on the translation.
    /// </summary>
    public static float BoundingRadius(MeshKind kind, in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return UnitRadius(kind) * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    private static float UnitRadius(MeshKind kind) => kind switch
    {
        MeshKind.Sphere => 0.5f,
        MeshKind.Capsule => 1f,
        MeshKind.Box => 0.8661f, // half the diagonal of the unit cube
        _ => 0.7072f, // cylinder, cone, plane and quad: half-diagonal of a unit square
    };
}
