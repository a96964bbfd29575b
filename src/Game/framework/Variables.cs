namespace Glowline.Game.Framework;

/// <summary>
/// A named piece of tuning or shared run-time state, authored in the data files and loaded once.
/// Every component wired to the same asset holds the same instance, so a write by one is seen by all.
/// Run-time values are never saved: each start begins from the files.
/// </summary>
public abstract class TunableAsset
{
    /// <summary>The asset's name in its data file.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>The data file it came from (empty for an asset made in code or standing in for a missing one).</summary>
    public string SourceFile { get; internal set; } = "";

    /// <summary>Ranges, row names and timing of edits on the developer page (from the data file).</summary>
    public AssetEditing Editing { get; internal set; } = AssetEditing.None;

    /// <summary>Runs once after the fields were read from the file.</summary>
    protected internal virtual void OnLoaded() { }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

public sealed class FloatVariable : TunableAsset
{
    public int Id;
    public float Value;
}

public sealed class IntVariable : TunableAsset
{
    public int Id;
    public int Value;
}

public sealed class BoolVariable : TunableAsset
{
    public int Id;
    public bool Value;
}

public sealed class StringVariable : TunableAsset
{
    public int Id;
    public string Value = "";
}

public sealed class ClampVariable : TunableAsset
{
    public int Id;
    public float MaxValue;
    public float MinValue;
}

public sealed class FloatListVariable : TunableAsset
{
    public int Id;
    public List<float> Value = new();
}

public sealed class IntListVariable : TunableAsset
{
    public int Id;
    public List<int> Value = new();
}

/// <summary>One purchasable upgrade. Its saved keys are <see cref="UpgradeName"/> + "Level" and + "Amount".</summary>
public sealed class UpgradeVariable : TunableAsset
{
    public string UpgradeName = "";
    /// <summary>Highest level that can still be bought; -1 means no limit.</summary>
    public int UpgradeMaxLevel = -1;
    public float InitialPrice;
    public float InitialValue;
    public float valueIncreasePerLevel;
    /// <summary>Explicit prices: entry i is the price of level i + 1.</summary>
    public float[] upgradePrices = Array.Empty<float>();
    public float increasePerLevel;
    public float increaseOfIncrease;

    public string LevelKey => Keys.Level;
    public string AmountKey => Keys.Amount;

    // Built again only when the name changes (the developer page can rename): buttons read the keys on
    // every money change. One object, so worlds reading it side by side never see half an update.
    private SavedKeys? _keys;
    private SavedKeys Keys
    {
        get
        {
            var keys = _keys;
            if (keys == null || !ReferenceEquals(keys.Of, UpgradeName))
                _keys = keys = new SavedKeys(UpgradeName, UpgradeName + Data.Level, UpgradeName + Data.Amount);
            return keys;
        }
    }

    private sealed record SavedKeys(string Of, string Level, string Amount);

    /// <summary>The price of buying level <paramref name="level"/> (from 1): the table where it reaches, else the growth rule.</summary>
    public float PriceOfLevel(int level)
    {
        if (level < 1) level = 1;
        if (level - 1 < upgradePrices.Length) return upgradePrices[level - 1];
        return CalculatePrice(level);
    }

    /// <summary>The growth rule alone, which never consults the table: the initial price, then steps of
    /// <see cref="increasePerLevel"/> that each grow by <see cref="increaseOfIncrease"/>.</summary>
    public float CalculatePrice(int level)
    {
        // The sum of those steps in closed form, so a huge stored level costs no more to price than
        // level 2. In double, as the sum outgrows float precision long before it outgrows double.
        double steps = Math.Max(0, (double)level - 1);
        return (float)(InitialPrice + steps * increasePerLevel + increaseOfIncrease * steps * (steps - 1) / 2);
    }

    /// <summary>No upgrade is bought past this level, whatever its data says: a stored level beyond it
    /// came from a damaged or edited store, and counting on from there would overflow.</summary>
    public const int SaneMaxLevel = 1_000_000;

    /// <summary>Bought out: the stored level has passed the highest buyable one.</summary>
    public bool IsMaxedOut(int storedLevel) =>
        storedLevel >= SaneMaxLevel || (UpgradeMaxLevel != -1 && storedLevel > UpgradeMaxLevel);
}

/// <summary>One save slot of a treatment machine: the key its record is stored under.</summary>
public sealed class MachinesData : TunableAsset
{
    public string MachineName = "";
}

/// <summary>A name paired with a number, as the material table lists them.</summary>
public struct NamedNumber
{
    public string Key;
    public int Value;
}

public sealed class Materials : TunableAsset
{
    public NamedNumber pair;
}
