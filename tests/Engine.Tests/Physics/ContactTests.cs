using System.Numerics;
using Glowline.Engine.Physics;
using static Glowline.Engine.Tests.Physics.PhysicsFixture;

namespace Glowline.Engine.Tests.Physics;

[Collection("Serial")]
public class ContactTests
{
    [Fact]
    public void PassingThroughAGate_BeginsAndEndsOnceOnBothSides()
    {
        var w = NewWorld();
        var gate = Box(w, "Gate", new Vector3(0, 0, 5), new Vector3(4, 2, 0.2f));
        var gateLog = Log(gate);
        var player = Box(w, "Player", Vector3.Zero, trigger: false);
        AddBody(player);
        var playerLog = Log(player);

        for (int i = 0; i < 100; i++)
        {
            player.Transform.Position += new Vector3(0, 0, 0.1f);
            w.Step(Step);
        }

        Assert.Equal(new[] { "begin Gate", "end Gate" }, playerLog.Lines);
        Assert.Equal(new[] { "begin Player", "end Player" }, gateLog.Lines);
        Assert.Equal(0, w.Physics.ContactCount);
    }

    public static TheoryData<string, bool, bool, bool> CountingPairs => new()
    {
        // case, first is trigger, second is trigger, body on the parent of the first
        { "solid body meets static trigger", false, true, false },
        { "trigger body meets static solid", true, false, false },
        { "two triggers, one with a body", true, true, false },
        { "body on the collider's parent", false, true, true },
    };

    [Theory]
    [MemberData(nameof(CountingPairs))]
    public void PairsWithATriggerAndABody_Count(string name, bool firstTrigger, bool secondTrigger, bool bodyOnParent)
    {
        var w = NewWorld();
        var holder = w.Create("Holder");
        var first = Box(w, "First", Vector3.Zero, trigger: firstTrigger, parent: holder);
        AddBody(bodyOnParent ? holder : first);
        Box(w, "Second", new Vector3(0.5f, 0, 0), trigger: secondTrigger);
        var log = Log(first);

        Run(w, 2);

        Assert.True(log.Lines.SequenceEqual(new[] { "begin Second" }), name);
    }

    [Fact]
    public void PairsWithoutABodyOrWithoutATrigger_AreIgnored()
    {
        var w = NewWorld();
        var a = Box(w, "A", Vector3.Zero);
        Box(w, "B", new Vector3(0.5f, 0, 0));
        var solid = Box(w, "Solid", new Vector3(10, 0, 0), trigger: false);
        AddBody(solid);
        Box(w, "Wall", new Vector3(10.5f, 0, 0), trigger: false);
        var logA = Log(a);
        var logSolid = Log(solid);

        Run(w, 3);

        Assert.Empty(logA.Lines);
        Assert.Empty(logSolid.Lines);
    }

    [Fact]
    public void ColliderOnAChild_ReportsToItsObjectAndToTheBodysObject()
    {
        var w = NewWorld();
        var parent = w.Create("Player Parent");
        AddBody(parent);
        var parentLog = Log(parent);
        var hand = Box(w, "Hand", Vector3.Zero, trigger: false, parent: parent);
        var handLog = Log(hand);
        var money = Box(w, "Money", new Vector3(0, 0, 0.5f));
        var moneyLog = Log(money);

        Run(w, 2);

        Assert.Equal(new[] { "begin Money" }, parentLog.Lines);
        Assert.Equal(new[] { "begin Money" }, handLog.Lines);
        Assert.Equal(new[] { "begin Hand" }, moneyLog.Lines);
    }

    [Fact]
    public void CollidersOfOneBody_NeverTouchEachOther()
    {
        var w = NewWorld();
        var root = w.Create("Root");
        AddBody(root);
        var a = Box(w, "A", Vector3.Zero, parent: root);
        Box(w, "B", new Vector3(0.2f, 0, 0), parent: root);
        var log = Log(a);

        Run(w, 2);

        Assert.Empty(log.Lines);
    }

    [Fact]
    public void DeactivatingOrDisablingOrDestroyingASide_EndsTheContactAtOnce()
    {
        var w = NewWorld();
        var player = Box(w, "Player", Vector3.Zero, trigger: false);
        AddBody(player);
        var log = Log(player);
        var zone = Box(w, "Zone", new Vector3(0, 0, 0.5f));
        var zoneLog = Log(zone);
        Run(w, 1);
        Assert.Equal(new[] { "begin Zone" }, log.Lines);

        zone.SetActive(false);
        Assert.Equal(new[] { "begin Zone", "end Zone" }, log.Lines);
        Assert.Equal(new[] { "begin Player" }, zoneLog.Lines); // an inactive object hears nothing

        zone.SetActive(true);
        Run(w, 1);
        zone.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal(new[] { "begin Zone", "end Zone", "begin Zone", "end Zone" }, log.Lines);
        Assert.Equal(new[] { "begin Player", "begin Player", "end Player" }, zoneLog.Lines);

        zone.GetComponent<BoxCollider>()!.Enabled = true;
        Run(w, 1);
        w.Destroy(zone);
        Run(w, 1);
        Assert.Equal(6, log.Lines.Count);
        Assert.Equal("end Zone", log.Lines[5]);
        Assert.Equal(0, w.Physics.ContactCount);
    }

    [Fact]
    public void ASideWithSeveralContactsEndsThemAllWhenSwitchedOff_LatestListedFirst()
    {
        // Contacts are listed as they begin (A, B, C, D); when A's ends, D takes its place in the list
        // (D, B, C), so a side switched off then ends C, B, D: the order the list gives, whatever the
        // order the contacts began in.
        var w = NewWorld();
        var player = Box(w, "Player", Vector3.Zero, new Vector3(4, 1, 1), trigger: false);
        AddBody(player);
        var log = Log(player);
        var zones = new List<SceneObject>();
        foreach (var name in new[] { "A", "B", "C", "D" }) zones.Add(Box(w, name, new Vector3(zones.Count - 1.5f, 0, 0.5f)));
        Run(w, 1);
        Assert.Equal(new[] { "begin A", "begin B", "begin C", "begin D" }, log.Lines);
        zones[0].Transform.Position += new Vector3(0, 5, 0);
        Run(w, 1);

        player.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal(new[] { "end A", "end C", "end B", "end D" }, log.Lines.Skip(4));
        Assert.Equal(0, w.Physics.ContactCount);

        // Back on, it meets them again (D first: it took the player's place among the colliders when
        // the player left), and a zone switched off ends only its own contact.
        player.GetComponent<BoxCollider>()!.Enabled = true;
        Run(w, 1);
        zones[2].SetActive(false);
        Assert.Equal(new[] { "begin D", "begin B", "begin C", "end C" }, log.Lines.Skip(8));
        Assert.Equal(2, w.Physics.ContactCount);
    }

    [Fact]
    public void AZoneManyBodiesTouch_HearsEachOnceAsTheyLeaveInAnyOrder()
    {
        // The zone is in 30 contacts and each body in a few (the zone, its own marker, its
        // neighbours), so finding a contact pairs a long list with a short one; bodies leave in a
        // shuffled order, which moves pairs about in the list as contacts end.
        var w = NewWorld();
        var zone = Box(w, "Zone", Vector3.Zero, new Vector3(40, 2, 2));
        var zoneLog = Log(zone);
        var bodies = new List<SceneObject>();
        var logs = new List<ContactLog>();
        for (int i = 0; i < 30; i++)
        {
            var b = Sphere(w, "B" + i, new Vector3(i - 15, 0, 0), radius: 0.6f);
            AddBody(b);
            bodies.Add(b);
            logs.Add(Log(b));
            Box(w, "M" + i, new Vector3(i - 15, 0, 0.5f), new Vector3(0.2f, 0.2f, 0.2f));
        }
        Run(w, 1);
        Assert.Equal(30, zoneLog.Lines.Count);
        var rng = new Rng(5);
        var order = Enumerable.Range(0, 30).OrderBy(_ => rng.Range(0f, 1f)).ToList();
        foreach (int i in order)
        {
            bodies[i].Transform.Position += new Vector3(0, 10, 3 * i);
            Run(w, 2);
            Assert.Equal("end B" + i, zoneLog.Lines[^1]);
            Assert.False(w.Physics.AreTouching(zone.GetComponent<Collider>()!, bodies[i].GetComponent<Collider>()!));
        }
        Assert.Equal(60, zoneLog.Lines.Count);
        Assert.Equal(0, w.Physics.ContactCount);
        for (int i = 0; i < 30; i++)
        {
            // Each body met the zone, its marker and its neighbours once, and left them all once.
            int met = 2 + (i > 0 ? 1 : 0) + (i < 29 ? 1 : 0);
            Assert.Equal(met, logs[i].Lines.Count(l => l.StartsWith("begin ")));
            Assert.Equal(met, logs[i].Lines.Count(l => l.StartsWith("end ")));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStillBodyMeetsAShapeBroughtToIt_WhileOtherBodiesMove(bool bringATrigger)
    {
        // Steps with bodies moving keep the pairs found near each body; a shape that comes without a
        // body (a trigger moved by hand, a new collider) is met all the same.
        var w = NewWorld();
        var still = Sphere(w, "Still", Vector3.Zero);
        AddBody(still);
        var log = Log(still);
        var walker = Sphere(w, "Walker", new Vector3(50, 0, 0));
        AddBody(walker);
        var far = Box(w, "Far", new Vector3(-50, 0, 0));
        for (int i = 0; i < 10; i++)
        {
            walker.Transform.Position += new Vector3(0.01f, 0, 0);
            Run(w, 1);
        }
        if (bringATrigger) far.Transform.Position = new Vector3(0.5f, 0, 0);
        else Box(w, "New", new Vector3(0.5f, 0, 0));
        walker.Transform.Position += new Vector3(0.01f, 0, 0);
        Run(w, 1);
        Assert.Equal(new[] { bringATrigger ? "begin Far" : "begin New" }, log.Lines);
    }

    [Fact]
    public void AHandlerThatSwitchesAColliderOff_EndsItsContactsOnceAndCancelsOnesNotYetBegun()
    {
        var w = NewWorld();
        var player = Box(w, "Player", Vector3.Zero, trigger: false);
        AddBody(player);
        var playerLog = Log(player);
        var gateA = Box(w, "GateA", new Vector3(-0.3f, 0, 0));
        var gateB = Box(w, "GateB", new Vector3(0.3f, 0, 0));
        var logA = Log(gateA);
        var logB = Log(gateB);
        // Whichever gate is met first switches the player's collider off, like a level end would.
        logA.OnBegin = _ => player.GetComponent<BoxCollider>()!.Enabled = false;
        logB.OnBegin = _ => player.GetComponent<BoxCollider>()!.Enabled = false;

        Run(w, 3);

        Assert.Equal(2, playerLog.Lines.Count);
        Assert.StartsWith("begin Gate", playerLog.Lines[0]);
        Assert.Equal("end" + playerLog.Lines[0][5..], playerLog.Lines[1]);
        Assert.Equal(1, logA.Lines.Count(l => l.StartsWith("begin")) + logB.Lines.Count(l => l.StartsWith("begin")));
    }

    [Theory]
    [InlineData(0.8f, 1)] // faster than its own size: passes the thin gate between two steps
    [InlineData(0.05f, 1)]
    [InlineData(40f, 0)]  // a jump this long is a teleport, not a flight
    public void FastMovers_MeetThinTriggersTheyPassBetweenSteps(float perStep, int expectedBegins)
    {
        var w = NewWorld();
        var bullet = Sphere(w, "Bullet", new Vector3(0, 0, -1.01f), 0.1f);
        AddBody(bullet);
        var log = Log(bullet);
        Box(w, "Gate", new Vector3(0, 0, 0), new Vector3(4, 2, 0.1f));
        Box(w, "Behind", new Vector3(0, 0, -3), new Vector3(4, 2, 0.1f)); // already passed: never met
        Run(w, 1);

        for (int i = 0; i < 60 && bullet.Transform.Position.Z < 3; i++)
        {
            bullet.Transform.Position += new Vector3(0, 0, perStep);
            w.Step(Step);
        }
        Run(w, 2);

        Assert.Equal(expectedBegins, log.Lines.Count(l => l == "begin Gate"));
        Assert.Equal(expectedBegins, log.Lines.Count(l => l == "end Gate"));
        Assert.DoesNotContain("begin Behind", log.Lines);
    }

    [Fact]
    public void RotatedBoxes_UseTheirOrientation()
    {
        var w = NewWorld();
        // Two unit cubes turned 45 degrees about y, 1.3 apart along x: their world boxes overlap, the shapes do not.
        var a = Box(w, "A", Vector3.Zero, trigger: false);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        AddBody(a);
        var b = Box(w, "B", new Vector3(1.3f, 0, 1.3f));
        b.Transform.EulerAngles = new Vector3(0, 45, 0);
        var log = Log(a);
        Run(w, 1);
        Assert.Empty(log.Lines);

        // Stretched along its own z, which points at b, a reaches it.
        a.Transform.LocalScale = new Vector3(1, 1, 3);
        Run(w, 1);
        Assert.Equal(new[] { "begin B" }, log.Lines);
    }

    [Fact]
    public void SpheresMeetBoxesAndSpheres_WithRadiusScaledByTheLargestAxis()
    {
        var w = NewWorld();
        var ball = Sphere(w, "Ball", Vector3.Zero, 0.5f, trigger: false);
        AddBody(ball);
        var log = Log(ball);
        Sphere(w, "Far", new Vector3(1.5f, 0, 0), 0.5f);
        Box(w, "Crate", new Vector3(0, 0, -1.7f));
        Run(w, 1);
        Assert.Empty(log.Lines);

        ball.Transform.LocalScale = new Vector3(1, 2.5f, 1); // radius 1.25
        Run(w, 1);
        Assert.Equal(new[] { "begin Crate", "begin Far" }, log.Lines.OrderBy(s => s).ToArray());
    }
}

[Collection("Serial")]
public class ClonedColliderTests
{
    [Fact]
    public void CloningALiveObject_GivesAColliderOfItsOwn()
    {
        var w = NewWorld();
        var player = Box(w, "Player", Vector3.Zero, trigger: false);
        AddBody(player);
        var log = Log(player);
        var pickup = Box(w, "Pickup", new Vector3(0, 0, 0.5f));
        Run(w, 1);

        var copy = w.Instantiate(pickup, new Vector3(0, 0, -0.5f), System.Numerics.Quaternion.Identity);
        copy.Name = "Copy";
        Run(w, 1);
        Assert.Equal(3, w.Physics.ColliderCount);
        Assert.Equal(new[] { "begin Pickup", "begin Copy" }, log.Lines);

        pickup.SetActive(false); // ends the original's contact only
        Assert.Equal(new[] { "begin Pickup", "begin Copy", "end Pickup" }, log.Lines);
        Assert.True(w.Physics.AreTouching(player.GetComponent<BoxCollider>()!, copy.GetComponent<BoxCollider>()!));
    }
}
