using System.Numerics;
using Glowline.Content.MergeGate;
using Glowline.Content.Panels;
using Glowline.Content.Runner;
using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Engine.Motion;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.MergeGate;
using Glowline.Game.Runner;
using Glowline.Game.RunnerMerge;
using Glowline.Game.UI;
using static Glowline.Content.MergeGate.MergeBoardLook;
using static Glowline.Content.Runner.RunnerLook;
using Kind = Glowline.Game.RunnerMerge.RunnerMergeGateController.ObjectTypes;

namespace Glowline.Content.RunnerMerge;

/// <summary>
/// The runner merge mode: the salon's start-up and sandbox scenes, then five short runs. Before each
/// run the player buys swords and shields onto a saved 4 × 3 board, merges equal ones and equips the
/// best of each kind on an equip spot; RUN sends the runner down a track of coins and obstacles.
/// </summary>
public static class RunnerMergeScenes
{
    public const string ModeName = "runner-merge";
    public const string WeaponUpgrade = "AddWeaponUpgrade", MetalUpgrade = "AddMetalUpgrade";
    public const string SpeedName = "MergeRunnerSpeed", LimitsName = "MergeRunnerLimits";
    public const int Columns = 4, Rows = 3;
    public const float SlotSpacing = 2.3f, FirstRowZ = -13.4f;
    public const float EquipZ = -5.6f, EquipX = 2.6f, StartZ = -3f;
    public static readonly Vector3 BoardCameraPosition = new(0, 15, -21.5f);
    public const float BoardCameraPitch = 52;
    public static readonly Vector3 RunCameraOffset = new(0, 8.5f, -8.5f);
    public const float RunCameraPitch = 36;
    public const float TrackHalfWidth = 2.6f;

    public static SceneList Build(bool developerPage = false) => SalonScenes.Build(new RunnerMergeLevelContent { DeveloperPage = developerPage }, RunnerMergeLevels.Count);

    /// <summary>Merge-area holder names: two digits that number their marker, 01 to 12.</summary>
    public static string SlotName(int n) => n.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Builds a runner merge level: board, equip spots, markers, the track with its runner, and the buttons.</summary>
public sealed class RunnerMergeLevelContent : SalonLevelContent
{
    public override string? DataFolder => "runner_merge";

    public override LevelCompletedPanel AddLevelCompletedPanel(SceneObject canvas, LevelScene scene) =>
        ModeEndPanel.Build(canvas, scene, "FINISH REACHED", Panels.UiTheme.Gold);

    public override GameController AddController(SceneObject host, LevelScene scene) =>
        (GameController)host.AddComponent(new RunnerGameController
        {
            collectableSound = scene.Assets.Sound("CollectableSound"),
            obstacleSound = scene.Assets.Sound("ObstacleSound"),
            levelEndSound = scene.Assets.Sound("LevelEndSound"),
        });

    public override void Build(LevelScene scene)
    {
        var world = scene.World;
        var library = scene.Assets.Library;
        var layout = RunnerMergeLevels.ForScene(scene.Number, library);

        // Built inactive and switched on at the end, so every component starts fully wired (the equip
        // spots seed the equipped levels at creation, before any holder restores its piece).
        var root = world.Create("Runner Merge Level");
        root.SetActive(false);
        var camera = AddCamera(world, root, RunnerMergeScenes.BoardCameraPosition, RunnerMergeScenes.BoardCameraPitch);
        var boardView = root.CreateChild("Board View");
        boardView.Transform.Position = RunnerMergeScenes.BoardCameraPosition;
        boardView.Transform.LocalRotation = Rotations.FromEuler(RunnerMergeScenes.BoardCameraPitch, 0, 0);
        boardView.AddComponent(new VirtualCamera { Priority = 10 });
        camera.BlendSeconds = 0.8f;

        var manager = root.CreateChild("Runner Merge Manager").AddComponent(new RunnerMergeGameManager
        {
            ObjectType1 = RunnerMergePieces.BuildPiece(Kind.ObjectType1),
            ObjectType2 = RunnerMergePieces.BuildPiece(Kind.ObjectType2),
        });
        var m = (RunnerMergeGameManager)manager;

        BuildGround(root, layout.Length);
        BuildBoard(root, m);
        var player = BuildTrack(world, root, layout, library);

        var run = root.CreateChild("Run Camera");
        run.Transform.LocalRotation = Rotations.FromEuler(RunnerMergeScenes.RunCameraPitch, 0, 0);
        run.AddComponent(new VirtualCamera { Priority = 20, Follow = player.Transform, FollowOffset = RunnerMergeScenes.RunCameraOffset });
        run.SetActive(false);
        m.playerCam = run;

        root.CreateChild("Merge Board").AddComponent(new RunnerMergeAreaController { dropBadge = AddDropBadge(scene.Canvas) });
        BuildControls(scene, m, library);
        root.SetActive(true);
    }

    private static void BuildGround(SceneObject root, float length)
    {
        Slab(root, "Ground", new Vector3(0, -0.3f, length / 2 - 10), new Vector3(70, 1, length + 60), Ground);
        float boardMidZ = RunnerMergeScenes.FirstRowZ + (RunnerMergeScenes.Rows - 1) * RunnerMergeScenes.SlotSpacing / 2;
        BoardTable(root, new Vector3(0, -0.02f, boardMidZ), new Vector2(RunnerMergeScenes.Columns * RunnerMergeScenes.SlotSpacing + 0.8f, RunnerMergeScenes.Rows * RunnerMergeScenes.SlotSpacing + 0.8f));
    }

    /// <summary>Twelve numbered slots (the far row first), their markers, and the two equip spots.</summary>
    private static void BuildBoard(SceneObject root, RunnerMergeGameManager manager)
    {
        var area = root.CreateChild("Merge Area");
        var grid = root.CreateChild("Grid");
        manager.Grid = grid;
        manager.markers = new SceneObject[RunnerMergeScenes.Rows * RunnerMergeScenes.Columns];
        var glow = Solid("Marker", Color.FromHex("#FFE66B"), Shaders.Unlit);
        for (int row = 0; row < RunnerMergeScenes.Rows; row++)
            for (int col = 0; col < RunnerMergeScenes.Columns; col++)
            {
                int n = row * RunnerMergeScenes.Columns + col + 1;
                float x = (col - (RunnerMergeScenes.Columns - 1) / 2f) * RunnerMergeScenes.SlotSpacing;
                float z = RunnerMergeScenes.FirstRowZ + (RunnerMergeScenes.Rows - 1 - row) * RunnerMergeScenes.SlotSpacing;
                var h = MergeSlot<RunnerHolderController>(area, RunnerMergeScenes.SlotName(n), new Vector3(x, 0.2f, z));
                h.holderType = RunnerHolderController.HolderType.mergeArea;
                // The marker: a glowing ring of studs around the slot of an equipped piece.
                var marker = manager.markers[n - 1] = grid.CreateChild("Marker " + RunnerMergeScenes.SlotName(n));
                marker.Transform.LocalPosition = new Vector3(x, 0.28f, z);
                var r = marker.AddComponent<Renderer>();
                r.SharedMaterial = glow;
                r.IsStatic = true; // shown and hidden, never moved
                for (int i = 0; i < 4; i++)
                {
                    float sx = (i & 1) == 0 ? -0.85f : 0.85f, sz = (i & 2) == 0 ? -0.85f : 0.85f;
                    r.Parts.Add(new MeshPart(MeshKind.Sphere, new Vector3(sx, 0, sz), new Vector3(0.22f)));
                }
                marker.SetActive(false);
            }

        var equip = root.CreateChild("Equip Spots");
        for (int side = -1; side <= 1; side += 2)
        {
            var h = InGameSlot<RunnerHolderController>(equip, side < 0 ? "Equip Left" : "Equip Right", new Vector3(side * RunnerMergeScenes.EquipX, 0.05f, RunnerMergeScenes.EquipZ));
            h.holderType = RunnerHolderController.HolderType.inGame;
            GroundSigns.Add(equip, "Sign " + h.Owner.Name, new Vector3(side * RunnerMergeScenes.EquipX, 0.05f, RunnerMergeScenes.EquipZ + 1.6f), "EQUIP", 0.5f);
        }
    }

    /// <summary>The road from the start line to the finish, its obstacles and coins, and the runner.</summary>
    private static MergeRunnerPlayerController BuildTrack(World world, SceneObject root, RunnerMergeLayout layout, AssetLibrary library)
    {
        float start = RunnerMergeScenes.StartZ, end = layout.Length;
        var track = root.CreateChild("Track");
        Slab(track, "Road", new Vector3(0, 0, (start + end + 6) / 2), new Vector3(RunnerMergeScenes.TrackHalfWidth * 2, 0.3f, end + 6 - start), Road);
        for (int side = -1; side <= 1; side += 2)
            Slab(track, side < 0 ? "Left Rail" : "Right Rail", new Vector3(side * (RunnerMergeScenes.TrackHalfWidth + 0.15f), 0.35f, (start + end + 6) / 2), new Vector3(0.3f, 0.65f, end + 6 - start), SlotRim);

        var prefabs = new RunnerPrefabs(RunnerAssets.Shared.AmountValue, layout.CoinValue);
        foreach (var row in layout.Blocks)
            foreach (int lane in row.Lanes)
            {
                var o = world.Instantiate(prefabs.WallBlock, new Vector3(lane * RunnerMergeLevels.LaneX, 0, row.Z), Quaternion.Identity, track);
                var obstacle = o.GetComponent<ObstacleController>()!;
                // A wall block that only ever stops the runner: no hit points shown, never broken.
                obstacle.showHealthText = false;
                obstacle.isObstacleImmune = true;
                if (obstacle.healthText != null) obstacle.healthText.Visible = false;
            }
        foreach (var line in layout.Coins)
            for (int i = 0; i < line.Count; i++)
                world.Instantiate(prefabs.Coin, new Vector3(line.Lane * RunnerMergeLevels.LaneX, 0.6f, line.Z + i), Quaternion.Identity, track);

        var finish = track.CreateChild("Finish");
        finish.Transform.Position = new Vector3(0, 0, end);
        finish.AddComponent(new BoxCollider { Size = new Vector3(RunnerMergeScenes.TrackHalfWidth * 2, 3, 1), Center = new Vector3(0, 1.5f, 0) });
        var finishLine = finish.AddComponent<MergeRunnerFinishLine>();
        finishLine.startPosition = new Vector3(0, 0, start);
        finishLine.baseReward = library.Get<FloatVariable>("MergeRunnerFinishReward");
        finishLine.rewardPerEquippedLevel = library.Get<FloatVariable>("MergeRunnerRewardPerEquippedLevel");
        var band = finish.AddComponent<Renderer>();
        band.IsStatic = true;
        band.SharedMaterials = new[] { Solid("Finish", Color.White), Solid("Finish Dark", Color.FromHex("#2B2240")) };
        for (int i = 0; i < 8; i++)
            band.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(-RunnerMergeScenes.TrackHalfWidth + (i + 0.5f) * RunnerMergeScenes.TrackHalfWidth / 4, 0.02f, 0), new Vector3(RunnerMergeScenes.TrackHalfWidth / 4, 0.04f, 1), i % 2));
        // The word lies on the road just past the line rather than standing over it: standing, it rose into
        // the HUD's level title during the run and above the reward card at the end, where it now lies hidden.
        GroundSigns.Add(track, "Finish Sign", new Vector3(0, 0.15f, end + 1.8f), "FINISH", 0.8f);
        var posts = finish.CreateChild("Finish Posts").AddComponent<Renderer>();
        posts.IsStatic = true;
        posts.SharedMaterials = band.SharedMaterials;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (RunnerMergeScenes.TrackHalfWidth + 0.15f);
            posts.Parts.Add(new MeshPart(MeshKind.Cylinder, new Vector3(x, 0.9f, 0), new Vector3(0.16f, 0.9f, 0.16f), 1));
            for (int k = 0; k < 4; k++)
                posts.Parts.Add(new MeshPart(MeshKind.Box, new Vector3(x - side * (0.25f + (k & 1) * 0.3f), 1.6f - (k >> 1) * 0.3f, 0), new Vector3(0.3f, 0.3f, 0.04f), ((k & 1) ^ (k >> 1))));
        }

        var parent = root.CreateChild("Player Parent");
        // Standing still until the run starts: the runner hands the follower its speed then.
        parent.AddComponent(new TrackFollower { Spline = new TrackSpline(new Vector3(0, 0, start), new Vector3(0, 0, end + 4)), FollowSpeed = 0 });
        var runner = RunnerMergePieces.BuildRunner(parent, library.Get<FloatVariable>(RunnerMergeScenes.SpeedName), library.Get<ClampVariable>(RunnerMergeScenes.LimitsName));
        finishLine.runner = runner;
        return runner;
    }

    /// <summary>The buy cards and the RUN button along the bottom of the gameplay panel; they go once the run starts.</summary>
    private static void BuildControls(LevelScene scene, RunnerMergeGameManager manager, AssetLibrary library)
    {
        SceneObject? gameplay = null;
        foreach (var p in scene.Panels) if (p is GamePlayPanel) gameplay = p.Owner;
        var row = MergeShop.Row(gameplay ?? scene.Canvas, 3);
        row.Name = "Board Controls";
        var shown = Panel.SidePanels.gamePlayPanel;
        var weapon = MergeShop.Card<AddObjectButtonController>(row, 0, 3, "SWORD", library.Get<UpgradeVariable>(RunnerMergeScenes.WeaponUpgrade), Color.FromHex("#FF7A45"), shown);
        weapon.prefabObject = manager.ObjectType1;
        var metal = MergeShop.Card<AddObjectButtonController>(row, 2, 3, "SHIELD", library.Get<UpgradeVariable>(RunnerMergeScenes.MetalUpgrade), Color.FromHex("#5EC8F2"), shown);
        metal.prefabObject = manager.ObjectType2;
        weapon.Owner.SetActive(true);
        metal.Owner.SetActive(true);
        var start = UiKit.TextButton(row, "Run Button", UiRect.Centered(UiKit.V(MergeShop.CardWidth, MergeShop.CardHeight * 0.8f), UiKit.V(MergeShop.SlotX(1, 3), 0)), "RUN!", UiTheme.Positive);
        start.Clicked += manager.StartGameButton;
        start.Clicked += () => row.SetActive(false);
    }
}
