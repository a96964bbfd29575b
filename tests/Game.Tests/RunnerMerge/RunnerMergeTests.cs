/*
 * Drives the merge board and the run that follows it with simulated taps, drags and time, then
 * checks objects and store. Board state lives in two places that must agree: the holders, and
 * store entries keyed by holder name, where a vector gives kind and version and the name plus "0"
 * flags the piece in use. Board tests place, merge, equip and restore pieces; run tests tap Run
 * and steer to an ending; the layout test builds a faulty board by hand. Dropped pieces fly before
 * they settle, so tests let time pass before reading results.
 */
using System.Numerics;
using Glowline.Content.RunnerMerge;
using Glowline.Engine;
using Glowline.Engine.Input;
using Glowline.Engine.Motion;
using Glowline.Engine.Platform;
using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.MergeGate;
using Glowline.Game.Runner;
using Glowline.Game.RunnerMerge;
using Glowline.Game.Tests.MergeGate;
using Glowline.Game.UI;
using Kind = Glowline.Game.RunnerMerge.RunnerMergeGateController.ObjectTypes;
using V = Glowline.Game.RunnerMerge.RunnerMergeGateController.AvailableVersions;

namespace Glowline.Game.Tests.RunnerMerge;

public sealed class RunnerMergeBoardTests
{
    /// <summary>
    /// Vibration is enabled here so that the pieces' haptic requests can be counted. Extra pairs
    /// carry saved slots, base flags or equipped levels, and are in the store before the scene is
    /// built.
    /// </summary>
    private static Store Seeded(params (string Key, object Value)[] extra)
    {
        var seed = new List<(string, object)> { ("Version", 1f), ("Level", 1), ("TotalCurrency", 1000f), ("Vibration", "Enabled") };
        seed.AddRange(extra);
        return Store.InMemory(seed.ToArray());
    }

    // A phone with a haptics engine, so the pieces' vibrations can be counted.
    private static MergeBoardRig Rig(Store store, bool startPlay = true) =>
        new(RunnerMergeScenes.Build(), store, startPlay, configure: w => w.Haptics = new HapticsService { IosSupported = true });

    /// <summary>
    /// Board and Manager look up the live instance on each use, so after a restart they give the
    /// current one. A World kept in a local has to be fetched again.
    /// </summary>
    private static RunnerMergeAreaController Board => RunnerMergeAreaController.Live!;
    private static RunnerMergeGameManager Manager => RunnerMergeGameManager.Live!;
    /// <summary>
    /// Slot numbers start at 1, while the marker of slot n is child n - 1 of the manager's grid.
    /// </summary>
    private static RunnerHolderController Slot(World w, int n) => w.FindByName(RunnerMergeScenes.SlotName(n))!.GetComponent<RunnerHolderController>()!;
    private static RunnerHolderController Equip(World w) => w.FindByName("Equip Left")!.GetComponent<RunnerHolderController>()!;
    /// <summary>
    /// Only for an occupied holder: currentGate is null on an empty one and the call would throw.
    /// </summary>
    private static RunnerMergeGateController PieceIn(RunnerHolderController h) => h.currentGate!.GetComponent<RunnerMergeGateController>()!;
    /// <summary>
    /// X is the kind (1 for ObjectType1, 2 for ObjectType2) and Y the version counted from 1, so
    /// (2, 4) is an ObjectType2 piece of version four. Zero means the slot is saved as empty.
    /// </summary>
    private static Vector2 Saved(RunnerHolderController h) => Data.GetVector2(h.Owner.Name);

    /// <summary>
    /// Puts a piece on the board without buying it. The holder must be empty, because the new piece
    /// is found again as its child 0.
    /// </summary>
    private static RunnerMergeGateController Place(RunnerHolderController h, Kind kind, V version)
    {
        Board.InstantiateGate(kind == Kind.ObjectType1 ? Manager.ObjectType1 : Manager.ObjectType2, h.Owner, version);
        return h.Owner.GetChild(0).GetComponent<RunnerMergeGateController>()!;
    }

    /// <summary>
    /// Starts from an empty store, unlike the other board tests, so the initial values have to come
    /// from the game itself. Play is started by hand so that the seeded store and the empty board
    /// can be checked first.
    /// </summary>
    [Fact]
    public void A_fresh_install_seeds_both_equipped_levels_once_and_the_buy_buttons_check_when_the_board_is_ready()
    {
        var rig = Rig(Store.InMemory(), startPlay: false);
        var store = rig.Kit.Store;
        Assert.Equal((1, 1, 1), (store.GetInt(Data.IngameWeapon), store.GetInt(Data.IngameMetal), store.GetInt(Data.IngameObjectSaved)));
        Assert.All(Board.holders, h => Assert.Null(h.currentGate));
        // Twelve merge slots plus the two equip holders.
        Assert.Equal(14, Board.holders.Count);

        rig.Kit.StartLevel();
        var buttons = new List<AddObjectButtonController>();
        rig.World.FindAll(buttons);
        Assert.Equal(2, buttons.Count);
        Assert.All(buttons, b => Assert.Equal("20", b.buttonPriceText!.Text));
        Assert.All(buttons, b => Assert.True(b.Button!.Interactable));

        // A later install with other equipped levels is not reseeded.
        store.SetInt("IngameWeapon", 4);
        rig.Kit.Controller.RestartGame();
        rig.Kit.Step(3);
        Assert.Equal(4, store.GetInt("IngameWeapon"));
    }

    /// <summary>
    /// A holder's name is its save key, so two equal names would overwrite each other's piece. The
    /// first two characters of a slot name must also give its place in the list, since that number
    /// leads to the marker.
    /// </summary>
    [Fact]
    public void Holder_names_are_unique_and_every_merge_slot_numbers_its_own_marker()
    {
        var rig = Rig(Seeded(), startPlay: false);
        var names = new HashSet<string>();
        foreach (var h in Board.holders) Assert.True(names.Add(h.Owner.Name), $"two holders named '{h.Owner.Name}'");
        var merge = Board.holders.Where(h => !h.IsInGame).ToList();
        Assert.Equal(Manager.Grid.ChildCount, merge.Count);
        for (int i = 0; i < merge.Count; i++)
            Assert.Equal(i + 1, int.Parse(merge[i].Owner.Name[..2], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(GameTestKit.Errors());
    }

    /// <summary>
    /// Slots 3 and 7 carry base flags and slot 5 does not, although its version six is the highest.
    /// The flag alone decides which holder becomes current and which marker lights up.
    /// </summary>
    [Fact]
    public void A_saved_layout_comes_back_with_versions_kinds_base_holders_and_markers()
    {
        var rig = Rig(Seeded(
            ("03", Data.EncodeVector2(new Vector2(2, 4))), ("030", 1),
            ("05", Data.EncodeVector2(new Vector2(1, 6))),
            ("07", Data.EncodeVector2(new Vector2(1, 2))), ("070", 1),
            (Data.IngameObjectSaved, 1), (Data.IngameWeapon, 2), (Data.IngameMetal, 4)), startPlay: false);
        rig.Kit.RunSeconds(0.2f);
        var w = rig.World;

        var shield = PieceIn(Slot(w, 3));
        Assert.Equal((Kind.ObjectType2, V.four), (shield.objectType, shield.availableVersion));
        // The version picks the visible child: four is child 3, and child 0, which stands for
        // version one, must be off. The number label sits under child 6.
        Assert.True(shield.Owner.GetChild(3).ActiveSelf);
        Assert.False(shield.Owner.GetChild(0).ActiveSelf);
        Assert.Equal("4", shield.Owner.GetChild(6).GetChild(0).GetComponent<Glowline.Engine.Rendering.Label3D>()!.Text);
        Assert.Equal((Kind.ObjectType1, V.six), (PieceIn(Slot(w, 5)).objectType, PieceIn(Slot(w, 5)).availableVersion));
        // The manager keeps the holder of the piece in use, not the piece itself.
        Assert.Same(Slot(w, 3).Owner, Manager.currentObjectType2);
        Assert.Same(Slot(w, 7).Owner, Manager.currentObjectType1);
        for (int n = 1; n <= 12; n++) Assert.Equal(n is 3 or 7, Manager.Grid.GetChild(n - 1).ActiveSelf);
        // Restoring saves each piece again, unchanged.
        Assert.Equal(new Vector2(2, 4), Saved(Slot(w, 3)));
        Assert.True(PieceIn(Slot(w, 5)).isSelectable);
    }

    /// <summary>
    /// Slots 2 and 6 hold entries that cannot be restored, slot 4 a valid one. A bad slot must not
    /// stop the loading of the others, and its base flag is cleared so that no marker or current
    /// holder points at an empty slot.
    /// </summary>
    [Fact]
    public void Damaged_saved_slots_come_back_empty_and_nothing_else_is_lost()
    {
        var rig = Rig(Seeded(
            ("02", "###"), ("020", 1),                              // unreadable text, and a flag with no piece
            ("06", Data.EncodeVector2(new Vector2(1, 9))),          // a level no piece has
            ("04", Data.EncodeVector2(new Vector2(1, 3)))), startPlay: false);
        var w = rig.World;
        Assert.Equal(0, Slot(w, 2).Owner.ChildCount);
        Assert.Equal(0, Slot(w, 6).Owner.ChildCount);
        Assert.Equal(Vector2.Zero, Saved(Slot(w, 6)));
        Assert.Equal(0, rig.Kit.Store.GetInt("020"));
        Assert.False(Manager.Grid.GetChild(1).ActiveSelf);
        Assert.Null(Manager.currentObjectType1);
        Assert.Equal(V.three, PieceIn(Slot(w, 4)).availableVersion);
    }

    /// <summary>
    /// The piece resting in slot 1 is the one that survives: it rises from two to three in place,
    /// and the dragged one is used up. The store changes only on landing, so the saved board stays
    /// complete during the flight.
    /// </summary>
    [Fact]
    public void A_merge_keeps_both_slots_saved_while_in_flight_and_saves_the_upgraded_piece_when_it_lands()
    {
        var rig = Rig(Seeded());
        var w = rig.World;
        var target = Place(Slot(w, 1), Kind.ObjectType1, V.two);
        Place(Slot(w, 2), Kind.ObjectType1, V.two);
        rig.Kit.RunSeconds(0.2f);
        Assert.Equal(new Vector2(1, 2), Saved(Slot(w, 2)));

        rig.PressAndMove(MergeBoardRig.ScreenOf(Slot(w, 2).Owner), MergeBoardRig.ScreenOf(Slot(w, 1).Owner));
        // Lifted but not dropped: still saved where it was.
        Assert.Equal(new Vector2(1, 2), Saved(Slot(w, 2)));
        rig.Release();
        // In flight: both originals stay saved, and neither slot takes a new piece.
        Assert.Equal(new Vector2(1, 2), Saved(Slot(w, 1)));
        Assert.Equal(new Vector2(1, 2), Saved(Slot(w, 2)));
        // The dragged piece has left slot 2, but the slot stays reserved until the merge is done.
        Assert.False(Slot(w, 2).IsHolderAvailable());
        rig.Kit.RunSeconds(0.3f);
        Assert.Equal(new Vector2(1, 3), Saved(Slot(w, 1)));
        Assert.Equal(Vector2.Zero, Saved(Slot(w, 2)));
        Assert.Equal(V.three, target.availableVersion);
        Assert.Equal(1, HapticKindCount(rig, HapticKind.HeavyImpact));
    }

    /// <summary>
    /// Counts over all requests the world has recorded since it started, not just those of the last
    /// action.
    /// </summary>
    private static int HapticKindCount(MergeBoardRig rig, HapticKind kind)
    {
        int n = 0;
        foreach (var r in rig.World.Haptics.Requests) if (r.Kind == kind) n++;
        return n;
    }

    /// <summary>
    /// Each row gives the dragged kind and version first, then the resting ones.
    /// </summary>
    public static TheoryData<Kind, V, Kind, V> NoMerge => new()
    {
        { Kind.ObjectType1, V.six, Kind.ObjectType1, V.six },   // the top version never merges
        { Kind.ObjectType1, V.two, Kind.ObjectType2, V.two },   // same version, other kind
        { Kind.ObjectType2, V.one, Kind.ObjectType2, V.three }, // other version
    };

    /// <summary>
    /// The refusal shows while the piece is still held over the target. After release it must
    /// return to slot 2, leave the resting piece at its version and cause exactly one failure
    /// vibration.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoMerge))]
    public void Pieces_that_may_not_merge_show_red_and_fly_back(Kind draggedKind, V draggedVersion, Kind restingKind, V restingVersion)
    {
        var rig = Rig(Seeded());
        var w = rig.World;
        Place(Slot(w, 1), restingKind, restingVersion);
        var dragged = Place(Slot(w, 2), draggedKind, draggedVersion);
        rig.Kit.RunSeconds(0.2f);
        rig.PressAndMove(MergeBoardRig.ScreenOf(Slot(w, 2).Owner), MergeBoardRig.ScreenOf(Slot(w, 1).Owner));
        Assert.Equal(MergePiece.CurrentStates.onNotAvailableSpot, dragged.currentState);
        Assert.True(dragged.changedRed);
        // Showing has three states: false marks a refused spot, and null, expected after the
        // release, means no badge at all.
        Assert.False(Board.dropBadge!.Showing);
        rig.Release();
        Assert.Null(Board.dropBadge.Showing);
        rig.Kit.RunSeconds(0.3f);
        Assert.Same(dragged.Owner, Slot(w, 2).currentGate);
        Assert.Equal(restingVersion, PieceIn(Slot(w, 1)).availableVersion);
        Assert.Equal(1, HapticKindCount(rig, HapticKind.Failure));
    }

    /// <summary>
    /// Follows one weapon level through the store as it goes 1, 3, 4, 5 and back to 1. Each step
    /// builds on the state left by the one before, so the blocks cannot be reordered.
    /// </summary>
    [Fact]
    public void Equipping_needs_a_better_piece_follows_merges_into_it_and_a_press_on_it_unequips()
    {
        var rig = Rig(Seeded());
        var w = rig.World;
        var kinds = new List<Kind>();
        // Collects the kind sent with each ResetSkin event, so the test can tell how often and for
        // which kind it was raised.
        RunnerMergeGateController.ResetSkin += kinds.Add;
        var one = Place(Slot(w, 1), Kind.ObjectType1, V.one);
        var three = Place(Slot(w, 2), Kind.ObjectType1, V.three);
        rig.Kit.RunSeconds(0.2f);
        var equip = MergeBoardRig.ScreenOf(Equip(w).Owner);

        // Nothing equipped (level 1): a version-one piece is not better, so it is refused.
        rig.PressAndMove(MergeBoardRig.ScreenOf(Slot(w, 1).Owner), equip);
        Assert.Equal(MergePiece.CurrentStates.onNotAvailableSpot, one.currentState);
        rig.Release();
        rig.Kit.RunSeconds(0.3f);

        rig.Drag(Slot(w, 2).Owner, Equip(w).Owner);
        var store = rig.Kit.Store;
        // Equipping marks a piece and does not move it: the three flies back to slot 2, the equip
        // holder stays empty, and the stored level, the flag "020" and the marker record the
        // choice.
        Assert.Equal(3, store.GetInt("IngameWeapon"));
        Assert.Equal(1, store.GetInt("020"));
        Assert.True(Manager.Grid.GetChild(1).ActiveSelf);
        Assert.Same(Slot(w, 2).Owner, Manager.currentObjectType1);
        Assert.Same(three.Owner, Slot(w, 2).currentGate);
        Assert.Null(Equip(w).currentGate);
        Assert.Equal(new[] { Kind.ObjectType1 }, kinds);

        // Now a three is no better; a four would be.
        var other = Place(Slot(w, 3), Kind.ObjectType1, V.three);
        var four = Place(Slot(w, 4), Kind.ObjectType1, V.four);
        rig.Kit.RunSeconds(0.2f);
        rig.PressAndMove(MergeBoardRig.ScreenOf(Slot(w, 3).Owner), equip);
        Assert.Equal(MergePiece.CurrentStates.onNotAvailableSpot, other.currentState);
        rig.Release();
        rig.Kit.RunSeconds(0.3f);
        rig.PressAndMove(MergeBoardRig.ScreenOf(Slot(w, 4).Owner), equip);
        Assert.Equal(MergePiece.CurrentStates.onAvailableSpot, four.currentState);
        rig.Release();
        rig.Kit.RunSeconds(0.3f);
        Assert.Equal(4, store.GetInt("IngameWeapon"));
        // The flag and marker move from slot 2 to slot 4, so one piece of this kind is in use at a
        // time.
        Assert.Equal(0, store.GetInt("020"));
        Assert.False(Manager.Grid.GetChild(1).ActiveSelf);
        Assert.Equal(1, store.GetInt("040"));

        // The equipped piece cannot be lifted, but it can be merged into.
        var five = Place(Slot(w, 5), Kind.ObjectType1, V.four);
        rig.Kit.RunSeconds(0.2f);
        rig.Drag(Slot(w, 5).Owner, Slot(w, 4).Owner);
        Assert.Equal(V.five, four.availableVersion);
        Assert.Equal(5, store.GetInt("IngameWeapon"));
        Assert.False(five.IsAlive);

        // A press on it un-equips it and lifts nothing; the next press lifts it.
        kinds.Clear();
        // The pointer moves all the way to slot 8, yet nothing is selected: this press only resets
        // the level to 1 and clears the flag and marker.
        rig.PressAndMove(MergeBoardRig.ScreenOf(Slot(w, 4).Owner), MergeBoardRig.ScreenOf(Slot(w, 8).Owner));
        Assert.Null(Board.selectedObject);
        Assert.Equal(1, store.GetInt("IngameWeapon"));
        Assert.Equal(0, store.GetInt("040"));
        Assert.False(Manager.Grid.GetChild(3).ActiveSelf);
        Assert.Equal(new[] { Kind.ObjectType1 }, kinds);
        rig.Release();
        rig.Drag(Slot(w, 4).Owner, Slot(w, 8).Owner);
        Assert.Same(four.Owner, Slot(w, 8).currentGate);
        Assert.Equal(new Vector2(1, 5), Saved(Slot(w, 8)));
        Assert.Equal(Vector2.Zero, Saved(Slot(w, 4)));
        Assert.Empty(GameTestKit.Errors());
    }

    /// <summary>
    /// Two swords land in slots 1 and 2 and a shield in slot 3. The swords merge into a version two
    /// in slot 1, which is equipped, and the shield moves to slot 10. This covers buying, merging,
    /// equipping and moving before the restart.
    /// </summary>
    [Fact]
    public void The_board_survives_a_restart_exactly_as_it_was_left()
    {
        var store = Seeded();
        var rig = Rig(store);
        var w = rig.World;
        var buttons = new List<AddObjectButtonController>();
        w.FindAll(buttons);
        var sword = buttons.First(b => b.prefabObject.CompareTag("ObjectType1"));
        var shield = buttons.First(b => b.prefabObject.CompareTag("ObjectType2"));
        rig.Tap(sword);
        rig.Tap(sword);
        rig.Tap(shield);
        rig.Drag(Slot(w, 2).Owner, Slot(w, 1).Owner);
        rig.Drag(Slot(w, 1).Owner, Equip(w).Owner);
        rig.Drag(Slot(w, 3).Owner, Slot(w, 10).Owner);
        // Keyed by name rather than by object, since names are what connects a holder to its save
        // across the restart.
        var before = new Dictionary<string, Vector2>();
        foreach (var h in Board.holders) before[h.Owner.Name] = Saved(h);
        Assert.Equal(new Vector2(1, 2), before["01"]);
        Assert.Equal(new Vector2(2, 1), before["10"]);

        rig.Kit.Controller.RestartGame();
        rig.Kit.Step(3);
        rig.Kit.RunSeconds(0.2f);
        // The world is fetched again before any slot is looked up after the restart.
        w = rig.World;
        foreach (var h in Board.holders)
        {
            var saved = before[h.Owner.Name];
            Assert.Equal(saved, Saved(h));
            if (saved == Vector2.Zero) Assert.Null(h.currentGate);
            else Assert.Equal((int)saved.Y - 1, (int)PieceIn(h).availableVersion);
        }
        Assert.True(Manager.Grid.GetChild(0).ActiveSelf);
        Assert.Same(Slot(w, 1).Owner, Manager.currentObjectType1);
        Assert.Equal(2, store.GetInt("IngameWeapon"));
    }
}

/// <summary>
/// Covers the run itself: steering, waiting for the button, pausing, crashing and finishing. The
/// player is a child of the object with the TrackFollower, so its local X is the sideways offset
/// while the parent carries it forward.
/// </summary>
public sealed class MergeRunnerTests
{
    private static MergeBoardRig Rig() =>
        new(RunnerMergeScenes.Build(), Store.InMemory(("Version", 1f), ("Level", 1), ("TotalCurrency", 100f)));

    private static MergeRunnerPlayerController Player(World w) => w.FindFirst<MergeRunnerPlayerController>()!;

    /// <summary>
    /// The runner stands still until this button is tapped; the extra step lets the tap take effect
    /// before a test reads speed or starts a drag.
    /// </summary>
    private static void Run(MergeBoardRig rig)
    {
        rig.Tap(rig.Kit.Widget<Button>("UI/GamePlay Panel/Board Controls/Run Button"));
        rig.Kit.Step();
    }

    /// <summary>
    /// 150 pixels at 100 per unit give 1.5. 250 would give 2.5 and -420 would give -4.2, so both
    /// end at the limit of 2. The position is read while the finger is still down.
    /// </summary>
    [Theory]
    [InlineData(150, 1.5f)]
    [InlineData(250, 2f)]   // clamped to the platform limit of 2
    [InlineData(-420, -2f)]
    [InlineData(0, 0f)]     // pressed and held without moving
    public void A_drag_moves_the_runner_a_unit_per_hundred_pixels_within_the_limits(float pixels, float x)
    {
        var rig = Rig();
        Run(rig);
        var player = Player(rig.World);
        var from = new Vector2(200, 500);
        rig.PressAndMove(from, from + new Vector2(pixels, 0), 10);
        rig.Kit.Step(5);
        Assert.Equal(x, player.Transform.LocalPosition.X, 3);
        rig.Release();
    }

    /// <summary>
    /// Both drags are 200 pixels long, which would move the runner 2 units if they counted, so a
    /// position of 0 shows they were ignored.
    /// </summary>
    [Fact]
    public void The_runner_waits_for_the_run_button_and_ignores_drags_while_another_panel_covers_play()
    {
        var rig = Rig();
        var player = Player(rig.World);
        var follower = player.Owner.Parent!.GetComponent<TrackFollower>()!;
        rig.PressAndMove(new Vector2(100, 100), new Vector2(300, 100));
        rig.Release();
        Assert.Equal(0f, player.Transform.LocalPosition.X);
        Assert.Equal(0f, follower.FollowSpeed);

        Run(rig);
        Assert.Equal(8f, follower.FollowSpeed);
        Assert.True(player.anim!.GetBool("Run"));
        Assert.False(rig.Kit.Find("UI/GamePlay Panel").Find("Board Controls")!.ActiveSelf);
        rig.Kit.Tap(rig.Kit.Widget<Button>("UI/GamePlay Panel/Pause"));
        Assert.IsType<PausePanel>(rig.Kit.Current);
        rig.PressAndMove(new Vector2(100, 300), new Vector2(300, 300));
        rig.Release();
        Assert.Equal(0f, player.Transform.LocalPosition.X);
        // The pause leaves the follow speed at 8; it is not set to 0 as it is after a crash.
        Assert.Equal(8f, follower.FollowSpeed);
    }

    /// <summary>
    /// Without steering the runner stays in the middle lane and hits the row at 16. It must stop
    /// short of that row's centre and stay there for 30 more frames, and the obstacles must be left
    /// whole.
    /// </summary>
    [Fact]
    public void The_first_obstacle_stops_the_runner_where_it_is_and_fails_the_level()
    {
        var rig = Rig();
        Run(rig);
        var player = Player(rig.World);
        var follower = player.Owner.Parent!.GetComponent<TrackFollower>()!;
        // Level 1's first row blocks the middle lane at 16.
        Assert.True(rig.Kit.Host.RunUntil(() => player.IsStopped, 600));
        float z = player.Transform.Position.Z;
        Assert.InRange(z, 14.5f, 16f);
        Assert.Equal(0f, follower.FollowSpeed);
        Assert.False(player.anim!.GetBool("Run"));
        rig.Kit.Step(30);
        Assert.Equal(z, player.Transform.Position.Z, 3);
        Assert.IsType<GameOverPanel>(rig.Kit.Current);
        Assert.Equal(("level_failed", 1), (rig.World.Analytics.Events.Last.Name, rig.World.Analytics.Events.Last.Level));
        var obstacles = new List<ObstacleController>();
        rig.World.FindAll(obstacles);
        Assert.All(obstacles, o => Assert.True(o.IsAlive && !o.IsBroken));
    }

    /// <summary>
    /// Plays by script alone, from the first tap to the end panel. Screen positions are read only
    /// after the opening tap and ten steps, and the frame counter is read again before the second
    /// script, because its times are absolute frame numbers.
    /// </summary>
    [Fact]
    public void Level_one_plays_through_with_a_scripted_finger_from_buying_to_the_finish()
    {
        GameTestKit.Isolate();
        var rig = new MergeBoardRig(RunnerMergeScenes.Build(), startPlay: false);
        var kit = rig.Kit;
        var screen = kit.World.Screen;
        // Script positions are fractions of the screen. The invariant culture keeps the decimal
        // point on machines that would write a comma.
        string F(Vector2 px) => FormattableString.Invariant($"{px.X / screen.Width:0.0000} {px.Y / screen.Height:0.0000}");
        int f = kit.World.Clock.FrameCount;
        kit.Host.UseScript(PointerScript.Parse($"{f + 5} tap 0.5 0.6"));
        kit.Step(10);

        UiRect Rect(string path) => kit.Find("UI/GamePlay Panel/Board Controls/" + path).GetComponent<UiRect>()!;
        Vector2 Centre(UiRect r) => new(r.ScreenRect.X + r.ScreenRect.Width / 2, r.ScreenRect.Y + r.ScreenRect.Height / 2);
        var sword = Centre(Rect("SWORD Button"));
        var run = Centre(Rect("Run Button"));
        var s1 = MergeBoardRig.ScreenOf(kit.World.FindByName("01")!);
        var s2 = MergeBoardRig.ScreenOf(kit.World.FindByName("02")!);
        var equip = MergeBoardRig.ScreenOf(kit.World.FindByName("Equip Right")!);
        // 150 pixels are 1.5 units sideways, the same distance out and back.
        float lane = 150f;
        var mid = new Vector2(screen.Width / 2f, screen.Height * 0.4f);
        f = kit.World.Clock.FrameCount;
        // Two swords, merged into a version two and equipped; then the run: right of the middle block
        // at 16, back to the middle between the blocks at 32, on to the finish at 48.
        kit.Host.UseScript(PointerScript.Parse($"""
            {f + 5} tap {F(sword)}
            {f + 25} tap {F(sword)}
            {f + 60} drag {f + 80} {F(s2)} {F(s1)}
            {f + 110} drag {f + 130} {F(s1)} {F(equip)}
            {f + 160} tap {F(run)}
            {f + 190} drag {f + 220} {F(mid)} {F(mid + new Vector2(lane, 0))}
            {f + 330} drag {f + 360} {F(mid)} {F(mid - new Vector2(lane, 0))}
            """));
        // Stops at either ending, so a crash shows up as the wrong panel and not as a run to the
        // 1200-frame cap.
        Assert.True(kit.Host.RunUntil(() => kit.Current is LevelCompletedPanel || kit.Current is GameOverPanel, 1200));

        Assert.IsType<LevelCompletedPanel>(kit.Current);
        Assert.Equal(2, kit.Store.GetInt("Level"));
        Assert.Equal(2, kit.Store.GetInt("IngameWeapon"));
        // The two swords cost 20 and 24, which leaves 106 of 150. A higher balance shows that the
        // run paid something.
        Assert.True(kit.Store.GetFloat("TotalCurrency") > 150 - 20 - 24);
        Assert.Empty(GameTestKit.Errors());
    }
}

/// <summary>Each run can be finished by a player who steers at a human pace to an open lane before every row.</summary>
public sealed class RunnerMergeLevelTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5 };

    /// <summary>
    /// A small bot steers from the level's layout. On each frame it finds the next row, picks the
    /// nearest open lane and moves the held pointer towards it, using the runner's actual position
    /// so that errors correct themselves.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_run_has_a_way_through_to_the_finish(int level)
    {
        var rig = new MergeBoardRig(RunnerMergeScenes.Build(), Store.InMemory(("Version", 1f), ("Level", level), ("TotalCurrency", 100f)), scene: level);
        var layout = RunnerMergeLevels.ForScene(level, AssetLibrary.Shared);
        rig.Tap(rig.Kit.Widget<Button>("UI/GamePlay Panel/Board Controls/Run Button"));
        var player = rig.World.FindFirst<MergeRunnerPlayerController>()!;
        var p = rig.Kit.Pointer;
        p.Position = new Vector2(270, 400);
        // The finger goes down once and stays down for the whole run; steering is done by shifting
        // its position.
        p.Down = true;
        // At most 12 pixels a frame: a full lane change takes about 0.2 s.
        const float MaxPixelsPerFrame = 12;
        bool done = rig.Kit.Host.RunUntil(() =>
        {
            // Leaving the play panel ends the loop for a win and a loss alike; the panel check
            // after the loop tells them apart.
            if (rig.Kit.Current is not GamePlayPanel) return true;
            float z = player.Transform.Position.Z, x = player.Transform.LocalPosition.X;
            BlockRow? next = null;
            // A row counts as next until the runner is 0.6 past its centre, so the bot does not
            // swerve back into blocks it is still beside. Among those rows the one with the lowest
            // Z wins.
            foreach (var row in layout.Blocks) if (row.Z + 0.6f > z && (next == null || row.Z < next.Z)) next = row;
            // Staying on the present line is the default, used when no rows are left or a row has
            // no open lane.
            float target = x;
            if (next != null)
            {
                float best = float.MaxValue;
                // Lanes are tried from left to right with a strict comparison, so on a tie the
                // lower one wins: from X 0 with only the middle blocked, lane -1 is taken.
                for (int lane = -1; lane <= 1; lane++)
                    if (Array.IndexOf(next.Lanes, lane) < 0 && MathF.Abs(lane * RunnerMergeLevels.LaneX - x) < best)
                    {
                        best = MathF.Abs(lane * RunnerMergeLevels.LaneX - x);
                        target = lane * RunnerMergeLevels.LaneX;
                    }
            }
            // Turns the remaining distance into pixels and caps it: 1.5 units are 150 pixels,
            // covered as 12 frames of 12 and one of 6. The cap works in both directions.
            float move = Math.Clamp((target - x) * MergeRunnerPlayerController.PixelsPerUnit, -MaxPixelsPerFrame, MaxPixelsPerFrame);
            p.Position += new Vector2(move, 0);
            return false;
        }, 3000);
        Assert.True(done);
        Assert.IsType<LevelCompletedPanel>(rig.Kit.Current);
        Assert.Equal(level + 1, rig.Kit.Store.GetInt("Level"));
    }
}

/// <summary>
/// Builds a minimal board by hand, since the real scene has no clashing names. The holders are
/// created before the board so that they are there when it checks them.
/// </summary>
public sealed class RunnerMergeLayoutCheckTests
{
    [Fact]
    public void Holder_names_that_would_share_a_save_or_a_base_flag_are_reported()
    {
        GameTestKit.Isolate();
        // A component that throws makes the test fail instead of being passed over, so the errors
        // read below come from the check itself.
        var w = new World { RethrowFailures = true };
        var grid = w.Create("Grid");
        for (int i = 0; i < 12; i++) grid.CreateChild("Marker " + i);
        w.Create("Manager").AddComponent(new RunnerMergeGameManager { Grid = grid });
        // "01" appears twice and would share one save entry. The base flag of "02" is stored as
        // "020", which is also the save key of the holder named "020".
        foreach (var name in new[] { "01", "01", "02", "020" })
        {
            var o = w.Create(name);
            o.Tag = MergeHolder.HolderTag;
            o.AddComponent<RunnerHolderController>();
        }
        w.Create("Board").AddComponent<RunnerMergeAreaController>();
        w.Step(1 / 60f);
        var errors = GameTestKit.Errors();
        // Single demands exactly one matching message, so a clash reported twice fails as well as
        // one not reported.
        Assert.Single(errors, e => e.Contains("Two holders are named '01'", StringComparison.Ordinal));
        Assert.Single(errors, e => e.Contains("Holder '020' is named like the base flag of holder '02'", StringComparison.Ordinal));
    }
}
