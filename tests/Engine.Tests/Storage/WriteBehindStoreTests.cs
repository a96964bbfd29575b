/*
 * Covers a Store with writeBehind on, where Save hands the values to a worker thread and returns,
 * while Flush and CompleteWrites wait for the write. GatedBackend plays the disk: each TrySave
 * uses up one permit of Gate, so with no permits the worker stays blocked, and a large Release
 * lets it run freely. A test must release permits before anything that waits for a write, or it
 * would hang. Afterwards it reads Writes and Last to see what reached the backend.
 */
using Glowline.Engine.Storage;

namespace Glowline.Engine.Tests.Storage;

public class WriteBehindStoreTests
{
    /// <summary>A backend that holds each write until the test lets it through, and counts them.</summary>
    private sealed class GatedBackend : IStoreBackend
    {
        public readonly SemaphoreSlim Gate = new(0);
        public readonly List<Dictionary<string, StoreValue>> Writes = new();
        public bool Fail;
        public int Thread = -1;
        public string Name => "gated";
        public bool Load(Dictionary<string, StoreValue> into) => false;

        public bool TrySave(IReadOnlyDictionary<string, StoreValue> values, out string error)
        {
            // Waiting comes before recording, so a write still held at the gate does not appear in
            // Writes.
            Gate.Wait();
            Thread = Environment.CurrentManagedThreadId;
            // The dictionary is copied because the store reuses its own copies for later saves,
            // which would alter writes already recorded. The lock is there because the worker adds
            // while the test may be reading Last.
            lock (Writes) Writes.Add(new Dictionary<string, StoreValue>(values));
            error = Fail ? "the disk is full" : "";
            return !Fail;
        }

        public Dictionary<string, StoreValue> Last { get { lock (Writes) return Writes[^1]; } }
    }

    [Fact]
    public void ASaveReturnsAtOnceWhileTheWriteWaitsAndAFlushWaitsForIt()
    {
        var backend = new GatedBackend();
        using var store = new Store(backend, writeBehind: true);
        store.SetInt("Level", 2);
        Assert.True(store.Save()); // the backend is blocked: a frame-thread write would hang here
        Assert.False(store.IsDirty);
        Assert.Empty(backend.Writes);

        backend.Gate.Release(10);
        Assert.True(store.Flush());
        Assert.Equal(2, backend.Last["Level"].AsInt);
        // The write must have run on another thread than the one that called Save.
        Assert.NotEqual(Environment.CurrentManagedThreadId, backend.Thread);
    }

    [Fact]
    public void ASaveAfterTheStoreGainedKeysAllocatesNothing()
    {
        var backend = new GatedBackend();
        backend.Gate.Release(100);
        using var store = new Store(backend, writeBehind: true);
        store.SetInt("Level", 1);
        Assert.True(store.Flush()); // the first save starts the worker and makes its copies
        // These 40 keys and "Level" make the 41 entries checked at the end, far more than the
        // copies held after the first save.
        for (int i = 0; i < 40; i++) store.SetInt("Key " + i, i);
        // The two copies take turns: each of them meets the grown store once.
        for (int round = 0; round < 2; round++)
        {
            store.SetInt("Level", 2 + round);
            // This counter covers the calling thread alone, so it measures what Save costs the
            // caller and not what the worker or the backend allocates.
            long before = GC.GetAllocatedBytesForCurrentThread();
            store.Save();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, bytes);
            // Waiting here means the write is finished before the next round, which can then use
            // the other copy.
            Assert.True(store.CompleteWrites());
        }
        Assert.Equal(41, backend.Last.Count);
    }

    [Fact]
    public void ABurstOfSavesBecomesOneWriteOfTheLatestValues()
    {
        var backend = new GatedBackend();
        using var store = new Store(backend, writeBehind: true);
        for (int coin = 1; coin <= 200; coin++)
        {
            store.SetFloat("TotalCurrency", coin);
            store.Save();
        }
        backend.Gate.Release(100);
        Assert.True(store.Flush());
        // The worker may pick up an early value and block on it. Later saves replace each other
        // while they wait, so at most one more write follows, with the value 200.
        Assert.InRange(backend.Writes.Count, 1, 2);
        Assert.Equal(200f, backend.Last["TotalCurrency"].AsFloat);
    }

    [Fact]
    public void AFailedBackgroundWriteIsReportedOnceAndRetriedAtTheNextSave()
    {
        using var log = Log.StartCapture();
        var backend = new GatedBackend { Fail = true };
        backend.Gate.Release(100);
        using var store = new Store(backend, writeBehind: true);
        store.SetInt("Level", 3);
        store.Save();
        Assert.False(store.Flush());
        Assert.True(store.LastSaveFailed);
        // This flush tries the failed values again and fails again, but the same error must not be
        // logged a second time.
        Assert.False(store.Flush());
        Assert.Single(log.Errors, l => l.Contains("could not save gated: the disk is full"));

        backend.Fail = false;
        Assert.True(store.Flush()); // nothing changed, but the failed values are written again
        Assert.False(store.LastSaveFailed);
        Assert.Equal(3, backend.Last["Level"].AsInt);
    }

    [Fact]
    public void PausingAndLoadingAScenePutWhatWasSavedOnTheDisk()
    {
        var backend = new GatedBackend();
        backend.Gate.Release(100);
        var store = new Store(backend, writeBehind: true);
        var world = new World { Store = store };
        world.Run(new SceneList().Add("A", _ => { }).Add("B", _ => { }));

        store.SetInt("Level", 5);
        store.Save();
        // The check comes right after the pause with no Flush by the test, so pausing itself must
        // wait for the worker.
        world.SetAppPaused(true); // no waiting in the test: the pause itself waits
        Assert.Equal(5, backend.Last["Level"].AsInt);
        world.SetAppPaused(false);

        store.SetInt("Level", 6);
        store.Save();
        world.Scenes.Load("B");
        // Here too the test calls no Flush: loading the scene has to bring the saved value to the
        // backend by the end of this step.
        world.Step(1f / 60f);
        Assert.Equal(6, backend.Last["Level"].AsInt);
    }

    [Fact]
    public void TheFileBackedStoreStillSurvivesReopeningAfterAWriteBehindRun()
    {
        using var dir = new TempDirectory();
        using (var store = Store.OpenFile(dir.Path, writeBehind: true))
        {
            for (int i = 1; i <= 50; i++)
            {
                store.SetInt("Level", i);
                store.Save();
            }
        }
        // Leaving the using block disposed the store, which has to finish the last write first;
        // otherwise an earlier value than 50 could be read here.
        Assert.Equal(50, Store.OpenFile(dir.Path).GetInt("Level"));
        Assert.Empty(dir.Files("*.tmp"));
    }
}
