using Glowline.Game.Framework;

namespace Glowline.Game.MergeClicker;

/// <summary>The merge clicker's economy, shared by its level scenes (data/merge_clicker).</summary>
public sealed class MergeClickerTuning : TunableAsset
{
    /// <summary>Seconds one hop takes.</summary>
    public float gameSpeed = 1f;
    /// <summary>Money a landing hop earns, by ball level (one to five).</summary>
    public float[] hopIncome = { 1, 2, 4, 8, 16 };
    /// <summary>Money a tap on the play area earns, so an empty row can always be started.</summary>
    public float tapIncome = 1;
    /// <summary>Extra share of every earning per player level past the first, so income keeps up with prices.</summary>
    public float incomeGrowthPerLevel = 0.5f;
    /// <summary>Seconds between credits of what was earned (each credit saves the store).</summary>
    public float payInterval = 0.5f;
    /// <summary>Seconds the hops stay fast after a tap on the play area (a new tap starts them again).</summary>
    public float speedUpSeconds = MergeClickerGameController.SpeedUpSeconds;

    /// <summary>What a landing of a ball of <paramref name="level"/> earns; 0 for a level the table lacks.</summary>
    public float HopIncomeOf(BallController.BallLevels level)
    {
        int i = (int)level;
        return i >= 0 && i < hopIncome.Length && float.IsFinite(hopIncome[i]) && hopIncome[i] > 0 ? hopIncome[i] : 0;
    }

    /// <summary>Factor on every earning at player level <paramref name="playerLevel"/> (1 at level 1).</summary>
    public float IncomeFactor(int playerLevel) =>
        1 + MathF.Max(0, incomeGrowthPerLevel) * (Math.Max(1, playerLevel) - 1);
}

/// <summary>What completes one merge clicker level: making a ball of <see cref="targetLevel"/>.</summary>
public sealed class MergeClickerLevel : TunableAsset
{
    public BallController.BallLevels targetLevel = BallController.BallLevels.three;
}
