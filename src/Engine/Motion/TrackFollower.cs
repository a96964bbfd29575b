using System.Numerics;

namespace Glowline.Engine.Motion;

/// <summary>
/// Carries its object along a <see cref="TrackSpline"/>: while <see cref="Follow"/> is on it moves
/// <see cref="FollowSpeed"/> world units per scaled second and keeps the object on the track, facing
/// along it. <see cref="Percent"/> is the position as a fraction of the track and may be set at any
/// time (a knockback moves it back). At the end the follower stops and raises <see cref="EndReached"/>
/// once per arrival.
/// </summary>
public sealed class TrackFollower : Component
{
    private float _percent;
    private bool _atEnd;

    public TrackSpline? Spline;

    /// <summary>World units per second along the track; negative values run it backwards to its start.</summary>
    public float FollowSpeed;

    public bool Follow = true;

    /// <summary>Shift from the track in its own frame: x to the right, y up, z ahead.</summary>
    public Vector3 Offset;

    /// <summary>Off: the follower only sets the position and leaves the rotation alone.</summary>
    public bool ApplyRotation = true;

    public event Action<TrackFollower>? EndReached;

    public float Percent
    {
        get => _percent;
        set => SetPercent(value);
    }

    /// <summary>Distance travelled from the track's start, in world units.</summary>
    public float Distance => _percent * (Spline?.Length ?? 0);

    /// <summary>Places the object at <paramref name="fraction"/> (clamped to 0..1) of the track at once.</summary>
    public void SetPercent(float fraction)
    {
        if (float.IsNaN(fraction))
        {
            Log.Error($"{this}: a track position must be a number; staying at {_percent}.");
            return;
        }
        _percent = Math.Clamp(fraction, 0, 1);
        if (_percent < 1) _atEnd = false;
        Apply();
    }

    protected internal override void OnStart() => Apply();

    protected internal override void OnFrame()
    {
        if (!Follow || Spline == null) return;
        float length = Spline.Length;
        if (length > 0 && FollowSpeed != 0)
        {
            _percent = Math.Clamp(_percent + FollowSpeed * World.Clock.Delta / length, 0, 1);
            if (_percent < 1) _atEnd = false;
        }
        Apply();
        if (_percent >= 1 && !_atEnd && FollowSpeed > 0)
        {
            _atEnd = true;
            EndReached?.Invoke(this);
        }
    }

    private void Apply()
    {
        if (Spline == null || Owner == null || Spline.Points.Count == 0) return;
        var position = Spline.PositionAt(_percent);
        var rotation = Spline.RotationAt(_percent);
        if (Offset != Vector3.Zero) position += Vector3.Transform(Offset, rotation);
        if (ApplyRotation) Transform.SetPositionAndRotation(position, rotation);
        else Transform.Position = position;
    }
}
