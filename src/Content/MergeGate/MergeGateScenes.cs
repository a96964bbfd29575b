/*
 * Describes the merge gate mode and fills its level scenes. MergeGateScenes.Build hands a
 * MergeGateLevelContent and the number of levels to the salon's scene builder, and the content's
 * overrides supply the data folder, end panel, controller and level objects. The content's Build
 * reads the level's goals, lays out board and track from the constants in MergeGateScenes, then
 * wires slots, signs and ticks into the level goal and a buy card into the shop. Goals, track
 * slots, signs and ticks share one index, and the level's root stays inactive until they are all
 * in place.
 */
using System.Numerics;
using Glowline.Content.Panels;
using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;
using Glowline.Game.MergeGate;
using Glowline.Game.UI;
using static Glowline.Content.MergeGate.MergeBoardLook;
using static Glowline.Content.Runner.RunnerLook;
using Outline = Glowline.Engine.Rendering.Outline;

namespace Glowline.Content.MergeGate;

/// <summary>
/// The merge gate mode: the salon's start-up and sandbox scenes, then five levels in which the player
/// buys gate pieces onto a 4 × 3 merge area, merges equal ones and drags the built gates onto the
/// track's slots until every slot holds the gate its sign asks for.
/// </summary>
public static class MergeGateScenes
{
    /// <summary>
    /// Has to stay a constant: ModeCatalog uses it as a switch pattern as well as in its list of
    /// names.
    /// </summary>
    public const string ModeName = "merge-gate";
    /// <summary>
    /// The key under which the asset library holds the upgrade that the buy card sells.
    /// </summary>
    public const string UpgradeName = "AddGateUpgrade";
    /// <summary>
    /// Both feed the slot numbers and the table's size. Slot names are save keys, so a new column
    /// count gives the same number to a different place on the board.
    /// </summary>
    public const int Columns = 4, Rows = 3;
    /// <summary>
    /// Must stay above SlotSize: 2.3 against 2 leaves 0.3 between the colliders of neighbouring
    /// slots, so a ray between them hits neither.
    /// </summary>
    public const float SlotSpacing = 2.3f;
    /// <summary>Depth of the merge area's nearest row (towards the camera) and of the track slots.</summary>
    public const float FirstRowZ = -7.4f, TrackSlotZ = 3.2f, TrackSlotSpacing = 2.6f;
    /// <summary>
    /// With the pitch of 55 degrees the middle of the view meets height 0 at z = -14.5 + 17 / tan
    /// 55°, about -2.6, which lies between the board's middle (-5.1) and the track slots (3.2).
    /// Move position and pitch together to keep both in view.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0, 17, -14.5f);
    public const float CameraPitch = 55;

    /// <summary>
    /// The count comes from MergeGateLevels.Titles, so a further title makes a further level, which
    /// then looks up a goal list of its own, such as "MergeGateLevel6Goals".
    /// </summary>
    public static SceneList Build(bool developerPage = false) => SalonScenes.Build(new MergeGateLevelContent { DeveloperPage = developerPage }, MergeGateLevels.Count);

    /// <summary>Version colours of the pieces, one to five.</summary>
    public static readonly Color[] VersionColors =
    {
        Color.FromHex("#5EC8F2"), Color.FromHex("#34C77B"), Color.FromHex("#FFC83D"), Color.FromHex("#FF7A45"), Color.FromHex("#B06CFF"),
    };

    /// <summary>The gate piece template: posts and bar (with the outline), the coloured panel, the numbered badge.</summary>
    public static SceneObject BuildPiece()
    {
        // A template rather than an object of the scene; MergeAreaController receives it as its
        // piece prefab.
        var piece = SceneObject.CreateTemplate("Gate Piece");
        // The model faces its local +x: settled pieces turn 90° about y, which faces that side to the camera.
        var frame = piece.CreateChild("Gate");
        // Posts and bar share one renderer, so the outline added to this object belongs to the
        // frame and not to the panel or badge, which are child objects.
        var posts = frame.AddComponent<Renderer>();
        posts.SharedMaterial = Solid("Gate Frame", Color.FromHex("#F4F1FA"));
        posts.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 0.8f, -0.75f), new Vector3(0.22f, 1.6f, 0.22f)));
        posts.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 0.8f, 0.75f), new Vector3(0.22f, 1.6f, 0.22f)));
        posts.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(0, 1.62f, 0), new Vector3(0.26f, 0.26f, 1.76f)));
        // Width 0 gives a fresh piece an outline without thickness; the colour is already set for
        // when the width is raised.
        frame.AddComponent(new Outline { Width = 0, Color = MergePiece.Green });

        var panel = frame.CreateChild("Panel");
        panel.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        // The 1.28 is the clear gap between the posts: they stand 1.5 apart, less their width of
        // 0.22.
        panel.Transform.LocalScale = new Vector3(0.08f, 1.3f, 1.28f);
        Shape(panel, MeshKind.Box, Solid("Gate Panel", VersionColors[0]));

        var badge = frame.CreateChild("Level");
        badge.Transform.LocalPosition = new Vector3(0.12f, 0.9f, 0);
        var disc = badge.AddComponent<Renderer>();
        // The quarter turn about z lays the cylinder's axis along x, so its round face looks the
        // way the piece faces.
        disc.Parts.Add(new MeshPart(MeshKind.Cylinder, Vector3.Zero, new Vector3(0.78f, 0.05f, 0.78f), Rotations.FromEuler(0, 0, 90)));
        var number = badge.CreateChild("Number");
        // The disc's face is 0.025 out from the badge's centre; 0.06 puts the digit in front of
        // it, so the disc doesn't cover it.
        number.Transform.LocalPosition = new Vector3(0.06f, -0.02f, 0);
        number.Transform.LocalRotation = Rotations.FromEuler(0, -90, 0);
        Text3D(number, "1", 0.6f);

        // Indexed like VersionColors, version 1 at 0, so a sixth colour brings its badge material
        // along. The 0.55 blend towards the dark tone sets the badge off from the panel of the
        // same version.
        var labelMaterials = new Material[VersionColors.Length];
        for (int i = 0; i < labelMaterials.Length; i++)
            labelMaterials[i] = Solid("Badge " + (i + 1), Color.Lerp(VersionColors[i], Color.FromHex("#1E1633"), 0.55f));
        disc.SharedMaterial = labelMaterials[0];

        // Wired with version 1's look already in place: panel colour 0, badge material 0 and the
        // text "1" have to agree.
        piece.AddComponent(new MergeGateController
        {
            levelTextObject = badge,
            gateMesh = panel,
            levelTextMaterials = labelMaterials,
            objectMaterials = VersionColors,
        });
        return piece;
    }
}

/// <summary>Adds the merge gate board, the track and the buy button to a level scene.</summary>
public sealed class MergeGateLevelContent : SalonLevelContent
{
    public override string? DataFolder => "merge_gate";

    /// <summary>
    /// Takes the place of the salon's end panel; the gold accent colours only the achievement line.
    /// </summary>
    public override LevelCompletedPanel AddLevelCompletedPanel(SceneObject canvas, LevelScene scene) =>
        ModeEndPanel.Build(canvas, scene, "ALL GATES BUILT", Panels.UiTheme.Gold);

    public override GameController AddController(SceneObject host, LevelScene scene) =>
        (GameController)host.AddComponent(new MergeGateGameController
        {
            gateSelectSound = scene.Assets.Sound("GateSelectSound"),
            gateDropSound = scene.Assets.Sound("GateDropSound"),
        });

    public override void Build(LevelScene scene)
    {
        var world = scene.World;
        // Holds at least one goal, since an empty list yields the fallback, so the track below has
        // one slot or more.
        var goals = MergeGateLevels.GoalsFor(scene.Number, scene.Assets.Library);
        // The buy card and the level goal get this same variable, so both refer to one purchase
        // count and price.
        var upgrade = scene.Assets.Library.Get<UpgradeVariable>(MergeGateScenes.UpgradeName);

        // Built inactive and switched on at the end, so every component starts fully wired.
        var root = world.Create("Merge Gate Level");
        root.SetActive(false);
        AddCamera(world, root, MergeGateScenes.CameraPosition, MergeGateScenes.CameraPitch);

        float boardDepth = MergeGateScenes.Rows * MergeGateScenes.SlotSpacing;
        // The middle between the nearest and farthest rows: -7.4 + 2 × 2.3 / 2 = -5.1.
        float boardMidZ = MergeGateScenes.FirstRowZ + (MergeGateScenes.Rows - 1) * MergeGateScenes.SlotSpacing / 2;
        Slab(root, "Ground", new Vector3(0, -0.3f, 10), new Vector3(60, 1, 60), Ground);
        // The extra 0.8 leaves a margin of 0.4 beyond the outer slots' cells: the table is 10 wide
        // and 7.7 deep.
        BoardTable(root, new Vector3(0, -0.02f, boardMidZ), new Vector2(MergeGateScenes.Columns * MergeGateScenes.SlotSpacing + 0.8f, boardDepth + 0.8f));
        Slab(root, "Road", new Vector3(0, -0.05f, 12), new Vector3(9, 0.2f, 22), Road);
        for (int i = 0; i < 6; i++)
            Slab(root, "Arrow " + (i + 1), new Vector3(0, 0.06f, 8 + i * 3), new Vector3(0.3f, 0.1f, 1.4f), Color.FromHex("#C9B8DA"));

        var area = root.CreateChild("Merge Area");
        for (int row = 0; row < MergeGateScenes.Rows; row++)
            for (int col = 0; col < MergeGateScenes.Columns; col++)
            {
                // The far row first: new pieces fill the slots nearest the track before the ones near the buttons.
                int n = row * MergeGateScenes.Columns + col + 1;
                // Centres the columns on x = 0: -3.45, -1.15, 1.15 and 3.45.
                float x = (col - (MergeGateScenes.Columns - 1) / 2f) * MergeGateScenes.SlotSpacing;
                // Row 0 is the far one at z = -2.8 and row 2 the near one at -7.4, so "Slot 01" is
                // far left and "Slot 12" near right.
                float z = MergeGateScenes.FirstRowZ + (MergeGateScenes.Rows - 1 - row) * MergeGateScenes.SlotSpacing;
                var h = MergeSlot<HolderController>(area, $"Slot {n:00}", new Vector3(x, 0.2f, z));
                h.holderType = HolderController.HolderType.mergeArea;
            }

        var track = root.CreateChild("Track Slots");
        int count = goals.Length;
        var slots = new HolderController[count];
        var signs = new Label3D?[count];
        var marks = new SceneObject?[count];
        for (int i = 0; i < count; i++)
        {
            // Centres any number of slots on the road: two stand at -1.3 and 1.3, three at -2.6, 0
            // and 2.6.
            float x = (i - (count - 1) / 2f) * MergeGateScenes.TrackSlotSpacing;
            var h = InGameSlot<HolderController>(track, $"Track Slot {i + 1}", new Vector3(x, 0.05f, MergeGateScenes.TrackSlotZ));
            h.holderType = HolderController.HolderType.inGame;
            slots[i] = h;
            var signAt = new Vector3(x, 0.05f, MergeGateScenes.TrackSlotZ + 1.7f);
            // The enum counts from 0 and the signs from 1, so V.two reads "LV 2".
            string ask = "LV " + ((int)goals[i] + 1);
            signs[i] = GroundSigns.Add(root, $"Sign {i + 1}", signAt, ask, 0.6f);
            // Half the text's width plus 0.45 sets the tick just right of the sign, so a longer
            // text pushes it outwards.
            marks[i] = DoneTick(root, $"Sign {i + 1} Done", signAt + new Vector3(GroundSigns.Width(ask.Length, 0.6f) / 2 + 0.45f, 0, 0));
        }

        var board = root.CreateChild("Merge Board");
        // The badge hangs under the canvas, not under root, so switching root doesn't switch it.
        board.AddComponent(new MergeAreaController { objectPrefab = MergeGateScenes.BuildPiece(), dropBadge = AddDropBadge(scene.Canvas) });
        var goal = root.CreateChild("Level Goal");
        // The arrays must keep equal length and order, as entry i of each belongs to the same
        // track slot. Rewards wrap by their own list's length, goals by the number of titles: with
        // three rewards, level 4 asks for its own goals but pays the first reward.
        goal.AddComponent(new MergeGateLevelGoal
        {
            slots = slots,
            requiredVersions = goals,
            grantsShortfall = scene.Assets.Library.Get<BoolVariable>("MergeGateTopsUpShortSaves").Value,
            signs = signs,
            doneMarks = marks,
            reward = MergeGateLevels.RewardFor(scene.Number, scene.Assets.Library.Get<FloatListVariable>("MergeGateRewards")),
            pieceUpgrade = upgrade,
            pendingColor = GroundSigns.Text,
            doneColor = Color.FromHex("#5CF08F"),
        });

        // The 1 is the number of cards and must match the count given to Card, which centres card
        // 0 of 1 in the row. Both calls name the gameplay panel, so row and card show together.
        var (panel, buttons) = MergeShop.Build(scene.Canvas, Panel.SidePanels.gamePlayPanel, 1);
        MergeShop.Card<AddGateUpgradeButtonController>(buttons, 0, 1, "GATE", upgrade, MergeGateScenes.VersionColors[0], Panel.SidePanels.gamePlayPanel);
        scene.Panels.Add(panel);
        root.SetActive(true);
    }
}
