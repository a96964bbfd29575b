namespace Glowline.Desktop.Rendering;

/// <summary>
/// How the 3D picture's stair-stepped edges are smoothed. Under a software GL the 4× multisampled
/// window costs more than the rest of the frame together, so the default is a post-process pass
/// that blurs only along edges it finds by contrast, at a fraction of the price.
/// </summary>
public enum Antialiasing
{
    /// <summary>The scene is drawn off-screen and copied to the window through the edge filter.</summary>
    EdgeFilter,

    /// <summary>The scene is drawn off-screen and copied as it is.</summary>
    None,

    /// <summary>The window itself is 4× multisampled and the scene drawn straight into it; costly without a GPU.</summary>
    Msaa,
}
