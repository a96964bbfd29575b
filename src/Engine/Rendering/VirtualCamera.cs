using System.Numerics;

namespace Glowline.Engine.Rendering;

/// <summary>
/// A place the main camera can be put: the live one with the highest priority wins (on a tie, the
/// one enabled last), and the camera blends over to it. While it has a follow target its object is
/// kept at the target's position plus <see cref="FollowOffset"/> (world axes); with a look-at target it
/// turns towards it; otherwise its own transform is the pose, so tweens can move and turn it.
/// </summary>
public sealed class VirtualCamera : Component
{
    internal int EnableOrder;

    public int Priority = 10;
    public Transform? Follow;
    public Vector3 FollowOffset;
    public Transform? LookAt;

    /// <summary>Brings the object to its follow and look-at targets.</summary>
    public void UpdatePose()
    {
        if (Follow != null && Follow.Owner.IsAlive) Transform.Position = Follow.Position + FollowOffset;
        if (LookAt != null && LookAt.Owner.IsAlive)
        {
            var to = LookAt.Position - Transform.Position;
            if (to.LengthSquared() > 1e-10f) Transform.Rotation = Rotations.LookRotation(to, Axes.Up);
        }
    }

    protected internal override void OnEnabled() => World.Rendering.Director.Add(this);
    protected internal override void OnDisabled() => World.Rendering.Director.Remove(this);
}

/// <summary>Puts the main camera where the winning virtual camera is, blending on every switch.</summary>
public sealed class CameraDirector
{
    private readonly List<VirtualCamera> _cameras = new();
    private int _enableCounter;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _blendElapsed;
    private float _blendLength;

    // A jolt of the main camera that dies away: its strength, length and age in scaled seconds.
    private float _shakeAmplitude;
    private float _shakeLength;
    private float _shakeAge;

    /// <summary>How far the main camera is moved off its pose this frame by a shake (zero when still).</summary>
    public Vector3 ShakeOffset { get; private set; }

    public bool IsShaking => _shakeAge < _shakeLength;

    /// <summary>
    /// Jolts the main camera by up to <paramref name="amplitude"/> world units across the view, dying
    /// away over <paramref name="seconds"/>. Only the view moves: virtual cameras, the UI and anything
    /// that follows a target keep their places. A jolt weaker than what is left of the current one is
    /// absorbed by it. The motion is a fixed pattern of the jolt's age, so replays see the same frames.
    /// </summary>
    public void Shake(float amplitude, float seconds)
    {
        if (!(amplitude > 0) || !(seconds > 0)) return;
        if (IsShaking && ShakeStrengthLeft() >= amplitude) return;
        _shakeAmplitude = amplitude;
        _shakeLength = seconds;
        _shakeAge = 0;
    }

    private float ShakeStrengthLeft()
    {
        float u = 1 - _shakeAge / _shakeLength;
        return _shakeAmplitude * u * u;
    }

    // Two sines of unrelated frequencies across and up the view: a rattle, not a sway.
    private const float ShakeAcrossHz = 23, ShakeUpHz = 17;

    private Vector3 ShakeAt(Quaternion view)
    {
        if (!IsShaking) return Vector3.Zero;
        float k = ShakeStrengthLeft();
        float t = _shakeAge * MathF.Tau;
        float across = MathF.Sin(t * ShakeAcrossHz) * k, up = MathF.Sin(t * ShakeUpHz + 1.3f) * k;
        return Vector3.Transform(Axes.Right, view) * across + Vector3.Transform(Axes.Up, view) * up;
    }

    /// <summary>The virtual camera the main camera is at or blending to.</summary>
    public VirtualCamera? Live { get; private set; }

    public bool IsBlending => _blendLength > 0 && _blendElapsed < _blendLength;

    public int Count => _cameras.Count;

    internal void Add(VirtualCamera v)
    {
        v.EnableOrder = ++_enableCounter;
        if (!_cameras.Contains(v)) _cameras.Add(v);
    }

    internal void Remove(VirtualCamera v) => _cameras.Remove(v);

    /// <summary>Forgets the live camera so the next winner is cut to, not blended (a new main camera).</summary>
    public void Reset()
    {
        Live = null;
        _blendLength = 0;
    }

    /// <summary>The winner now: highest priority, then the one enabled last.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var v = _cameras[i];
            if (!v.IsActiveAndEnabled) continue;
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.EnableOrder > best.EnableOrder)) best = v;
        }
        return best;
    }

    /// <summary>Moves <paramref name="camera"/> for this frame; <paramref name="delta"/> is the frame's scaled time.</summary>
    public void Update(Camera camera, float delta)
    {
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].IsActiveAndEnabled) _cameras[i].UpdatePose();

        var best = Best();
        if (best == null) { Live = null; ShakeOffset = Vector3.Zero; return; }
        var t = camera.Transform;
        // The camera still carries last frame's jolt; a blend starts from the pose without it.
        var carried = ShakeOffset;
        ShakeOffset = ShakeAt(best.Transform.Rotation);
        if (IsShaking) _shakeAge += delta;
        if (best != Live)
        {
            bool first = Live == null;
            Live = best;
            _blendElapsed = 0;
            _blendLength = first ? 0 : MathF.Max(0, camera.BlendSeconds);
            _fromPosition = t.Position - carried;
            _fromRotation = t.Rotation;
        }
        else if (IsBlending) _blendElapsed += delta;

        var bt = best.Transform;
        if (!IsBlending)
        {
            t.SetPositionAndRotation(bt.Position + ShakeOffset, bt.Rotation);
            return;
        }
        float k = _blendElapsed / _blendLength;
        k = k * k * (3 - 2 * k);
        t.SetPositionAndRotation(Vector3.Lerp(_fromPosition, bt.Position, k) + ShakeOffset, Quaternion.Slerp(_fromRotation, bt.Rotation, k));
    }
}
