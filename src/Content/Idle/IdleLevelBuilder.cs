using System.Globalization;
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Animation;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;
using Glowline.Game.Modes.Idle;
using static Glowline.Content.Idle.IdleLook;

namespace Glowline.Content.Idle;

/// <summary>What a built idle level holds, for the content around it and for tests.</summary>
public sealed class IdleLevel
{
    public IdlePlayerController Player = null!;
    public readonly List<CollectZoneController> Zones = new();
    public readonly List<GenerateZoneController> Sites = new();
}

/// <summary>
/// Builds an <see cref="IdleLayout"/> into a world: the fenced ground, light and follow camera, the
/// character with its carried-stack anchor and capacity label, the collection zones with their piles
/// and the construction sites with their need lines and rising buildings.
/// </summary>
public sealed class IdleLevelBuilder
{
    public const float ZoneSize = 3f;
    public const float ZoneHeight = 2f;
    /// <summary>A site's pad lies this far behind its origin, so the need lines (at −1, −2, …) stay in front of it.</summary>
    public const float SitePadZ = 1.8f;
    public const float SiteBuildingZ = SitePadZ + 2.7f;
    public const float BuildingWidth = 2.4f;
    public const float FenceHeight = 0.6f;
    public const float GroundClearance = 0.03f;
    /// <summary>
    /// The camera looks a little ahead of the builder (+z), where the sites are, rather than at the fence
    /// behind. It stands far enough back that sites a few steps ahead show below the HUD's title and
    /// level bar rather than under them.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 15f, -9.5f);
    public static readonly Vector3 CameraEuler = new(48, 0, 0);
    /// <summary>
    /// From the site that ends the level to the camera that frames it at the end: further back than the
    /// follow camera and ahead of it, so the house stands small between the reward card and the next button.
    /// </summary>
    public static readonly Vector3 EndCameraOffset = new(0, 22f, -12f);
    /// <summary>A collection zone's pile stands at the back of its pad, clear of where the builder stops.</summary>
    public const float PileZ = 0.85f;
    /// <summary>The carried stack's anchor on the character, behind its back.</summary>
    public static readonly Vector3 StackAnchor = new(0, 0.75f, -0.62f);

    private readonly World _world;
    private readonly IdleLayout _layout;
    private readonly FloatVariable _playerSpeed;
    private int _sites;

    public IdleLevelBuilder(World world, IdleLayout layout, FloatVariable playerSpeed)
    {
        _world = world;
        _layout = layout;
        _playerSpeed = playerSpeed;
    }

    public IdleLevel Build()
    {
        var level = new IdleLevel();
        AddTextures(_world);
        var sun = _world.Create("Sun");
        sun.Transform.LocalRotation = Rotations.FromEuler(55, -35, 0);
        sun.AddComponent<Light>();
        _world.Create("Main Camera").AddComponent<Camera>().ClearColor = Color.FromHex("#BFE6FF");

        var root = _world.Create("Idle Ground");
        root.SetActive(false);
        BuildGround(root);
        foreach (var spot in _layout.Zones) level.Zones.Add(BuildCollectZone(root, spot));
        foreach (var spot in _layout.Sites) level.Sites.Add(BuildSite(root, spot));
        level.Player = BuildPlayer(root);

        var follow = _world.Create("Follow Camera");
        follow.Transform.LocalRotation = Rotations.FromEuler(CameraEuler);
        var offset = CameraOffset * _layout.CameraDistance;
        follow.Transform.Position = level.Player.Transform.Position + offset;
        var cam = follow.AddComponent<VirtualCamera>();
        cam.Follow = level.Player.Transform;
        cam.FollowOffset = offset;

        var end = _world.Create("Finished Site Camera");
        end.Transform.LocalRotation = Rotations.FromEuler(CameraEuler);
        var endView = end.AddComponent<VirtualCamera>();
        endView.Priority = cam.Priority + 10;
        endView.Enabled = false;
        end.AddComponent(new FinishedSiteCamera { view = endView, sites = level.Sites.ToArray(), offset = EndCameraOffset });

        root.SetActive(true);
        return level;
    }

    // ---------------------------------------------------------------- ground

    private void BuildGround(SceneObject root)
    {
        var size = _layout.Ground;
        Fixed(Piece(root, "Ground", MeshKind.Box, new Vector3(0, -0.25f, 0), new Vector3(size.X, 0.5f, size.Y),
            new Material("Grass", Color.White) { MainTexture = GrassTexture, MainTextureScale = new Vector2(size.X / 4, size.Y / 4) }));
        var fence = Lit("Fence", Fence);
        // Solid walls: the character's body is pushed back at the edge of the ground.
        for (int side = -1; side <= 1; side += 2)
        {
            Wall(root, "Fence " + (side < 0 ? "Left" : "Right"), new Vector3(side * (size.X / 2 + 0.15f), FenceHeight / 2, 0), new Vector3(0.3f, FenceHeight, size.Y + 0.6f), fence);
            Wall(root, "Fence " + (side < 0 ? "Front" : "Back"), new Vector3(0, FenceHeight / 2, side * (size.Y / 2 + 0.15f)), new Vector3(size.X + 0.6f, FenceHeight, 0.3f), fence);
        }
    }

    /// <summary>Marks a piece as staying where it is built, so the window may draw it merged with its neighbours.</summary>
    private static SceneObject Fixed(SceneObject piece)
    {
        piece.GetComponent<Renderer>()!.IsStatic = true;
        return piece;
    }

    private static void Wall(SceneObject root, string name, Vector3 position, Vector3 size, Material m)
    {
        var wall = Fixed(Piece(root, name, MeshKind.Box, position, size, m));
        // Taller than it looks, so nothing slips over it.
        wall.AddComponent(new BoxCollider { IsTrigger = false, Size = new Vector3(1, 4, 1), Center = new Vector3(0, 1.5f, 0) });
    }

    // ---------------------------------------------------------------- zones

    /// <summary>The part every zone shares: the tagged trigger volume, the pad and the fill ring.</summary>
    private static (SceneObject Zone, Renderer Ring) ZoneBase(SceneObject parent, string name, Vector3 position, float padZ, Color padColor, Color ringColor)
    {
        var o = parent.CreateChild(name);
        o.Tag = ZoneController.Tag;
        // Lifted a hair so the need lines and labels lying at the zone's height stay above the grass.
        o.Transform.LocalPosition = position + new Vector3(0, GroundClearance, 0);
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(ZoneSize, ZoneHeight, ZoneSize), Center = new Vector3(0, ZoneHeight / 2, padZ) });
        Fixed(Piece(o, "Pad", MeshKind.Box, new Vector3(0, 0.01f, padZ), new Vector3(ZoneSize + 0.2f, 0.04f, ZoneSize + 0.2f), Lit(name + " Pad", padColor)));
        var ring = Piece(o, "Ring", MeshKind.Plane, new Vector3(0, 0.05f, padZ), new Vector3(ZoneSize, 1, ZoneSize), RingOf(ringColor));
        return (o, ring.GetComponent<Renderer>()!);
    }

    private static Label3D FlatText(SceneObject parent, string name, Vector3 position, string text, float size, Color color)
    {
        var label = Text(parent, name, position, text, size, color);
        label.Transform.LocalRotation = Rotations.FromEuler(90, 0, 0);
        return label;
    }

    private CollectZoneController BuildCollectZone(SceneObject root, CollectSpot spot)
    {
        var kind = IdleKinds.Get(spot.Kind);
        var color = IdleKinds.ColorOf(kind);
        var (o, ring) = ZoneBase(root, "Collect " + kind.resourceString, spot.Position, 0, Pad, color);
        var pile = o.CreateChild("Pile");
        pile.Transform.LocalPosition = new Vector3(0, 0, PileZ);
        // The name lies well in front of the pad: the zone's MAX label floats over the pad's front edge.
        var label = GroundSigns.Add(o, "Label", new Vector3(0, 0.02f, -(ZoneSize / 2 + 0.85f)), kind.resourceString, 0.6f);
        var max = Text(o, "Max", Vector3.Zero, "MAX", 0.7f, Gold);
        max.Owner.AddComponent<MaxTextController>();
        max.Owner.SetActive(false);
        return (CollectZoneController)o.AddComponent(new CollectZoneController
        {
            zoneSpriteRenderer = ring,
            createdResorucesParent = pile.Transform,
            maxText = max.Owner,
            resourceData = kind,
            initialPosition = new Vector3(0, 0.06f, 0),
            totalCapacity = spot.PileCapacity,
            resourceTextField = label,
        });
    }

    private GenerateZoneController BuildSite(SceneObject root, SiteSpot spot)
    {
        var (o, ring) = ZoneBase(root, "Site " + spot.Name, spot.Position, SitePadZ, SitePad, Color.White);
        var template = FlatText(o, "Need Line", new Vector3(0, 0.06f, 0), "", GenerateZoneController.NeedLineSize, TextColor);
        template.Owner.SetActive(false);

        var needs = new GenerateZoneController.NeededResources[spot.Needs.Length];
        float columnHeight = 0;
        int longest = 0;
        for (int i = 0; i < needs.Length; i++)
        {
            var kind = IdleKinds.Get(spot.Needs[i].Kind);
            needs[i] = new GenerateZoneController.NeededResources(kind, spot.Needs[i].Count);
            columnHeight += kind.resourceHeight * Math.Max(spot.Needs[i].Count, 0);
            longest = Math.Max(longest, kind.resourceString.Length + 1 + Math.Max(spot.Needs[i].Count, 0).ToString(CultureInfo.InvariantCulture).Length);
        }
        // One plate width for all the site's lines, wide enough for the first count, so they line up.
        GroundSigns.Underlay(template, longest);

        // Delivered items stack inside the building, which rises around them as the needs fall.
        var target = o.CreateChild("Target");
        target.Transform.LocalPosition = new Vector3(0, 0, SiteBuildingZ);
        var building = o.CreateChild("Building");
        building.Transform.LocalPosition = new Vector3(0, 0, SiteBuildingZ);
        float height = MathF.Max(2.2f, columnHeight + 0.3f);
        var ghost = Piece(building, "Ghost", MeshKind.Box, new Vector3(0, height / 2, 0), new Vector3(BuildingWidth, height, BuildingWidth), new Material("Ghost", Ghost, Shaders.Unlit));
        var (walls, roof) = BuildHouse(building, height, _sites++);
        roof.SetActive(false);
        // The name lies on the ground before the building's door, below the HUD whatever the building's height.
        GroundSigns.Add(building, "Sign", new Vector3(0, 0.02f, -(BuildingWidth / 2 + 0.42f)), spot.Name, 0.5f);

        var site = (GenerateZoneController)o.AddComponent(new GenerateZoneController
        {
            zoneSpriteRenderer = ring,
            creationZoneTarget = target.Transform,
            creationZoneTextField = template,
            neededResources = needs,
            initialPosition = Vector3.Zero,
            reward = spot.Reward,
        });
        building.AddComponent(new ConstructionView { site = site, building = walls.Transform, fullHeight = height, ghost = ghost, roof = roof });
        return site;
    }

    /// <summary>
    /// A little house of <paramref name="height"/>: the walls with corner posts and a plinth, which rise
    /// as the site fills, and what the finished house gains, shown at once when it is done: a gabled
    /// roof with eaves and a chimney, a door and two windows. Sites take turns through the roof colours.
    /// </summary>
    private static (SceneObject Walls, SceneObject Finish) BuildHouse(SceneObject building, float height, int index)
    {
        const float w = BuildingWidth;
        var wallMaterial = Lit("Walls", Walls);
        var trim = Lit("Trim", WallTrim);
        // Unit height: the view scales the walls' y from 0 to the full height.
        var walls = building.CreateChild("Walls");
        var wr = walls.AddComponent<Renderer>();
        wr.SharedMaterials = new[] { wallMaterial, trim };
        wr.Parts.Add(new MeshPart(MeshKind.Box, Vector3.Zero, new Vector3(w, 1, w)));
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -w / 2 : w / 2, z = (i & 2) == 0 ? -w / 2 : w / 2;
            wr.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(x, 0, z), new Vector3(0.22f, 1, 0.22f), 1));
        }
        wr.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, -0.45f, 0), new Vector3(w + 0.1f, 0.1f, w + 0.1f), 1));

        var finish = building.CreateChild("Roof");
        var roofMaterial = Lit("Roof", Roofs[index % Roofs.Length]);
        var fr = finish.AddComponent<Renderer>();
        // Shown once the house is done; a site restored finished from the save shows it from the start.
        fr.IsStatic = true;
        fr.SharedMaterials = new[] { roofMaterial, wallMaterial, trim, Lit("Door", Door), Lit("Window", Window), Lit("Chimney", Chimney) };
        // The gable: a box turned 45° about the ridge, its lower half hidden in the walls.
        float side = w / MathF.Sqrt(2);
        fr.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, height, 0), new Vector3(side, side, w - 0.02f), Rotations.FromEuler(0, 0, 45), 1));
        // Two roof boards on the gable's slopes, reaching past the walls as eaves.
        float board = side + 0.45f, lift = 0.07f;
        for (int s = -1; s <= 1; s += 2)
        {
            var mid = new Vector3(s * (w / 4 + lift * 0.7f), height + w / 4 + lift * 0.7f, 0);
            fr.Parts.Add(new MeshPart(MeshKind.Box, mid, new Vector3(board, 0.12f, w + 0.4f), Rotations.FromEuler(0, 0, -s * 45)));
        }
        fr.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, height + w / 2 + 0.1f, 0), new Vector3(0.2f, 0.2f, w + 0.42f), Rotations.FromEuler(0, 0, 45), 2));
        fr.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(w * 0.25f, height + w * 0.25f + 0.95f, w * 0.12f), new Vector3(0.34f, 1.0f, 0.34f), 5));
        float front = -w / 2 - 0.03f;
        fr.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 0.5f, front), new Vector3(0.62f, 1.0f, 0.06f), 3));
        fr.Parts.Add(new MeshPart(MeshKind.Sphere, new Vector3(0.2f, 0.5f, front - 0.04f), new Vector3(0.08f), 2));
        float windowY = MathF.Min(1.45f, height - 0.55f);
        for (int s = -1; s <= 1; s += 2)
        {
            fr.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(s * 0.78f, windowY, front), new Vector3(0.52f, 0.52f, 0.05f), 2));
            fr.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(s * 0.78f, windowY, front - 0.02f), new Vector3(0.4f, 0.4f, 0.05f), 4));
        }
        return (walls, finish);
    }

    // ---------------------------------------------------------------- character

    private IdlePlayerController BuildPlayer(SceneObject root)
    {
        var o = root.CreateChild("Idle Player");
        o.Transform.LocalPosition = _layout.PlayerStart;
        var body = o.AddComponent<Body>();
        body.UseGravity = false;
        o.AddComponent(new SphereCollider { IsTrigger = false, Radius = 0.45f, Center = new Vector3(0, 0.6f, 0) });

        var model = o.CreateChild("Model");
        BuildFigure(model);
        var anchor = o.CreateChild("Stack");
        anchor.Transform.LocalPosition = StackAnchor;

        var max = Text(o, "Max", IdlePlayerController.MaxTextOffset, "MAX", 0.8f, Gold);
        max.Owner.SetActive(false);

        AddAnimator(o);
        return (IdlePlayerController)o.AddComponent(new IdlePlayerController
        {
            playerSpeed = _playerSpeed,
            collectedResourceTarget = anchor.Transform,
            maxResourceCapacity = _layout.CarryCapacity,
            maxText = max.Owner,
        });
    }

    /// <summary>A builder in a hard hat with a carrying frame on the back. Limbs hang from their joints so poses swing them.</summary>
    private static void BuildFigure(SceneObject model)
    {
        var shirt = Lit("Shirt", Shirt);
        var skin = Lit("Skin", Skin);
        var trousers = Lit("Trousers", Trousers);
        var helmet = Lit("Helmet", Helmet);
        var dark = Lit("Eyes", Color.FromHex("#2B2240"));
        for (int side = -1; side <= 1; side += 2)
        {
            var leg = model.CreateChild(side < 0 ? "Left Leg" : "Right Leg");
            leg.Transform.LocalPosition = new Vector3(side * 0.15f, 0.72f, 0);
            var r = leg.AddComponent<Renderer>();
            r.SharedMaterial = trousers;
            r.Parts.Add(new MeshPart(MeshKind.Capsule, new Vector3(0, -0.34f, 0), new Vector3(0.22f, 0.2f, 0.22f)));

            var arm = model.CreateChild(side < 0 ? "Left Arm" : "Right Arm");
            arm.Transform.LocalPosition = new Vector3(side * 0.36f, 1.28f, 0);
            var a = arm.AddComponent<Renderer>();
            a.SharedMaterials = new[] { shirt, skin };
            a.Parts.Add(new MeshPart(MeshKind.Capsule, new Vector3(0, -0.22f, 0), new Vector3(0.16f, 0.16f, 0.16f)));
            a.Parts.Add(new MeshPart(MeshKind.Sphere, new Vector3(0, -0.48f, 0), new Vector3(0.15f), 1));
        }
        var torso = model.CreateChild("Torso");
        torso.Transform.LocalPosition = new Vector3(0, 1.02f, 0);
        var t = torso.AddComponent<Renderer>();
        t.SharedMaterials = new[] { shirt, skin, helmet, dark, Lit("Frame", Color.FromHex("#8A5A33")) };
        t.Parts.Add(new MeshPart(MeshKind.Capsule, new Vector3(0, 0, 0), new Vector3(0.56f, 0.3f, 0.4f)));
        t.Parts.Add(new MeshPart(MeshKind.Sphere, new Vector3(0, 0.6f, 0), new Vector3(0.42f), 1));
        t.Parts.Add(new MeshPart(MeshKind.Cylinder, new Vector3(0, 0.78f, 0), new Vector3(0.44f, 0.16f, 0.44f), 2));
        t.Parts.Add(new MeshPart(MeshKind.Cylinder, new Vector3(0, 0.72f, 0.04f), new Vector3(0.56f, 0.03f, 0.58f), 2));
        t.Parts.Add(new MeshPart(MeshKind.Sphere, new Vector3(-0.08f, 0.63f, 0.19f), new Vector3(0.06f), 3));
        t.Parts.Add(new MeshPart(MeshKind.Sphere, new Vector3(0.08f, 0.63f, 0.19f), new Vector3(0.06f), 3));
        t.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, -0.05f, -0.3f), new Vector3(0.5f, 0.55f, 0.1f), 4));
        t.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, -0.3f, -0.45f), new Vector3(0.6f, 0.06f, 0.35f), 4));
    }

    /// <summary>Idle bob, a run cycle, and a carrying pose with the arms reaching back to the stack.</summary>
    private static void AddAnimator(SceneObject o)
    {
        var anim = o.AddComponent<Animator>();
        anim.AddBool(IdlePlayerController.RunParameter);
        anim.AddBool(IdlePlayerController.HoldParameter);
        anim.AddState("Run Hold", Run(holding: true)).WhenTrue(IdlePlayerController.RunParameter).WhenTrue(IdlePlayerController.HoldParameter);
        anim.AddState("Run", Run(holding: false)).WhenTrue(IdlePlayerController.RunParameter);
        anim.AddState("Hold", Stand(holding: true)).WhenTrue(IdlePlayerController.HoldParameter);
        anim.AddState("Idle", Stand(holding: false));
    }

    private static readonly Vector3 LeftLeg = new(-0.15f, 0.72f, 0), RightLeg = new(0.15f, 0.72f, 0);
    private static readonly Vector3 LeftArm = new(-0.36f, 1.28f, 0), RightArm = new(0.36f, 1.28f, 0);
    private static readonly Vector3 TorsoAt = new(0, 1.02f, 0);
    private const float HoldAngle = 50f;
    /// <summary>Carrying, the arms also open sideways to hold the stack by its sides.</summary>
    private const float HoldRoll = 12f;

    private static AnimationClip Run(bool holding)
    {
        var clip = new AnimationClip(holding ? "Run Hold" : "Run", 0.5f);
        for (int k = 0; k <= 2; k++)
        {
            float time = k * 0.25f;
            float swing = k == 1 ? -35f : 35f;
            clip.AddPose("Model/Left Leg", time, LeftLeg, new Vector3(swing, 0, 0));
            clip.AddPose("Model/Right Leg", time, RightLeg, new Vector3(-swing, 0, 0));
            clip.AddPose("Model/Left Arm", time, LeftArm, holding ? new Vector3(HoldAngle, 0, -HoldRoll) : new Vector3(-swing, 0, 0));
            clip.AddPose("Model/Right Arm", time, RightArm, holding ? new Vector3(HoldAngle, 0, HoldRoll) : new Vector3(swing, 0, 0));
            clip.AddPose("Model/Torso", time, TorsoAt + new Vector3(0, k == 1 ? 0.05f : 0, 0), new Vector3(6, 0, 0));
        }
        return clip;
    }

    private static AnimationClip Stand(bool holding)
    {
        var clip = new AnimationClip(holding ? "Hold" : "Idle", 1.2f);
        for (int k = 0; k <= 2; k++)
        {
            float time = k * 0.6f;
            float lift = k == 1 ? 0.025f : 0;
            clip.AddPose("Model/Left Leg", time, LeftLeg, Vector3.Zero);
            clip.AddPose("Model/Right Leg", time, RightLeg, Vector3.Zero);
            clip.AddPose("Model/Left Arm", time, LeftArm, new Vector3(holding ? HoldAngle : 0, 0, holding ? -HoldRoll : -4));
            clip.AddPose("Model/Right Arm", time, RightArm, new Vector3(holding ? HoldAngle : 0, 0, holding ? HoldRoll : 4));
            clip.AddPose("Model/Torso", time, TorsoAt + new Vector3(0, lift, 0), Vector3.Zero);
        }
        return clip;
    }
}
