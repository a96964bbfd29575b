using System.Numerics;

namespace Glowline.Engine.Physics;

internal enum ShapeKind : byte { Box, Sphere }

internal enum ProxyGroup : byte { None, Static, Moving }

/// <summary>
/// A collider's shape in world space, refreshed from its transform when the physics world syncs.
/// Boxes are oriented boxes (centre, three unit axes, half extents); spheres use centre and radius.
/// </summary>
internal struct ShapeProxy
{
    public Collider Collider;
    public Body? Body;
    /// <summary>Which tree holds the proxy: none (not a usable shape), static (no body) or moving (a body).</summary>
    public ProxyGroup Group;
    public ShapeKind Kind;
    public bool IsTrigger;
    public bool Valid;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public float Radius;
    public Aabb Bounds;
    // Shape centre at the previous physics step, so fast movers can be swept between steps.
    public Vector3 LastCenter;
    public bool HasLast;

    public readonly bool IsDynamic => Body != null && !Body.IsKinematic;

    public void SetBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Kind = ShapeKind.Box;
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Axes.Up, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = Vector3.Abs(half);
        var extent = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
        Bounds = new Aabb(center - extent, center + extent);
        Valid = Finite(center) && Finite(extent);
    }

    public void SetSphere(Vector3 center, float radius)
    {
        Kind = ShapeKind.Sphere;
        Center = center;
        Radius = MathF.Abs(radius);
        var extent = new Vector3(Radius);
        Bounds = new Aabb(center - extent, center + extent);
        Valid = Finite(center) && float.IsFinite(Radius);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The point of the shape in local box coordinates (box shapes only).</summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 AxisAt(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
}

/// <summary>Exact overlap and ray tests between shapes (the narrow phase).</summary>
internal static class Shapes
{
    private const float Epsilon = 1e-6f;

    /// <summary>Whether two shapes overlap; <paramref name="normal"/> points from a towards b and
    /// <paramref name="depth"/> is how far b must move along it to separate them.</summary>
    public static bool Overlap(in ShapeProxy a, in ShapeProxy b, out Vector3 normal, out float depth)
    {
        if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere) return SphereSphere(a, b, out normal, out depth);
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, out normal, out depth);
        if (a.Kind == ShapeKind.Sphere)
        {
            // SphereBox gives the direction from the box to the sphere, here from b to a.
            bool hit = SphereBox(a, b, out var n, out depth);
            normal = -n;
            return hit;
        }
        return SphereBox(b, a, out normal, out depth);
    }

    private static bool SphereSphere(in ShapeProxy a, in ShapeProxy b, out Vector3 normal, out float depth)
    {
        var d = b.Center - a.Center;
        float r = a.Radius + b.Radius;
        float distSq = d.LengthSquared();
        normal = Axes.Up;
        depth = 0;
        if (distSq >= r * r) return false;
        float dist = MathF.Sqrt(distSq);
        if (dist > Epsilon) normal = d / dist;
        depth = r - dist;
        return true;
    }

    /// <summary>Sphere against box; the normal points from the box towards the sphere.</summary>
    private static bool SphereBox(in ShapeProxy sphere, in ShapeProxy box, out Vector3 normal, out float depth)
    {
        var local = box.ToLocal(sphere.Center);
        var closest = Vector3.Clamp(local, -box.Half, box.Half);
        var diff = local - closest;
        float distSq = diff.LengthSquared();
        normal = Axes.Up;
        depth = 0;
        if (distSq > Epsilon * Epsilon)
        {
            if (distSq >= sphere.Radius * sphere.Radius) return false;
            float dist = MathF.Sqrt(distSq);
            normal = (box.AxisX * diff.X + box.AxisY * diff.Y + box.AxisZ * diff.Z) / dist;
            depth = sphere.Radius - dist;
            return true;
        }
        // Centre inside the box: leave through the nearest face.
        int axis = 0;
        float best = box.Half.X - MathF.Abs(local.X);
        float gy = box.Half.Y - MathF.Abs(local.Y), gz = box.Half.Z - MathF.Abs(local.Z);
        if (gy < best) { best = gy; axis = 1; }
        if (gz < best) { best = gz; axis = 2; }
        float side = (axis == 0 ? local.X : axis == 1 ? local.Y : local.Z) < 0 ? -1 : 1;
        normal = box.AxisAt(axis) * side;
        depth = sphere.Radius + best;
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes: three face axes each and their nine cross products.</summary>
    private static bool BoxBox(in ShapeProxy a, in ShapeProxy b, out Vector3 normal, out float depth)
    {
        var t = b.Center - a.Center;
        normal = Axes.Up;
        depth = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            if (!TestAxis(a, b, a.AxisAt(i), t, ref normal, ref depth, 1f)) return false;
            if (!TestAxis(a, b, b.AxisAt(i), t, ref normal, ref depth, 1f)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.AxisAt(i), b.AxisAt(j));
                float lenSq = axis.LengthSquared();
                if (lenSq < 1e-8f) continue; // parallel edges: the face axes already cover this direction
                // Edge axes only win when clearly shallower, which keeps face contacts stable.
                if (!TestAxis(a, b, axis / MathF.Sqrt(lenSq), t, ref normal, ref depth, 1.05f)) return false;
            }
        return true;
    }

    private static bool TestAxis(in ShapeProxy a, in ShapeProxy b, Vector3 axis, Vector3 t, ref Vector3 normal, ref float depth, float bias)
    {
        float ra = Extent(a, axis), rb = Extent(b, axis);
        float dist = Vector3.Dot(t, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap <= 0) return false;
        if (overlap * bias < depth)
        {
            depth = overlap;
            normal = dist < 0 ? -axis : axis;
        }
        return true;
    }

    private static float Extent(in ShapeProxy box, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.Half.X +
        MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.Half.Y +
        MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.Half.Z;

    /// <summary>First entry of a ray (unit <paramref name="dir"/>) into the shape within
    /// <paramref name="maxDistance"/>. A ray that starts inside a shape does not hit it.</summary>
    public static bool Ray(in ShapeProxy p, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        return p.Kind == ShapeKind.Sphere
            ? RaySphere(p, origin, dir, maxDistance, out distance, out normal)
            : RayBox(p, origin, dir, maxDistance, out distance, out normal);
    }

    private static bool RaySphere(in ShapeProxy p, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = origin - p.Center;
        float c = m.LengthSquared() - p.Radius * p.Radius;
        if (c <= 0) return false;
        float b = Vector3.Dot(m, dir);
        if (b > 0) return false;
        float disc = b * b - c;
        if (disc < 0) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        normal = p.Radius > Epsilon ? (origin + dir * t - p.Center) / p.Radius : -dir;
        return true;
    }

    private static bool RayBox(in ShapeProxy p, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var o = p.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, p.AxisX), Vector3.Dot(dir, p.AxisY), Vector3.Dot(dir, p.AxisZ));
        if (MathF.Abs(o.X) <= p.Half.X && MathF.Abs(o.Y) <= p.Half.Y && MathF.Abs(o.Z) <= p.Half.Z) return false;
        float tMin = float.MinValue, tMax = maxDistance;
        int entryAxis = -1;
        float entrySign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? p.Half.X : i == 1 ? p.Half.Y : p.Half.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float sign = -1; // entering through the -axis face
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1; }
            if (t1 > tMin) { tMin = t1; entryAxis = i; entrySign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (entryAxis < 0 || tMin < 0) return false;
        distance = tMin;
        normal = p.AxisAt(entryAxis) * entrySign;
        return true;
    }
}
