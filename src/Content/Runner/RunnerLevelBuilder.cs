/*
 * Turns a RunnerLayout into scene objects and hands back a RunnerLevel with the parts that later
 * code needs. The constructor prepares the prefabs, then Build does the work in a fixed order:
 * track length, floor, items, triggers, end wall, hand. BuildItem fills two collections as it
 * goes: the gate pairs on the level, and the bands, which BuildPlayer passes to the player. The
 * item, wall and player roots are created switched off and turned on at the end of Build, so their
 * components are wired together before they become active.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Animation;
using Glowline.Engine.Motion;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using static Glowline.Content.Runner.RunnerLook;

namespace Glowline.Content.Runner;

/// <summary>What a built runner level holds, for the content around it and for tests.</summary>
public sealed class RunnerLevel
{
    /// <summary>
    /// Null until Build fills it. BuildPlayer sets Follower, Shooter and then Player, and Build
    /// itself sets LevelEnd, so read these only from the level that Build returns.
    /// </summary>
    public PlayerController Player = null!;
    public TrackFollower Follower = null!;
    public Shooter Shooter = null!;
    public SceneObject LevelEnd = null!;
    /// <summary>
    /// Filled in the order of the layout's items. Only a GatePair adds an entry; single gates and
    /// the gates of the track pieces do not.
    /// </summary>
    public readonly List<DoubleGateManager> Pairs = new();
    /// <summary>
    /// One entry per wall segment, front to back, at the same index as in Markers and in the
    /// layout's Wall.
    /// </summary>
    public readonly List<EndGameManager> Segments = new();
    /// <summary>Each segment's marker plate in front of its rows (with its sign), by segment.</summary>
    public readonly List<SceneObject> Markers = new();
    /// <summary>
    /// Four units past the prize. It must be set before the end wall and the player are built, as
    /// the back wall and the spline both end by it.
    /// </summary>
    public float TrackLength;
    /// <summary>Where the stretch for two track pieces starts (null: the level has none).</summary>
    public float? PieceStart;
    /// <summary>One switched-off original of each of <see cref="RunnerPieces.All"/>, laid out from its own
    /// start, to be copied into the stretch, with the first gate of each (the one a placement may retune).</summary>
    public readonly List<(SceneObject Original, GateController FirstGate)> Pieces = new();
}

/// <summary>
/// Builds a <see cref="RunnerLayout"/> into a world: the track with its bands and slow zones, the hand
/// on its follower with the run camera, the gates, obstacles and money along the way, the camera and
/// stop-shooting triggers, and the "LevelEnd" root whose wall segments the level-end builder lays out.
/// </summary>
public sealed class RunnerLevelBuilder
{
    /// <summary>
    /// The floor, strips and triggers are twice this wide, 4.6 units. With the built-in limits of
    /// 1.9 either way, the hand's box, 0.3 to each side, reaches 2.2 and stays on the floor.
    /// </summary>
    public const float TrackHalfWidth = 2.3f;
    /// <summary>
    /// Sideways offset of a pair's gates: left at -1.1, right at 1.1.
    /// </summary>
    public const float LaneX = 1.1f;
    /// <summary>
    /// Start value of the animator parameter that paces the Shoot clip. One pass of the clip fires
    /// one shot, so this is a rate of fire and not a delay.
    /// </summary>
    public const float HandFireRate = 1.5f;
    public const float ShotRange = 10f;
    public const float ShotMaxRange = 18f;
    public const float ShotSpeed = 22f;
    /// <summary>
    /// Measured from the player's parent, which rides the track, and not from the Player child that
    /// holds the hand.
    /// </summary>
    public static readonly Vector3 RunCameraOffset = new(0, 5.5f, -7.5f);
    /// <summary>
    /// Degrees. From 5.5 units up, a pitch of 22 meets the ground about 13.6 units ahead of the
    /// camera, which is about 6 units in front of the followed parent.
    /// </summary>
    public static readonly Vector3 RunCameraEuler = new(22, 0, 0);

    private readonly World _world;
    private readonly RunnerLayout _layout;
    private readonly RunnerAssets _assets;
    private readonly RunnerPrefabs _prefabs;
    /// <summary>
    /// Read by position in BuildPlayer, so it needs at least three entries. A shorter array throws
    /// only there, after the track and wall have been created.
    /// </summary>
    private readonly UpgradeVariable[] _upgrades;

    /// <param name="upgrades">Fire rate, range and amount, in that order (the salon's upgrade list).</param>
    public RunnerLevelBuilder(World world, RunnerLayout layout, RunnerAssets assets, UpgradeVariable[] upgrades)
    {
        _world = world;
        _layout = layout;
        _assets = assets;
        _upgrades = upgrades;
        _prefabs = new RunnerPrefabs(assets.AmountValue, layout.CoinValue);
        // The wall growth is read once, here, and must reach the prefabs before BuildLevelEnd
        // hands them to the segments. The gates' growth is read later, as each gate is built.
        _prefabs.GrowWallWithLevel(assets.WallGrowthLevels.Value, assets.WallGrowthMultiplier.Value);
    }

    public RunnerPrefabs Prefabs => _prefabs;

    /// <summary>
    /// The order of the steps matters: the items fill the band list that the player takes, and the
    /// track length is needed by the end wall and the spline. Each call creates its own set of root
    /// objects in the world, so call it once per world.
    /// </summary>
    public RunnerLevel Build()
    {
        var level = new RunnerLevel();
        AddTextures(_world);
        // Includes the gap after the last segment. With WallZ 100, one segment of 5 rows and the
        // default spacing it is 100 + 5 × 3 + 4 = 119.
        float wallEnd = _layout.WallEndZ;
        level.TrackLength = _layout.PrizeZ + 4;

        var light = _world.Create("Sun");
        light.Transform.LocalRotation = Rotations.FromEuler(50, -30, 0);
        light.AddComponent<Light>();
        _world.Create("Main Camera").AddComponent<Camera>();

        BuildTrack(level.TrackLength);
        var bands = new List<SceneObject>();
        var world = _world.Create("Track Items");
        // Off while it is filled, because a pair's DoubleGateManager is added before the two gates
        // it manages exist.
        world.SetActive(false);
        foreach (var item in _layout.Items) BuildItem(world, item, bands, level);
        // Without a PieceCut, PieceStart stays null and Pieces stays empty.
        if (_layout.PieceCut is float pieceStart) BuildPieces(level, pieceStart);

        // Centred CameraLead before the wall. With WallZ 100 and the default lead of 8, the box
        // covers z 91 to 93.
        Trigger(world, RunnerTags.EndGameCamera, _layout.WallZ - _layout.CameraLead, 2);
        level.LevelEnd = BuildLevelEnd(level);
        // Fire stops once the last row is behind: the hand walks into the prize.
        Trigger(world, RunnerTags.EndShoot, wallEnd - _layout.SegmentGap / 2, 0.5f);

        // Must follow the item loop: the player is given this same band list, and it is the items
        // that fill it.
        BuildPlayer(level, bands);
        // The player is switched on last, so the hand starts on a track whose items and wall are
        // already active.
        world.SetActive(true);
        level.LevelEnd.SetActive(true);
        level.Player.Owner.Parent!.SetActive(true);
        return level;
    }

    // ---------------------------------------------------------------- track

    private void BuildTrack(float length)
    {
        var track = _world.Create("Track");
        var floor = track.CreateChild("Floor");
        // The floor runs from z = -10 to the track's end, so there is ground behind the start. For
        // a length of 130 the centre is 60 and the size 140. Half the thickness below zero puts
        // its top at y = 0, the height everything else stands on.
        floor.Transform.LocalPosition = new Vector3(0, -0.25f, length / 2 - 5);
        floor.Transform.LocalScale = new Vector3(TrackHalfWidth * 2, 0.5f, length + 10);
        Shape(floor, MeshKind.Box, Textured("Floor", FloorTexture, new Vector2(2, (length + 10) / 2)));
        for (int side = -1; side <= 1; side += 2)
        {
            var rail = track.CreateChild(side < 0 ? "Left Rail" : "Right Rail");
            // Half the rail's 0.3 width outside the floor's edge, so its inner face is flush with
            // the floor.
            rail.Transform.LocalPosition = new Vector3(side * (TrackHalfWidth + 0.15f), 0.1f, length / 2 - 5);
            rail.Transform.LocalScale = new Vector3(0.3f, 0.7f, length + 10);
            Shape(rail, MeshKind.Box, Solid("Rail", Rail));
        }
        MarkStatic(track);
    }

    /// <summary>
    /// Serves both the real track and the switched-off track pieces; the caller decides where bands
    /// and pairs are recorded. Most items are placed by world position, so the parent should stand
    /// at the origin. An item type without a case here places nothing and raises no error.
    /// </summary>
    private void BuildItem(SceneObject parent, TrackItem item, List<SceneObject> bands, RunnerLevel level)
    {
        switch (item)
        {
            case Band b:
                // Listed so that the player can scroll it. The slow zone's strip below is not
                // listed.
                bands.Add(Strip(parent, "Band", b.Z, b.Length, BandTexture));
                break;
            case SlowZone s:
                // Raised to 0.03, above a band's 0.01, so the two surfaces do not share a height
                // where they overlap.
                var zone = Strip(parent, "Slow Zone", s.Z, s.Length, SlowTexture, 0.03f);
                zone.Tag = RunnerTags.Slow;
                // The size is in the strip's own scaled space, so a unit box covers the whole
                // strip: for a length of 6, it is 6 along the track, 4.6 across and 2 high.
                zone.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 1), Center = new Vector3(0, 1, 0) });
                break;
            case GatePair p:
                var pair = parent.CreateChild("Gate Pair " + p.Z);
                pair.Transform.Position = new Vector3(0, 0, p.Z);
                level.Pairs.Add(pair.AddComponent<DoubleGateManager>());
                Gate(pair, -LaneX, p.Left);
                Gate(pair, LaneX, p.Right);
                break;
            case SingleGate g:
                // The holder carries only the z. The sideways offset goes to the gate itself, as
                // it does in a pair.
                var holder = parent.CreateChild("Gate " + g.Z);
                holder.Transform.Position = new Vector3(0, 0, g.Z);
                Gate(holder, g.X, g.Gate);
                break;
            case Block o:
                TrackObstacle(parent, o);
                break;
            case Coins c:
                // Z is the first coin's place: a count of 3 at Z 40 gives coins at 40, 41 and 42.
                // A count of 0 gives none.
                for (int i = 0; i < c.Count; i++)
                    _world.Instantiate(_prefabs.Coin, new Vector3(c.X, 0.6f, c.Z + i), Quaternion.Identity, parent);
                break;
        }
    }

    // The originals stand switched off at the origin; only their copies play.
    private void BuildPieces(RunnerLevel level, float start)
    {
        level.PieceStart = start;
        var holder = _world.Create("Track Pieces");
        // Build does not switch this root on, unlike the others.
        holder.SetActive(false);
        // BuildItem adds each gate pair to the level it is given. A throwaway level and band list
        // keep the originals out of the real level's Pairs and out of the player's bands.
        var scratch = new RunnerLevel();
        var noBands = new List<SceneObject>();
        foreach (var piece in RunnerPieces.All)
        {
            var original = holder.CreateChild(piece.Name);
            foreach (var item in piece.Items) BuildItem(original, item, noBands, scratch);
            // The holder is off, so a search of active objects only would miss the gate. In a pair
            // the left gate is created before the right.
            var first = original.GetComponentInChildren<GateController>(includeInactive: true);
            // Stops the build at once, since Pieces promises a first gate for each original.
            if (first == null) throw new InvalidOperationException($"Track piece '{piece.Name}' has no gate.");
            level.Pieces.Add((original, first));
        }
    }

    /// <summary>A flat strip across the track whose texture runs along it, so scrolling offset x moves it forward.</summary>
    private SceneObject Strip(SceneObject parent, string name, float z, float length, string texture, float height = 0.01f)
    {
        var o = parent.CreateChild(name + " " + z);
        // An item's Z is its near edge, while the object is placed by its centre: Z 20 with length
        // 6 is centred at 23 and covers 20 to 26.
        o.Transform.Position = new Vector3(0, height, z + length / 2);
        // The plane's x runs along the track, so texture x does too.
        o.Transform.LocalRotation = Rotations.FromEuler(0, -90, 0);
        // After the quarter turn, x is the length along the track and z is the width across it.
        o.Transform.LocalScale = new Vector3(length, 1, TrackHalfWidth * 2);
        Shape(o, MeshKind.Plane, Textured(name, texture, new Vector2(length / 2, 1)));
        return o;
    }

    /// <summary>
    /// The parent supplies the position along the track, and x is the offset within it. Both the
    /// positive and the negative look are made whatever the sign of the offer, and the
    /// GateController receives both.
    /// </summary>
    private void Gate(SceneObject parent, float x, GateOffer offer)
    {
        var o = parent.CreateChild(offer.Type + " Gate");
        o.Transform.LocalPosition = new Vector3(x, 0, 0);
        o.Tag = RunnerTags.Gate;
        o.AddComponent(new BoxCollider { Size = new Vector3(RunnerPrefabs.GateWidth, RunnerPrefabs.GateHeight, 0.3f), Center = new Vector3(0, RunnerPrefabs.GateHeight / 2, 0) });
        var positive = GateFrame(o, "Positive", GatePositive);
        var negative = GateFrame(o, "Negative", GateNegative);
        var panel = o.CreateChild("Panel");
        panel.Transform.LocalPosition = new Vector3(0, RunnerPrefabs.GateHeight / 2, 0);
        // The posts' inner faces are 0.07 inside the gate's width on each side and the glass ends
        // 0.1 inside, which leaves a 0.03 gap between them.
        panel.Transform.LocalScale = new Vector3(RunnerPrefabs.GateWidth - 0.2f, RunnerPrefabs.GateHeight - 0.2f, 1);
        var gradient = Shape(panel, MeshKind.Quad, Solid("Gate Glass", GatePositive.WithAlpha(0.35f), Shaders.Unlit));
        var text = o.CreateChild("Text");
        // Slightly towards the approaching hand, so the glass does not cover the text.
        text.Transform.LocalPosition = new Vector3(0, RunnerPrefabs.GateHeight * 0.6f, -0.05f);
        var label = Text3D(text, "", 0.45f);
        // Added last, with its references already set. The label is created empty and left to the
        // controller. Growth per level is on only when GateGrowthLevels is above 0; the built-in 6
        // turns it on.
        o.AddComponent(new GateController
        {
            currentGateBuffType = offer.Type,
            BuffAmount = offer.Value,
            GateText = label,
            PositiveModel = positive,
            NegativeModel = negative,
            GatePositiveMaterial = Solid("Gate +", GatePositive),
            GateNegativeMaterial = Solid("Gate -", GateNegative),
            GatePositiveGradientMaterial = Solid("Glass +", GatePositive.WithAlpha(0.35f), Shaders.Unlit),
            GateNegativeGradientMaterial = Solid("Glass -", GateNegative.WithAlpha(0.35f), Shaders.Unlit),
            GradientMeshRenderer = gradient,
            GateParticle = _prefabs.GateBurst,
            shouldIncreaseAmountPerLevel = _assets.GateGrowthLevels.Value > 0,
            numOfIncreasePerLevel = _assets.GateGrowthLevels.Value,
            increasePerLevelMultiplier = _assets.GateGrowthMultiplier.Value,
        });
    }

    /// <summary>
    /// Three boxes in a single renderer. The lintel is one post thickness wider than the gate, so
    /// it ends flush with the posts' outer faces: for a width of 2, both reach 1.07 from the
    /// centre.
    /// </summary>
    private static SceneObject GateFrame(SceneObject gate, string name, Color color)
    {
        var frame = gate.CreateChild(name);
        var r = frame.AddComponent<Renderer>();
        r.SharedMaterial = Solid(name, color);
        r.IsStatic = true;
        float w = RunnerPrefabs.GateWidth, h = RunnerPrefabs.GateHeight;
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(-w / 2, h / 2, 0), new Vector3(0.14f, h, 0.14f)));
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(w / 2, h / 2, 0), new Vector3(0.14f, h, 0.14f)));
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, h, 0), new Vector3(w + 0.14f, 0.14f, 0.14f)));
        return frame;
    }

    private void TrackObstacle(SceneObject parent, Block block)
    {
        var o = parent.CreateChild("Obstacle " + block.Z);
        o.Tag = RunnerTags.Obstacle;
        o.Transform.Position = new Vector3(block.X, 0, block.Z);
        // Narrower than the lane spacing, so blocks in neighbouring lanes stay apart and still leave no gap to slip through.
        var size = new Vector3(1.0f, 1.1f, 0.7f);
        // Raised by half its height to stand on the ground, and the same size as the visible body.
        // Blocks at x 0 and 1.1 leave 0.1 between them, against 0.6 for the hand's box.
        var box = new BoxCollider { Size = size, Center = new Vector3(0, size.Y / 2, 0) };
        o.AddComponent(box);
        var body = o.CreateChild("Body");
        body.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
        body.Transform.LocalScale = size;
        Shape(body, MeshKind.Box, Solid("Obstacle", Obstacle)).IsStatic = true;
        var text = o.CreateChild("Health");
        // Just in front of the face that the hand approaches: 0.35 for half the depth, plus 0.02.
        text.Transform.LocalPosition = new Vector3(0, size.Y * 0.55f, -size.Z / 2 - 0.02f);
        var label = Text3D(text, "", 0.6f);
        // The label and collider are set on the controller before ChangeHealth gives it the
        // block's health.
        var obstacle = o.AddComponent(new ObstacleController { showHealthText = true, colliders = new Collider[] { box }, healthText = label });
        ((ObstacleController)obstacle).ChangeHealth(block.Health);
    }

    /// <summary>
    /// An invisible box as wide as the floor and 3 high, so the hand cannot steer around it. z is
    /// its centre, with half the depth on either side. It has no behaviour of its own; the tag,
    /// also used as its name, tells what was hit.
    /// </summary>
    private static void Trigger(SceneObject parent, string tag, float z, float depth)
    {
        var o = parent.CreateChild(tag);
        o.Tag = tag;
        o.Transform.Position = new Vector3(0, 0, z);
        o.AddComponent(new BoxCollider { Size = new Vector3(TrackHalfWidth * 2, 3, depth), Center = new Vector3(0, 1.5f, 0) });
    }

    // ---------------------------------------------------------------- the end wall

    private SceneObject BuildLevelEnd(RunnerLevel level)
    {
        // The name comes from a constant on ObstacleController, so change it there and not here.
        var root = _world.Create(ObstacleController.LevelEndRootName);
        root.SetActive(false);
        // Advances by SegmentLength, the same sum as the layout's WallEndZ, so the segments end
        // where the track length and the stop-shooting trigger expect.
        float z = _layout.WallZ;
        int rowsBefore = 0;
        for (int i = 0; i < _layout.Wall.Count; i++)
        {
            var segment = _layout.Wall[i];
            var seg = root.CreateChild("Segment " + (i + 1));
            seg.Transform.Position = new Vector3(0, 0, z);
            var marker = seg.CreateChild("Marker");
            // The plate is 1.2 deep, so it lies from 1.8 to 0.6 units before the segment's start.
            marker.Transform.LocalPosition = new Vector3(0, 0.02f, -1.2f);
            var plate = marker.CreateChild("Plate");
            plate.Transform.LocalScale = new Vector3(TrackHalfWidth * 2, 1, 1.2f);
            Shape(plate, MeshKind.Plane, Solid("Marker", Gold)).IsStatic = true;
            var sign = marker.CreateChild("Sign");
            sign.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
            sign.Transform.LocalRotation = Rotations.FromEuler(90, 0, 0);
            // The plate reads the multiplier of the first row behind it, as the best-row sign does.
            Text3D(sign, WallRules.RowLabel(rowsBefore + 1), 0.8f, Color.FromHex("#2B2240"));
            // Added only after the sign is written. With segments of 5 and 4 rows, the signs use
            // rows 1 and 6.
            rowsBefore += segment.Rows;
            // Only the last segment shows the prize, so a layout with no wall segments has no
            // prize object.
            var manager = (EndGameManager)seg.AddComponent(new EndGameManager
            {
                obstaclePrefab = _prefabs.WallBlock,
                bigObstaclePrefab = _prefabs.BigBlock,
                bigPrizePrefab = _prefabs.Prize,
                obstacleStartHealth = segment.StartHealth,
                obstacleHealthIncrease = segment.HealthIncrease,
                obstacleHealthIncreaseOfIncrease = segment.IncreaseOfIncrease,
                bigObstacleExtraHealth = segment.BigExtraHealth,
                obstacleXAmount = _layout.RowSpread,
                obstacleZAmount = _layout.RowSpacing,
                bigObstacleAppearanceNumber = segment.BigEvery,
                showBigPrize = i == _layout.Wall.Count - 1,
                obstacleLength = segment.Rows,
                useHighscorePost = segment.Highscore,
                segmentIndex = i,
                lastSegment = i == _layout.Wall.Count - 1,
            });
            // The sign has to be on the manager before CreateLevelEnd runs. The money template is
            // set only after the loop, so CreateLevelEnd runs without it.
            if (segment.Highscore) AddHighscoreSign(seg, manager);
            manager.CreateLevelEnd();
            level.Segments.Add(manager);
            level.Markers.Add(marker);
            z += _layout.SegmentLength(segment);
        }
        // The money the obstacles copy, kept switched off beside the segments.
        var money = _world.Instantiate(_prefabs.Coin, Vector3.Zero, Quaternion.Identity, root);
        money.Name = "Money Template";
        // A single switched-off coin is shared by the segments. It is assigned while the root is
        // still off, before the wall goes live.
        money.SetActive(false);
        foreach (var manager in level.Segments) manager.moneyTemplate = money;
        var back = root.CreateChild("Back Wall");
        back.Tag = RunnerTags.LevelEndObject;
        // Three units past the prize. It is a collider without a visible shape, and reaches one
        // unit beyond the floor on each side.
        back.Transform.Position = new Vector3(0, 0, level.TrackLength - 1);
        back.AddComponent(new BoxCollider { Size = new Vector3(TrackHalfWidth * 2 + 2, 6, 0.5f), Center = new Vector3(0, 3, 0) });
        return root;
    }

    private static void AddHighscoreSign(SceneObject segment, EndGameManager manager)
    {
        var sign = segment.CreateChild("Highscore");
        sign.Tag = RunnerTags.Highscore;
        // Beside the track: the post stands clear of the right rail, whose outer face is at 2.6.
        sign.Transform.LocalPosition = new Vector3(TrackHalfWidth + 0.6f, 0, 0);
        var post = sign.CreateChild("Post");
        post.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        post.Transform.LocalScale = new Vector3(0.12f, 2.4f, 0.12f);
        Shape(post, MeshKind.Box, Solid("Post", Color.White));
        var board = sign.CreateChild("Board");
        board.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        board.Transform.LocalScale = new Vector3(1.2f, 0.6f, 0.1f);
        Shape(board, MeshKind.Box, Solid("Board", Color.FromHex("#2B2240")));
        var text = sign.CreateChild("Best");
        text.Transform.LocalPosition = new Vector3(0, 2.5f, -0.07f);
        // Runs before Text3D is put on the "Best" object, so the score text is added after the
        // marking.
        MarkStatic(sign);
        manager.highscoreSign = sign;
        manager.highscoreText = Text3D(text, "0", 0.4f, Gold);
    }

    // ---------------------------------------------------------------- the hand

    private void BuildPlayer(RunnerLevel level, List<SceneObject> bands)
    {
        // Two levels: this parent rides the spline and is followed by the camera, while the child
        // holds the hand, its collider and the shooter.
        var parent = _world.Create(PlayerController.PlayerParentName);
        parent.SetActive(false);
        var follower = parent.AddComponent<TrackFollower>();
        follower.Spline = new TrackSpline(Vector3.Zero, new Vector3(0, 0, level.TrackLength));
        level.Follower = follower;
        // Progress is measured to the start of the wall and not to the end of the track.
        parent.AddComponent(new Glowline.Game.UI.TrackProgress { follower = follower, finishDistance = _layout.WallZ });

        var player = parent.CreateChild("Player");
        player.Tag = RunnerTags.Player;
        // Kinematic, so code moves the hand and physics forces do not.
        player.AddComponent<Body>().IsKinematic = true;
        player.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.1f, 0.8f), Center = new Vector3(0, 0.55f, 0) });
        var handModel = HandModel(player);
        var gun = player.CreateChild("Shooter");
        gun.Transform.LocalPosition = new Vector3(0, 0.75f, 0.7f);
        // Level 1 has two projectiles in the air at once; upgraded fire rate and range keep more flying.
        gun.AddComponent(new ThrowablePoolManager { ThrowablePrefab = _prefabs.Projectile, preparedCount = 8 });
        var shooter = (Shooter)gun.AddComponent(new Shooter { range = ShotRange, maxRange = ShotMaxRange, throwableSpeed = ShotSpeed, power = 1, maxPower = 10 });
        var sleeveModel = Sleeve(player);
        level.Shooter = shooter;

        var anim = player.AddComponent<Animator>();
        // The Shoot state takes its pace from this parameter by name, so both use the same
        // constant.
        anim.AddFloat(PlayerController.FireRateParameter, HandFireRate);
        // One shot per pass: the index finger flicks and the shot leaves at the flick's peak.
        var clip = new AnimationClip("Shoot", 1f)
            .AddPose("Hand", 0f, Vector3.Zero, Vector3.Zero)
            .AddPose("Hand", 0.45f, new Vector3(0, 0, -0.06f), new Vector3(-8, 0, 0))
            .AddPose("Hand", 0.55f, new Vector3(0, 0, 0.04f), new Vector3(4, 0, 0))
            .AddPose("Hand", 1f, Vector3.Zero, Vector3.Zero)
            .AddEvent(0.5f, "Shooting");
        anim.AddState("Shoot", clip).PaceFrom(PlayerController.FireRateParameter);
        // Starts disabled: the clip does not play, and so raises no "Shooting" event, until
        // something enables the animator.
        anim.Enabled = false;

        var camera = _world.Create("Run Camera");
        camera.Transform.LocalRotation = Rotations.FromEuler(RunCameraEuler.X, RunCameraEuler.Y, RunCameraEuler.Z);
        var vcam = camera.AddComponent<VirtualCamera>();
        vcam.Follow = parent.Transform;
        vcam.FollowOffset = RunCameraOffset;

        // Added last, as it takes the camera, shooter, models and band list made above. The
        // upgrades are picked by index, so their order must match the constructor's.
        level.Player = (PlayerController)player.AddComponent(new PlayerController
        {
            playerSpeed = _assets.PlayerSpeed,
            platformLimits = _assets.PlatformLimits,
            bandSpeed = _layout.BandSpeed,
            amountValue = _assets.AmountValue,
            fireRate = _upgrades[0],
            range = _upgrades[1],
            amount = _upgrades[2],
            gameCamera = vcam,
            bandList = bands,
            moneyPrefab = _prefabs.Coin,
            shooter = shooter,
            handModel = handModel,
            sleeveModel = sleeveModel,
        });
    }

    /// <summary>A pointing hand of primitives: palm, curled fingers, thumb and the index finger aimed ahead.</summary>
    private static Renderer HandModel(SceneObject player)
    {
        // The Shoot clip's poses are keyed to the name "Hand", so renaming this child means
        // renaming them too.
        var hand = player.CreateChild("Hand");
        hand.Transform.LocalPosition = new Vector3(0, 0.8f, 0.1f);
        hand.Transform.LocalScale = new Vector3(1.9f);
        var r = hand.AddComponent<Renderer>();
        // Parts choose their material by index: 0 is skin, used unless a part says otherwise, and
        // 1 is the nail.
        r.SharedMaterials = new[] { Solid("Skin", Skin), Solid("Nail", Nail) };
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 0, 0), new Vector3(0.5f, 0.22f, 0.5f)));
        // Index finger pointing forward, with a nail.
        r.Parts.Add(new MeshPart(MeshKind.Capsule, new Vector3(-0.16f, 0.05f, 0.42f), new Vector3(0.12f, 0.2f, 0.12f), Rotations.FromEuler(90, 0, 0)));
        r.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(-0.16f, 0.11f, 0.6f), new Vector3(0.09f, 0.02f, 0.08f), 1));
        // Three fingers curled under the palm.
        for (int i = 0; i < 3; i++)
            r.Parts.Add(new MeshPart(MeshKind.Capsule, new Vector3(-0.02f + i * 0.13f, -0.06f, 0.3f), new Vector3(0.12f, 0.1f, 0.12f), Rotations.FromEuler(90, 0, 0)));
        // Thumb up, cocked like a hammer.
        r.Parts.Add(new MeshPart(MeshKind.Capsule, new Vector3(-0.28f, 0.16f, 0.08f), new Vector3(0.12f, 0.14f, 0.12f), Rotations.FromEuler(-20, 0, 30)));
        return r;
    }

    private static Renderer Sleeve(SceneObject player)
    {
        var sleeve = player.CreateChild("Sleeve");
        sleeve.Transform.LocalPosition = new Vector3(0, 0.5f, -0.85f);
        sleeve.Transform.LocalRotation = Rotations.FromEuler(75, 0, 0);
        sleeve.Transform.LocalScale = new Vector3(0.42f, 0.45f, 0.3f);
        // The colour needs its class name, because inside this class plain Sleeve means this
        // method.
        return Shape(sleeve, MeshKind.Cylinder, Solid("Sleeve", RunnerLook.Sleeve));
    }
}
