using System.Numerics;

namespace Glowline.Engine.Motion;

/// <summary>
/// A smooth path through control points (a centripetal Catmull-Rom curve, which never loops or
/// overshoots between unevenly spaced points), measured by arc length so that a fraction of the
/// track means that fraction of its length. Immutable once made; followers share it.
/// </summary>
public sealed class TrackSpline
{
    private const int SamplesPerSegment = 64;

    private readonly Vector3[] _points;
    // Cumulative length at each sample; sample k lies on segment k / SamplesPerSegment.
    private readonly float[] _lengths;

    public TrackSpline(params Vector3[] points) : this((IReadOnlyList<Vector3>)points) { }

    public TrackSpline(IReadOnlyList<Vector3> points)
    {
        var kept = new List<Vector3>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                Log.Error($"Track point {i} is not a finite position; it is left out.");
                continue;
            }
            // Repeated points would give a segment of no length, which the curve cannot parameterise.
            if (kept.Count > 0 && Vector3.DistanceSquared(kept[^1], p) < 1e-10f) continue;
            kept.Add(p);
        }
        _points = kept.ToArray();
        if (_points.Length < 2)
        {
            if (points.Count > 0) Log.Error($"A track needs two distinct points; got {_points.Length}. It has no length.");
            _lengths = new[] { 0f };
            return;
        }
        int segments = _points.Length - 1;
        _lengths = new float[segments * SamplesPerSegment + 1];
        var prev = _points[0];
        for (int k = 1; k < _lengths.Length; k++)
        {
            var p = Evaluate(Math.Min((k - 1) / SamplesPerSegment, segments - 1), k % SamplesPerSegment == 0 ? 1f : (k % SamplesPerSegment) / (float)SamplesPerSegment);
            _lengths[k] = _lengths[k - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        Length = _lengths[^1];
    }

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Length of the whole track in world units.</summary>
    public float Length { get; }

    public Vector3 PositionAt(float fraction) => PositionAtDistance(fraction * Length);

    /// <summary>Unit direction of travel at <paramref name="fraction"/>.</summary>
    public Vector3 TangentAt(float fraction) => TangentAtDistance(fraction * Length);

    /// <summary>Facing along the track, upright.</summary>
    public Quaternion RotationAt(float fraction) => Rotations.LookRotation(TangentAt(fraction), Axes.Up);

    public Vector3 PositionAtDistance(float distance)
    {
        if (_points.Length == 0) return Vector3.Zero;
        if (_points.Length == 1) return _points[0];
        Locate(distance, out int segment, out float t);
        return Evaluate(segment, t);
    }

    public Vector3 TangentAtDistance(float distance)
    {
        if (_points.Length < 2) return Vector3.UnitZ;
        Locate(distance, out int segment, out float t);
        const float h = 1e-3f;
        var d = Evaluate(segment, MathF.Min(t + h, 1)) - Evaluate(segment, MathF.Max(t - h, 0));
        return d.LengthSquared() > 1e-14f ? Vector3.Normalize(d) : Vector3.Normalize(_points[segment + 1] - _points[segment]);
    }

    /// <summary>Turns a distance along the track into a segment and a curve parameter on it.</summary>
    private void Locate(float distance, out int segment, out float t)
    {
        if (!(distance > 0)) { segment = 0; t = 0; return; }
        if (distance >= Length) { segment = _points.Length - 2; t = 1; return; }
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float within = span > 0 ? (distance - _lengths[lo]) / span : 0;
        float sample = lo + within;
        segment = Math.Min((int)(sample / SamplesPerSegment), _points.Length - 2);
        t = Math.Clamp(sample / SamplesPerSegment - segment, 0, 1);
    }

    /// <summary>Point at parameter <paramref name="u"/> (0..1) of the segment from point i to point i + 1.</summary>
    private Vector3 Evaluate(int i, float u)
    {
        var p1 = _points[i];
        var p2 = _points[i + 1];
        // The ends continue straight on, so the track starts and stops heading along its first and last legs.
        var p0 = i > 0 ? _points[i - 1] : 2 * p1 - p2;
        var p3 = i + 2 < _points.Length ? _points[i + 2] : 2 * p2 - p1;
        float t0 = 0;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float t = t1 + u * (t2 - t1);
        var a1 = Mix(p0, p1, t0, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, t0, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-5f);

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        a * ((tb - t) / (tb - ta)) + b * ((t - ta) / (tb - ta));
}
