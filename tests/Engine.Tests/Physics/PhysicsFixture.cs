/*
 * Builds the small worlds that the physics tests run in and records the contacts they produce. A
 * test creates a world, adds shapes, gives some of them a body, attaches a log and then steps the
 * world. The engine calls the log's trigger methods, and the test compares the collected lines in
 * order.
 */
using System.Numerics;
using Glowline.Engine.Physics;

namespace Glowline.Engine.Tests.Physics;

/// <summary>Writes every contact it hears about as "begin X" / "end X" (X: the other collider's object).</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    public Action<Collider>? OnBegin;

    protected internal override void OnTriggerBegin(Collider other)
    {
        Lines.Add("begin " + other.Owner.Name);
        // The line goes in before the callback runs, so an end caused by the callback (say, by
        // switching a collider off) is listed after its begin.
        OnBegin?.Invoke(other);
    }

    protected internal override void OnTriggerEnd(Collider other) => Lines.Add("end " + other.Owner.Name);
}

internal static class PhysicsFixture
{
    public const float Step = Clock.PhysicsStep;

    public static World NewWorld() => new() { RethrowFailures = true };

    public static SceneObject Box(World w, string name, Vector3 position, Vector3? size = null, bool trigger = true, SceneObject? parent = null)
    {
        var o = w.Create(name, parent);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        // Without a size the box is a unit cube: centred at z 10, its faces lie at 9.5 and 10.5.
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Sphere(World w, string name, Vector3 position, float radius = 0.5f, bool trigger = true)
    {
        var o = w.Create(name);
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return o;
    }

    public static Body AddBody(SceneObject o, bool kinematic = true, bool gravity = false)
    {
        var b = o.AddComponent<Body>();
        b.IsKinematic = kinematic;
        b.UseGravity = gravity;
        return b;
    }

    public static ContactLog Log(SceneObject o) => o.AddComponent<ContactLog>();

    /// <summary>Runs whole physics steps (one per frame of exactly the step length).</summary>
    public static void Run(World w, int steps)
    {
        for (int i = 0; i < steps; i++) w.Step(Step);
    }
}
