using Glowline.Engine.Physics;

namespace Glowline.Engine;

public sealed partial class World
{
    private PhysicsWorld? _physicsWorld;

    /// <summary>Colliders, bodies, contacts and ray casts of this world.</summary>
    public PhysicsWorld Physics => _physicsWorld ??= new PhysicsWorld(this);

    /// <summary>The physics world if anything has used it yet; leaving components ask this so they never create it.</summary>
    internal PhysicsWorld? PhysicsIfCreated => _physicsWorld;

    partial void StepPhysicsWorld(float step) => _physicsWorld?.Step(step);
}
