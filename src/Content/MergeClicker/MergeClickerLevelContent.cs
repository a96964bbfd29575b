/*
 * Fills the salon's level frame with the merge clicker: controller, gameplay panel, end panel,
 * stage and upgrade panel. The instance holds one set of assets, from which the tuning, upgrades
 * and each scene's goal are read, so the goal component, the goal label and the end title agree.
 * Build reads the controller from the scene, so AddController has to come first. The stage is made
 * of static shapes whose coordinates line up with the row of slots.
 */
using System.Numerics;
using Glowline.Content.Panels;
using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.MergeClicker;
using Glowline.Game.UI;
using static Glowline.Content.Panels.UiKit;
using T = Glowline.Content.Panels.UiTheme;

namespace Glowline.Content.MergeClicker;

/// <summary>
/// A merge clicker level: the mode's controller with its income and goal, the clicker gameplay panel
/// with its full-screen tap button, the shelf with ten slots, and the two upgrade buttons.
/// </summary>
public sealed class MergeClickerLevelContent : SalonLevelContent
{
    public override string? DataFolder => "merge_clicker";

    /// <summary>
    /// The title names the ball of the level's goal, not the highest ball the player reached.
    /// </summary>
    public override LevelCompletedPanel AddLevelCompletedPanel(SceneObject canvas, LevelScene scene) =>
        ModeEndPanel.Build(canvas, scene, "YOU MADE A " + BallController.WordFor(_assets.LevelFor(scene.Number).targetLevel).ToUpperInvariant(), T.Gold);

    /// <summary>
    /// Shares its x with the target and the row centre, so the view is square to the shelf;
    /// dropping 0.6 over 8 units tilts it down about 4 degrees.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0.25f, 2.0f, -8f);
    public static readonly Vector3 CameraTarget = new(0.25f, 1.4f, 0);
    /// <summary>Centre of the row of slots (x = -2 … 2.5).</summary>
    public const float RowCentreX = 0.25f;

    private readonly MergeClickerAssets _assets;

    /// <summary>
    /// Without given assets the shared library is queried right here, so its data must be loaded
    /// before this object is created.
    /// </summary>
    public MergeClickerLevelContent(MergeClickerAssets? assets = null) => _assets = assets ?? MergeClickerAssets.Shared;

    public override GameController AddController(SceneObject host, LevelScene scene)
    {
        var controller = new MergeClickerGameController
        {
            ballPrefab = MergeClickerLook.BallTemplate(MergeClickerLook.BallMaterials()),
            gameSpeed = _assets.Tuning.gameSpeed,
            speedUpSeconds = _assets.Tuning.speedUpSeconds,
            screenPressedSound = _assets.ScreenPressedSound,
        };
        host.AddComponent(controller);
        // Income and controller refer to each other, so the controller is created first and gets
        // its income afterwards.
        controller.income = new ClickerIncome { tuning = _assets.Tuning, controller = controller };
        host.AddComponent(controller.income);
        host.AddComponent(new ClickerLevelGoal { level = _assets.LevelFor(scene.Number), controller = controller });
        // The emitter stands at the controller's own merge point, so the sparks follow if that
        // constant moves.
        controller.mergeEffect = MergeClickerLook.MergeSparks(scene.World, MergeClickerGameController.MergePoint);
        return controller;
    }

    public override GamePlayPanel AddGamePlayPanel(SceneObject canvas, LevelScene scene)
    {
        var panel = PanelLayouts.GamePlay<ClickerGamePlayPanel>(canvas, scene.Assets.SessionCurrency);
        var root = panel.Owner;
        // Under every other control of the panel, so they keep their own taps.
        var area = Node(root, "Screen Press", UiRect.Stretch());
        area.Transform.SetSiblingIndex(0);
        panel.screenPressButton = area.AddComponent<Button>();

        var goal = _assets.LevelFor(scene.Number).targetLevel;
        // The offset is negative because it runs down from the top edge, past the safe area and
        // the round button.
        Label(root, "Goal", UiRect.At(UiAnchor.Top, V(900, 90), V(0, -(T.SafeTop + T.RoundButton + 250))),
            "GOAL: MAKE A \"" + BallController.WordFor(goal) + "\" BALL", T.BodySize);
        // Sits 50 above the upgrade cards: 150 + 250 + 50 = 450 from the bottom edge. Built from
        // the panel's constants, it moves with them.
        Label(root, "Hint", UiRect.At(UiAnchor.Bottom, V(900, 80), V(0, MergeClickerUpgradePanel.RowY + MergeClickerUpgradePanel.CardHeight + 50)),
            "TAP TO EARN AND HOP FASTER", T.BodySize * 0.8f);
        return panel;
    }

    public override void Build(LevelScene scene)
    {
        var controller = scene.Controller;
        // Written on a first run together with the other modes' upgrades.
        var upgrades = new UpgradeVariable[controller.Upgrades.Length + 2];
        controller.Upgrades.CopyTo(upgrades, 0);
        // The copy fills all but the last two places, which take this mode's pair. With three
        // existing upgrades they land at indices 3 and 4.
        upgrades[^2] = _assets.AddBall;
        upgrades[^1] = _assets.MergeBall;
        controller.Upgrades = upgrades;

        BuildStage(scene.World, MergeClickerLook.BackdropFor(scene.Number));
        scene.Panels.Add(MergeClickerUpgradePanel.Build(scene.Canvas, _assets.AddBall, _assets.MergeBall));
    }

    private static void BuildStage(World world, Color backdrop)
    {
        var light = world.Create("Sun");
        light.Transform.LocalRotation = Rotations.FromEuler(45, -25, 0);
        light.AddComponent<Light>().FogDensity = 0;

        var cameraObject = world.Create("Main Camera");
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraTarget);
        var camera = cameraObject.AddComponent<Camera>();
        // Same colour as the back wall, so the picture has no visible border where the wall ends.
        camera.ClearColor = backdrop;

        var stage = world.Create("Stage");
        Shape(stage, "Back Wall", MeshKind.Box, new Vector3(RowCentreX, 3, 2.5f), new Vector3(16, 12, 0.2f), new Material("Wall", backdrop));
        // Centred at -0.1 and 0.2 thick, so its top is at y = 0, where the shelf's underside
        // rests.
        Shape(stage, "Floor", MeshKind.Box, new Vector3(RowCentreX, -0.1f, 0), new Vector3(16, 0.2f, 12), new Material("Floor", Color.Lerp(backdrop, MergeClickerLook.Pad, 0.45f)));
        // Spans y 0 to 0.26 and x -2.45 to 2.95, which leaves 0.45 beyond the outermost slot
        // centres. The end caps and slot heights depend on these numbers.
        Shape(stage, "Shelf", MeshKind.Box, new Vector3(RowCentreX, 0.13f, 0), new Vector3(5.4f, 0.26f, 0.9f), new Material("Shelf", MergeClickerLook.Shelf));
        Shape(stage, "Shelf Edge", MeshKind.Box, new Vector3(RowCentreX, 0.05f, -0.47f), new Vector3(5.5f, 0.1f, 0.06f), new Material("Shelf Edge", MergeClickerLook.ShelfEdge));
        // One material serves both end caps and all slot rims.
        var edge = new Material("Shelf Edge", MergeClickerLook.ShelfEdge);
        // End caps close the shelf, so it reads as a made board rather than a loose slab.
        for (int side = -1; side <= 1; side += 2)
            Shape(stage, side < 0 ? "Shelf End Left" : "Shelf End Right", MeshKind.Box, new Vector3(RowCentreX + side * 2.75f, 0.2f, 0), new Vector3(0.12f, 0.4f, 0.96f), edge);
        var pad = new Material("Slot", MergeClickerLook.Pad);
        // Slot centres run from x = -2 in steps of 0.5, so ten slots end at 2.5 and their middle
        // is RowCentreX. Another count would put the row off centre.
        for (int i = 0; i < MergeClickerGameController.SlotCount; i++)
        {
            // Each slot a dark cup in a raised rim.
            Shape(stage, "Slot Rim " + (i + 1), MeshKind.Cylinder, new Vector3(-2f + 0.5f * i, 0.27f, 0), new Vector3(0.44f, 0.03f, 0.44f), edge);
            // Narrower than the rim and centred 0.02 higher, so the rim shows around it without
            // covering it.
            Shape(stage, "Slot " + (i + 1), MeshKind.Cylinder, new Vector3(-2f + 0.5f * i, 0.29f, 0), new Vector3(0.34f, 0.02f, 0.34f), pad);
        }
    }

    /// <summary>
    /// Positions are local to the parent; they match world coordinates because the stage object is
    /// left at the origin.
    /// </summary>
    private static void Shape(SceneObject parent, string name, MeshKind kind, Vector3 position, Vector3 scale, Material material)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<Renderer>();
        r.Mesh = kind;
        r.SharedMaterial = material;
        r.IsStatic = true; // the stage never moves
    }
}
