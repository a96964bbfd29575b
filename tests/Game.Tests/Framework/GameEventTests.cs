/*
 * Checks the rules of the game's event type: the order of calls, duplicates, changes made during a
 * raise, and a handler that throws. Handlers write to a list, and the joined text shows who ran
 * and in what order. The last class checks that the static money event can be joined and left
 * during play without allocating.
 */
using Glowline.Engine;
using Glowline.Game.Framework;

namespace Glowline.Game.Tests.Framework;

public sealed class GameEventTests
{
    /// <summary>
    /// xUnit makes a new instance per test, so the list starts empty each time.
    /// </summary>
    private readonly List<string> _calls = new();
    private void A() => _calls.Add("a");
    private void B() => _calls.Add("b");
    private void C() => _calls.Add("c");

    [Fact]
    public void Handlers_run_in_the_order_they_joined_and_leaving_takes_the_last_equal_entry()
    {
        var e = new GameEvent();
        e.Add(A);
        e.Add(B);
        e.Add(A);
        e.Add(C);
        e.Add(null);
        e.Raise();
        // A handler that joined twice runs twice, and the null was ignored.
        Assert.Equal("a b a c", string.Join(' ', _calls));

        _calls.Clear();
        e.Remove(A); // a delegate made anew, equal to the one that joined
        e.Remove(null);
        e.Remove(() => { }); // never joined
        e.Raise();
        // The later of the two entries for A went. Had the first gone, this would read "b a c".
        Assert.Equal("a b c", string.Join(' ', _calls));
    }

    [Fact]
    public void A_raise_calls_the_handlers_that_were_there_when_it_began()
    {
        var e = new GameEvent<int>();
        // Declared ahead of the handler that uses them. It captures the variables, not their
        // values, so the assignments further down are seen when it runs.
        Action<int>? late = null, b = null;
        Action<int> a = n =>
        {
            _calls.Add("a" + n);
            // Only the first raise changes the list, so the second shows the settled result.
            if (n != 1) return;
            e.Remove(b); // still called in this raise
            e.Add(late); // not called until the next
        };
        b = n => _calls.Add("b" + n);
        late = n => _calls.Add("late" + n);
        e.Add(a);
        e.Add(b);
        e.Raise(1);
        e.Raise(2);
        Assert.Equal("a1 b1 a2 late2", string.Join(' ', _calls));
    }

    [Fact]
    public void A_handler_that_throws_ends_the_raise_and_the_event_goes_on()
    {
        var e = new GameEvent<string, int>();
        bool thrown = false;
        e.Add((s, n) =>
        {
            if (thrown) return;
            thrown = true;
            throw new InvalidOperationException(s);
        });
        e.Add((s, n) => _calls.Add(s + n));
        Assert.Throws<InvalidOperationException>(() => e.Raise("x", 1));
        // The throw stopped the raise before the second handler was reached.
        Assert.Empty(_calls);
        e.Add((s, n) => _calls.Add("added" + n));
        // The first handler now returns early. Both others run, so the failed raise left the event
        // able to add and call handlers.
        e.Raise("y", 2);
        Assert.Equal("y2 added2", string.Join(' ', _calls));
    }
}

[Collection(GameTestKit.AllocationChecks)]
public sealed class GameEventBytesTests
{
    private int _changes;
    private void OnMoney() => _changes++;
    private void Other() { }

    [Fact]
    public void Joining_and_leaving_a_static_event_in_play_allocates_nothing()
    {
        // As buttons do when their panel shows and hides: each keeps its handler, made once.
        GameTestKit.Isolate();
        _ = new World();
        // Turning an instance method into a delegate allocates, so the delegates are made once,
        // before measuring.
        Action onMoney = OnMoney, other = Other, third = Other;
        GameController.OnTotalMoneyChanged += other;
        GameController.OnTotalMoneyChanged += third;
        // One join and leave before measuring brings the list to three entries, the most the loop
        // reaches, so any growth of its storage is already done.
        GameController.OnTotalMoneyChanged += onMoney;
        GameController.OnTotalMoneyChanged -= onMoney;
        // Counts this thread only, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            GameController.OnTotalMoneyChanged += onMoney;
            GameController.OnTotalMoneyChanged -= other;
            GameController.OnTotalMoneyChanged += other;
            GameController.OnTotalMoneyChanged -= onMoney;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }
}
