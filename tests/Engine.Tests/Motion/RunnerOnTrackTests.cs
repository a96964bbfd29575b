using System.Numerics;
using Glowline.Engine.Motion;
using Glowline.Engine.Physics;

namespace Glowline.Engine.Tests.Motion;

/// <summary>A hand that stops at obstacles and is knocked back along the track, as the runner is.</summary>
internal sealed class BumpingHand : Component
{
    public TrackFollower Follower = null!;
    public readonly List<string> Contacts = new();

    protected internal override void OnTriggerBegin(Collider other)
    {
        Contacts.Add("begin " + other.Owner.Name);
        Follower.FollowSpeed = 0;
        Follower.Percent -= 0.01f;
    }

    protected internal override void OnTriggerEnd(Collider other) => Contacts.Add("end " + other.Owner.Name);
}

[Collection("Serial")]
public class RunnerOnTrackTests
{
    [Fact]
    public void FollowerCarriesAKinematicChildIntoAStaticTrigger_AndAKnockbackEndsTheContact()
    {
        var w = new World { RethrowFailures = true };
        var parent = w.Create("Player Parent");
        var follower = parent.AddComponent<TrackFollower>();
        follower.Spline = new TrackSpline(Vector3.Zero, new Vector3(0, 0, 100));
        follower.FollowSpeed = 7;
        var player = w.Create("Player", parent);
        player.AddComponent<Body>().IsKinematic = true;
        player.AddComponent<BoxCollider>().IsTrigger = false;
        var hand = player.AddComponent(new BumpingHand { Follower = follower }) as BumpingHand;

        var obstacle = w.Create("Obstacle");
        obstacle.Transform.Position = new Vector3(0, 0, 10);
        obstacle.AddComponent<BoxCollider>();

        for (int i = 0; i < 120 && hand!.Contacts.Count == 0; i++) w.Step(1 / 60f);
        Assert.Equal(new[] { "begin Obstacle" }, hand!.Contacts);
        // Contact began within a frame of the faces meeting (9 units from the start, at 7 per second).
        Assert.InRange(follower.Percent, 0.08f - 0.01f, 0.09f);

        for (int i = 0; i < 10; i++) w.Step(1 / 60f);
        Assert.Equal(new[] { "begin Obstacle", "end Obstacle" }, hand.Contacts);

        follower.FollowSpeed = 7; // running on meets it again, and is knocked back again
        for (int i = 0; i < 30; i++) w.Step(1 / 60f);
        Assert.Equal(new[] { "begin Obstacle", "end Obstacle", "begin Obstacle", "end Obstacle" }, hand.Contacts);
    }
}
