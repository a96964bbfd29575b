using Glowline.Content.Runner;
using Glowline.Content.Salon;
using Glowline.Engine.Input;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.Runner;

public class AutoplayTests
{
    private static string ScriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Content", "scripts", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("The autoplay script is not in src/Content/scripts.", name);
    }

    /// <summary>Plays a level from a fresh store with its autoplay script until the level-completed panel shows.</summary>
    private static (GameTestKit Kit, RunnerLevel Level, MemoryStoreBackend Saved) Autoplay(int number = 1)
    {
        var backend = new MemoryStoreBackend();
        var content = new RunnerLevelContent();
        var kit = new GameTestKit("Level " + number, new Store(backend), scenes: SalonScenes.Build(content));
        var script = PointerScript.Load(ScriptPath($"autoplay-level{number}.txt"));
        kit.World.Pointer.Source = script;
        bool done = kit.Host.RunUntil(() => kit.Current is LevelCompletedPanel, script.LastFrame + 60 * 30);
        Assert.True(done, $"Level {number} did not complete; the hand stopped at z {content.Current!.Player.Transform.Position.Z:0.0}.");
        kit.RunSeconds(2); // the last credits and the highscore sign land
        kit.Store.Flush(); // as the host does on the way out
        return (kit, content.Current!, backend);
    }

    [Fact]
    public void The_autoplay_script_completes_level_1_with_money_saved()
    {
        var (kit, _, saved) = Autoplay();
        Assert.Empty(GameTestKit.Errors());
        Assert.Equal(2, saved.Saved[Data.Level].AsInt);
        Assert.True(kit.Store.GetFloat(Data.TotalCurrency) > 150, "no money was saved on the way");
        Assert.Equal(kit.Store.GetFloat(Data.TotalCurrency), saved.Saved[Data.TotalCurrency].AsFloat);
    }

    /// <summary>Every level can be played clean: each script takes the better gate of every pair and never
    /// bumps into an obstacle, so the layouts leave a fair way through.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_script_takes_the_better_gate_of_every_pair_and_never_bumps_into_an_obstacle(int number)
    {
        var (kit, level, _) = Autoplay(number);
        Assert.Empty(GameTestKit.Errors());
        Assert.NotEmpty(level.Pairs);
        foreach (var pair in level.Pairs)
        {
            var left = pair.Gates[0].GetComponent<GateController>()!;
            var right = pair.Gates[1].GetComponent<GateController>()!;
            var better = left.GetBuffAmount() > right.GetBuffAmount() ? left : right;
            var worse = better == left ? right : left;
            // The taken gate shrank away; its partner was switched off and still stands.
            Assert.True(better.IsDeactivated && !better.Owner.ActiveSelf, $"the better gate of {pair.Owner.Name} was not taken");
            Assert.True(worse.Owner.ActiveSelf, $"the worse gate of {pair.Owner.Name} was taken");
        }
        // No track obstacle was bumped into: the run was never knocked back.
        var obstacles = new List<ObstacleController>();
        kit.World.FindAll(obstacles, includeInactive: true);
        Assert.DoesNotContain(obstacles, o => !o.IsEndGameObstacle && o.currentHealth < o.maxHealth);
    }

    [Fact]
    public void Replaying_the_script_from_a_fresh_store_gives_the_same_stored_values()
    {
        var first = new Dictionary<string, StoreValue>(Autoplay().Saved.Saved);
        var second = new Dictionary<string, StoreValue>(Autoplay().Saved.Saved);
        Assert.Equal(first.Count, second.Count);
        foreach (var (key, value) in first) Assert.Equal(value, second[key]);
        Assert.True(first[Data.HighscoreZPos].AsFloat > 0);
    }
}
