/*
 * Tests the merge gate mode in two ways: whole scenes played with a simulated finger, and the
 * board's parts on a bare world. The scene tests build a MergeBoardRig, put pieces in slots
 * through Place or the buy button, drag them and compare slot records, piece states and saved
 * money. A drop does not finish at once: the settle or merge takes a short time, so tests look
 * both right after the release and again after running time. The static helpers read the live
 * board, so a rig must exist before they are used.
 */
using System.Numerics;
using Glowline.Content.MergeGate;
using Glowline.Engine;
using Glowline.Engine.Input;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.MergeGate;
using Glowline.Game.UI;
using V = Glowline.Game.MergeGate.MergeGateController.AvailableVersions;

namespace Glowline.Game.Tests.MergeGate;

[Collection(GameTestKit.AllocationChecks)]
public sealed class MergeGateTests
{
    private static Store Money(float total, int level = 1) => Store.InMemory(("Version", 1f), ("Level", level), ("TotalCurrency", total));

    private static MergeAreaController Board => MergeAreaController.Live!;
    private static AddGateUpgradeButtonController BuyButton(World w) => w.FindFirst<AddGateUpgradeButtonController>()!;
    /// <summary>
    /// Slots are counted from 1 here and from 0 in holders. Numbers 1 to 12 are the merge slots;
    /// track slots are found by name through TrackSlot.
    /// </summary>
    private static HolderController Slot(int n) => Board.holders[n - 1];
    private static HolderController TrackSlot(World w, int n) => w.FindByName("Track Slot " + n)!.GetComponent<HolderController>()!;
    /// <summary>
    /// Goes by the slot's record, which is null while its piece is lifted or merging, so call it on
    /// a slot at rest.
    /// </summary>
    private static MergeGateController PieceIn(HolderController h) => h.currentGate!.GetComponent<MergeGateController>()!;

    /// <summary>
    /// Puts a piece in a slot directly, without the buy button. It returns the holder's first
    /// child, so the slot must be empty beforehand, or an older piece would come back. Run time
    /// before dragging the piece, since a fresh one is not selectable yet.
    /// </summary>
    private static MergeGateController Place(HolderController h, V version)
    {
        Board.InstantiateGate(h.Owner, version);
        return h.Owner.GetChild(0).GetComponent<MergeGateController>()!;
    }

    [Fact]
    public void Bought_pieces_fill_the_merge_slots_in_order_and_the_button_greys_out_when_the_area_is_full_or_money_short()
    {
        var rig = new MergeBoardRig(MergeGateScenes.Build(), Money(1000));
        var buy = BuyButton(rig.World);
        Assert.Equal(12, Board.holders.Count(h => !h.IsInGame));
        Assert.True(rig.Kit.Store.GetFloat("TotalCurrency") == 1000);

        rig.Tap(buy);
        rig.Tap(buy);
        Assert.NotNull(Slot(1).currentGate);
        Assert.NotNull(Slot(2).currentGate);
        Assert.Null(Slot(3).currentGate);
        Assert.Equal(980f, rig.Kit.Store.GetFloat("TotalCurrency"));
        Assert.Equal(V.one, PieceIn(Slot(1)).availableVersion);
        Assert.Equal(new Vector3(MergeBoardLook.MergeSlotGateScale), PieceIn(Slot(1)).Transform.LocalScale);

        // A new piece is not selectable until its 0.1 s placement has ended.
        Board.CreateNewGate();
        Assert.False(PieceIn(Slot(3)).isSelectable);
        rig.Kit.RunSeconds(0.15f);
        Assert.True(PieceIn(Slot(3)).isSelectable);

        while (Board.IsMergeAreaEmpty()) Board.CreateNewGate();
        rig.Kit.RunSeconds(0.2f);
        Assert.False(rig.ButtonOf(buy).Interactable);
        float before = rig.Kit.Store.GetFloat("TotalCurrency");
        // A direct call bypasses the greyed button, so the refusal has to come from the upgrade
        // itself.
        buy.Upgrade();
        Assert.Equal(before, rig.Kit.Store.GetFloat("TotalCurrency"));
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void Money_for_one_piece_only_greys_the_button_out_after_buying_it()
    {
        // 25 covers the level's two pieces (so no top-up), but only one more after the first.
        var rig = new MergeBoardRig(MergeGateScenes.Build(), Money(25));
        var buy = BuyButton(rig.World);
        rig.Tap(buy);
        rig.Tap(buy);
        // 25 - 10 - 10 leaves 5, under the price of 10, so the third tap must neither charge nor
        // place a piece.
        Assert.Equal(5f, rig.Kit.Store.GetFloat("TotalCurrency"));
        Assert.False(rig.ButtonOf(buy).Interactable);
        rig.Tap(buy);
        Assert.Equal(5f, rig.Kit.Store.GetFloat("TotalCurrency"));
        Assert.Null(Slot(3).currentGate);
    }

    [Fact]
    public void A_save_too_poor_for_the_level_is_topped_up_to_what_its_pieces_cost_unless_the_data_turns_it_off()
    {
        // Play is not started, so the top-up is seen to come with loading the level. Each version
        // takes two of the one below, so a two costs 2 ones and a three costs 4: 6 x 10 = 60.
        var rig = new MergeBoardRig(MergeGateScenes.Build(), Money(3, level: 3), startPlay: false, scene: 3);
        // Level 3 asks for a two and a three: 2 + 4 pieces at 10 each.
        Assert.Equal(60f, rig.Kit.Store.GetFloat("TotalCurrency"));

        // The poor save and the switch are set before the reload, since the top-up happens as the
        // level loads.
        rig.Kit.Store.SetFloat("TotalCurrency", 3);
        AssetLibrary.Shared.Get<BoolVariable>("MergeGateTopsUpShortSaves").Value = false;
        rig.World.Scenes.Load("Level 3");
        rig.Kit.Step(2);
        Assert.Equal(3f, rig.Kit.Store.GetFloat("TotalCurrency"));
    }

    [Fact]
    public void Two_equal_pieces_merge_into_the_next_version_in_the_target_slot()
    {
        var rig = new MergeBoardRig(MergeGateScenes.Build(), Money(1000));
        var target = Place(Slot(1), V.two);
        var dragged = Place(Slot(2), V.two);
        rig.Kit.RunSeconds(0.2f);
        int placed = 0;
        // Subscribing after the two placements have ended leaves them out of the count, so the
        // merge alone must make it 1.
        MergeGateController.OnGateObjectPlaced += () => placed++;

        rig.PressAndMove(MergeBoardRig.ScreenOf(Slot(2).Owner), MergeBoardRig.ScreenOf(Slot(1).Owner));
        Assert.Equal(MergePiece.CurrentStates.onMergeSpot, dragged.currentState);
        Assert.True(dragged.changedGreen);
        Assert.Equal(7f, dragged.outline!.Width);
        rig.Release();
        // From the drop until the merge lands the target cannot be lifted, and both records are clear.
        Assert.False(target.isSelectable);
        Assert.Null(Slot(1).currentGate);
        Assert.Null(Slot(2).currentGate);
        rig.Kit.RunSeconds(0.3f);

        // The dragged piece is used up and the resting one becomes the three, so references to the
        // target stay valid. The colours are indexed from 0, hence index 2 for version three.
        Assert.False(dragged.IsAlive);
        Assert.Same(target.Owner, Slot(1).currentGate);
        Assert.Equal(V.three, target.availableVersion);
        Assert.Equal("3", target.levelTextObject!.GetComponentInChildren<Label3D>()!.Text);
        Assert.Equal(MergeGateScenes.VersionColors[2], target.gateMesh!.GetComponent<Renderer>()!.Material.Color);
        Assert.True(target.isSelectable);
        Assert.Equal(1, placed);
        Assert.Equal(0f, dragged.outline!.Width);
        rig.Kit.RunSeconds(0.6f);
        Assert.Equal(new Vector3(MergeBoardLook.MergeSlotGateScale), target.Transform.LocalScale);
    }

    [Fact]
    public void The_drop_badge_ticks_a_taken_drop_crosses_a_refused_one_and_the_lifted_piece_leaves_the_slot_in_sight()
    {
        var rig = new MergeBoardRig(MergeGateScenes.Build(), Money(1000));
        var badge = Board.dropBadge!;
        Place(Slot(1), V.two);
        var dragged = Place(Slot(2), V.two);
        Place(Slot(3), V.one);
        rig.Kit.RunSeconds(0.2f);
        // Showing has three values: null with no badge, true for the tick and false for the cross.
        Assert.Null(badge.Showing);

        var over = MergeBoardRig.ScreenOf(Slot(1).Owner);
        rig.PressAndMove(MergeBoardRig.ScreenOf(Slot(2).Owner), over);
        Assert.Equal(MergePiece.CurrentStates.onMergeSpot, dragged.currentState);
        Assert.True(badge.Showing);
        Assert.True(badge.tick!.ActiveSelf);
        Assert.False(badge.cross!.ActiveSelf);
        // The badge sits in screen pixels while its offset is in world units, so the slot plus
        // offset is projected before comparing; less than one pixel of difference is allowed.
        var badgeAt = new Vector2(badge.Transform.Position.X, badge.Transform.Position.Y);
        Assert.True(Vector2.Distance(MergeBoardRig.ScreenOf(Slot(1).Owner.Transform.Position + badge.offset), badgeAt) < 1f);
        // The piece hangs above the finger, clear of the slot it would go to.
        var pieceAt = MergeBoardRig.ScreenOf(dragged.Owner);
        // DragLift is a fraction of the screen height, so the expected gap in pixels is that times
        // the height, give or take a tenth.
        Assert.InRange(pieceAt.Y - over.Y, MergePiece.DragLift * rig.World.Screen.Height * 0.9f, MergePiece.DragLift * rig.World.Screen.Height * 1.1f);

        var p = rig.Kit.Pointer;
        // Slot 3 holds a one, which a two cannot join, so the tick has to turn into a cross while
        // the finger is still down.
        p.Position = MergeBoardRig.ScreenOf(Slot(3).Owner);
        rig.Kit.Step();
        Assert.Equal(MergePiece.CurrentStates.onNotAvailableSpot, dragged.currentState);
        Assert.False(badge.Showing);
        Assert.False(badge.tick.ActiveSelf);
        Assert.True(badge.cross.ActiveSelf);

        rig.Release();
        Assert.Null(badge.Showing);
        Assert.False(badge.tick.ActiveSelf || badge.cross.ActiveSelf);
        rig.Kit.RunSeconds(0.3f);
        Assert.Same(dragged.Owner, Slot(2).currentGate);
    }

    /// <summary>
    /// The values are the dragged version, the resting version and whether the drop misses the
    /// slots. The last row uses a pair that would merge in Slot 1, so its refusal can come only
    /// from where it is dropped.
    /// </summary>
    public static TheoryData<V, V, bool> Refusals => new()
    {
        { V.one, V.two, false },    // another version
        { V.five, V.five, false },  // the top version never merges
        { V.one, V.one, true },     // dropped over nothing
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_drop_flies_back_to_the_slot_it_was_lifted_from(V draggedVersion, V restingVersion, bool overNothing)
    {
        var rig = new MergeBoardRig(MergeGateScenes.Build(), Money(1000));
        var resting = Place(Slot(1), restingVersion);
        var dragged = Place(Slot(2), draggedVersion);
        rig.Kit.RunSeconds(0.2f);

        var to = overNothing ? MergeBoardRig.ScreenOf(new Vector3(8, 0, -12)) : MergeBoardRig.ScreenOf(Slot(1).Owner);
        rig.PressAndMove(MergeBoardRig.ScreenOf(Slot(2).Owner), to);
        // A lifted piece leaves currentGate but stays in tempRemovedGate, and its slot remains
        // unavailable, so it has a place to fly back to.
        Assert.Null(Slot(2).currentGate);
        Assert.Same(dragged.Owner, Slot(2).tempRemovedGate);
        Assert.False(Slot(2).IsHolderAvailable());
        Assert.Equal(overNothing ? MergePiece.CurrentStates.selected : MergePiece.CurrentStates.onNotAvailableSpot, dragged.currentState);
        Assert.Equal(!overNothing, dragged.changedRed);
        rig.Release();
        rig.Kit.RunSeconds(0.3f);

        Assert.Same(dragged.Owner, Slot(2).currentGate);
        Assert.Same(Slot(2).Owner, dragged.Owner.Parent);
        Assert.Equal(draggedVersion, dragged.availableVersion);
        Assert.Equal(restingVersion, resting.availableVersion);
        Assert.Equal(Slot(2).localPosition, dragged.Transform.LocalPosition);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows an angle of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(Rotations.FromEuler(0, 90, 0), dragged.Transform.LocalRotation)) > 0.9999f);
        Assert.True(dragged.isSelectable);
    }

    [Fact]
    public void Track_plates_tint_only_under_the_piece_hide_under_a_resting_piece_and_show_again_when_it_leaves()
    {
        var rig = new MergeBoardRig(MergeGateScenes.Build(), Money(1000, level: 2), scene: 2);
        var left = TrackSlot(rig.World, 1);
        var right = TrackSlot(rig.World, 2);
        var texture = left.texture;
        var resting = left.plateColor;
        // If the resting colour equalled a tint, the later checks could not tell a tinted plate
        // from a restored one.
        Assert.NotEqual(MergeHolder.FreeTint, resting);
        Assert.NotEqual(MergeHolder.TakenTint, resting);
        var piece = Place(Slot(1), V.one);
        rig.Kit.RunSeconds(0.2f);

        rig.PressAndMove(MergeBoardRig.ScreenOf(Slot(1).Owner), MergeBoardRig.ScreenOf(left.Owner));
        var leftPlate = left.Owner.GetComponent<Renderer>()!;
        Assert.True(left.isDetected);
        Assert.Equal(MergeHolder.FreeTint, leftPlate.Material.Color);
        Assert.Null(leftPlate.Material.MainTexture);

        var p = rig.Kit.Pointer;
        // Slides across in six frames with the finger down, so the highlight has to pass from one
        // plate to the other without a drop.
        for (int i = 1; i <= 6; i++)
        {
            p.Position = Vector2.Lerp(MergeBoardRig.ScreenOf(left.Owner), MergeBoardRig.ScreenOf(right.Owner), i / 6f);
            rig.Kit.Step();
        }
        Assert.True(right.isDetected);
        Assert.False(left.isDetected);
        Assert.Equal(resting, leftPlate.Material.Color);
        Assert.Equal(texture, leftPlate.Material.MainTexture);
        rig.Release();
        rig.Kit.RunSeconds(0.3f);

        var rightPlate = right.Owner.GetComponent<Renderer>()!;
        Assert.Same(piece.Owner, right.currentGate);
        Assert.False(rightPlate.Visible);
        Assert.False(right.isDetected);

        // Another piece over the taken slot tints it red.
        Place(Slot(2), V.two);
        rig.Kit.RunSeconds(0.2f);
        rig.PressAndMove(MergeBoardRig.ScreenOf(Slot(2).Owner), MergeBoardRig.ScreenOf(right.Owner));
        Assert.Equal(MergeHolder.TakenTint, rightPlate.Material.Color);
        rig.Release();
        rig.Kit.RunSeconds(0.3f);

        // Slot 5 is empty, so the piece settles there; the plate it leaves has to show again in
        // its resting colour, without the red of the refused hover.
        rig.Drag(piece.Owner, Slot(5).Owner);
        Assert.Same(piece.Owner, Slot(5).currentGate);
        Assert.True(rightPlate.Visible);
        Assert.False(right.isDetected);
        Assert.Equal(resting, rightPlate.Material.Color);
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void A_piece_bought_while_a_merge_lands_never_takes_either_of_its_slots()
    {
        var rig = new MergeBoardRig(MergeGateScenes.Build(), Money(1000));
        // Slot 1 is the only free-looking slot during the merge: fill 3 to 12.
        for (int n = 3; n <= 12; n++) Place(Slot(n), V.four);
        var target = Place(Slot(1), V.one);
        Place(Slot(2), V.one);
        rig.Kit.RunSeconds(0.2f);

        rig.PressAndMove(MergeBoardRig.ScreenOf(Slot(2).Owner), MergeBoardRig.ScreenOf(Slot(1).Owner));
        rig.Release();
        // Both slots of the merge are taken until it lands, so a save made meanwhile still holds both pieces.
        Assert.True(Slot(1).IsBusy);
        Assert.True(Slot(2).IsBusy);
        Assert.False(Board.IsMergeAreaEmpty());
        // This call must place nothing: ten slots are full and the two of the merge are busy, even
        // though their currentGate is null.
        Board.CreateNewGate();
        rig.Kit.RunSeconds(0.3f);

        Assert.Same(target.Owner, Slot(1).currentGate);
        Assert.Equal(1, Slot(1).Owner.ChildCount);
        Assert.Equal(V.two, target.availableVersion);
        Assert.Null(Slot(2).currentGate);
        // Once it has landed, the slot the dragged piece left takes the next one.
        Board.CreateNewGate();
        rig.Kit.RunSeconds(0.3f);
        Assert.NotNull(Slot(2).currentGate);
        Assert.Equal(V.one, PieceIn(Slot(2)).availableVersion);
    }

    [Fact]
    public void A_press_before_play_starts_lifts_nothing()
    {
        var rig = new MergeBoardRig(MergeGateScenes.Build(), Money(1000), startPlay: false);
        Place(Slot(1), V.one);
        rig.Kit.RunSeconds(0.2f);
        rig.PressAndMove(MergeBoardRig.ScreenOf(Slot(1).Owner), MergeBoardRig.ScreenOf(Slot(4).Owner));
        Assert.Null(Board.selectedObject);
        Assert.NotNull(Slot(1).currentGate);
        rig.Release();
    }

    [Fact]
    public void Dragging_allocates_nothing_per_frame()
    {
        var rig = new MergeBoardRig(MergeGateScenes.Build(), Money(1000));
        Place(Slot(1), V.one);
        Place(Slot(2), V.two);
        rig.Kit.RunSeconds(0.2f);
        var a = MergeBoardRig.ScreenOf(Slot(2).Owner);
        var b = MergeBoardRig.ScreenOf(Slot(7).Owner);
        // This drag and the 60 frames after it warm up the path measured later, so first-time
        // allocations fall before the measuring starts.
        rig.PressAndMove(MergeBoardRig.ScreenOf(Slot(1).Owner), a, 30);
        for (int i = 0; i < 60; i++) { rig.Kit.Pointer.Position = Vector2.Lerp(a, b, (i % 20) / 20f); rig.Kit.Step(); }
        int frame = 0;
        GameTestKit.AssertFramesAllocateNothing(() =>
        {
            // The position runs from a to 0.95 of the way to b in 20 frames and jumps back, so 120
            // frames make six sweeps between Slot 2 and Slot 7.
            rig.Kit.Pointer.Position = Vector2.Lerp(a, b, (frame++ % 20) / 20f);
            rig.Kit.Step();
        }, 120);
        rig.Release();
    }

    [Fact]
    public void Level_one_plays_through_from_the_start_panel_with_a_scripted_finger()
    {
        var rig = new MergeBoardRig(MergeGateScenes.Build(), startPlay: false);
        var kit = rig.Kit;
        Assert.Equal(150f, kit.Store.GetFloat("TotalCurrency"));
        var screen = kit.World.Screen;
        // Script positions are fractions of the screen, so pixel 270 of 540 becomes 0.5000. The
        // invariant culture keeps the decimal point where a local one might write a comma.
        string F(Vector2 px) => FormattableString.Invariant($"{px.X / screen.Width:0.0000} {px.Y / screen.Height:0.0000}");
        int f = kit.World.Clock.FrameCount;
        kit.Host.UseScript(PointerScript.Parse($"{f + 5} tap 0.5 0.6"));
        kit.Step(10);
        Assert.IsType<GamePlayPanel>(kit.Current);
        var mark = kit.World.FindFirst<MergeGateLevelGoal>()!.doneMarks[0]!;
        Assert.False(mark.ActiveSelf);

        // The buy button shows with the gameplay panel; the rest of the script goes by what is on screen now.
        var r = BuyButton(kit.World).Owner.GetComponent<UiRect>()!.ScreenRect;
        var buyAt = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var slot1 = MergeBoardRig.ScreenOf(Slot(1).Owner);
        var slot2 = MergeBoardRig.ScreenOf(Slot(2).Owner);
        var track = MergeBoardRig.ScreenOf(TrackSlot(kit.World, 1).Owner);
        f = kit.World.Clock.FrameCount;
        // Two purchases fill slots 1 and 2, the first drag merges them into a two in Slot 1, and
        // the second takes it to the track. Frames count from the current one, and the gaps let a
        // placement or merge end before its piece is touched.
        kit.Host.UseScript(PointerScript.Parse($"""
            {f + 5} tap {F(buyAt)}
            {f + 25} tap {F(buyAt)}
            {f + 60} drag {f + 80} {F(slot2)} {F(slot1)}
            {f + 110} drag {f + 140} {F(slot1)} {F(track)}
            """));
        // The last drag ends at f + 140, so 200 frames leave 60 for settling and completing the
        // level.
        kit.Step(200);

        Assert.IsType<LevelCompletedPanel>(kit.Current);
        Assert.Equal(2, kit.Store.GetInt("Level"));
        // 150, two pieces at 10, the level's reward of 60.
        Assert.Equal(190f, kit.Store.GetFloat("TotalCurrency"));
        Assert.Equal(V.two, PieceIn(TrackSlot(kit.World, 1)).availableVersion);
        Assert.True(mark.ActiveSelf);
        Assert.Empty(GameTestKit.Errors());
    }
}

/// <summary>The board's parts on a bare world: the ray grid and which holders the board collects.</summary>
public sealed class MergeBoardPartsTests
{
    /// <summary>
    /// Makes a holder whose collider spans minX to maxX: 0.25 to 0.85 gives a centre of 0.55 and a
    /// width of 0.6. The active flag is applied last, once the object is complete.
    /// </summary>
    private static SceneObject Holder(World w, string name, float minX, float maxX, bool active = true)
    {
        var o = w.Create(name);
        o.Tag = MergeHolder.HolderTag;
        o.Transform.Position = new Vector3((minX + maxX) / 2, 0, 0);
        o.AddComponent(new BoxCollider { Size = new Vector3(maxX - minX, 0.2f, 3) });
        o.AddComponent<HolderController>();
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// The counts fit 17 columns 0.1 apart from -0.8 to 0.8, with 136 / 17 = 8 rays in each. In the
    /// first case A covers 0.3 to 0.8 and B covers -0.8 to 0.1, which is 48 hits against 80. The
    /// edges lie halfway between columns, so rounding cannot move a ray across one.
    /// </summary>
    [Theory]
    // Left of the grid's middle column 6 columns, right of it 10: most hits wins.
    [InlineData(0.25f, 0.85f, -0.85f, 0.15f, "B")]
    // 8 columns each, nothing under the middle one: the first hit in ray order (+0.8 first) wins.
    [InlineData(0.05f, 0.85f, -0.85f, -0.05f, "A")]
    public void The_holder_hit_by_most_of_the_136_rays_wins_and_a_tie_goes_to_the_first_hit(float aMin, float aMax, float bMin, float bMax, string winner)
    {
        GameTestKit.Isolate();
        var w = new World { RethrowFailures = true };
        // B is created first, so A's win in the tied case cannot come from creation order.
        Holder(w, "B", bMin, bMax);
        Holder(w, "A", aMin, aMax);
        var piece = w.Create("Piece");
        piece.Transform.Position = new Vector3(0, 5, 0);
        var gate = piece.AddComponent<MergeGateController>();
        w.Step(1 / 60f);
        // ThrowRay returns the holder it found and also sets the piece's state; a miss gives null
        // and puts the state back to selected.
        Assert.Equal(winner, gate.ThrowRay(new Vector3(0, -1, 0))?.Name);
        Assert.Equal(MergePiece.CurrentStates.onAvailableSpot, gate.currentState);
        piece.Transform.Position = new Vector3(5, 5, 0);
        Assert.Null(gate.ThrowRay(new Vector3(0, -1, 0)));
        Assert.Equal(MergePiece.CurrentStates.selected, gate.currentState);
    }

    [Fact]
    public void Holders_inactive_when_the_board_starts_are_never_used()
    {
        GameTestKit.Isolate();
        var w = new World { RethrowFailures = true };
        Holder(w, "First", -3, -1);
        var late = Holder(w, "Late", 1, 3, active: false);
        w.Create("Board").AddComponent(new MergeAreaController { objectPrefab = MergeGateScenes.BuildPiece() });
        // The board collects its holders in this first step, so activating Late afterwards does
        // not add it.
        w.Step(1 / 60f);
        late.SetActive(true);
        var board = MergeAreaController.Live!;
        Assert.Single(board.holders);
        board.CreateNewGate();
        w.Step(1 / 60f);
        // First is taken and Late is not counted, so the area is full although an empty holder is
        // active, and the next call places nothing.
        Assert.False(board.IsMergeAreaEmpty());
        board.CreateNewGate();
        Assert.Equal(0, late.ChildCount);
    }
}
