using System.Numerics;
using Glowline.Engine;

namespace Glowline.Game.Framework;

/// <summary>
/// Turns a world position into a screen position with the scene's main camera. The camera's owner
/// installs <see cref="WorldToScreen"/>; until then positions map to the centre of the screen, so UI
/// that follows world objects still works (less precisely) in a scene without a camera.
/// </summary>
public static class ScreenProjection
{
    public static Func<World, Vector3, Vector2>? WorldToScreen { get; set; }

    public static Vector2 ToScreen(World world, Vector3 position) =>
        WorldToScreen?.Invoke(world, position) ?? new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f);
}
