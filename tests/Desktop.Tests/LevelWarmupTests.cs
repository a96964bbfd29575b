/*
 * Runs a level warm-up for each mode in the catalogue against an in-memory store, then checks that
 * it opened the saved level without errors and left that store as it was.
 */
using Glowline.Content;
using Glowline.Desktop.Hosting;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;

namespace Glowline.Desktop.Tests;

public class LevelWarmupTests
{
    public static TheoryData<string> Modes => new(ModeCatalog.Names);

    [Theory]
    [MemberData(nameof(Modes))]
    public void TheRehearsalOpensTheSavedLevelWithoutErrorsAndLeavesThePlayersStoreAlone(string mode)
    {
        // Level 2 must come back as the scene "Level 2"; the unrelated Marker entry shows up any
        // loss or rewrite of other keys.
        var store = Store.InMemory((Data.Level, 2), ("Marker", "kept"));
        var before = Snapshot(store);

        var warmup = LevelWarmup.Start(mode, developerPage: false, firstScene: null, store, 540, 960);
        Assert.NotNull(warmup);
        var result = warmup.TakeResult(TimeSpan.FromSeconds(60));
        Assert.NotNull(result);
        Assert.NotNull(result.World);

        Assert.Equal(before, Snapshot(store));
        Assert.False(store.IsDirty);

        // The copy it plays on opens what the player's store says.
        Assert.Equal("Level 2", result.Scene);
        Assert.Empty(result.Errors);
        // Handed over once, so the player's session does not keep a second level alive.
        Assert.Null(warmup.TakeResult(TimeSpan.Zero));
    }

    private static string Snapshot(Store store)
    {
        var keys = new List<string>();
        store.CopyKeysTo(keys);
        // Sorted so that two snapshots compare by content, whatever order the store lists its keys
        // in.
        keys.Sort(StringComparer.Ordinal);
        return string.Join(";", keys.ConvertAll(k => store.TryGet(k, out var v) ? $"{k}={v}" : k));
    }
}
