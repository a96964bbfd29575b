using Glowline.Content.Runner;
using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.Runner;

[Collection("Serial")]
public class RunnerLevelTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    public RunnerLevelTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    private static (GameTestKit Kit, RunnerLevelContent Content) Level(string scene = "Level 1", Store? store = null)
    {
        var content = new RunnerLevelContent();
        var kit = new GameTestKit(scene, store, scenes: SalonScenes.Build(content));
        return (kit, content);
    }

    [Fact]
    public void Every_level_builds_without_errors_and_ends_at_its_wall_when_nobody_steers()
    {
        for (int n = 1; n <= SalonScenes.LevelCount; n++)
        {
            var (kit, content) = Level("Level " + n);
            Assert.Empty(GameTestKit.Errors());
            var level = content.Current!;
            kit.StartLevel();
            bool done = kit.Host.RunUntil(() => kit.Current is LevelCompletedPanel, 60 * 90);
            var p = level.Player.Transform.Position;
            Assert.True(done, $"Level {n} did not complete; the hand stopped at z {p.Z:0.0}.");
            Assert.Empty(GameTestKit.Errors());
            _out.WriteLine($"Level {n}: stopped at z {p.Z:0.0} of wall {RunnerLevels.ForScene(n).WallZ}, money {kit.Store.GetFloat(Data.TotalCurrency)} frames {kit.World.Clock.FrameCount} amount {RunnerAssets.Shared.AmountValue.Value} range {level.Shooter.range} fr {level.Player.Anim!.GetFloat("FireRate")}");
        }
    }
}
