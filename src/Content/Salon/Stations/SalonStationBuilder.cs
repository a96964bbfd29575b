using System.Numerics;
using Glowline.Content.Panels;
using Glowline.Content.Runner;
using Glowline.Engine;
using Glowline.Engine.Animation;
using Glowline.Engine.Effects;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.Modes;
using Glowline.Game.Runner;
using Glowline.Game.Salon;
using static Glowline.Content.Runner.RunnerLook;
using static Glowline.Content.Salon.Stations.SalonLook;

namespace Glowline.Content.Salon.Stations;

/// <summary>What the salon added to a runner level, for tests and tools that look into it.</summary>
public sealed class SalonLevel
{
    public GameManager Manager = null!;
    public readonly List<MachineController> Machines = new();
    public readonly List<CreamController> Creams = new();
    public LevelSign Sign = null!;
    public VirtualCamera TreatmentCamera = null!;
    public TreatmentHand Hand = null!;
    /// <summary>The manager of the level's two track pieces; null on a level without them.</summary>
    public LevelManager? LevelManager;
}

/// <summary>
/// Puts the salon on a built runner level: a treatment station in every block the plan cut into the
/// track (creams on the track, a conveyor beside it, a machine with a customer lying on it, its tools,
/// triggers and displays), the end wall fitted to the tool stages (rows of three, a new-tool gift after
/// each segment's last row, later segments hidden until their stage), the multiplier sign, the level
/// manager with its track pieces, the treatment camera and the tool unlock panel.
/// </summary>
public sealed class SalonStationBuilder
{
    /// <summary>Customers per treatment; neighbouring machines never share a customer number, so at least two.</summary>
    public const int CustomersPerGroup = 3;
    public const float BedTop = 3.3f;
    /// <summary>Face centre along a machine, from its entry trigger.</summary>
    public const float FaceZ = 8.5f;
    public const float FaceIn = 5.5f, FaceOut = 10.5f, ChangeOut = 15.5f;
    /// <summary>Sideways place of the face: the razor works 1.6 left of the hand, the other tools under it.</summary>
    public const float BeardFaceX = -1.6f;
    public const float CreamSpeedDefault = 14;
    public static readonly Vector3 ToolRest = new(0, 1.8f, 1.5f);
    public static readonly Vector3 TreatmentCameraEuler = new(58, 0, 0);
    public static readonly string[] ResultTexts = { "NOT BAD", "GREAT!", "PERFECT!" };

    private readonly World _world;
    private readonly LevelScene _scene;
    private readonly RunnerLevel _level;
    private readonly SalonLevel _salon = new();
    private readonly FloatVariable _creamSpeed;

    public SalonStationBuilder(LevelScene scene, RunnerLevel level)
    {
        _scene = scene;
        _world = scene.World;
        _level = level;
        _creamSpeed = scene.Assets.Library.TryGet<FloatVariable>("CreamSpeed", out var speed)
            ? speed
            : new FloatVariable { Value = CreamSpeedDefault };
    }

    public SalonLevel Build()
    {
        var machines = _world.Create("Machines");
        machines.SetActive(false);
        var scrap = MaskScrapTemplate();
        var upgrade = UpgradeEffectTemplate();
        var starts = SalonStationPlan.StationStarts(RunnerLevels.ForScene(_scene.Number));
        for (int i = 0; i < starts.Length; i++)
        {
            float start = starts[i];
            for (int c = 0; c < SalonStationPlan.CreamsPerStation; c++)
                _salon.Creams.Add(Cream(start + SalonStationPlan.FirstCream + c * SalonStationPlan.CreamSpacing));
            Conveyor(start, start + SalonStationPlan.MachineStart + 1);
            _salon.Machines.Add(Machine(machines, i, start + SalonStationPlan.MachineStart, scrap, upgrade));
        }

        var stages = FitWall();
        var sign = Sign();
        DressPlayer();
        var pieces = PlaceLevelManager();

        var host = _world.Create("Game Manager");
        host.SetActive(false);
        _salon.Manager = (GameManager)host.AddComponent(new GameManager
        {
            levelEnd = _level.LevelEnd,
            stages = stages,
            machines = _salon.Machines,
            levelEndSign = sign.Owner,
            machineData = _scene.Assets.Machines,
        });
        _salon.Sign = sign;
        var card = ToolUnlockPanelLayout.Build(_scene.Canvas);
        _scene.Panels.Add(card);
        // The card lies over the end panel: the level's earnings count up once it is gone.
        if (_world.FindByName(PanelLayouts.EarningsName)?.GetComponent<LevelEarnings>() is { } earnings) earnings.coveredBy = card;
        // The manager deals the machines their customers as soon as it is switched on.
        Wiring.Check(machines);
        Wiring.Check(host);
        machines.SetActive(true);
        host.SetActive(true);
        pieces?.Owner.SetActive(true);
        return _salon;
    }

    // The level manager stands at the start of the stretch the level keeps for its two track pieces
    // and lays them end to end there.
    private LevelManager? PlaceLevelManager()
    {
        if (_level.PieceStart is not float start || _level.Pieces.Count == 0) return null;
        var templates = new List<SceneObject>(_level.Pieces.Count);
        foreach (var (original, gate) in _level.Pieces)
        {
            original.AddComponent(new TrackPiece { gate = gate });
            templates.Add(original);
        }
        var o = _world.Create("Level Manager", new Vector3(0, 0, start));
        o.SetActive(false);
        var manager = (LevelManager)o.AddComponent(new LevelManager
        {
            levelPrefabs = templates,
            firstPlace = Vector3.Zero,
            secondPlace = new Vector3(0, 0, RunnerPiece.Length),
        });
        _salon.LevelManager = manager;
        return manager;
    }

    // ---------------------------------------------------------------- creams and the conveyor

    private CreamController Cream(float z)
    {
        var o = _world.Create("Cream " + z, new Vector3(0, 0, z));
        o.SetActive(false);
        o.Tag = RunnerTags.Cream;
        o.AddComponent<Body>().IsKinematic = true;
        o.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 1.6f, 1f), Center = new Vector3(0, 0.8f, 0) });
        var jar = o.CreateChild("Jar");
        Parts(jar, Jar,
            P(MeshKind.Cylinder, 0, 0.35f, 0, 0.9f, 0.35f, 0.9f),
            P(MeshKind.Cylinder, 0, 0.75f, 0, 0.95f, 0.06f, 0.95f));
        var blobs = o.CreateChild("Cream");
        for (int i = 0; i < 5; i++)
        {
            var blob = Part(blobs, "Blob " + i, MeshKind.Sphere, new Vector3(0, 0.85f + i * 0.16f, 0), new Vector3(0.8f - i * 0.13f, 0.3f, 0.8f - i * 0.13f), CreamColor);
            blob.SetActive(false);
        }
        // Cream wells up over the jar's rim and runs down its sides, drawn as one liquid.
        Fx.MetaballLiquid.Create(_world, o, "Cream Spill", new Vector3(0, 0.8f, 0), CreamColor, static spill =>
        {
            spill.Capacity = 40;
            spill.Shape = EmitterShape.Cone;
            spill.ConeAngle = 55;
            spill.Radius = 0.3f;
            spill.RatePerSecond = 30;
            spill.Lifetime = new FloatRange(0.5f, 0.8f);
            spill.StartSpeed = new FloatRange(0.9f, 1.4f);
            spill.StartSize = new FloatRange(0.24f, 0.34f);
            spill.EndSizeFactor = 0.6f;
            spill.GravityFactor = 1;
        });
        var counter = o.CreateChild("Counter");
        counter.Transform.LocalPosition = new Vector3(0, 2.1f, 0);
        var text = Outlined(Text3D(counter, "0", 0.6f));
        text.FaceCamera = true;
        var cream = (CreamController)o.AddComponent(new CreamController
        {
            creamParent = blobs,
            counter = counter,
            counterText = text,
            creamSpeed = _creamSpeed,
        });
        o.SetActive(true);
        return cream;
    }

    private void Conveyor(float from, float to)
    {
        float length = to - from;
        var band = _world.Create("Cream Conveyor " + from);
        band.Transform.Position = new Vector3(CreamController.BandX, 0.3f, from + length / 2);
        var belt = band.CreateChild("Belt");
        belt.Transform.LocalRotation = Rotations.FromEuler(0, -90, 0);
        belt.Transform.LocalScale = new Vector3(length, 1, 1.6f);
        Shape(belt, MeshKind.Plane, Textured("Conveyor", BandTexture, new Vector2(length / 2, 1)));
        Part(band, "Frame", MeshKind.Box, new Vector3(0, -0.2f, 0), new Vector3(1.9f, 0.4f, length), Rail);
        _level.Player.bandList.Add(belt);
    }

    // ---------------------------------------------------------------- machines

    private MachineController Machine(SceneObject container, int index, float z, SceneObject scrap, SceneObject upgrade)
    {
        var m = container.CreateChild("Machine " + (index + 1));
        m.Transform.Position = new Vector3(0, 0, z);
        Trigger(m, "Change In", RunnerTags.Change, 0, new Vector3(10.5f, 4, 0.6f), -2.75f);

        // Bed and machine body, under both the beard face and the centred faces.
        var bed = m.CreateChild("Bed");
        Parts(bed, BedBase,
            P(MeshKind.Box, -0.8f, 1.1f, 9, 4.2f, 2.2f, 11),
            P(MeshKind.Box, 3.4f, 1.6f, 1.5f, 1.2f, 3.2f, 1.2f));
        Part(bed, "Mattress", MeshKind.Box, new Vector3(-0.8f, 2.75f, 9), new Vector3(4, 1.1f, 10.6f), Bed);
        Part(bed, "Stand", MeshKind.Cylinder, new Vector3(0, 0.7f, ToolRest.Z), new Vector3(0.5f, 0.7f, 0.5f), Steel);
        MarkStatic(bed);


        var (levelUI, levelText, levelBar) = LevelDisplay(m);
        var percentageUI = PercentageDisplay(m, out var percentText, out var percentBar, out var paintText, out var paintBar);
        var customers = m.CreateChild("Customers");
        var groups = new List<SceneObject>();
        for (int t = 0; t <= (int)MachineController.Type.oilApplying; t++) groups.Add(CustomerGroup(customers, (MachineController.Type)t, paintText));
        var tools = m.CreateChild("Tools");
        var controller = new MachineController { tools = tools, player = _level.Player };
        var toolGroups = new List<SceneObject>();
        for (int t = 0; t <= (int)MachineController.Type.oilApplying; t++) toolGroups.Add(ToolGroup(tools, (ToolController.ToolType)t, m, controller, scrap));

        Trigger(m, "Face In", RunnerTags.Face, FaceIn, new Vector3(9, 8, 0.4f), -1);
        Trigger(m, "Face Out", RunnerTags.Face, FaceOut, new Vector3(9, 8, 0.4f), -1);
        Trigger(m, "Change Out", RunnerTags.Change, ChangeOut, new Vector3(9, 8, 0.6f), -1);

        var dropper = OilDropper(m, controller.oilDrops);
        var serum = Part(m, "Oil Serum", MeshKind.Cylinder, new Vector3(2.2f, BedTop + 0.45f, 12), new Vector3(0.45f, 0.45f, 0.45f), Oil);
        serum.SetActive(false);

        controller.levelUI = levelUI;
        controller.percentageUI = percentageUI;
        controller.oilDropper = dropper;
        controller.oilSerum = serum;
        controller.upgradeParticle = upgrade;
        controller.levelText = levelText;
        controller.percentageText = percentText;
        controller.paintPercentageText = paintText;
        controller.fillImage = levelBar;
        controller.percentageFillImage = percentBar;
        controller.paintFillImage = paintBar;
        controller.customers = groups;
        controller.toolList = toolGroups;
        controller.machineData = _scene.Assets.Machines;
        return (MachineController)m.AddComponent(controller);
    }

    private static void Trigger(SceneObject parent, string name, string tag, float z, Vector3 size, float centerX)
    {
        var o = parent.CreateChild(name);
        o.Tag = tag;
        o.Transform.LocalPosition = new Vector3(0, 0, z);
        o.AddComponent(new BoxCollider { Size = size, Center = new Vector3(centerX, size.Y / 2, 0) });
    }

    private (SceneObject Root, Label3D Text, FillBar Bar) LevelDisplay(SceneObject machine)
    {
        var ui = machine.CreateChild("Level UI");
        ui.Transform.LocalPosition = new Vector3(3.4f, 3.9f, 1.5f);
        var text = ui.CreateChild("Level Text");
        text.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        var label = Outlined(Text3D(text, "Level 1", 0.45f));
        label.FaceCamera = true;
        var bar = Bar(ui, "Level Bar", 1.6f, BarColor);
        return (ui, label, bar);
    }

    // The treated share is read while steering, so it sits on the screen, not in the world: at the
    // bottom of the gameplay panel (inside its safe area), clear of the money, level label and bar at
    // the top and of the face the treatment camera frames between them. One display per machine;
    // only the machine being treated shows its own.
    public static readonly Vector2 ShareDisplaySize = new(640, 150);
    public const float ShareDisplayBottom = 90;

    private SceneObject PercentageDisplay(SceneObject machine, out Label percentText, out Image percentBar, out Label paintText, out Image paintBar)
    {
        var ui = UiKit.Node(_scene.GamePlayPanel.Owner, machine.Name + " Share", UiRect.At(UiAnchor.Bottom, ShareDisplaySize, new Vector2(0, ShareDisplayBottom)));
        percentText = ShareText(ui, "Percentage Text", "0 %");
        percentBar = ShareBar(ui, "Percentage Bar", UiTheme.Gold);
        paintText = ShareText(ui, "Paint Percentage Text", "0%");
        paintBar = ShareBar(ui, "Paint Bar", Mask);
        // The painted share shows only on painted treatments, which switch it on.
        paintText.Owner.SetActive(false);
        paintBar.Owner.SetActive(false);
        ui.SetActive(false);
        return ui;
    }

    private static Label ShareText(SceneObject ui, string name, string text)
    {
        var label = UiKit.Label(ui, name, UiRect.At(UiAnchor.Top, new Vector2(ShareDisplaySize.X, 90)), text, UiTheme.HeadingSize, UiTheme.Gold);
        // Over the white bed and floor: the gold reads only with a dark rim.
        label.Outline = true;
        label.OutlineColor = UiTheme.DarkText;
        return label;
    }

    // Back and fill on one object, so showing or hiding the bar's object takes both.
    private static Image ShareBar(SceneObject ui, string name, Color color)
    {
        var back = UiKit.Image(ui, name, UiRect.At(UiAnchor.Bottom, new Vector2(ShareDisplaySize.X - 80, 44)), UiTheme.Rounded, UiTheme.DarkText.WithAlpha(0.8f), 22);
        var fill = back.Owner.AddComponent<Image>();
        fill.Sprite = UiTheme.Rounded;
        fill.Color = color;
        fill.CornerRadius = 22;
        fill.Raycastable = false;
        fill.FillKind = FillKind.Horizontal;
        fill.FillAmount = 0;
        return fill;
    }

    private static FillBar Bar(SceneObject parent, string name, float length, Color color)
    {
        var o = parent.CreateChild(name);
        Part(o, "Back", MeshKind.Box, Vector3.Zero, new Vector3(length + 0.1f, 0.32f, 0.08f), BarBack);
        var fill = Part(o, "Fill", MeshKind.Box, new Vector3(0, 0, -0.05f), new Vector3(length, 0.24f, 0.06f), color);
        var bar = (FillBar)o.AddComponent(new FillBar { fill = fill.Transform, length = length });
        bar.FillAmount = 0;
        return bar;
    }

    // The dropper's moves are authored in a frame over the oil face: 0 to 7.5 across and 0 to 3 along
    // map onto the face, and height 7 is a little above it.
    private static SceneObject OilDropper(SceneObject machine, List<SceneObject> drops)
    {
        var rig = machine.CreateChild("Oil Rig");
        rig.Transform.LocalPosition = new Vector3(-0.9f, 1.5f, FaceZ - 1.3f);
        rig.Transform.LocalScale = new Vector3(0.25f, 1, 0.6f);
        var dropper = rig.CreateChild("Oil Dropper");
        dropper.Transform.LocalPosition = new Vector3(0, 2.4f, 0);
        var bottle = dropper.CreateChild("Bottle");
        bottle.Transform.LocalScale = new Vector3(4, 1, 1 / 0.6f);
        Parts(bottle, Oil,
            P(MeshKind.Cylinder, 0, 0, 0, 0.22f, 0.3f, 0.22f),
            P(MeshKind.Cone, 0, -0.45f, 0, 0.14f, 0.2f, 0.14f, new Vector3(180, 0, 0)));
        for (int i = 0; i < 3; i++)
        {
            var drop = Part(dropper, "Drop " + i, MeshKind.Sphere, new Vector3(0, -0.7f, 0), new Vector3(0.5f, 0.15f, 0.25f), Oil);
            drop.SetActive(false);
            drops.Add(drop);
        }
        return dropper;
    }

    // ---------------------------------------------------------------- customers

    private SceneObject CustomerGroup(SceneObject customers, MachineController.Type type, Label paintText)
    {
        var group = customers.CreateChild(type.ToString());
        float faceX = type == MachineController.Type.beard ? BeardFaceX : 0;
        group.Transform.LocalPosition = new Vector3(faceX - MachineController.RestoredCustomerX, 0, FaceZ);
        for (int i = 0; i < CustomersPerGroup; i++)
        {
            var c = SalonCustomers.Build(group, type, i, paintText);
            c.SetActive(false);
        }
        group.SetActive(false);
        return group;
    }

    // ---------------------------------------------------------------- tools

    private SceneObject ToolGroup(SceneObject tools, ToolController.ToolType type, SceneObject machine, MachineController controller, SceneObject scrap)
    {
        var group = tools.CreateChild(type.ToString());
        group.Transform.LocalPosition = ToolRest;
        SalonTools.Build(group, type, machine, controller, scrap);
        group.SetActive(false);
        return group;
    }

    private static SceneObject MaskScrapTemplate()
    {
        var t = SceneObject.CreateTemplate("Mask Scrap");
        Parts(t, Mask, P(MeshKind.Box, 0, 0, 0, 0.5f, 0.04f, 0.35f));
        var collider = t.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.1f, 0.35f), IsTrigger = false });
        ((Collider)collider).Enabled = false;
        var body = t.AddComponent<Body>();
        body.IsKinematic = true;
        t.AddComponent<MaskScrapsController>();
        // The scrap curls on the blade for a moment, then lets go (the event calls its Scraps).
        var anim = t.AddComponent<Animator>();
        anim.AddState("Peel", new AnimationClip("Peel", 0.5f, loop: false).AddEvent(0.45f, "Scraps"));
        return t;
    }

    private static SceneObject UpgradeEffectTemplate()
    {
        var t = SceneObject.CreateTemplate("Tool Upgrade");
        var e = ParticlePresets.Confetti(t.AddComponent<ParticleEmitter>());
        e.PlayOnEnable = true;
        e.StartSpeed = new FloatRange(3, 6);
        return t;
    }

    // ---------------------------------------------------------------- the end wall and its sign

    // The stages need rows of exactly three obstacles and a new-tool gift after each segment's rows;
    // later segments wait, hidden, for their stage. The runner's highscore post gives way to the
    // multiplier sign, which marks the same thing per stage.
    private List<WallStage> FitWall()
    {
        var stages = new List<WallStage>();
        for (int i = 0; i < _level.Segments.Count; i++)
        {
            var manager = _level.Segments[i];
            var segment = manager.Owner;
            manager.bigObstacleAppearanceNumber = 0;
            manager.CreateLevelEnd();
            // The best run's sign stands left of the wall, clear of the multiplier sign on the right.
            if (manager.highscoreSign is { } post)
            {
                var p = post.Transform.LocalPosition;
                post.Transform.LocalPosition = p with { X = -MathF.Abs(p.X) };
                post.Transform.SetSiblingIndex(segment.ChildCount - 1);
            }
            var marker = _level.Markers[i];
            var gift = NewToolGift(marker, manager.obstacleLength * manager.obstacleZAmount + 1.2f - marker.Transform.LocalPosition.Z, out var opened);
            gift.Transform.SetSiblingIndex(0);
            stages.Add((WallStage)segment.AddComponent(new WallStage { rows = manager, part = marker, gift = gift, opened = opened }));
            if (i > 0) segment.SetActive(false);
        }
        return stages;
    }

    private static SceneObject NewToolGift(SceneObject marker, float localZ, out SceneObject opened)
    {
        var gift = marker.CreateChild("New Tool");
        gift.Tag = RunnerTags.NewToolUnlocked;
        gift.Transform.LocalPosition = new Vector3(0, 0, localZ);
        gift.AddComponent(new BoxCollider { Size = new Vector3(RunnerLevelBuilder.TrackHalfWidth * 2, 3, 0.8f), Center = new Vector3(0, 1.5f, 0) });
        opened = gift.CreateChild("Opened");
        var burst = ParticlePresets.Confetti(opened.AddComponent<ParticleEmitter>());
        burst.PlayOnEnable = true;
        opened.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        opened.SetActive(false);
        var box = gift.CreateChild("Box");
        Parts(box, Gift, P(MeshKind.Box, 0, 0.6f, 0, 1.2f, 1.2f, 1.2f));
        Parts(box.CreateChild("Ribbon"), Gold,
            P(MeshKind.Box, 0, 0.6f, 0, 1.26f, 1.26f, 0.22f),
            P(MeshKind.Box, 0, 0.6f, 0, 0.22f, 1.26f, 1.26f),
            P(MeshKind.Sphere, 0, 1.3f, 0, 0.4f, 0.25f, 0.4f));
        var label = box.CreateChild("Label");
        label.Transform.LocalPosition = new Vector3(0, 2.0f, 0);
        Outlined(Text3D(label, "NEW TOOL", 0.4f, Gold)).FaceCamera = true;
        return gift;
    }

    private LevelSign Sign()
    {
        float z = _level.Segments.Count > 0 ? _level.Segments[0].Owner.Transform.Position.Z : 0;
        var root = _world.Create("Level End Sign", new Vector3(2.9f, 0, z));
        Part(root, "Post", MeshKind.Cylinder, new Vector3(0, 1.8f, 0), new Vector3(0.16f, 1.8f, 0.16f), Color.White);
        var pipe = root.CreateChild("Pipe");
        pipe.Transform.LocalPosition = new Vector3(0, 3.5f, 0);
        // Turned so its length (local z) points over the track: stretching it reaches further out.
        pipe.Transform.LocalRotation = Rotations.FromEuler(0, -90, 0);
        Parts(pipe, Color.White, P(MeshKind.Box, 0, 0, 0.6f, 0.12f, 0.12f, 1.2f));
        var pos = root.CreateChild("Sign Position");
        pos.Transform.LocalPosition = new Vector3(-1.8f, 3.5f, 0);
        var board = root.CreateChild("Board");
        board.Transform.LocalPosition = new Vector3(-1.2f, 3.5f, 0);
        Parts(board, Gold, P(MeshKind.Box, 0, 0, 0, 1.5f, 0.8f, 0.12f));
        var text = board.CreateChild("Sign Text");
        text.Transform.LocalPosition = new Vector3(0, 0, -0.08f);
        Text3D(text, WallRules.RowLabel(1), 0.5f, Color.FromHex("#2B2240"));
        return (LevelSign)root.AddComponent(new LevelSign { signText = text, signPos = pos, signPipe = pipe, sign = board });
    }

    /// <summary>Texts standing over the white beds and floor get a dark rim, so pale colours still read.</summary>
    private static Label3D Outlined(Label3D label)
    {
        label.Outline = true;
        label.OutlineColor = UiTheme.DarkText;
        return label;
    }

    // ---------------------------------------------------------------- the player's station pieces

    private void DressPlayer()
    {
        var player = _level.Player;
        var hand = (TreatmentHand)player.Owner.AddComponent(new TreatmentHand { player = player });
        player.stations = hand;
        _salon.Hand = hand;
        var cam = _world.Create("Treatment Camera");
        cam.Transform.LocalRotation = Rotations.FromEuler(TreatmentCameraEuler.X, TreatmentCameraEuler.Y, TreatmentCameraEuler.Z);
        var vcam = cam.AddComponent<VirtualCamera>();
        vcam.Priority = TreatmentHand.TreatmentCameraIdle;
        vcam.FollowOffset = TreatmentHand.TreatmentCameraOffset;
        hand.miniGameCamera = vcam;
        _salon.TreatmentCamera = vcam;
        hand.miniGameTexts.Clear();
        Color[] colors = { Color.White, UiTheme.Positive, Gold };
        for (int i = 0; i < ResultTexts.Length; i++)
        {
            var t = SceneObject.CreateTemplate("Result " + i);
            var line = t.CreateChild("Text");
            Outlined(Text3D(line, ResultTexts[i], 0.9f + 0.15f * i, colors[i]));
            hand.miniGameTexts.Add(t);
        }
        var ended = SceneObject.CreateTemplate("Treatment Done");
        var e = ParticlePresets.Confetti(ended.AddComponent<ParticleEmitter>());
        e.PlayOnEnable = true;
        // Hidden when done rather than destroyed: the hand shows the same copy again at the next station.
        e.StopAction = StopAction.Disable;
        hand.miniGameEndedParticle = ended;
        player.moneyPrefab = MoneyPiece();
    }

    private static SceneObject MoneyPiece()
    {
        var t = SceneObject.CreateTemplate("Money Piece");
        var coin = t.CreateChild("Coin");
        Parts(coin, Gold, P(MeshKind.Cylinder, 0, 0, 0, 0.5f, 0.06f, 0.5f, new Vector3(90, 0, 0)));
        var text = t.CreateChild("Amount");
        text.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        Outlined(Text3D(text, "1", 0.45f, Gold)).FaceCamera = true;
        return t;
    }
}
