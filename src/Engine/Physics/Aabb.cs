using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Glowline.Engine.Physics;

/// <summary>An axis-aligned box in world space, given by its corners.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    // The broad phase's innermost test: inlined, and all three axes in one vector compare (the
    // unused fourth lane is zero on both sides). A NaN corner overlaps nothing, as with scalar compares.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(in Aabb other) =>
        Vector128.LessThanOrEqualAll(Min.AsVector128(), other.Max.AsVector128()) &&
        Vector128.GreaterThanOrEqualAll(Max.AsVector128(), other.Min.AsVector128());

    /// <summary>Whether <paramref name="other"/> lies wholly inside this box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Contains(in Aabb other) =>
        Vector128.LessThanOrEqualAll(Min.AsVector128(), other.Min.AsVector128()) &&
        Vector128.LessThanOrEqualAll(other.Max.AsVector128(), Max.AsVector128());

    /// <summary>The box grown by <paramref name="margin"/> on every side; a margin of 0 gives the box itself.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Aabb Grown(float margin) =>
        margin == 0 ? this : new Aabb(Min - new Vector3(margin), Max + new Vector3(margin));

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    /// <summary>Entry distance of a ray into the box within [0, maxDistance], or -1 when it misses.
    /// <paramref name="invDir"/> is 1 / direction per axis (infinite where the direction is 0).</summary>
    public float RayEntry(Vector3 origin, Vector3 invDir, float maxDistance)
    {
        float tMin = 0, tMax = maxDistance;
        if (!Slab(origin.X, invDir.X, Min.X, Max.X, ref tMin, ref tMax)) return -1;
        if (!Slab(origin.Y, invDir.Y, Min.Y, Max.Y, ref tMin, ref tMax)) return -1;
        if (!Slab(origin.Z, invDir.Z, Min.Z, Max.Z, ref tMin, ref tMax)) return -1;
        return tMin;
    }

    private static bool Slab(float o, float inv, float min, float max, ref float tMin, ref float tMax)
    {
        if (float.IsInfinity(inv))
            return o >= min && o <= max;
        float t1 = (min - o) * inv, t2 = (max - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }
}
