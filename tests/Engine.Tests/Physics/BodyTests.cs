/*
 * Checks how a Body moves under gravity, forces, constraints and solid contacts. Each test makes a
 * new world through PhysicsFixture, adds bodies, and calls Run with a number of fixed steps of
 * 0.02 s, so 50 steps are one second. Forces and velocities are set between runs and take effect
 * in the steps that follow.
 */
using System.Numerics;
using Glowline.Engine.Physics;
using static Glowline.Engine.Tests.Physics.PhysicsFixture;

namespace Glowline.Engine.Tests.Physics;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Serial")]
public class BodyTests
{
    [Fact]
    public void Gravity_PullsFreeBodiesOnly()
    {
        var w = NewWorld();
        var falling = AddBody(w.Create("Falling"), kinematic: false, gravity: true);
        var floating = AddBody(w.Create("Floating"), kinematic: false, gravity: false);
        var kinematic = AddBody(w.Create("Kinematic"), kinematic: true, gravity: true);
        kinematic.Velocity = new Vector3(0, 0, 5);

        Run(w, 50); // one second

        Assert.Equal(-9.81f, falling.Velocity.Y, 0.01f);
        // The exact fall is 4.905 m. Adding gravity to the velocity before each move gives 9.81 ×
        // 0.0004 × 1275 = 5.0 m, so the range allows for the error of stepping.
        Assert.InRange(falling.Transform.Position.Y, -5.1f, -4.8f);
        Assert.Equal(Vector3.Zero, floating.Transform.Position);
        Assert.Equal(Vector3.Zero, kinematic.Transform.Position);
    }

    [Fact]
    public void AKinematicBodyLetsGoOfForcesAtTheNextStep_AndFallsOnceMadeFree()
    {
        // Steps skip kinematic bodies that nothing pushes; a force or the switch must bring them back.
        var w = NewWorld();
        var body = AddBody(w.Create("B"), kinematic: true, gravity: true);
        Run(w, 5);
        body.AddForce(new Vector3(100, 0, 0));
        // This step must drop the push while the body is still kinematic. If it were kept, freeing
        // the body would release it as a sideways velocity.
        Run(w, 1);
        body.IsKinematic = false;
        Run(w, 1);
        Assert.Equal(0, body.Velocity.X);
        Assert.Equal(-9.81f * Step, body.Velocity.Y, 1e-5f);
    }

    /// <summary>
    /// Force gives 10 / 2 × 0.02 = 0.1 and Acceleration, which ignores mass, 10 × 0.02 = 0.2.
    /// Impulse gives 10 / 2 = 5 without the time step, and VelocityChange adds the 10 as it is.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // a push of 10 along x on a body of mass 2, then one step of 0.02 s
        { ForceMode.Force, 0.1f },
        { ForceMode.Acceleration, 0.2f },
        { ForceMode.Impulse, 5f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void AddForce_ScalesByModeAndMass(ForceMode mode, float expectedVelocity)
    {
        var w = NewWorld();
        var body = AddBody(w.Create("B"), kinematic: false);
        body.Mass = 2;
        body.AddForce(new Vector3(10, 0, 0), mode);
        Run(w, 1);
        Assert.Equal(expectedVelocity, body.Velocity.X, 1e-4f);
        Run(w, 1); // forces last one step; velocity stays
        Assert.Equal(expectedVelocity, body.Velocity.X, 1e-4f);
    }

    [Fact]
    public void Constraints_StopPhysicsOnFrozenAxesButNotTransformMoves()
    {
        var w = NewWorld();
        var body = AddBody(w.Create("Walker"), kinematic: false, gravity: true);
        // The numbers scene data stores: 116 is position y plus all rotations.
        body.Constraints = (BodyConstraints)116;
        Assert.Equal(BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation, body.Constraints);
        // One second at this velocity gives x = 1 and z = 2. The 3 along y, gravity and the spin
        // must all come to nothing on the frozen axes.
        body.Velocity = new Vector3(1, 3, 2);
        body.AngularVelocity = new Vector3(0, 2, 0);

        Run(w, 50);

        var p = body.Transform.Position;
        Assert.Equal(0, p.Y, 1e-5f);
        Assert.Equal(1, p.X, 1e-3f);
        Assert.Equal(2, p.Z, 1e-3f);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);

        // The move goes through the transform, so it holds although y is frozen; the steps after
        // it must not pull the body back.
        body.Transform.Position = new Vector3(0, 4, 0);
        body.Constraints = BodyConstraints.FreezeAll;
        Run(w, 10);
        Assert.Equal(new Vector3(0, 4, 0), body.Transform.Position);
    }

    [Fact]
    public void AngularVelocity_TurnsByTheLeftHandRule()
    {
        var w = NewWorld();
        var body = AddBody(w.Create("Spinner"), kinematic: false);
        // Drag would slow the spin and leave the body short of the full quarter turn that π/2 per
        // second makes in one second.
        body.AngularDrag = 0;
        body.AngularVelocity = new Vector3(0, MathF.PI / 2, 0);
        Run(w, 50);
        var forward = body.Transform.Forward;
        Assert.Equal(1, forward.X, 0.01f); // +z turned towards +x
        Assert.Equal(0, forward.Z, 0.01f);
    }

    [Fact]
    public void FallingBall_RestsOnASolidFloor()
    {
        var w = NewWorld();
        // The floor's top is at y = 0, so the ball should rest with its centre one radius up, at
        // 0.5. The fall takes about 0.7 s of the 3 s run.
        Box(w, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), trigger: false);
        var ball = Sphere(w, "Ball", new Vector3(0, 3, 0), 0.5f, trigger: false);
        var body = AddBody(ball, kinematic: false, gravity: true);

        Run(w, 150);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f);
        Assert.InRange(body.Velocity.Y, -0.5f, 0.01f);
    }

    [Fact]
    public void FastBallThatSinksIntoAFloorInOneStep_IsPushedOutOnce()
    {
        var w = NewWorld();
        Box(w, "Floor", new Vector3(0, -2, 0), new Vector3(20, 4, 20), trigger: false);
        var ball = Sphere(w, "Ball", new Vector3(0, 1, 0), 0.5f, trigger: false);
        var body = AddBody(ball, kinematic: false);
        Run(w, 1);

        // 1.2 m in one step, farther than the ball's radius: a move that is also looked along.
        body.Velocity = new Vector3(0, -60, 0);
        // The move ends at 1 - 1.2 = -0.2, with the centre already below the floor's top. One step
        // must bring it back to 0.5 and take away the downward speed; pushing out twice would
        // leave it too high.
        Run(w, 1);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.001f);
        Assert.Equal(0f, body.Velocity.Y, 0.001f);
    }

    [Fact]
    public void BadMassOrForce_IsRefusedWithAMessage()
    {
        using var log = Log.StartCapture();
        var w = NewWorld();
        var body = AddBody(w.Create("B"), kinematic: false);
        // A refused value leaves the old one in place: mass stays 1 and velocity stays zero. Each
        // refusal logs one error, hence two lines.
        body.Mass = 0;
        body.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(1f, body.Mass);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("ERROR")));
    }
}
