/*
 * Runs the player into one obstacle at a time and reads the director's shake offset after each
 * frame, to measure how long and how strongly the view jolts. The "nothing" case is the control:
 * the same run on an empty track must never move the view.
 */
using System.Numerics;
using Glowline.Engine.Rendering;
using Glowline.Game.Runner;
using Glowline.Game.Tests.Runner;

namespace Glowline.Game.Tests.Fx;

public class ScreenShakeTests
{
    [Theory]
    [InlineData("gate")]
    [InlineData("track block")]
    [InlineData("end wall")]
    [InlineData("nothing")]
    public void Running_into_a_gate_a_block_or_the_wall_jolts_the_view_for_a_fifth_of_a_second(string what)
    {
        var rig = new RunnerRig();
        rig.World.Create("Main Camera").AddComponent<Camera>();
        rig.AddPlayer();
        // "nothing" matches no case, so the track stays empty.
        switch (what)
        {
            case "gate": rig.Gate(GateBuffType.Range, 2, 5); break;
            case "track block": rig.TrackObstacle(5, 1); break;
            case "end wall": rig.LevelEnd(1, 5, 3, 100, 0); break;
        }
        rig.StartRun();
        rig.Player.CanShoot = false; // only the hand's own contacts
        var director = rig.World.Rendering.Director;
        int first = -1, last = -1;
        float largest = 0;
        for (int f = 0; f < 120; f++)
        {
            rig.Step();
            var off = director.ShakeOffset;
            // first and last span the shaken frames, gaps included, so a second jolt later in the
            // run would stretch the length and fail the range.
            if (off == Vector3.Zero) continue;
            if (first < 0) first = f;
            last = f;
            largest = MathF.Max(largest, off.Length());
        }
        if (what == "nothing")
        {
            Assert.Equal(-1, first);
            return;
        }
        Assert.True(first >= 0, $"the {what} did not jolt the view");
        // 0.2 s at 60 frames a second is 12 frames; one either way is allowed for rounding.
        Assert.InRange(last - first + 1, 11, 13); // 0.2 s of 1/60 s frames
        Assert.InRange(largest, 0.03f, 0.3f);   // felt, never a lurch
    }
}
