using Glowline.Content.MergeClicker;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;
using Glowline.Game.MergeClicker;
using Glowline.Game.UI;

namespace Glowline.Bench;

/// <summary>
/// The merge clicker played by a greedy player from a fresh install: game seconds each level takes
/// (merging whenever it can, else buying), with a quick and a slow tapper, then the frame
/// cost of a full row of hopping balls.
/// </summary>
internal static class MergeClickerBench
{
    private const int Levels = 6;
    private const float Frame = 1f / 60f;
    private const int MaxSecondsPerLevel = 1200;

    public static void Run()
    {
        Console.WriteLine("merge-clicker: game seconds per level for a greedy player (levels 1-" + Levels + "), money left after each");
        foreach (float tapsPerSecond in new[] { 3f, 1f })
        {
            var (seconds, money) = Play(tapsPerSecond);
            Console.WriteLine($"  {tapsPerSecond} taps/s: seconds [{string.Join(", ", seconds)}], money [{string.Join(", ", money)}]");
        }
        FrameCost();
    }

    private static (List<int> Seconds, List<int> Money) Play(float tapsPerSecond)
    {
        World.LeaveCurrent(); // what is built next belongs to the next world, as in a fresh process
        var store = Store.InMemory();
        var host = new HeadlessHost(MergeClickerScenes.Build(), w => w.Store = store, Frame, "Startup");
        host.Step(3);
        var seconds = new List<int>();
        var money = new List<int>();
        int tapEvery = tapsPerSecond > 0 ? (int)MathF.Round(60 / tapsPerSecond) : int.MaxValue;
        for (int level = 1; level <= Levels; level++)
        {
            PanelManager.GetPanel<StartPanel>()!.StartGameButtonClicked();
            host.Step();
            int frames = 0;
            while (PanelManager.IsPanelActive<GamePlayPanel>() && frames < MaxSecondsPerLevel * 60)
            {
                if (frames % tapEvery == 0) MergeClickerGameController.Live!.OnScreenPressed();
                // One action every few frames, like a quick player.
                if (frames % 10 == 0) Act(host.World);
                host.Step();
                frames++;
            }
            seconds.Add((int)(frames * Frame));
            money.Add((int)store.GetFloat("TotalCurrency"));
            if (!PanelManager.IsPanelActive<LevelCompletedPanel>()) break;
            PanelManager.GetPanel<LevelCompletedPanel>()!.NextLevelButtonPressed();
            host.Step(3);
        }
        return (seconds, money);
    }

    private static void Act(World world)
    {
        var merge = world.FindFirst<MergeBallUpgradeButtonController>();
        if (merge != null && merge.Button!.Interactable) { merge.Upgrade(); return; }
        var add = world.FindFirst<AddBallUpgradeButtonController>();
        if (add != null && add.Button!.Interactable) add.Upgrade();
    }

    private static void FrameCost()
    {
        var f = Program.Measure(() =>
        {
            World.LeaveCurrent(); // what is built next belongs to the next world, as in a fresh process
            var store = Store.InMemory(("Version", 1f), ("Level", 3), ("TotalCurrency", 1e6f));
            var host = new HeadlessHost(MergeClickerScenes.Build(), w => w.Store = store, Frame, "Level 3");
            host.Step(2);
            PanelManager.GetPanel<StartPanel>()!.StartGameButtonClicked();
            host.Step();
            var c = MergeClickerGameController.Live!;
            for (int i = 0; i < MergeClickerGameController.SlotCount; i++) c.CreateBall((BallController.BallLevels)(i % 4), 0, 1.5f, -3);
            c.OnScreenPressed();
            return () => host.Step();
        }, settle: 120, frames: 600);
        Console.WriteLine($"  full row hopping (with credits every 0.5 s): {f}");
    }
}
