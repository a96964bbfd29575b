namespace Glowline.Desktop.Rendering;

/// <summary>The stretches of a drawn frame, in the order the renderer passes them.</summary>
public enum RenderPhase
{
    Clear,
    Outlines,
    Opaque,
    Metaballs,
    Transparent,
    Particles,
    Labels,
    SceneCopy,
    Ui,
    Swap,
}

/// <summary>
/// Told as the renderer finishes each <see cref="RenderPhase"/> of a frame, so a benchmark can time
/// them (it should wait for the GL there, or the work shows up in a later phase).
/// </summary>
public interface IRenderProfiler
{
    void Mark(RenderPhase finished);
}
