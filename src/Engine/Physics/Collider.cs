using System.Numerics;

namespace Glowline.Engine.Physics;

/// <summary>
/// Base of every collider. A collider takes part in physics while it is enabled on an active object.
///
/// Contacts: two overlapping colliders report <see cref="Component.OnTriggerBegin"/> and
/// <see cref="Component.OnTriggerEnd"/> when at least one of them is a trigger and at least one of
/// them belongs to a <see cref="Body"/> (on its own object or an ancestor). So a moving thing that
/// should meet static triggers (a player, a projectile moved by tweens) needs a body, kinematic if
/// nothing but its transform moves it. Two solid colliders push a non-kinematic body out instead.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger = true;

    /// <summary>A trigger reports contacts but pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; ShapeChanged(); }
    }

    internal int Slot = -1;
    internal bool ReportedBadShape;
    // The transform version the proxy was last built at (-1: build it), and the body found for it
    // with the hierarchy version it was found at (-1: look again).
    internal int BuiltVersion = -1;
    internal Body? CachedBody;
    internal int BodyHierarchy = -1;
    // Reports the transform's changes to the physics world, so it resyncs only colliders that moved.
    internal TransformWatch? Moves;
    // Waiting in the physics world's list of colliders to resync.
    internal bool ResyncQueued;
    // The object's transform, held here: going through the object each time costs one more cache
    // miss per collider once thousands of them move.
    private Transform? _pose;

    internal Transform Pose => _pose ??= Owner.Transform;

    /// <summary>The body this collider moves with: the nearest enabled one on its object or an ancestor.</summary>
    public Body? AttachedBody => PhysicsWorld.FindBody(Owner);

    /// <summary>World-space bounds of the shape, as of the physics world's last sync.</summary>
    public Aabb Bounds => Slot >= 0 && Owner.World?.PhysicsIfCreated != null ? Owner.World.PhysicsIfCreated.BoundsOf(this) : default;

    /// <summary>Fills the world-space shape from the current transform.</summary>
    internal abstract void BuildShape(ref ShapeProxy proxy);

    /// <summary>Whether the shape's own settings differ from those of the last <see cref="BuildShape"/>.</summary>
    internal abstract bool ShapeEdited();

    /// <summary>Builds the proxy again when the transform or the shape changed since the last build.</summary>
    internal bool RefreshShape(ref ShapeProxy proxy)
    {
        int version = Pose.WorldVersion;
        if (version == BuiltVersion && !ShapeEdited()) return false;
        BuildShape(ref proxy);
        BuiltVersion = version;
        return true;
    }

    protected internal override void OnCreate()
    {
        // A clone of a live object arrives with the original's registration; it is a new collider.
        Slot = -1;
        ReportedBadShape = false;
        BuiltVersion = BodyHierarchy = -1;
        CachedBody = null;
        Moves = null;
        ResyncQueued = false;
        _pose = null;
    }

    /// <summary>Tells the physics world that a setting of the shape changed (it reads them at its next sync).</summary>
    private protected void ShapeChanged()
    {
        if (Slot >= 0) Owner?.World?.PhysicsIfCreated?.Resync(this);
    }

    protected internal override void OnEnabled() => World.Physics.Add(this);

    protected internal override void OnDisabled() => Owner.World?.PhysicsIfCreated?.Remove(this);

    /// <summary>Largest absolute scale axis, which scales radii.</summary>
    internal static float MaxAxis(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A box collider: <see cref="Center"/> and <see cref="Size"/> in the object's local space,
/// oriented and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private Vector3 _builtCenter, _builtSize;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void BuildShape(ref ShapeProxy proxy)
    {
        var t = Pose;
        _builtCenter = _center;
        _builtSize = _size;
        proxy.SetBox(t.TransformPoint(_center), t.Rotation, _size * t.LossyScale * 0.5f);
    }

    internal override bool ShapeEdited() => _center != _builtCenter || _size != _builtSize;
}

/// <summary>A sphere collider; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private Vector3 _builtCenter;
    private float _builtRadius;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override void BuildShape(ref ShapeProxy proxy)
    {
        var t = Pose;
        _builtCenter = _center;
        _builtRadius = _radius;
        proxy.SetSphere(t.TransformPoint(_center), _radius * MaxAxis(t.LossyScale));
    }

    internal override bool ShapeEdited() => _center != _builtCenter || _radius != _builtRadius;
}
