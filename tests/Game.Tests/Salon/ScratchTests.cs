/*
 * Plays Level 1 without input for up to 40 seconds and writes the state of the hand, the tool and
 * the first machine to the test output. It asserts nothing, so only an exception can fail it.
 */
using Glowline.Game.Runner;
using Glowline.Game.Salon;
using Glowline.Game.UI;
using Xunit.Abstractions;

namespace Glowline.Game.Tests.Salon;

[Collection("Serial")]
public class ScratchTests
{
    private readonly ITestOutputHelper _out;
    public ScratchTests(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Trace()
    {
        var rig = new SalonRig();
        foreach (var e in GameTestKit.Errors()) _out.WriteLine(e);
        rig.Kit.StartLevel();
        var p = rig.Level.Player;
        var m = rig.Salon.Machines[0];
        for (int i = 0; i < 60 * 40; i++)
        {
            rig.Kit.Step();
            // Every 20th frame gives three lines per second of play.
            if (i % 20 == 0)
                _out.WriteLine($"{i} z {p.Transform.Position} hand {p.isPlayerHand} ch {p.isPlayerChanging} face {p.InFace} tool {p.tool?.Transform.Position} share {m.percentageValue} bar {m.toolValue}/{m.levelAmount} idx {m.toolIndex} panel {rig.Kit.Current?.GetType().Name}");
            if (rig.Kit.Current is LevelCompletedPanel) break;
        }
        foreach (var e in GameTestKit.Errors()) _out.WriteLine(e);
    }
}
