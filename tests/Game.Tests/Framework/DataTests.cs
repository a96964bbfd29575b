/*
 * Checks what the game keeps in its store: the defaults of a first run, the version test that
 * decides whether they are written again, and the encoding of booleans and vectors. Data takes no
 * store as an argument and works on the current world's, so each test goes through FreshWorld
 * before it touches Data. The studio handle check at the end needs no store and only watches the
 * returned name and the log.
 */
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;

namespace Glowline.Game.Tests.Framework;

public sealed class DataTests
{
    /// <summary>
    /// The names become key prefixes: "Speed" gives SpeedLevel, which starts at 1, and SpeedAmount,
    /// which starts at InitialValue.
    /// </summary>
    private static readonly UpgradeVariable[] Upgrades =
    {
        new() { UpgradeName = "Speed", InitialValue = 2.5f },
        new() { UpgradeName = "Power", InitialValue = 1 },
    };
    private static readonly MachinesData[] Machines = { new() { MachineName = "SlotA" }, new() { MachineName = "SlotB" } };

    private static Store FreshWorld(params (string, object)[] seed)
    {
        GameTestKit.Isolate();
        // Making the world is what points Data at this store, so it must happen before any Data
        // call.
        var world = new World { Store = Store.InMemory(seed) };
        return world.Store;
    }

    [Fact]
    public void First_run_writes_every_default_and_saves()
    {
        var store = FreshWorld();
        Data.InitializePlayerPrefs(Upgrades, new FloatVariable { Value = 150 }, Machines);

        // The fallbacks here differ from the expected values, so a key that was never written
        // fails the check. SignLevel uses 5 because -1 is its real default.
        Assert.Equal(150f, store.GetFloat("TotalCurrency", -1));
        Assert.Equal(0f, store.GetFloat("SessionCurrency", -1));
        Assert.Equal(0f, store.GetFloat("HighscoreZPos", -1));
        Assert.Equal(1, store.GetInt("Level", -1));
        Assert.Equal(0, store.GetInt("ToolLevel", -1));
        Assert.Equal(-1, store.GetInt("SignLevel", 5));
        Assert.Equal("Enabled", store.GetString("Vibration"));
        Assert.Equal("Enabled", store.GetString("Sound"));
        Assert.Equal(0, store.GetInt("HighestScore", -1));
        Assert.Equal(1, store.GetInt("SpeedLevel", -1));
        Assert.Equal(2.5f, store.GetFloat("SpeedAmount", -1));
        Assert.Equal(1, store.GetInt("PowerLevel", -1));
        Assert.Equal(1f, store.GetFloat("PowerAmount", -1));
        Assert.True(store.HasKey("SlotA") && store.HasKey("SlotB"));
        Assert.Equal("", store.GetString("SlotA", "x"));
        Assert.Equal(0, store.GetInt("AppTrackingTransparencyShown", -1));
        Assert.Equal(1f, store.GetFloat("Version"));
        // A clean store shows that the defaults were saved and not just set in memory.
        Assert.False(store.IsDirty);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.999f, true)]
    [InlineData(1f, false)]
    [InlineData(3f, false)]
    public void Version_below_one_rewrites_progress_and_one_or_more_leaves_it(float version, bool rewritten)
    {
        // Seeds progress that differs from the defaults, so a rewrite shows: level 7 becomes 1 and
        // 999 becomes 150.
        var store = FreshWorld(("Version", version), ("Level", 7), ("TotalCurrency", 999f));
        Data.InitializePlayerPrefs(Upgrades, new FloatVariable { Value = 150 }, Machines);
        Assert.Equal(rewritten ? 1 : 7, store.GetInt("Level"));
        Assert.Equal(rewritten ? 150f : 999f, store.GetFloat("TotalCurrency"));
        // Once written, missing keys stay missing and read as their reader's default.
        Assert.Equal(rewritten, store.HasKey("Sound"));
    }

    [Fact]
    public void Booleans_read_true_only_for_an_int_of_exactly_one()
    {
        FreshWorld(("One", 1), ("Two", 2), ("Text", "1"));
        Assert.True(Data.GetBool("One"));
        // The passed default counts only for a missing key. A stored 2 is present but not 1, so it
        // reads false despite the default of true.
        Assert.False(Data.GetBool("Two", true));
        Assert.False(Data.GetBool("Text"));
        Assert.True(Data.GetBool("Missing", true));
        Data.SetBool("Flag", true);
        Assert.Equal(1, Data.Store.GetInt("Flag"));
    }

    [Fact]
    public void Vector_2_3_is_stored_as_base64_of_the_tagged_little_endian_block()
    {
        var store = FreshWorld();
        // One tag byte of 0, then two 4-byte floats, low byte first: 2 is 0x40000000 and 3 is
        // 0x40400000. Nine bytes make twelve base64 characters with no padding.
        byte[] expected = { 0x00, 0x00, 0x00, 0x00, 0x40, 0x00, 0x00, 0x40, 0x40 };
        Data.SetVector2("Holder", new Vector2(2, 3));
        Assert.Equal(Convert.ToBase64String(expected), store.GetString("Holder"));
        // The literal pins the saved format, because values already in players' stores must stay
        // readable.
        Assert.Equal("AAAAAEAAAEBA", store.GetString("Holder"));
        Assert.Equal(new Vector2(2, 3), Data.GetVector2("Holder", new Vector2(9, 9)));
    }

    [Theory]
    [InlineData("not base64 at all!")]                      // bad text
    [InlineData("AQAAAEAAAEBA")]                            // tag 1, not a float block
    [InlineData("AAAAAEA=")]                                // one float only
    [InlineData("AAAAAEAAAEBAAA==")]                        // ragged length
    [InlineData("")]
    public void Undecodable_vectors_read_as_zero_not_as_the_default(string text)
    {
        // The key exists in each case, so the default of (9, 9) must not appear. Text that fails
        // to decode gives zero.
        FreshWorld(("Holder", text));
        Assert.Equal(Vector2.Zero, Data.GetVector2("Holder", new Vector2(9, 9)));
    }

    [Fact]
    public void Missing_vector_reads_as_the_default_and_longer_blocks_use_the_first_two_floats()
    {
        FreshWorld();
        Assert.Equal(new Vector2(9, 9), Data.GetVector2("Nothing", new Vector2(9, 9)));
        // Thirteen bytes hold the tag, left at 0, and three floats at offsets 1, 5 and 9. The
        // third, 6, is ignored.
        var block = new byte[13];
        BitConverter.TryWriteBytes(block.AsSpan(1), 4f);
        BitConverter.TryWriteBytes(block.AsSpan(5), 5f);
        BitConverter.TryWriteBytes(block.AsSpan(9), 6f);
        Assert.Equal(new Vector2(4, 5), Data.DecodeVector2(Convert.ToBase64String(block)));
    }

    [Theory]
    [InlineData(null, "glowlinegame")]
    [InlineData("", "glowlinegame")]
    [InlineData("salon.studio_2", "salon.studio_2")]
    [InlineData("evil&username=other", "glowlinegame")]
    [InlineData("a/../b", "glowlinegame")]
    [InlineData("waytoolonghandlewaytoolonghandle", "glowlinegame")]
    public void Studio_handle_is_a_plain_account_name_or_the_default(string? handle, string expected)
    {
        GameTestKit.Isolate();
        Assert.Equal(expected, StudioHandle.Validate(handle));
        // A refused name must log one error, while null and empty fall back to the default
        // quietly. "a/../b" makes the left side true and needs one error; "salon.studio_2" makes
        // it false.
        Assert.Equal(handle != expected && !string.IsNullOrEmpty(handle), GameTestKit.Errors().Count == 1);
    }
}
