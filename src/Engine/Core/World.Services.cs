namespace Glowline.Engine;

public sealed partial class World
{
    private ServiceSet _services = TakePendingServices();

    // Services asked for before any world runs in this flow of execution (a scene list is built before
    // the world that plays it); the next world made in the same flow takes them over.
    private static readonly AsyncLocal<ServiceSet?> PendingServices = new();

    /// <summary>
    /// This world's one instance of <typeparamref name="T"/>, made on first use. Game state that must not
    /// be shared between worlds (event handlers, registered single instances, settings, loaded data)
    /// lives here, so a static front over it keeps its name while two worlds run side by side.
    /// </summary>
    public T Service<T>() where T : class, new() => _services.Get<T>();

    /// <summary>The running world's <see cref="Service{T}"/>; before any world runs in this flow, the
    /// instance that the next world made here will own.</summary>
    public static T Ambient<T>() where T : class, new() =>
        CurrentWorld.Value is { } world ? world._services.Get<T>() : (PendingServices.Value ??= new ServiceSet()).Get<T>();

    private static ServiceSet TakePendingServices()
    {
        var pending = PendingServices.Value;
        if (pending == null) return new ServiceSet();
        PendingServices.Value = null;
        return pending;
    }

    private sealed class ServiceSet
    {
        private object?[] _items = Array.Empty<object?>();

        public T Get<T>() where T : class, new()
        {
            int slot = ServiceSlot<T>.Index;
            var items = _items;
            if (slot < items.Length && items[slot] is T found) return found;
            if (slot >= items.Length) Array.Resize(ref _items, Math.Max(slot + 1, items.Length * 2));
            var made = new T();
            _items[slot] = made;
            return made;
        }
    }

    private static class ServiceSlots
    {
        public static int Count;
    }

    // One index per service type, handed out once per process: a lookup is an array read, no hashing.
    private static class ServiceSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref ServiceSlots.Count) - 1;
    }
}
