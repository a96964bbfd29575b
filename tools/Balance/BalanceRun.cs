/*
 * Plays the salon with a bot for a number of levels and records what each one came to. Play keeps
 * one host and one in-memory store for the whole run, so money and upgrades carry over from level
 * to level. Each round waits for the start panel, reads the store, buys upgrades, plays, clears
 * the tool card, reads the store again and taps through to the next level. Two static player
 * events report where the hand stopped and whether a tool was unlocked.
 */
using Glowline.Content.Salon;
using Glowline.Content.Salon.Stations;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using Glowline.Game.Salon;
using Glowline.Game.UI;

namespace Glowline.Balance;

/// <summary>What one level of the bot's run came to.</summary>
public sealed record LevelResult(
    int Level,
    int Scene,
    int ToolStage,
    bool Unlocked,
    int RowsReached,
    int WallRows,
    float WallHits,
    float MoneyBefore,
    float Spent,
    float MoneyAfter,
    int Bought,
    int FireRateLevel,
    int RangeLevel,
    int PowerLevel,
    bool Finished,
    int Failures)
{
    /// <summary>The stored tool stage once the level was over.</summary>
    public int ToolStageAfter => Unlocked ? ToolStage + 1 : ToolStage;
}

/// <summary>Plays the salon from a fresh store, level after level, through the game's own panels.</summary>
public static class BalanceRun
{
    /// <summary>Plays <paramref name="levels"/> levels; painted faces go wherever the data paths point.</summary>
    public static List<LevelResult> Play(int levels, Action<string> log)
    {
        var content = new SalonRunnerContent();
        var store = Store.InMemory();
        var host = new HeadlessHost(SalonScenes.Build(content), w => w.Store = store, firstScene: "Level 1", strict: false);
        var bot = new SalonBot(host, content);
        var results = new List<LevelResult>();
        SceneObject? stoppedAt = null;
        bool unlocked = false;
        Action<SceneObject> onEnd = o => stoppedAt = o;
        Action<SceneObject> onGift = _ => unlocked = true;
        // These events are static and outlive this run, so the finally block must remove the same
        // delegates; otherwise a later run would still call into this one.
        PlayerController.OnLevelEnd += onEnd;
        PlayerController.OnNewToolUnlocked += onGift;
        try
        {
            for (int n = 0; n < levels; n++)
            {
                // Allows up to 600 frames for the start panel. Giving up with an exception beats
                // recording a level that never began.
                if (!host.RunUntil(() => PanelManager.IsPanelActive<StartPanel>(), 60 * 10))
                    throw new InvalidOperationException($"Level {n + 1} never showed its start panel (scene {host.World.Scenes.ActiveName}, panel {PanelManager.Live?.CurrentPanel?.GetType().Name}).");
                host.Step(10);
                // Level, stage and money are read before buying and playing, both of which can
                // change the store. What was spent is then simply the drop in money across
                // BuyUpgrades.
                int level = store.GetInt(Data.Level, 1);
                int stage = store.GetInt(Data.ToolLevel, 0);
                float before = store.GetFloat(Data.TotalCurrency, 0);
                int bought = bot.BuyUpgrades();
                float spent = before - store.GetFloat(Data.TotalCurrency, 0);
                var salon = content.Salon!;
                // Measured before the run, so the totals describe the wall as the level starts.
                var (wallRows, wallHits) = ActiveWall(salon.Manager);
                // The event handlers write these during PlayRun, so last level's values must be
                // cleared first.
                stoppedAt = null;
                unlocked = false;
                bool finished = bot.PlayRun(60 * 240);
                // An unlock counts as the whole wall; otherwise the obstacle that stopped the run
                // tells how far it got.
                int rows = unlocked ? wallRows : RowReached(salon.Manager, stoppedAt);
                // Let the last coins land, then leave through the panels as a player would.
                host.RunUntil(() => PanelManager.Live?.CurrentPanel is ToolUpgradePanel, 60 * 5);
                host.RunSeconds(1.5f);
                var card = PanelManager.GetPanel<ToolUpgradePanel>();
                // Taps at most ten times, half a second apart, so a card that will not close
                // cannot hang the run.
                for (int tries = 0; card != null && card.Owner.ActiveSelf && tries < 10; tries++)
                {
                    bot.Tap(card.nextButton);
                    host.RunSeconds(0.5f);
                }
                if (card != null && card.Owner.ActiveSelf) Console.Error.WriteLine($"level {level}: the tool card stays up");
                // Read only after the waits above, so coins that land late still count as this
                // level's earnings.
                float after = store.GetFloat(Data.TotalCurrency, 0);
                var result = new LevelResult(level, SceneNumber(host), stage, unlocked, rows, wallRows, wallHits, before, spent, after, bought,
                    store.GetInt("Fire RateLevel", 1), store.GetInt("RangeLevel", 1), store.GetInt("PowerLevel", 1), finished, host.World.FailureCount);
                results.Add(result);
                log($"level {level,2} (scene {result.Scene}) stage {stage}: rows {rows,2}/{wallRows,2}{(unlocked ? " + gift" : "")}, " +
                    $"money {before,6:0} -> {after,6:0}, bought {bought}, FR {result.FireRateLevel} R {result.RangeLevel} P {result.PowerLevel}");
                var next = host.World.FindByName("UI")?.Find("Level Completed Panel/Next Level")?.GetComponent<Glowline.Engine.UI.Button>();
                if (next == null) throw new InvalidOperationException($"Level {level}: no next-level button.");
                bot.Tap(next);
                host.Step(3);
            }
        }
        finally
        {
            PlayerController.OnLevelEnd -= onEnd;
            PlayerController.OnNewToolUnlocked -= onGift;
        }
        return results;
    }

    private static int SceneNumber(HeadlessHost host)
    {
        // Parses what follows the last space, so "Level 12" gives 12. Without a space the whole
        // name is tried, as LastIndexOf returns -1; text that is no number gives 0.
        var name = host.World.Scenes.ActiveName;
        return int.TryParse(name.AsSpan(name.LastIndexOf(' ') + 1), out int n) ? n : 0;
    }

    // Rows and hit points between the hand and the gift of this stage.
    private static (int Rows, float Hits) ActiveWall(GameManager manager)
    {
        int rows = 0;
        float hits = 0;
        foreach (var stage in manager.stages)
        {
            // Inactive stages are left out here and in RowReached, so rows reached and wall rows
            // count the same stretch.
            if (!stage.Owner.ActiveSelf) continue;
            rows += stage.Rows;
            foreach (var o in stage.rows.Obstacles) hits += o.maxHealth;
        }
        return (rows, hits);
    }

    private static int RowReached(GameManager manager, SceneObject? obstacle)
    {
        // No obstacle was reported for this run, so no rows are credited.
        if (obstacle == null) return 0;
        int before = 0;
        foreach (var stage in manager.stages)
        {
            int i = stage.IndexOf(obstacle);
            // Three consecutive indices make one row, and the division leaves the full rows before
            // the obstacle: index 7 gives 2, added to the rows of the active stages passed
            // earlier.
            if (i >= 0) return before + i / 3;
            if (stage.Owner.ActiveSelf) before += stage.Rows;
        }
        return 0;
    }
}
