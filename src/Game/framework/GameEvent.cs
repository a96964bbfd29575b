namespace Glowline.Game.Framework;

/// <summary>
/// The handlers of one of the game's events, called in the order they joined. A delegate field would
/// build a new multicast delegate on every subscription and every leaving, and components join and
/// leave events as their objects show and hide in play (a button disabled when its panel closes);
/// here both cost nothing once the list has room.
///
/// A raise calls the handlers that were there when it began, as a multicast delegate does: one that
/// leaves during the raise is still called, one that joins waits for the next raise. A change while a
/// raise is under way copies the list first, so only that case allocates.
/// </summary>
public abstract class HandlerList<T> where T : Delegate
{
    private T[] _items = new T[4];
    private int _count;
    // Raises reading the current array; a change while any does works on a copy.
    private int _readers;

    public int Count => _count;

    public void Add(T? handler)
    {
        if (handler == null) return;
        if (_readers > 0 || _count == _items.Length) Reallocate(Math.Max(_items.Length, _count + 1));
        _items[_count++] = handler;
    }

    /// <summary>Removes the last entry equal to <paramref name="handler"/> (the same method on the same
    /// target), as removing from a delegate does; nothing when there is none.</summary>
    public void Remove(T? handler)
    {
        if (handler == null) return;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(handler)) continue;
            if (_readers > 0) Reallocate(_items.Length);
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null!;
            return;
        }
    }

    private void Reallocate(int minimum)
    {
        int size = _items.Length;
        while (size < minimum) size *= 2;
        if (_readers == 0 && size == _items.Length) return;
        var copy = new T[size];
        Array.Copy(_items, copy, _count);
        _items = copy;
        _readers = 0;
    }

    /// <summary>The handlers as they stand now, for one raise; pair with <see cref="EndRaise"/>.</summary>
    protected T[] BeginRaise(out int count)
    {
        count = _count;
        _readers++;
        return _items;
    }

    protected void EndRaise(T[] items)
    {
        if (items == _items) _readers--;
    }
}

public sealed class GameEvent : HandlerList<Action>
{
    public void Raise()
    {
        var items = BeginRaise(out int count);
        try
        {
            for (int i = 0; i < count; i++) items[i]();
        }
        finally { EndRaise(items); }
    }
}

public sealed class GameEvent<T> : HandlerList<Action<T>>
{
    public void Raise(T value)
    {
        var items = BeginRaise(out int count);
        try
        {
            for (int i = 0; i < count; i++) items[i](value);
        }
        finally { EndRaise(items); }
    }
}

public sealed class GameEvent<T1, T2> : HandlerList<Action<T1, T2>>
{
    public void Raise(T1 first, T2 second)
    {
        var items = BeginRaise(out int count);
        try
        {
            for (int i = 0; i < count; i++) items[i](first, second);
        }
        finally { EndRaise(items); }
    }
}
