using System.Numerics;

namespace Glowline.Engine.Physics;

/// <summary>How <see cref="Body.AddForce"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (divided by mass).</summary>
    Force,
    /// <summary>A change of momentum, applied at once (divided by mass).</summary>
    Impulse,
    /// <summary>A change of velocity, applied at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>An acceleration applied over the next physics step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>Axes along or about which physics may not move a body. Values are bit flags that scene data stores as numbers.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes an object (and the colliders on it and its children) a physical thing: it takes part in
/// contacts and, unless kinematic, moves by its velocity, gravity and forces at each physics step.
/// A kinematic body is moved by its transform only. Constraints stop physics along world axes;
/// moving the transform directly is always allowed.
/// </summary>
public sealed class Body : Component
{
    private float _mass = 1f;
    private Vector3 _acceleration;

    public Vector3 Velocity;

    /// <summary>Turn rate in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity;

    public bool UseGravity = true;
    private bool _isKinematic;

    public bool IsKinematic
    {
        get => _isKinematic;
        set { _isKinematic = value; Wake(); }
    }

    /// <summary>Fraction of velocity lost per second, applied as v / (1 + Drag × step).</summary>
    public float Drag;
    public float AngularDrag = 0.05f;

    public BodyConstraints Constraints;

    // Index in the physics world's body list, or -1 when not listed.
    internal int Slot = -1;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Log.Error($"Body on '{Owner?.Name}': mass must be a positive number, not {value}; keeping {_mass}.");
                return;
            }
            _mass = value;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            Log.Error($"Body on '{Owner?.Name}': ignored a force that is not a finite vector.");
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: _acceleration += force / _mass; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        Wake();
    }

    /// <summary>Whether the next step has work for this body: a kinematic one only lets go of forces given to it.</summary>
    internal bool NeedsIntegration => !_isKinematic || _acceleration != default;

    // A kinematic body that nothing pushes is skipped by the steps; this puts it back in.
    private void Wake()
    {
        if (Slot >= 0) Owner?.World?.PhysicsIfCreated?.WakeBody(this);
    }

    // A clone of a live body arrives with the original's slot; it is a new body.
    protected internal override void OnCreate() => Slot = -1;

    protected internal override void OnEnabled() => World.Physics.AddBody(this);

    protected internal override void OnDisabled()
    {
        _acceleration = default;
        Owner.World?.PhysicsIfCreated?.RemoveBody(this);
    }

    /// <summary>One physics step of motion for a non-kinematic body.</summary>
    internal void Integrate(float step, Vector3 gravity)
    {
        var accel = _acceleration;
        _acceleration = default;
        if (_isKinematic) return;
        if (UseGravity) accel += gravity;
        var v = Velocity + accel * step;
        if (Drag > 0) v /= 1f + Drag * step;
        v = Mask(v, BodyConstraints.FreezePositionX);
        Velocity = v;
        if (v != Vector3.Zero) Transform.Position += v * step;

        var w = AngularVelocity;
        if (AngularDrag > 0) w /= 1f + AngularDrag * step;
        w = Mask(w, BodyConstraints.FreezeRotationX);
        AngularVelocity = w;
        float angle = w.Length();
        if (angle > 1e-7f)
        {
            // Positive turns follow the left-hand rule, like every rotation in our frame.
            var turn = Quaternion.CreateFromAxisAngle(w / angle, angle * step);
            Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
        }
    }

    /// <summary>Moves the body out of a solid contact and drops the velocity that points into it.</summary>
    internal void PushOut(Vector3 correction, Vector3 normal)
    {
        correction = Mask(correction, BodyConstraints.FreezePositionX);
        if (correction != Vector3.Zero) Transform.Position += correction;
        float into = Vector3.Dot(Velocity, normal);
        if (into < 0) Velocity = Mask(Velocity - normal * into, BodyConstraints.FreezePositionX);
    }

    /// <summary>Zeroes the components of <paramref name="v"/> whose freeze flag is set; <paramref name="xFlag"/> is the x flag of the group.</summary>
    private Vector3 Mask(Vector3 v, BodyConstraints xFlag)
    {
        int x = (int)xFlag;
        var c = (int)Constraints;
        if ((c & x) != 0) v.X = 0;
        if ((c & (x << 1)) != 0) v.Y = 0;
        if ((c & (x << 2)) != 0) v.Z = 0;
        return v;
    }
}
