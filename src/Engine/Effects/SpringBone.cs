using System.Numerics;

namespace Glowline.Engine.Effects;

/// <summary>
/// Makes a chain of bones under its object lag and wobble behind the object's motion, as if on
/// damped springs, and swing back to their rest pose when the motion stops.
///
/// Each bone is pulled towards where its rest pose puts it relative to its (already simulated)
/// parent, keeps its distance from that parent, and turns by the swing it makes. The rest pose is the
/// bones' local pose when the simulation first runs; <see cref="CaptureRest"/> takes it again.
/// </summary>
public sealed class SpringBone : Component
{
    /// <summary>The chain, root first; each bone's parent must come before it or be outside the chain.
    /// Empty: the line of first children under this object.</summary>
    public Transform[] Bones = Array.Empty<Transform>();

    /// <summary>Pull towards the rest pose, per second squared.</summary>
    public float Stiffness = 150f;
    /// <summary>Share of the bone's speed lost per second.</summary>
    public float Damping = 10f;
    /// <summary>Share of <see cref="ParticleEmitter.Gravity"/> that drags the bones down.</summary>
    public float Gravity;

    /// <summary>How strictly the root bone keeps its rest pose: 1 holds it there, 0 leaves it to the spring.</summary>
    public float RootBlend;
    /// <summary>The same for the tail bone; the bones between blend linearly.</summary>
    public float TailBlend;

    private const float MaxSubstep = 1f / 120f;

    private Transform[] _chain = Array.Empty<Transform>();
    private Vector3[] _restPosition = Array.Empty<Vector3>();
    private Quaternion[] _restRotation = Array.Empty<Quaternion>();
    private Vector3[] _position = Array.Empty<Vector3>();
    private Vector3[] _velocity = Array.Empty<Vector3>();
    private bool _hasRest;
    private bool _snap = true;

    /// <summary>Sets how strictly the chain keeps its rest pose, root to tail (1 held, 0 free).</summary>
    public void SetBlend(float root, float tail)
    {
        RootBlend = Math.Clamp(root, 0, 1);
        TailBlend = Math.Clamp(tail, 0, 1);
    }

    /// <summary>Takes the bones' current local pose as the rest pose and stops any wobble.</summary>
    public void CaptureRest()
    {
        _chain = Bones.Length > 0 ? Bones : FirstChildLine(Transform);
        int n = _chain.Length;
        _restPosition = new Vector3[n];
        _restRotation = new Quaternion[n];
        _position = new Vector3[n];
        _velocity = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            if (_chain[i] == null || _chain[i].Parent == null)
            {
                Log.Error($"{this}: bone {i} is missing or has no parent; the chain stops there.");
                Array.Resize(ref _chain, i);
                break;
            }
            _restPosition[i] = _chain[i].LocalPosition;
            _restRotation[i] = _chain[i].LocalRotation;
        }
        _hasRest = true;
        _snap = true;
    }

    /// <summary>Puts the bones back on their rest pose at once, without wobble (after a teleport).</summary>
    public void Snap() => _snap = true;

    private static Transform[] FirstChildLine(Transform root)
    {
        int n = 0;
        for (var t = root; t.ChildCount > 0; t = t.GetChild(0)) n++;
        var line = new Transform[n];
        var node = root;
        for (int i = 0; i < n; i++) { node = node.GetChild(0); line[i] = node; }
        return line;
    }

    protected internal override void OnEnabled() => _snap = true;

    // After tweens and followers have moved the object this frame, so the lag is measured from
    // where it really ends up.
    protected internal override void OnAfterFrame()
    {
        if (!_hasRest) CaptureRest();
        Simulate(World.Clock.Delta);
    }

    internal void Simulate(float dt)
    {
        int n = _chain.Length;
        if (n == 0) return;
        if (_snap)
        {
            _snap = false;
            for (int i = 0; i < n; i++)
            {
                _chain[i].LocalPosition = _restPosition[i];
                _chain[i].LocalRotation = _restRotation[i];
                _position[i] = _chain[i].Position;
                _velocity[i] = Vector3.Zero;
            }
            return;
        }
        if (!(dt > 0)) return;

        int steps = Math.Max(1, (int)MathF.Ceiling(dt / MaxSubstep));
        float h = dt / steps;
        var pull = ParticleEmitter.Gravity * Gravity;
        float stiffness = MathF.Max(Stiffness, 0), damping = MathF.Max(Damping, 0);

        for (int i = 0; i < n; i++)
        {
            var bone = _chain[i];
            var parent = bone.Parent!;
            var pivot = parent.Position;
            var target = parent.TransformPoint(_restPosition[i]);
            float length = Vector3.Distance(pivot, target);
            var pos = _position[i];
            var vel = _velocity[i];

            for (int s = 0; s < steps; s++)
            {
                vel += (stiffness * (target - pos) - damping * vel + pull) * h;
                pos += vel * h;
                var arm = pos - pivot;
                float armLength = arm.Length();
                if (length > 1e-5f && armLength > 1e-6f)
                {
                    // Keep the bone's length; only motion around the pivot survives, so a jump of the
                    // parent swings the bone without flinging it.
                    var radial = arm / armLength;
                    pos = pivot + radial * length;
                    vel -= radial * Vector3.Dot(vel, radial);
                }
            }

            float held = n == 1 ? RootBlend : RootBlend + (TailBlend - RootBlend) * i / (n - 1);
            held = Math.Clamp(held, 0, 1);
            pos = Vector3.Lerp(pos, target, held);
            vel *= 1 - held;
            if (!float.IsFinite(pos.X + pos.Y + pos.Z)) { pos = target; vel = Vector3.Zero; }
            _position[i] = pos;
            _velocity[i] = vel;

            // Turn the bone by the swing from where its rest pose points to where the spring put it.
            var restRotation = parent.Rotation * _restRotation[i];
            var swing = length > 1e-5f ? FromTo(target - pivot, pos - pivot) : Quaternion.Identity;
            bone.SetPositionAndRotation(pos, swing * restRotation);
        }
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = Vector3.Cross(MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Axes.Up, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.Normalize(new Quaternion(axis, 1 + dot));
    }
}
