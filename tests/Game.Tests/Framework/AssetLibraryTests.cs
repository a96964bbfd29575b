/*
 * Checks how game data is read from JSON into typed assets, and how upgrade prices and level
 * limits follow from that data. The library never throws at the bad input tried here: it logs an
 * error, keeps defaults and goes on, so the tests read both the logged errors and the resulting
 * assets. The log is shared state, which is why GameTestKit.Isolate runs before a library is built
 * from bad data. Text libraries cover single files, and a temporary directory covers subfolders
 * and duplicate names.
 */
using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Game.Framework;

namespace Glowline.Game.Tests.Framework;

public sealed class AssetLibraryTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test here starts isolated and sees only
    /// its own errors.
    /// </summary>
    public AssetLibraryTests() => GameTestKit.Isolate();

    [Fact]
    public void Shipped_data_files_load_without_a_single_complaint()
    {
        var assets = new SalonAssets(AssetLibrary.Shared);
        Assert.Empty(GameTestKit.Errors());
        Assert.Equal(150f, assets.StartingMoney.Value);
        Assert.All(assets.Upgrades, u => Assert.False(string.IsNullOrEmpty(u.UpgradeName)));
        // Add returns false for a name already present. Machine names serve as store keys, so two
        // machines with one name would share a saved entry.
        var keys = new HashSet<string>();
        foreach (var m in assets.Machines) Assert.True(keys.Add(m.MachineName), $"machine key '{m.MachineName}' is used twice");
        Assert.IsType<PitchAudioEvent>(assets.Sound("CollectableSound"));
        Assert.NotEmpty(((PitchAudioEvent)assets.Sound("CollectableSound")).clips);
    }

    [Fact]
    public void Shared_library_hands_every_caller_the_same_instances()
    {
        var a = new SalonAssets(AssetLibrary.Shared);
        var b = new SalonAssets(AssetLibrary.Shared);
        // The write through one wrapper must show in the other, since parts of the game exchange
        // values through these shared assets.
        Assert.Same(a.SessionCurrency, b.SessionCurrency);
        a.SessionCurrency.Value = 42;
        Assert.Equal(42, b.SessionCurrency.Value);
    }

    [Fact]
    public void Bad_fields_are_named_with_file_and_asset_and_keep_their_defaults()
    {
        // Each entry breaks differently: text for a number, a bad array element, an unknown field,
        // an unknown sound, a missing field, an unknown type, and a bare number in place of an
        // object.
        var lib = AssetLibrary.FromText("shop.json", """
        {
          "Speed": { "type": "UpgradeVariable", "UpgradeName": "Speed", "UpgradeMaxLevel": "five",
                     "InitialPrice": 10, "InitialValue": 1, "valueIncreasePerLevel": 1,
                     "upgradePrices": [1, "x"], "increasePerLevel": 2, "increaseOfIncrease": 3, "increasePerLvl": 4 },
          "Loud": { "type": "SimpleAudioEvent", "clips": ["coin", "no_such_sound"], "pitch": 1 },
          "Ghost": { "type": "GhostVariable", "Value": 1 },
          "Plain": 5
        }
        """);
        // Joined into one text so that each message is looked for on its own, whatever the order.
        var errors = string.Join("\n", GameTestKit.Errors());
        Assert.Contains("shop.json: asset 'Speed' field 'UpgradeMaxLevel': expected a whole number", errors);
        Assert.Contains("field 'upgradePrices': entry 1: expected a number", errors);
        Assert.Contains("asset 'Speed' has unknown field 'increasePerLvl'", errors);
        Assert.Contains("asset 'Loud' field 'clips': entry 1: no sound named 'no_such_sound'", errors);
        Assert.Contains("asset 'Loud' lacks field 'volume'; using 0.7", errors);
        Assert.Contains("asset 'Ghost' has unknown type 'GhostVariable'", errors);
        Assert.Contains("asset 'Plain' must be an object", errors);

        var speed = lib.Get<UpgradeVariable>("Speed");
        // The rejected "five" leaves the default of -1, while the good InitialPrice beside it is
        // still read.
        Assert.Equal(-1, speed.UpgradeMaxLevel);
        // One bad entry drops the whole array: [1, "x"] gives an empty table, not [1]. A partial
        // table would price the wrong levels.
        Assert.Empty(speed.upgradePrices);
        Assert.Equal(10, speed.InitialPrice);
        var loud = lib.Get<SimpleAudioEvent>("Loud");
        // The same rule for clips: the valid "coin" goes along with the unknown name.
        Assert.Empty(loud.clips);
        Assert.Equal(0.7f, loud.volume);
    }

    [Fact]
    public void Unparsable_file_and_missing_asset_are_reported_and_defaults_stand_in()
    {
        // The text breaks off inside the first object, so nothing in it can be used.
        var lib = AssetLibrary.FromText("money.json", "{ \"StartingMoney\": { \"type\": \"FloatVariable\", ");
        Assert.Contains(GameTestKit.Errors(), e => e.Contains("Data file 'money.json' is not valid JSON"));
        // Clears the parse error, so the next check can only be met by the message that Get logs.
        Log.Reset();
        var money = lib.Get<FloatVariable>("StartingMoney");
        Assert.Equal(0, money.Value);
        Assert.Contains(GameTestKit.Errors(), e => e.Contains("'StartingMoney' (FloatVariable) is in none of the data files"));
        Assert.Same(money, lib.Get<FloatVariable>("StartingMoney"));
    }

    [Fact]
    public void Missing_data_directory_is_reported_once_and_the_game_gets_defaults()
    {
        // The GUID makes sure that no such directory exists.
        var lib = AssetLibrary.Load(Path.Combine(Path.GetTempPath(), "glowline-no-such-dir-" + Guid.NewGuid()));
        // Counted before the Get below, because asking for a missing asset logs an error of its
        // own.
        Assert.Single(GameTestKit.Errors());
        Assert.Empty(lib.All);
        Assert.Equal("", lib.Get<MachinesData>("MachineSlot1").MachineName);
    }

    [Fact]
    public void Pitch_asset_starts_at_its_start_pitch_when_loaded()
    {
        var lib = AssetLibrary.FromText("s.json", """
            { "Rise": { "type": "PitchAudioEvent", "clips": ["coin"], "volume": 1, "startPitch": 0.8,
                        "endPitch": 1.2, "pitchIncrease": 0.1, "pitchDuration": 1 } }
            """);
        // Loading copies startPitch into the running pitch. A PitchAudioEvent made with new starts
        // at 1, so 0.8 can only come from the file.
        Assert.Equal(0.8f, lib.Get<PitchAudioEvent>("Rise").CurrentPitch);
    }
}

public sealed class UpgradePriceTests
{
    /// <summary>
    /// Called without arguments it gives an empty table, so the growth rule alone sets the price.
    /// </summary>
    private static UpgradeVariable Upgrade(params float[] table) => new()
    {
        InitialPrice = 50, increasePerLevel = 20, increaseOfIncrease = 10, upgradePrices = table,
    };

    /// <summary>
    /// For level n the price is 50 + (n - 1) × 20 + 10 × (n - 1)(n - 2) / 2. Level 5 gives 50 + 80
    /// + 60 = 190.
    /// </summary>
    [Theory]
    [InlineData(1, 50f)]
    [InlineData(2, 70f)]    // + 20
    [InlineData(3, 100f)]   // + 30
    [InlineData(4, 140f)]   // initial + 3 × 20 + 3 × 10
    [InlineData(5, 190f)]
    public void Without_a_table_prices_grow_by_growing_steps(int level, float price) =>
        Assert.Equal(price, Upgrade().PriceOfLevel(level));

    /// <summary>
    /// Level n reads table entry n - 1, so level 2 costs 250. Level 3 is past the two entries and
    /// costs 50 + 40 + 10 = 100.
    /// </summary>
    [Theory]
    [InlineData(1, 100f)]
    [InlineData(2, 250f)]
    [InlineData(3, 100f)]   // the rule restarts from the initial price, not from the table
    [InlineData(4, 140f)]
    public void Table_covers_its_levels_and_the_rule_takes_the_rest(int level, float price) =>
        Assert.Equal(price, Upgrade(100, 250).PriceOfLevel(level));

    /// <summary>
    /// The maximum itself can still be bought from, and only a level above it counts as maxed out.
    /// A maximum of -1 means no limit, up to SaneMaxLevel.
    /// </summary>
    [Theory]
    [InlineData(5, 1, false)]
    [InlineData(5, 5, false)]
    [InlineData(5, 6, true)]
    [InlineData(-1, 1000, false)]
    [InlineData(-1, UpgradeVariable.SaneMaxLevel, true)] // buying on from here would overflow the level
    [InlineData(-1, int.MaxValue, true)]
    public void Maxed_out_once_the_stored_level_passes_the_maximum(int max, int stored, bool maxed) =>
        Assert.Equal(maxed, new UpgradeVariable { UpgradeMaxLevel = max }.IsMaxedOut(stored));

    [Fact]
    public void A_damaged_store_level_prices_at_once_and_stays_finite_and_rising()
    {
        var u = Upgrade();
        // The price is near 2.3e19, which fits a float but not a long, so the formula must not run
        // in integer arithmetic.
        float absurd = u.PriceOfLevel(int.MaxValue); // counted step by step this took seconds
        Assert.True(float.IsFinite(absurd));
        Assert.True(absurd > u.PriceOfLevel(UpgradeVariable.SaneMaxLevel));
        double n = UpgradeVariable.SaneMaxLevel - 1;
        // The same formula in double. The tolerance of 5e6 is wide because floats near 5e12 lie
        // about half a million apart.
        Assert.Equal(50 + n * 20 + 10 * n * (n - 1) / 2, u.PriceOfLevel(UpgradeVariable.SaneMaxLevel), 1e-6 * 5e12);
    }
}

public sealed class AssetDirectoryTests
{
    [Fact]
    public void Files_in_subfolders_load_too_and_a_name_defined_twice_keeps_the_first()
    {
        GameTestKit.Isolate();
        var dir = Directory.CreateTempSubdirectory("glowline-data-");
        // The finally block removes the directory even when an assertion throws.
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "runner"));
            File.WriteAllText(Path.Combine(dir.FullName, "a.json"), """{ "Speed": { "type": "FloatVariable", "Id": 1, "Value": 7 } }""");
            File.WriteAllText(Path.Combine(dir.FullName, "runner", "b.json"), """
                { "Speed": { "type": "FloatVariable", "Id": 2, "Value": 9 },
                  "Limits": { "type": "ClampVariable", "Id": 3, "MaxValue": 2.5, "MinValue": -2.5 } }
                """);
            var lib = AssetLibrary.Load(dir.FullName);
            // The file in the top folder wins, so Speed is 7 and not 9. The duplicate costs only
            // that entry, and Limits from the same file still loads.
            Assert.Equal(7, lib.Get<FloatVariable>("Speed").Value);
            Assert.Equal((2.5f, -2.5f), (lib.Get<ClampVariable>("Limits").MaxValue, lib.Get<ClampVariable>("Limits").MinValue));
            var error = Assert.Single(GameTestKit.Errors());
            // Path.Combine builds the relative path with the platform's own separator, as the
            // message does.
            Assert.Contains(Path.Combine("runner", "b.json") + ": asset 'Speed' is already defined in 'a.json'", error);
        }
        finally { dir.Delete(recursive: true); }
    }
}
