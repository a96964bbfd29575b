using Glowline.Balance;

namespace Glowline.Game.Tests.Salon;

/// <summary>The progression curve the balance report charts, held by the same bot.</summary>
public class BalanceTests
{
    [Fact]
    public void A_fresh_player_who_buys_upgrades_unlocks_a_tool_every_few_levels()
    {
        GameTestKit.Isolate();
        Glowline.Engine.Storage.DataPaths.Override(SalonRig.PaintDirectory);
        var results = BalanceRun.Play(10, _ => { });
        Assert.All(results, r => Assert.True(r.Finished, $"level {r.Level} never ended"));
        Assert.True(results[^1].ToolStageAfter >= 2, $"tool stage {results[^1].ToolStageAfter} after 10 levels");
        // No drought: never more than three levels without an unlock while tools are left.
        int since = 0;
        foreach (var r in results)
        {
            since = r.Unlocked || r.ToolStage >= 4 ? 0 : since + 1;
            Assert.True(since <= 3, $"no tool for {since} levels by level {r.Level}");
        }
        Assert.Equal(0, results[^1].Failures); // no component failed on the way
        Assert.Empty(GameTestKit.Errors());
    }
}
