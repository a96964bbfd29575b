namespace Glowline.Game.Runner;

/// <summary>
/// The arithmetic of the shooting stats, kept in one place because level start, gates and the
/// upgrade buttons must agree on it (buying a step during a level and starting the next level give
/// the same value).
/// </summary>
public static class StatRules
{
    /// <summary>Highest animator "FireRate" any writer allows.</summary>
    public const float FireRateCap = 5f;

    /// <summary>A negative fire-rate gate never slows the hand below this pace, so it can always
    /// still shoot its way through the wall.</summary>
    public const float FireRateFloor = 0.5f;

    /// <summary>The Amount stat that stored upgrade levels alone can give.</summary>
    public const int AmountCapFromLevel = 7;

    /// <summary>The Amount stat gates can push it to.</summary>
    public const int AmountCapFromGates = 15;

    /// <summary>The least Amount any shot carries: a shot always takes a point off what it hits and never
    /// heals it, however many negative gates the hand ran through.</summary>
    public const int AmountFloor = 1;

    /// <summary>A gate's amount is worth this much of each stat.</summary>
    public const float GateFactor = 0.3f;

    /// <summary>One upgrade level is worth this much range or fire rate.</summary>
    public const float UpgradeStep = 0.1f;

    /// <summary>How much one level of the Amount upgrade is worth before truncation.</summary>
    public const float AmountPerLevel = 0.3f;

    /// <summary>Amount stat for a stored Amount upgrade level: levels 1-4 give 1, 5-7 give 2, ... up to 7.</summary>
    public static int AmountForLevel(int level)
    {
        int value = (int)((level - 1) * AmountPerLevel) + 1;
        return value > AmountCapFromLevel ? AmountCapFromLevel : value;
    }

    /// <summary>Range added by a stored Range upgrade level.</summary>
    public static float RangeBonusForLevel(int level) => (level - 1) * UpgradeStep;

    /// <summary>Fire rate after adding a stored Fire Rate upgrade level to the animator's own value.</summary>
    public static float FireRateForLevel(float current, int level) => CapFireRate(current + (level - 1) * UpgradeStep);

    public static float CapFireRate(float value) => value > FireRateCap ? FireRateCap : value;

    /// <summary>The Amount stat after a gate of <paramref name="gateAmount"/>: truncated toward zero, so
    /// +3 adds nothing and -5 removes 1; capped at 15 and never below <see cref="AmountFloor"/>.</summary>
    public static int AmountAfterGate(int current, float gateAmount)
    {
        int value = current + (int)(gateAmount * GateFactor);
        return value > AmountCapFromGates ? AmountCapFromGates : ShotAmount(value);
    }

    /// <summary>What a shot of Amount stat <paramref name="amount"/> takes off: the stat, at least <see cref="AmountFloor"/>.</summary>
    public static int ShotAmount(int amount) => amount < AmountFloor ? AmountFloor : amount;

    public static float RangeAfterGate(float current, float gateAmount) => current + gateAmount * GateFactor;

    /// <summary>
    /// A fire-rate gate moves the pace by a fixed 0.3 in the direction its sign shows: the gate reads
    /// "-2 Fire Rate" and plays the negative sound, so it must not speed the hand up. A slowing gate
    /// stops at <see cref="FireRateFloor"/> (never raising a pace that is already below it).
    /// </summary>
    public static float FireRateAfterGate(float current, float gateAmount)
    {
        if (gateAmount >= 0) return CapFireRate(current + GateFactor);
        float lowered = current - GateFactor;
        if (lowered >= FireRateFloor) return lowered;
        return current < FireRateFloor ? current : FireRateFloor;
    }

    /// <summary>
    /// The Amount stat after one Amount upgrade is bought during a level: the step the next level start
    /// would make from the new stored level, added on top of whatever the gates gave this level.
    /// </summary>
    public static int AmountAfterUpgrade(int current, int storedLevelBeforePurchase)
    {
        int step = AmountForLevel(storedLevelBeforePurchase + 1) - AmountForLevel(storedLevelBeforePurchase);
        int value = current + step;
        return value > AmountCapFromGates ? AmountCapFromGates : value;
    }

    /// <summary>Amount grown with the level: every <paramref name="levelsPerStep"/> levels add one more
    /// times <paramref name="multiplier"/> of it (levels 0-3 keep it, 4-7 double it with the defaults).</summary>
    public static float GrowWithLevel(float amount, int level, int levelsPerStep, float multiplier)
    {
        int steps = levelsPerStep == 0 ? 0 : level / levelsPerStep;
        return amount + amount * steps * multiplier;
    }

    /// <summary>Where a knockback of <paramref name="force"/> (hundredths of the track) from track fraction
    /// <paramref name="position"/> ends; never behind the track start.</summary>
    public static float KnockbackTarget(float position, float force)
    {
        float back = force / 100f < position ? force : position * 100f;
        return position - back / 100f;
    }
}
