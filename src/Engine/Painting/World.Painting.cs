using Glowline.Engine.Painting;

namespace Glowline.Engine;

public sealed partial class World
{
    private PaintingService? _painting;

    /// <summary>Live paintable surfaces, for brushes and for saving before the host quits.</summary>
    public PaintingService Painting => _painting ??= new PaintingService();
}
