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
    /// <summary>The camera looks a little ahead of the builder (+z), where the sites are, rather than at the fence behind.</summary>
    public static readonly Vector3 CameraOffset = new(0, 12.5f, -7.5f);
    public static readonly Vector3 CameraEuler = new(50, 0, 0);
    /// <summary>The carried stack's anchor on the character, behind its back.</summary>
    public static readonly Vector3 StackAnchor = new(0, 0.75f, -0.62f);

    private readonly World _world;
    private readonly IdleLayout _layout;
    private readonly FloatVariable _playerSpeed;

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
        follow.Transform.Position = level.Player.Transform.Position + CameraOffset;
        var cam = follow.AddComponent<VirtualCamera>();
        cam.Follow = level.Player.Transform;
        cam.FollowOffset = CameraOffset;

        root.SetActive(true);
        return level;
    }

    // ---------------------------------------------------------------- ground

    private void BuildGround(SceneObject root)
    {
        var size = _layout.Ground;
        var ground = Piece(root, "Ground", MeshKind.Box, new Vector3(0, -0.25f, 0), new Vector3(size.X, 0.5f, size.Y),
            new Material("Grass", Color.White) { MainTexture = GrassTexture, MainTextureScale = new Vector2(size.X / 4, size.Y / 4) });
        _ = ground;
        var fence = Lit("Fence", Fence);
        // Solid walls: the character's body is pushed back at the edge of the ground.
        for (int side = -1; side <= 1; side += 2)
        {
            Wall(root, "Fence " + (side < 0 ? "Left" : "Right"), new Vector3(side * (size.X / 2 + 0.15f), FenceHeight / 2, 0), new Vector3(0.3f, FenceHeight, size.Y + 0.6f), fence);
            Wall(root, "Fence " + (side < 0 ? "Front" : "Back"), new Vector3(0, FenceHeight / 2, side * (size.Y / 2 + 0.15f)), new Vector3(size.X + 0.6f, FenceHeight, 0.3f), fence);
        }
    }

    private static void Wall(SceneObject root, string name, Vector3 position, Vector3 size, Material m)
    {
        var wall = Piece(root, name, MeshKind.Box, position, size, m);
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
        Piece(o, "Pad", MeshKind.Box, new Vector3(0, 0.01f, padZ), new Vector3(ZoneSize + 0.2f, 0.04f, ZoneSize + 0.2f), Lit(name + " Pad", padColor));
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
        var label = FlatText(o, "Label", new Vector3(0, 0.07f, -(ZoneSize / 2 + 0.45f)), "", 0.7f, TextColor);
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
        var template = FlatText(o, "Need Line", new Vector3(0, 0.07f, 0), "", GenerateZoneController.NeedLineSize, TextColor);
        template.Owner.SetActive(false);

        var needs = new GenerateZoneController.NeededResources[spot.Needs.Length];
        float columnHeight = 0;
        for (int i = 0; i < needs.Length; i++)
        {
            var kind = IdleKinds.Get(spot.Needs[i].Kind);
            needs[i] = new GenerateZoneController.NeededResources(kind, spot.Needs[i].Count);
            columnHeight += kind.resourceHeight * Math.Max(spot.Needs[i].Count, 0);
        }

        // Delivered items stack inside the building, which rises around them as the needs fall.
        var target = o.CreateChild("Target");
        target.Transform.LocalPosition = new Vector3(0, 0, SiteBuildingZ);
        var building = o.CreateChild("Building");
        building.Transform.LocalPosition = new Vector3(0, 0, SiteBuildingZ);
        float height = MathF.Max(2.2f, columnHeight + 0.3f);
        var ghost = Piece(building, "Ghost", MeshKind.Box, new Vector3(0, height / 2, 0), new Vector3(BuildingWidth, height, BuildingWidth), new Material("Ghost", Ghost, Shaders.Unlit));
        var walls = Piece(building, "Walls", MeshKind.Box, Vector3.Zero, new Vector3(BuildingWidth, 0.001f, BuildingWidth), Lit("Walls", Walls));
        var roof = Piece(building, "Roof", MeshKind.Cone, new Vector3(0, height + 0.6f, 0), new Vector3(BuildingWidth + 0.5f, 1.2f, BuildingWidth + 0.5f), Lit("Roof", Roof));
        roof.SetActive(false);
        // The name stands on the ground in front of the building, below the HUD whatever the building's height.
        Text(building, "Sign", new Vector3(0, 0.4f, -(BuildingWidth / 2 + 0.08f)), spot.Name, 0.45f, Color.FromHex("#2B2240"));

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

    private static AnimationClip Run(bool holding)
    {
        var clip = new AnimationClip(holding ? "Run Hold" : "Run", 0.5f);
        for (int k = 0; k <= 2; k++)
        {
            float time = k * 0.25f;
            float swing = k == 1 ? -35f : 35f;
            clip.AddPose("Model/Left Leg", time, LeftLeg, new Vector3(swing, 0, 0));
            clip.AddPose("Model/Right Leg", time, RightLeg, new Vector3(-swing, 0, 0));
            clip.AddPose("Model/Left Arm", time, LeftArm, new Vector3(holding ? HoldAngle : -swing, 0, 0));
            clip.AddPose("Model/Right Arm", time, RightArm, new Vector3(holding ? HoldAngle : swing, 0, 0));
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
            clip.AddPose("Model/Left Arm", time, LeftArm, new Vector3(holding ? HoldAngle : 0, 0, -4));
            clip.AddPose("Model/Right Arm", time, RightArm, new Vector3(holding ? HoldAngle : 0, 0, 4));
            clip.AddPose("Model/Torso", time, TorsoAt + new Vector3(0, lift, 0), Vector3.Zero);
        }
        return clip;
    }
}
