/*
 * Builds a small runner world for tests entirely from code. The constructor resets static state,
 * seeds the store and adds the game controller; AddPlayer, Gate, LevelEnd and the other builders
 * then place objects in the same World. Larger objects are kept inactive until their parts are
 * complete, so nothing on them runs half wired. Time passes only through Step and Seconds, in
 * frames of 1/60 s. The variables held here are the instances given to the controller and player,
 * so a test can set or read them directly.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Animation;
using Glowline.Engine.Audio;
using Glowline.Engine.Motion;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;
using Glowline.Game.Runner;

namespace Glowline.Game.Tests.Runner;

/// <summary>Counts its plays instead of making a sound.</summary>
internal sealed class CountingSound : AudioEvent
{
    /// <summary>
    /// Grows for as long as the rig lives, so a test compares it with the total of plays since the
    /// rig was built, not since its last action.
    /// </summary>
    public int Plays;
    public override void Play(AudioOutput audioSource, Component? requester) => Plays++;
}

/// <summary>
/// A small runner world built in code: a runner controller with counting sounds and a hit-particle
/// pool, and on request a player on a straight track with its shooter, gates and obstacles.
/// Static state is reset first, so rigs never see each other's subscribers.
/// </summary>
internal sealed class RunnerRig
{
    public const float Frame = 1 / 60f;

    public readonly World World;
    public RunnerGameController Controller = null!;
    /// <summary>
    /// One instance per sound slot of the controller, so the count shows which sound was played and
    /// not just that one was.
    /// </summary>
    public readonly CountingSound Shoot = new(), Positive = new(), Negative = new(), Collect = new(), Upgrade = new();
    /// <summary>
    /// Null until AddPlayer runs, as are Follower, Shooter and Anim; tests that need no player
    /// leave that call out.
    /// </summary>
    public PlayerController Player = null!;
    public TrackFollower Follower = null!;
    public Shooter Shooter = null!;
    public Animator Anim = null!;
    /// <summary>
    /// Shared by the player's amountValue and the projectile template, so writing Value changes the
    /// damage of shots. ShootingTests does so after the first frame, when the player's own set-up
    /// is over.
    /// </summary>
    public readonly IntVariable Amount = new() { Value = 1 };
    public readonly FloatVariable Speed = new();
    public readonly FloatVariable Session = new();
    public readonly UpgradeVariable FireRateUp = new() { UpgradeName = "Fire Rate" };
    public readonly UpgradeVariable RangeUp = new() { UpgradeName = "Range" };
    /// <summary>
    /// The name leads to the store key: the level of this upgrade is seeded as PowerLevel, and that
    /// of RangeUp as RangeLevel.
    /// </summary>
    public readonly UpgradeVariable AmountUp = new() { UpgradeName = "Power" };

    /// <summary>
    /// The seed has to run before the controller is added, because start-up code reads the store. A
    /// null seed adds nothing beyond the version mark.
    /// </summary>
    public RunnerRig(Action<Glowline.Engine.Storage.Store>? seed = null)
    {
        GameTestKit.Isolate();
        World = new World { RethrowFailures = true };
        // A store that has had its first run, so the controller leaves the seeded values alone.
        World.Store.SetFloat(Data.Version, 1);
        seed?.Invoke(World.Store);
        AddController();
    }

    /// <summary>
    /// Audio output, pool and controller share one host that is activated last, so all three come
    /// alive together with their fields set.
    /// </summary>
    private void AddController()
    {
        var host = World.Create("Game Controller");
        host.SetActive(false);
        var audio = host.AddComponent<AudioOutput>();
        var particle = SceneObject.CreateTemplate("Hit Particle");
        // Not handed to the controller below, yet tests read it from Controller.poolManager, so it
        // has to sit on this host by the time the host is activated.
        host.AddComponent(new PoolManager { shootParticle = particle });
        Controller = (RunnerGameController)host.AddComponent(new RunnerGameController
        {
            sessionCurrency = Session,
            audioSource = audio,
            collectableImagePrefab = SceneObject.CreateTemplate("Coin Image"),
            shootSound = Shoot,
            positiveGateSound = Positive,
            negativeGateSound = Negative,
            collectableSound = Collect,
            upgradeButtonSound = Upgrade,
        });
        host.SetActive(true);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>
    /// Rounds up to whole frames. The small amount taken off first keeps float error from adding a
    /// frame: 0.35 s is 21 frames, and a quotient of 21.00001 would otherwise become 22.
    /// </summary>
    public void Seconds(float s) => Step((int)MathF.Ceiling(s / Frame - 1e-4f));

    /// <summary>A player on a straight track of <paramref name="length"/> along +z, shooting at <paramref name="fireRate"/>.</summary>
    public PlayerController AddPlayer(float length = 100, float fireRate = 1, float range = 10, float maxRange = 30)
    {
        // The follower sits on the parent and the player and gun hang below it, so movement along
        // the track carries them together. The parent is activated last, once all components
        // exist.
        var parent = World.Create(PlayerController.PlayerParentName);
        parent.SetActive(false);
        Follower = parent.AddComponent<TrackFollower>();
        Follower.Spline = new TrackSpline(Vector3.Zero, new Vector3(0, 0, length));
        var player = parent.CreateChild("Player");
        player.Tag = RunnerTags.Player;
        player.AddComponent<Body>().IsKinematic = true;
        // Raised by half its height, so the box spans y 0 to 1 and stands on the player's origin.
        player.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1, 0.6f), Center = new Vector3(0, 0.5f, 0) });
        Anim = player.AddComponent<Animator>();
        Anim.AddFloat(PlayerController.FireRateParameter, fireRate);
        // The event carries the name of PlayerController.Shooting and comes halfway through the
        // clip. The parameter sets the pace: at rate 4 one pass takes 0.25 s.
        Anim.AddState("Shoot", new AnimationClip("Shoot", 1).AddEvent(0.5f, "Shooting")).PaceFrom(PlayerController.FireRateParameter);
        // While this is off, stepping the world fires nothing, which lets ShootingTests count
        // shots it fires by hand. Automatic shots come only after StartRun.
        Anim.Enabled = false;

        var gun = player.CreateChild("Shooter");
        // Shots start at z 0.5 from the player and at height 0.5, the height at which triggers,
        // gates and obstacles are centred.
        gun.Transform.LocalPosition = new Vector3(0, 0.5f, 0.5f);
        var projectile = SceneObject.CreateTemplate("Projectile");
        projectile.AddComponent<Body>().IsKinematic = true;
        projectile.AddComponent(new SphereCollider { Radius = 0.15f });
        projectile.AddComponent(new Throwable { amount = Amount });
        gun.AddComponent(new ThrowablePoolManager { ThrowablePrefab = projectile });
        // The waiting times in the tests follow from speed 20: a range of 10 is flown in 0.5 s.
        Shooter = (Shooter)gun.AddComponent(new Shooter { range = range, maxRange = maxRange, throwableSpeed = 20 });

        var camera = World.Create("Run Camera").AddComponent<VirtualCamera>();
        Player = (PlayerController)player.AddComponent(new PlayerController
        {
            playerSpeed = Speed,
            platformLimits = new ClampVariable { MinValue = -2, MaxValue = 2 },
            amountValue = Amount,
            fireRate = FireRateUp,
            range = RangeUp,
            amount = AmountUp,
            gameCamera = camera,
            shooter = Shooter,
        });
        parent.SetActive(true);
        return Player;
    }

    /// <summary>Lets the player set itself up, then starts the run as the gameplay panel's shown event does.</summary>
    public void StartRun()
    {
        // AddPlayer must have been called before, since Player is null until then.
        Step();
        Player.SetGameplayPanelVariable();
    }

    /// <summary>A trigger box tagged <paramref name="tag"/> across the track at <paramref name="z"/>.</summary>
    public SceneObject Trigger(string tag, float z, float x = 0, Vector3? size = null, SceneObject? parent = null)
    {
        // The place is given in world space, even under a parent. With the default size a trigger
        // at z 8 spans z 7.75 to 8.25.
        var o = World.Create(tag + " " + z, parent);
        o.Tag = tag;
        o.Transform.Position = new Vector3(x, 0.5f, z);
        o.AddComponent(new BoxCollider { Size = size ?? new Vector3(1, 1, 0.5f) });
        return o;
    }

    /// <summary>
    /// Without a text the gate gets a label of its own; a test passes one in when it wants to hold
    /// the label itself.
    /// </summary>
    public GateController Gate(GateBuffType type, float amount, float z, float x = 0, SceneObject? parent = null,
        bool grow = false, Label3D? text = null)
    {
        var o = World.Create("Gate", parent);
        o.SetActive(false);
        o.Tag = RunnerTags.Gate;
        o.Transform.Position = new Vector3(x, 0.5f, z);
        o.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 2, 0.3f) });
        var positive = o.CreateChild("Positive");
        var negative = o.CreateChild("Negative");
        text ??= o.CreateChild("Text").AddComponent<Label3D>();
        var gate = (GateController)o.AddComponent(new GateController
        {
            currentGateBuffType = type,
            BuffAmount = amount,
            shouldIncreaseAmountPerLevel = grow,
            GateText = text,
            PositiveModel = positive,
            NegativeModel = negative,
        });
        o.SetActive(true);
        return gate;
    }

    /// <summary>
    /// The gates are 1.8 wide and centred at x -1 and 1, so they leave a gap of 0.2 in the middle.
    /// A player at x 0 is 0.6 wide and touches both.
    /// </summary>
    public SceneObject GatePair(float z, (GateBuffType, float) left, (GateBuffType, float) right)
    {
        var pair = World.Create("Gate Pair");
        pair.AddComponent<DoubleGateManager>();
        Gate(left.Item1, left.Item2, z, -1, pair);
        Gate(right.Item1, right.Item2, z, 1, pair);
        return pair;
    }

    /// <summary>A track obstacle (not part of the end wall).</summary>
    public ObstacleController TrackObstacle(float z, float health, float x = 0)
    {
        var o = World.Create("Obstacle " + z);
        o.SetActive(false);
        o.Tag = RunnerTags.Obstacle;
        o.Transform.Position = new Vector3(x, 0.5f, z);
        var box = o.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 0.5f) }) as BoxCollider;
        var text = o.CreateChild("Health").AddComponent<Label3D>();
        var obstacle = (ObstacleController)o.AddComponent(new ObstacleController { maxHealth = health, colliders = new Collider[] { box! }, healthText = text });
        o.SetActive(true);
        return obstacle;
    }

    /// <summary>
    /// A "LevelEnd" root with <paramref name="segments"/> wall segments, a money template and a back wall,
    /// and in each segment one obstacle per x given, at the segment's z.
    /// </summary>
    public SceneObject LevelEnd(int segments, float startZ, float segmentLength, float health, params float[] xs)
    {
        // Children are added in a fixed order: segments, money, back wall. Tests rely on it when
        // they reach the first block as GetChild(0).GetChild(0).
        var root = World.Create(ObstacleController.LevelEndRootName);
        root.SetActive(false);
        var managers = new List<EndGameManager>();
        for (int s = 0; s < segments; s++)
        {
            var seg = root.CreateChild("Segment " + s);
            seg.Transform.Position = new Vector3(0, 0, startZ + s * segmentLength);
            managers.Add((EndGameManager)seg.AddComponent(new EndGameManager { segmentIndex = s, lastSegment = s == segments - 1 }));
            foreach (var x in xs) WallObstacle(seg, x, health);
        }
        var money = root.CreateChild("Money");
        // Inactive in its own right, so the template stays off when the root is activated at the
        // end.
        money.SetActive(false);
        money.Tag = RunnerTags.Collectable;
        money.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.2f, 0.5f) });
        money.AddComponent(new MoneyCollectableController { moneyAmount = 5 });
        // A second pass, because the money object is made after the segments to leave them the
        // first child indices.
        foreach (var m in managers) m.moneyTemplate = money;
        // Has a tag but no collider; a test that wants a projectile to meet a level-end object
        // makes one with Trigger.
        var back = root.CreateChild("Back Wall");
        back.Tag = RunnerTags.LevelEndObject;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Places the block relative to its segment, so it takes the segment's z. It does not switch
    /// the block off while building; LevelEnd covers that by keeping the whole root inactive.
    /// </summary>
    public static ObstacleController WallObstacle(SceneObject segment, float x, float health)
    {
        var o = segment.CreateChild("Block");
        o.Tag = RunnerTags.Obstacle;
        o.Transform.LocalPosition = new Vector3(x, 0.5f, 0);
        var box = o.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 0.5f) }) as BoxCollider;
        o.CreateChild("Body");
        var text = o.CreateChild("Health").AddComponent<Label3D>();
        var pieces = o.CreateChild("Pieces").CreateChild("Hidden");
        for (int i = 0; i < 4; i++) pieces.CreateChild("Piece " + i).SetActive(false);
        return (ObstacleController)o.AddComponent(new ObstacleController { maxHealth = health, colliders = new Collider[] { box! }, healthText = text, hitPieces = pieces });
    }
}
