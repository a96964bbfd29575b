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
}
