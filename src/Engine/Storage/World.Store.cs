using Glowline.Engine.Storage;

namespace Glowline.Engine;

public sealed partial class World
{
    private Store? _store;

    /// <summary>The save store. In memory until a host opens a file-backed one and assigns it.</summary>
    public Store Store
    {
        get => _store ??= Store.InMemory();
        set => _store = value;
    }

    // Level ends and pauses are where a player may walk away: what was saved must be on the disk then.
    internal void CompleteStoreWrites() => _store?.CompleteWrites();
}
