/*
 * Covers how Store treats its values apart from any file: typed reads with defaults, deletes,
 * change tracking and failed saves. Store.InMemory seeds a store over a MemoryStoreBackend, whose
 * Saved holds what the last successful save wrote, separate from the store's own values, so a test
 * can compare the two sides. SaveCount shows whether a call really wrote, and FailSaves makes
 * writes fail. The failure test has its own class in the "Serial" collection because it captures
 * the log.
 */
using Glowline.Engine.Storage;

namespace Glowline.Engine.Tests.Storage;

public class StoreTests
{
    [Fact]
    public void ValuesKeepTheirTypeAndMissingKeysGiveTheCallersDefault()
    {
        var store = Store.InMemory();
        store.SetInt("Level", 4);
        store.SetFloat("TotalCurrency", 12.5f);
        store.SetString("Sound", "Disabled");

        Assert.Equal(4, store.GetInt("Level", 1));
        Assert.Equal(12.5f, store.GetFloat("TotalCurrency"));
        Assert.Equal("Disabled", store.GetString("Sound"));

        Assert.Equal(1, store.GetInt("Missing", 1));
        Assert.Equal(0, store.GetInt("Missing"));
        Assert.Equal(-2.5f, store.GetFloat("Missing", -2.5f));
        Assert.Equal("", store.GetString("Missing"));
        Assert.Equal("x", store.GetString("Missing", "x"));
    }

    [Fact]
    public void ReadingAKeyAsAnotherTypeGivesTheDefault()
    {
        var store = Store.InMemory(("Version", 1f), ("Level", 3), ("Sound", "Enabled"));

        // "Version" is a float: an int read must not reinterpret its bits or convert it.
        Assert.Equal(0, store.GetInt("Version"));
        // Converting 1f would give 1 and its raw bits read as 1065353216, so -1 can only be the
        // caller's default.
        Assert.Equal(-1, store.GetInt("Version", -1));
        Assert.Equal(7f, store.GetFloat("Level", 7f));
        Assert.Equal("none", store.GetString("Level", "none"));
        Assert.Equal(9, store.GetInt("Sound", 9));

        store.SetString("Level", "three"); // a write replaces the type as well as the value
        Assert.Equal(1, store.GetInt("Level", 1));
        Assert.Equal("three", store.GetString("Level"));
    }

    [Fact]
    public void HasKeyDeleteKeyAndDeleteAll()
    {
        var store = Store.InMemory(("a", 1), ("b", 2f), ("c", ""));
        Assert.True(store.HasKey("c")); // an empty string is still a stored value
        Assert.False(store.HasKey("d"));

        store.DeleteKey("a");
        // Deleting an unknown key does nothing: the count goes from 3 to 2 for "a" alone.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("a"));
        Assert.Equal(2, store.Count);

        store.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.False(store.HasKey("b"));
        Assert.Equal(5f, store.GetFloat("b", 5f));
    }

    [Fact]
    public void WritesReachTheBackendOnlyOnSaveAndFlushSkipsWhenNothingChanged()
    {
        var store = Store.InMemory(("Level", 1));
        var backend = (MemoryStoreBackend)store.Backend;
        // Seeded values are already in the backend, so a new store starts with nothing to save.
        Assert.False(store.IsDirty);

        store.SetInt("Level", 1); // same value: nothing to write
        Assert.False(store.IsDirty);

        store.SetInt("Level", 2);
        // The backend still has the old value: a set changes only the store's own copy until a
        // save.
        Assert.Equal(1, backend.Saved["Level"].AsInt);

        Assert.True(store.Save());
        Assert.Equal(2, backend.Saved["Level"].AsInt);
        Assert.Equal(1, backend.SaveCount);

        // With nothing pending, Flush reports success without calling the backend, so the count
        // stays at 1.
        Assert.True(store.Flush());
        Assert.Equal(1, backend.SaveCount);

        // Erasing is a change like any other. Disposal has to write the empty set, or the old
        // values would come back at the next start.
        store.DeleteAll();
        store.Dispose(); // shutdown flushes the pending erase
        Assert.Empty(backend.Saved);
        Assert.Equal(2, backend.SaveCount);

        // A second store over the same backend is the game started again.
        var reopened = new Store(backend);
        Assert.False(reopened.HasKey("Level"));
    }

    [Fact]
    public void SeedOfAnUnstoredTypeIsRejectedLoudly()
    {
        // 10.0 is a double, not a float. It is refused, not narrowed, and the message names the
        // key so the bad seed can be found.
        var e = Assert.Throws<ArgumentException>(() => Store.InMemory(("Money", 10.0)));
        Assert.Contains("Money", e.Message);
        Assert.Throws<ArgumentException>(() => Store.InMemory(("Flag", true)));
    }

    [Fact]
    public void ReadsDoNotAllocate()
    {
        var store = Store.InMemory(("i", 1), ("f", 2f), ("s", "text"));
        long sum = 0;
        // The first round takes up one-time costs such as compiling the methods; only the second
        // must allocate nothing.
        for (int warm = 0; warm < 2; warm++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int n = 0; n < 1000; n++)
            {
                sum += store.GetInt("i") + (long)store.GetFloat("f") + store.GetString("s").Length;
                // These reads take the other paths, a type mismatch and a missing key, which must
                // be free of allocation too. Adding everything to sum keeps the results in use.
                sum += store.GetInt("f", 1) + store.GetString("missing").Length + (store.HasKey("i") ? 1 : 0);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (warm == 1) Assert.Equal(0, allocated);
        }
        Assert.True(sum > 0);
    }
}

[Collection("Serial")]
public class StoreSaveFailureTests
{
    [Fact]
    public void AFailedSaveIsReportedOnceKeepsTheValuesAndTheNextSaveRetries()
    {
        using var log = Log.StartCapture();
        var store = Store.InMemory(("TotalCurrency", 5f));
        var backend = (MemoryStoreBackend)store.Backend;
        backend.FailSaves = true;

        store.SetFloat("TotalCurrency", 15f);
        Assert.False(store.Save());
        Assert.False(store.Save());
        Assert.True(store.LastSaveFailed);
        Assert.True(store.IsDirty);
        Assert.Equal(15f, store.GetFloat("TotalCurrency"));
        // A failed save leaves the backend's previous values whole, while the store keeps the
        // newer 15.
        Assert.Equal(5f, backend.Saved["TotalCurrency"].AsFloat);
        // Two saves failed but one line is expected, so repeated failures do not fill the log.
        Assert.Single(log.Lines, l => l.StartsWith("ERROR Store: could not save memory", StringComparison.Ordinal));

        backend.FailSaves = false;
        // Flush writes although nothing was set since the failure, because a failed save leaves
        // the store dirty.
        Assert.True(store.Flush());
        Assert.False(store.LastSaveFailed);
        Assert.Equal(15f, backend.Saved["TotalCurrency"].AsFloat);
    }
}
