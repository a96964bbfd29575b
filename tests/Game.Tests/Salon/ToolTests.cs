/*
 * Checks the salon tools apart from a whole station run, and the builder that strings level
 * segments together. The tool tests build a rig from a saved store, start the game's own sequences
 * directly on a machine or tool, let frames pass and read the outcome off the scene objects. The
 * segment test has no salon: it runs a one-scene headless host with bare templates. Checks made
 * before a step cover what a sequence does at its start; those after it cover what needs time.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.Painting;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using Glowline.Game.Salon;

namespace Glowline.Game.Tests.Salon;

public class ToolTests
{
    /// <summary>
    /// Counts the 3D labels whose direct parent's name starts with "Money Piece", so a piece is
    /// counted through its label and one without a label would be missed.
    /// </summary>
    private static int Pieces(World w)
    {
        var all = new List<Engine.Rendering.Label3D>();
        w.FindAll(all);
        int n = 0;
        foreach (var l in all) if (l.Owner.Parent?.Name.StartsWith("Money Piece", StringComparison.Ordinal) == true) n++;
        return n;
    }

    [Fact]
    public void Every_tenth_shaved_hair_pays_one_piece_and_only_from_the_hand()
    {
        var rig = new SalonRig(store: SalonRig.Saved());
        var machine = rig.Salon.Machines[0];
        var razor = machine.currentTool!.GetComponent<ToolController>()!;
        var hairs = MachineController.TreatablePart(machine.currentCustomer)!;

        // On its stand the razor pays nothing.
        razor.Money(1);
        Assert.Equal(0, Pieces(rig.Kit.World));

        // Being a child of the player is what makes the razor pay; on the stand the same call gave
        // nothing.
        razor.Transform.SetParent(rig.Level.Player.Transform, keepWorld: true);
        for (int i = 0; i < 9; i++) razor.StartSequence(razor.Shave(hairs.GetChild(i)));
        Assert.Equal(0, Pieces(rig.Kit.World));
        // No frame passes between this call and the checks below, so the count, the piece, the
        // saved index and the cleared tag must come from the part of the sequence that runs at
        // once.
        razor.StartSequence(razor.Shave(hairs.GetChild(9)));
        Assert.Equal(1, Pieces(rig.Kit.World));
        Assert.Equal("0,1,2,3,4,5,6,7,8,9,", machine.shavedBeard);
        Assert.Equal(10, machine.percentageAmount);
        Assert.Equal(ToolController.UntaggedTag, hairs.GetChild(3).Tag);

        // The piece rises, then the money is credited and saved.
        float before = rig.Kit.Store.GetFloat(Data.TotalCurrency);
        rig.Kit.RunSeconds(1.5f);
        Assert.Equal(before + 1, rig.Kit.Store.GetFloat(Data.TotalCurrency));
        Assert.Equal(0, Pieces(rig.Kit.World));
        // Hiding is checked only now, after time has run, whereas the tag was already cleared at
        // the start of the shave.
        Assert.False(hairs.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void A_brush_upgrade_shows_the_next_head_and_widens_its_paint()
    {
        var rig = new SalonRig(store: SalonRig.Saved(strings: ("SalonMachine1", "2,1,True,maskApplying113-21,1")));
        var machine = rig.Salon.Machines[0];
        var brush = machine.currentTool!;
        var spheres = new List<PaintSphere>();
        brush.GetComponentsInChildren(spheres);
        // Both spheres lie under the brush and share one radius, which grows by 0.1 a level: 0.2,
        // 0.3, 0.4.
        Assert.Equal(2, spheres.Count);
        Assert.All(spheres, s => Assert.Equal(0.2f, s.Radius, 4));
        Assert.Equal(2, machine.HighestToolIndex());

        // The first bar holds 2 units, so this fills it exactly and raises the index from 0 to 1.
        // The head for index i is child i + 1, hence child 2 now shows in place of child 1.
        machine.StartSequence(machine.MachineMovement(2));
        rig.Kit.RunSeconds(1);
        Assert.Equal(1, machine.toolIndex);
        Assert.False(brush.GetChild(1).ActiveSelf);
        Assert.True(brush.GetChild(2).ActiveSelf);
        Assert.All(spheres, s => Assert.Equal(0.3f, s.Radius, 4));

        // Past the last head nothing more changes.
        machine.StartSequence(machine.MachineMovement(40));
        rig.Kit.RunSeconds(3);
        Assert.Equal(2, machine.toolIndex);
        Assert.True(brush.GetChild(3).ActiveSelf);
        Assert.NotNull(brush.GetChild(4).GetComponent<PaintSphere>()); // the paint spheres are not heads
        Assert.All(spheres, s => Assert.Equal(0.4f, s.Radius, 4));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_brush_head_trails_its_bristles_when_the_brush_jerks(int headIndex)
    {
        var rig = new SalonRig(store: SalonRig.Saved(toolLevel: 2));
        var brush = rig.Salon.Machines[0].currentTool!;
        var heads = brush.GetComponent<ToolController>()!.brushHeads;
        for (int i = 0; i < heads.Count; i++) heads[i].SetActive(i == headIndex);
        var head = heads[headIndex];
        var tip = head.FindInDescendants("Tip")!.Transform;
        rig.Kit.Step(3);
        // Kept in the head's own space, so that after the jump it tells where the tip would be if
        // it were rigidly fixed to the head.
        var restInHead = head.Transform.InverseTransformPoint(tip.Position);

        brush.Transform.Position += new Vector3(0.8f, 0, 0);
        rig.Kit.Step(1);
        float lag = Vector3.Distance(tip.Position, head.Transform.TransformPoint(restInHead));
        Assert.True(lag > 0.02f, $"head {headIndex + 1}'s tip kept to its rest pose (off by {lag:0.000})");
        // Two seconds are enough for the tip to settle within 0.01, half of the smallest lag
        // accepted above.
        rig.Kit.RunSeconds(2);
        Assert.InRange(Vector3.Distance(tip.Position, head.Transform.TransformPoint(restInHead)), 0, 0.01f);
    }

    [Fact]
    public void The_segment_builder_strings_two_different_templates_and_makes_the_gate_an_amount_gate()
    {
        GameTestKit.Isolate();
        var scenes = new SceneList().Add("Only", w =>
        {
            var templates = new List<SceneObject>();
            for (int i = 0; i < 4; i++)
            {
                var t = SceneObject.CreateTemplate("Segment " + i);
                t.CreateChild("Road");
                var gates = t.CreateChild("Gates");
                var gate = gates.CreateChild("Gate");
                // Type and amount both start at values the test does not expect at the end, Range
                // and 9, so it passes only if the builder rewrites both.
                var controller = (GateController)gate.AddComponent(new GateController { currentGateBuffType = GateBuffType.Range, BuffAmount = 9 });
                t.AddComponent(new TrackPiece { gate = controller });
                templates.Add(t);
            }
            w.Create("Level Manager", new Vector3(0, 0, 100)).AddComponent(new LevelManager { levelPrefabs = templates, secondPlace = new Vector3(0, 0, 14) });
        });
        var host = new HeadlessHost(scenes, w => w.Store.SetInt(Data.Level, 4), 1 / 60f, "Only");
        host.Step(1);
        var manager = host.World.FindFirst<LevelManager>()!;
        Assert.Equal(2, manager.levels.Count);
        Assert.NotEqual(manager.levels[0].Name, manager.levels[1].Name);
        Assert.DoesNotContain("Segment 3", manager.levels[0].Name + manager.levels[1].Name);
        // Laid end to end from where the manager stands.
        Assert.Equal(100, manager.levels[0].Transform.Position.Z);
        // The second segment starts at the manager's z of 100 plus the 14 of secondPlace.
        Assert.Equal(114, manager.levels[1].Transform.Position.Z);
        // Follows the template's child order: child 0 is the road, child 1 the gates, and the gate
        // is the first child of those.
        var gate = manager.levels[1].GetChild(1).GetChild(0).GetComponent<GateController>()!;
        Assert.Equal(GateBuffType.Amount, gate.GetGateBuffType());
        Assert.InRange(gate.GetBuffAmount(), 1, 3);
    }
}
