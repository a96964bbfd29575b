using System.Numerics;
using Glowline.Engine;

namespace Glowline.Game.Framework;

/// <summary>
/// Turns a world position into a screen position with the scene's main camera. A scene without a
/// camera maps every position to the centre of the screen, so UI that follows world objects still
/// works (less precisely) there.
/// </summary>
public static class ScreenProjection
{
    public static Vector2 ToScreen(World world, Vector3 position)
    {
        var camera = world.MainCamera;
        if (camera == null) return new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f);
        var s = camera.WorldToScreen(position);
        return new Vector2(s.X, s.Y);
    }
}
