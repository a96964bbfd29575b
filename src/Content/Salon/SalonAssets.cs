using Glowline.Game.Framework;

namespace Glowline.Content.Salon;

/// <summary>
/// The data assets the salon scenes wire, looked up by name in the shared library (data/*.json).
/// Every scene gets the same instances, so run-time values such as the session money are shared.
/// </summary>
public sealed class SalonAssets
{
    public static readonly string[] UpgradeNames = { "FireRateUpgrade", "RangeUpgrade", "AmountUpgrade" };
    public static readonly string[] MachineSlotNames = { "MachineSlot1", "MachineSlot2", "MachineSlot3", "MachineSlot4", "MachineSlot5" };

    public SalonAssets(AssetLibrary library)
    {
        Library = library;
        SessionCurrency = library.Get<FloatVariable>("SessionCurrency");
        StartingMoney = library.Get<FloatVariable>("StartingMoney");
        Upgrades = new UpgradeVariable[UpgradeNames.Length];
        for (int i = 0; i < Upgrades.Length; i++) Upgrades[i] = library.Get<UpgradeVariable>(UpgradeNames[i]);
        Machines = new MachinesData[MachineSlotNames.Length];
        for (int i = 0; i < Machines.Length; i++) Machines[i] = library.Get<MachinesData>(MachineSlotNames[i]);
    }

    public static SalonAssets Shared => new(AssetLibrary.Shared);

    public AssetLibrary Library { get; }
    public FloatVariable SessionCurrency { get; }
    public FloatVariable StartingMoney { get; }
    public UpgradeVariable[] Upgrades { get; }
    public MachinesData[] Machines { get; }

    /// <summary>A sound asset by name (see data/sounds.json).</summary>
    public AudioEvent Sound(string name) =>
        Library.TryGet<AudioEvent>(name, out var sound) ? sound : Library.Get<SimpleAudioEvent>(name);
}
