/*
 * Checks how a saved tool stage and best row shape a level and how a level's end moves them on.
 * The stage in the store decides which treatments the machines are dealt, which wall segment is in
 * play and whether a gift waits; the best row decides where the sign stands. Tests build a
 * SalonRig from such a store, then either read the built scene or call the salon manager as the
 * end of a run would, and look at the panels and the store afterwards. Rows are counted across
 * segments, so the rows of passed segments are added to those of the current one.
 */
using Glowline.Content.Salon.Stations;
using Glowline.Engine;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using Glowline.Game.Salon;
using Glowline.Game.UI;
using Type = Glowline.Game.Salon.MachineController.Type;

namespace Glowline.Game.Tests.Salon;

public class ProgressionTests
{
    private static string SignText(SalonRig rig) => rig.Salon.Sign.signText!.GetComponent<Label3D>()!.Text;
    private static string PlateText(SalonRig rig, int segment) => rig.Level.Markers[segment].Find("Sign")!.GetComponent<Label3D>()!.Text;
    private static SceneObject Segment(SalonRig rig, int i) => rig.Level.LevelEnd.GetChild(i);
    // What the hand's end-wall contact does: complete the level, then announce the obstacle.
    private static void EndAt(SalonRig rig, SceneObject obstacle)
    {
        GameController.Live!.LevelCompleted();
        rig.Salon.Manager.OnLevelEnd(obstacle);
    }

    /// <summary>
    /// A segment's child 0 is its marker, and the gift hangs beneath that; the row obstacles start
    /// at child 1.
    /// </summary>
    private static SceneObject Gift(SalonRig rig, int i) => Segment(rig, i).GetChild(0).GetChild(0);

    [Fact]
    public void The_razor_stage_makes_every_machine_a_beard_machine_with_no_two_neighbours_alike()
    {
        var rig = new SalonRig("Level 4", SalonRig.Saved());
        var machines = rig.Salon.Machines;
        Assert.Equal(3, machines.Count);
        Assert.All(machines, m => Assert.Equal(Type.beard, m.type));
        // The first machine has no neighbour before it to differ from, so its own rule is checked
        // apart: it does not get customer 0.
        Assert.NotEqual(0, machines[0].currentCustomer!.Transform.SiblingIndex);
        for (int i = 1; i < machines.Count; i++)
            Assert.NotEqual(machines[i - 1].currentCustomer!.Transform.SiblingIndex, machines[i].currentCustomer!.Transform.SiblingIndex);
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void The_newest_treatment_comes_first_and_older_ones_follow_at_random()
    {
        // Stage 2 allows treatments 0 to 2. The first machine must get number 2, mask applying,
        // and the other two one of the older pair.
        var rig = new SalonRig("Level 4", SalonRig.Saved(toolLevel: 2));
        var machines = rig.Salon.Machines;
        Assert.Equal(Type.maskApplying, machines[0].type);
        Assert.Contains(machines[1].type, new[] { Type.beard, Type.acne });
        Assert.Contains(machines[2].type, new[] { Type.beard, Type.acne });
        Assert.True(machines[0].toolList[2].ActiveSelf);
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void A_machine_with_a_damaged_record_is_dealt_the_newest_treatment_like_a_fresh_one()
    {
        // The record has three fields where five are needed, so it is refused with one error and
        // the machine is dealt to as if nothing had been saved.
        var rig = new SalonRig("Level 4", SalonRig.Saved(toolLevel: 2, strings: ("SalonMachine1", "2,1,True")));
        Assert.Equal(Type.maskApplying, rig.Salon.Machines[0].type);
        Assert.Single(GameTestKit.Errors());
    }

    [Fact]
    public void Passed_stages_count_their_rows_and_only_the_current_gift_waits()
    {
        // Level 2's wall: 7 rows, then 2. At stage 1 the sign starts after the first segment's 7 rows.
        var rig = new SalonRig("Level 2", SalonRig.Saved(toolLevel: 1, signLevel: 0));
        Assert.Equal(7, rig.Salon.Manager.levelSignIndex);
        Assert.True(Segment(rig, 1).ActiveSelf);
        Assert.False(Gift(rig, 0).ActiveSelf);
        Assert.True(Gift(rig, 1).ActiveSelf);
        // A best row of 0 puts the sign at the segment's first row: 7 passed rows + 1 is row 8,
        // and a label is ten times its row.
        Assert.Equal("80x", SignText(rig));
        Assert.Equal(Segment(rig, 1).GetChild(1).Transform.Position.Z, rig.Salon.Sign.Transform.Position.Z, 3);
        // The plates in front of the segments count the same rows as the sign.
        Assert.Equal("10x", PlateText(rig, 0));
        Assert.Equal("80x", PlateText(rig, 1));
        // Each plate carries the number of the row right behind it, so the third reads (7 + 2 + 1)
        // × 10.
        Assert.Equal("100x", PlateText(rig, 2));
    }

    [Theory]
    [InlineData("Level 2")]
    [InlineData("Level 3")]
    [InlineData("Level 4")]
    [InlineData("Level 5")]
    public void The_level_manager_strings_two_pieces_into_the_free_stretch_and_the_second_has_an_amount_gate(string scene)
    {
        var rig = new SalonRig(scene, SalonRig.Saved());
        rig.Kit.Step();
        var manager = rig.Salon.LevelManager!;
        Assert.NotNull(manager);
        Assert.Equal(2, manager.levels.Count);
        float start = rig.Level.PieceStart!.Value;
        float end = start + Content.Runner.RunnerPieces.StretchLength;
        Assert.Equal(start, manager.levels[0].Transform.Position.Z, 3);
        // The pieces join without a gap: the second starts one piece length after the first.
        Assert.Equal(start + Content.Runner.RunnerPiece.Length, manager.levels[1].Transform.Position.Z, 3);

        var gate = manager.levels[1].GetComponent<TrackPiece>()!.gate!;
        Assert.True(gate.Owner.ActiveInHierarchy);
        Assert.Equal(GateBuffType.Amount, gate.GetGateBuffType());
        Assert.InRange(gate.GetBuffAmount(), 1, 3);
        // The second piece starts inside the stretch, but its gate stands somewhere along it, so
        // the gate's own position is checked too.
        Assert.InRange(gate.Transform.Position.Z, start, end);

        // The stretch is free: no station, track item or wall row stands in it.
        foreach (var machine in rig.Salon.Machines)
        {
            // A machine stands MachineStart into its station block, so that offset is taken off to
            // find where the block begins. Touching either end of the stretch is allowed.
            float from = machine.Transform.Position.Z - SalonStationPlan.MachineStart, to = from + SalonStationPlan.BlockLength;
            Assert.True(to <= start || from >= end, $"the station block {from}..{to} reaches into the pieces' stretch {start}..{end}");
        }
        var items = rig.Kit.World.FindByName("Track Items")!;
        for (int i = 0; i < items.ChildCount; i++)
        {
            float z = items.GetChild(i).Transform.Position.Z;
            // The stretch includes its start but not its end, so an item exactly at the end
            // passes.
            Assert.False(z >= start && z < end, $"'{items.GetChild(i).Name}' stands in the pieces' stretch");
        }
        Assert.True(rig.Level.LevelEnd.GetChild(0).Transform.Position.Z > end);
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void The_first_level_keeps_its_track_to_itself()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        // Level 1 gets no track pieces, so both the manager and the start of the free stretch are
        // null; code that serves all levels has to allow for that.
        Assert.Null(rig.Salon.LevelManager);
        Assert.Null(rig.Level.PieceStart);
    }

    [Fact]
    public void After_level_5_the_loop_starts_again_with_a_harder_wall()
    {
        // Sums the health of the first stage's obstacles for a given saved level number. The scene
        // is Level 1 each time, so a difference can come only from the number in the store.
        static float Hits(int level)
        {
            var rig = new SalonRig("Level 1", SalonRig.Saved(level: level));
            rig.Kit.Step();
            float hits = 0;
            foreach (var o in rig.Salon.Manager.stages[0].rows.Obstacles) hits += o.maxHealth;
            return hits;
        }
        float first = Hits(1);
        Assert.Equal(first, Hits(5)); // the first round plays as built
        // Level 6 is the first of the second round and plays the same wall as level 1, with more
        // health in total.
        Assert.True(Hits(6) > first, $"Level 6's wall takes {Hits(6)} hits, Level 1's {first}");
    }

    [Fact]
    public void The_best_run_of_level_1_moves_its_sign_and_is_saved()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        var kit = rig.Kit;
        // A recorded pointer script plays the level, so the run goes through the real input path
        // instead of calling the manager directly.
        var script = Engine.Input.PointerScript.Load(GameTestKit.ScriptPath("salon-level1.txt"));
        kit.World.Pointer.Source = script;
        // Waits for the card that ends the level, for at most 30 seconds (at 60 frames each) after
        // the script's last input.
        Assert.True(kit.Host.RunUntil(() => kit.Current is ToolUpgradePanel, script.LastFrame + 60 * 30), "Level 1 did not complete");
        kit.RunSeconds(1);
        var best = kit.Store.GetFloat(Data.HighscoreZPos);
        Assert.True(best > 0, "HighscoreZPos stayed 0");
        var sign = rig.Level.Segments[0].highscoreSign!;
        Assert.True(sign.ActiveInHierarchy);
        // The stored best is compared with the sign's local position, so it is measured within the
        // segment and not along the whole track.
        Assert.Equal(best, sign.Transform.LocalPosition.Z, 2);
    }

    [Fact]
    public void At_the_razor_stage_later_segments_wait_hidden()
    {
        var rig = new SalonRig("Level 2", SalonRig.Saved());
        // Stage 0 plays the first segment, so only that one's gift is on show.
        Assert.False(Segment(rig, 1).ActiveSelf);
        Assert.True(Gift(rig, 0).ActiveSelf);
        Assert.Equal(1 + 7 * 3 + 1, Segment(rig, 0).ChildCount); // the marker, the rows, the best run's sign
    }

    [Fact]
    public void A_stored_best_row_puts_the_sign_at_that_row()
    {
        var rig = new SalonRig(store: SalonRig.Saved(signLevel: 2));
        Assert.Equal("20x", SignText(rig));
        // Row r holds children 3r - 2 to 3r, after the marker at 0. Row 2 is children 4 to 6, and
        // the sign stands level with the last.
        Assert.Equal(Segment(rig, 0).GetChild(6).Transform.Position.Z, rig.Salon.Sign.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_best_row_beyond_a_shorter_wall_is_marked_at_its_last_row()
    {
        // Row 12 is more than this segment's 7 rows. The label still tells the stored best, 120x,
        // while the position is held at the last row there is.
        var rig = new SalonRig(store: SalonRig.Saved(signLevel: 12));
        var segment = Segment(rig, 0);
        Assert.Equal("120x", SignText(rig));
        Assert.Equal(segment.GetChild(7 * 3).Transform.Position.Z, rig.Salon.Sign.Transform.Position.Z, 3); // row 7's last obstacle
        Assert.Empty(GameTestKit.Errors());
    }

    [Fact]
    public void The_sign_moves_only_forward_within_a_stage()
    {
        var rig = new SalonRig(store: SalonRig.Saved(signLevel: 1));
        var manager = rig.Salon.Manager;
        // Child 5 lies in row 2, one better than the stored row 1.
        var obstacle = Segment(rig, 0).GetChild(5);
        manager.LevelSign(obstacle, false);
        Assert.Equal(2, rig.Kit.Store.GetInt(Data.SignLevel));
        Assert.Equal("20x", SignText(rig));
        // Seven rows of 22 children, stopped in row 2: five rows and the gift to go.
        Assert.Equal(60, manager.toolUpgradeDistance);
        // The sign takes time to travel: the store and the label change at once, its position only
        // after some frames.
        rig.Kit.RunSeconds(0.6f);
        Assert.Equal(obstacle.Transform.Position.Z, rig.Salon.Sign.Transform.Position.Z, 3);

        // Child 2 is in row 1, behind the best row, so neither the store nor the label goes back.
        manager.LevelSign(Segment(rig, 0).GetChild(2), false);
        Assert.Equal(2, rig.Kit.Store.GetInt(Data.SignLevel));
        Assert.Equal("20x", SignText(rig));

        // Child 0 is the marker and no row at all; it is the one case here that sets the stored
        // row back, to 0.
        manager.LevelSign(Segment(rig, 0).GetChild(0), false);
        Assert.Equal(0, rig.Kit.Store.GetInt(Data.SignLevel));
    }

    [Fact]
    public void A_level_end_saves_the_machines_and_tells_how_far_the_next_tool_is()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        rig.Kit.StartLevel();
        var machine = rig.Salon.Machines[0];
        // Set by hand in place of a shave, to show that the level end writes the machine's list
        // out under Shave0.
        machine.shavedBeard = "4,2,";
        // Child 8 is in row 3. Four of the 7 rows and the gift are left, which gives the 50x below
        // and a stored best row of 3.
        EndAt(rig, Segment(rig, 0).GetChild(8));
        var panel = rig.Kit.Panel<ToolUpgradePanel>();
        Assert.True(panel.Owner.ActiveSelf);
        Assert.True(rig.Kit.Panel<LevelCompletedPanel>().Owner.ActiveSelf);
        Assert.Equal("TOOL LOCKED", panel.toolLockedText.Text);
        Assert.Equal("50x left to unlock Pimple Extractor tool", panel.toolDescriptionText.Text);
        Assert.Equal("4,2,", rig.Kit.Store.GetString("Shave0"));
        // Only the treatment is compared, since the customer is picked at random.
        Assert.StartsWith("0,", rig.Kit.Store.GetString("SalonMachine1"));
        Assert.Equal(3, rig.Kit.Store.GetInt(Data.SignLevel));

        rig.Kit.Tap(panel.nextButton);
        // The next button closes the card alone; the level-completed panel was opened with it and
        // stays.
        Assert.False(panel.Owner.ActiveSelf);
        Assert.True(rig.Kit.Panel<LevelCompletedPanel>().Owner.ActiveSelf);
    }

    [Fact]
    public void Reaching_the_gift_unlocks_the_next_tool_after_the_panel_has_shown_it()
    {
        var rig = new SalonRig("Level 2", SalonRig.Saved(toolLevel: 1, signLevel: 3, strings: ("SalonMachine2", "0,1,False,,1")));
        rig.Kit.StartLevel();
        var gift = Gift(rig, 1);
        // Called without LevelCompleted before it: reaching the gift completes the level by
        // itself.
        rig.Salon.Manager.NewToolUnlocked(gift);
        var panel = rig.Kit.Panel<ToolUpgradePanel>();
        Assert.Equal("TOOL UNLOCKED", panel.toolLockedText.Text);
        Assert.Equal("You can play with Mask Brush now!", panel.toolDescriptionText.Text);
        // Pictures are indexed from the first unlockable tool, so the one for stage 2 is at index
        // 1.
        Assert.Equal(panel.toolImages[1], panel.toolImage.Sprite);
        var store = rig.Kit.Store;
        Assert.Equal(2, store.GetInt(Data.ToolLevel));
        // The best row belongs to a stage, so it starts again from 0 when the stage moves on.
        Assert.Equal(0, store.GetInt(Data.SignLevel));
        // The store was seeded with level 1 although the scene is Level 2, so one completion makes
        // it 2.
        Assert.Equal(2, store.GetInt(Data.Level)); // the level was completed
        Assert.Equal("", store.GetString("SalonMachine2"));
        Assert.False(gift.GetComponent<Collider>()!.Enabled);
        Assert.True(gift.GetChild(0).ActiveSelf);
        Assert.True(rig.Kit.Panel<LevelCompletedPanel>().Owner.ActiveSelf);
    }

    [Fact]
    public void The_card_pictures_are_painted_tools_each_its_own()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        var panel = rig.Kit.Panel<ToolUpgradePanel>();
        var library = rig.Kit.World.Rendering.Textures;
        var seen = new List<byte[]>();
        // Copies the array into a list so that the picture for having every tool can be checked
        // with the rest.
        foreach (var id in new List<string>(panel.toolImages) { panel.allToolsImage })
        {
            var picture = library.Get(id);
            Assert.True(picture != null, $"the card's picture '{id}' is not in the level's textures");
            int opaque = 0;
            // A pixel is four bytes with its opacity last, so the walk starts at 3 and steps by 4.
            // The solid pixels must make up between a twelfth and a half of the picture.
            for (int i = 3; i < picture.Pixels.Length; i += 4) if (picture.Pixels[i] > 200) opaque++;
            // A tool fills a fair part of its square and leaves the corners clear for the round back.
            Assert.InRange(opaque, picture.Pixels.Length / 4 / 12, picture.Pixels.Length / 4 / 2);
            // Byte 3 is the opacity of the first pixel, one of the corners.
            Assert.Equal(0, picture.Pixels[3]);
            // Compares the pixels themselves, so two ids that lead to the same drawing are caught.
            Assert.DoesNotContain(seen, other => other.AsSpan().SequenceEqual(picture.Pixels));
            seen.Add(picture.Pixels);
        }
        Assert.Equal(4, panel.toolImages.Length);
    }

    [Fact]
    public void With_every_tool_out_there_is_no_gift_and_the_card_says_so_once()
    {
        // Stage 4 means all four tools are out: nothing is left to unlock, so the gift is hidden
        // even in the segment being played.
        var rig = new SalonRig("Level 2", SalonRig.Saved(toolLevel: 4, signLevel: 0));
        Assert.False(Gift(rig, 1).ActiveSelf);
        rig.Kit.StartLevel();
        EndAt(rig, Segment(rig, 1).GetChild(2));
        var panel = rig.Kit.Panel<ToolUpgradePanel>();
        Assert.True(panel.Owner.ActiveSelf);
        Assert.Equal(ToolUpgradePanel.AllUnlockedHeadline, panel.toolLockedText.Text);
        Assert.Equal(ToolUpgradePanel.AllUnlockedText, panel.toolDescriptionText.Text);
        Assert.Equal(ToolPictures.AllTools, panel.toolImage.Sprite);
        Assert.Empty(GameTestKit.Errors());

        // The next level's end, from what was saved: the level-completed panel, no card.
        var next = new SalonRig("Level 3", rig.Kit.Store);
        // The two levels share nothing but the store, so that the card was already shown has to be
        // known from there.
        next.Kit.StartLevel();
        GameController.Live!.LevelCompleted();
        next.Salon.Manager.OnLevelEnd(next.Level.LevelEnd.GetChild(1).GetChild(2));
        next.Kit.Step();
        // The same calls as in the level before, yet only the level-completed panel may open this
        // time.
        Assert.False(next.Kit.Panel<ToolUpgradePanel>().Owner.ActiveSelf);
        Assert.True(next.Kit.Panel<LevelCompletedPanel>().Owner.ActiveSelf);
    }
}
