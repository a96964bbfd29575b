namespace Glowline.Engine.Physics;

/// <summary>Base of every collider. Shapes, bodies and contact tracking live beside it.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts but pushes nothing.</summary>
    public bool IsTrigger = true;
}
