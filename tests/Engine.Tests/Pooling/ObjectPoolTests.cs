/*
 * Checks an object pool's reuse order, callback order, counts, handling of bad returns and
 * allocation. Most tests build a Fixture, whose four callbacks write to one Journal, so a single
 * list comparison proves both which callbacks ran and in what order. Tests that care only about
 * later steps clear the Journal after their setup. The allocation test builds its own pool without
 * a journal, because the journal's strings would themselves allocate.
 */
using Glowline.Engine.Pooling;

namespace Glowline.Engine.Tests.Pooling;

[Collection("Serial")]
public class ObjectPoolTests
{
    private sealed class Item
    {
        public readonly int Id;
        public Item(int id) { Id = id; }
        /// <summary>
        /// The pool's error lines name the object by this text, so changing it breaks the
        /// assertions on "item 1" and "item 99".
        /// </summary>
        public override string ToString() => "item " + Id;
    }

    private sealed class Fixture
    {
        public readonly List<string> Journal = new();
        public readonly ObjectPool<Item> Pool;
        /// <summary>
        /// Incremented before use, so ids start at 1 and follow the order of creation, which lets
        /// the journal tell reuse from creation.
        /// </summary>
        private int _next;

        public Fixture(int maxSize = 10, bool check = true)
        {
            Pool = new ObjectPool<Item>(
                () => { var i = new Item(++_next); Journal.Add("create " + i.Id); return i; },
                i => Journal.Add("take " + i.Id),
                i => Journal.Add("return " + i.Id),
                i => Journal.Add("destroy " + i.Id),
                collectionCheck: check, defaultCapacity: 2, maxSize: maxSize);
        }
    }

    [Fact]
    public void TakeReusesTheLatestReturned_AndCreatesOnlyWhenNoneWait()
    {
        var f = new Fixture();
        var a = f.Pool.Take();
        var b = f.Pool.Take();
        f.Pool.Return(a);
        f.Pool.Return(b);
        // Items 1 and 2 went back in that order and come out as 2, then 1, last in first out. The
        // take after them finds none waiting and creates item 3.
        Assert.Same(b, f.Pool.Take());
        Assert.Same(a, f.Pool.Take());
        Assert.Equal(3, f.Pool.Take().Id);
        Assert.Equal(new[] { "create 1", "take 1", "create 2", "take 2", "return 1", "return 2", "take 2", "take 1", "create 3", "take 3" }, f.Journal);
        Assert.Equal((3, 3, 0), (f.Pool.CountAll, f.Pool.CountActive, f.Pool.CountInactive));
    }

    [Fact]
    public void ReturnBeyondMaxSize_RunsReturnThenDestroy_AndForgetsTheObject()
    {
        var f = new Fixture(maxSize: 2);
        var items = new[] { f.Pool.Take(), f.Pool.Take(), f.Pool.Take() };
        f.Journal.Clear();
        foreach (var i in items) f.Pool.Return(i);
        // Only two objects may wait, so item 3 still gets its return callback before it is
        // destroyed, and CountAll falls from 3 to 2.
        Assert.Equal(new[] { "return 1", "return 2", "return 3", "destroy 3" }, f.Journal);
        Assert.Equal((2, 0, 2), (f.Pool.CountAll, f.Pool.CountActive, f.Pool.CountInactive));
    }

    [Fact]
    public void DoubleOrForeignReturn_IsLoggedAndIgnored_SoNoObjectIsHandedOutTwice()
    {
        using var log = Log.StartCapture();
        var f = new Fixture();
        var a = f.Pool.Take();
        f.Pool.Return(a);
        f.Pool.Return(a);
        f.Pool.Return(new Item(99));
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR item 1 was returned to its pool twice"));
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR item 99 was returned to a pool that did not make it"));
        Assert.Equal((1, 0, 1), (f.Pool.CountAll, f.Pool.CountActive, f.Pool.CountInactive));
        // The first take hands out item 1 and the second has to create a new one. Had the double
        // return stored item 1 twice, both takes would give the same object.
        Assert.NotSame(f.Pool.Take(), f.Pool.Take());
    }

    [Fact]
    public void Clear_DestroysWaitingObjects_AndKeepsCountingTheOnesOut()
    {
        var f = new Fixture();
        var a = f.Pool.Take();
        var b = f.Pool.Take();
        f.Pool.Return(a);
        f.Journal.Clear();
        f.Pool.Clear();
        Assert.Equal(new[] { "destroy 1" }, f.Journal);
        // Item 2 is still out, so it stays in CountAll and can go back to the pool after the
        // clear.
        Assert.Equal((1, 1, 0), (f.Pool.CountAll, f.Pool.CountActive, f.Pool.CountInactive));
        f.Pool.Return(b);
        Assert.Equal(1, f.Pool.CountInactive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SteadyStateTakeAndReturnAllocateNothing(bool check)
    {
        var pool = new ObjectPool<Item>(() => new Item(0), collectionCheck: check, defaultCapacity: 4, maxSize: 8);
        var held = new Item[4];
        // Creates the four items and lets the pool's storage settle before measuring. Four objects
        // stay below the maximum of 8, so none is destroyed and made again later.
        for (int round = 0; round < 2; round++) Cycle(pool, held); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 1000; round++) Cycle(pool, held);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Cycle(ObjectPool<Item> pool, Item[] held)
    {
        for (int i = 0; i < held.Length; i++) held[i] = pool.Take();
        for (int i = 0; i < held.Length; i++) pool.Return(held[i]);
    }
}
