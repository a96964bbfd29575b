using Glowline.Engine.Rendering;

namespace Glowline.Engine;

public sealed partial class World
{
    private RenderScene? _rendering;

    /// <summary>Renderers, labels, cameras, light and textures for the drawing backend.</summary>
    public RenderScene Rendering => _rendering ??= new RenderScene();

    /// <summary>The camera the scene is drawn from, if the scene has one.</summary>
    public Camera? MainCamera => _rendering?.MainCamera;
}
