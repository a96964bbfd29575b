using Glowline.Engine.Platform;

namespace Glowline.Engine;

public sealed partial class World
{
    private LinkOpener? _links;

    /// <summary>Opens external links. The default only records them; the desktop host sets a launching one.</summary>
    public LinkOpener Links
    {
        get => _links ??= new LinkOpener();
        set => _links = value ?? throw new ArgumentNullException(nameof(value));
    }
}
