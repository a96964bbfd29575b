using Glowline.Engine;

namespace Glowline.Game.Fx;

/// <summary>
/// The jolts of the view that make hits felt: strengths in world units across the view, each dying
/// away over <see cref="Seconds"/>. Only the main camera moves, never the UI, and the motion is a fixed
/// pattern of time, so replays and golden pictures come out the same.
/// </summary>
public static class ScreenShake
{
    public const float Seconds = 0.2f;
    /// <summary>The hand runs through a gate.</summary>
    public const float GatePassed = 0.08f;
    /// <summary>A shot breaks a block, on the track or in the end wall.</summary>
    public const float BlockBroken = 0.06f;
    /// <summary>The hand runs into a block on the track and is thrown back.</summary>
    public const float BlockBumped = 0.2f;
    /// <summary>The hand runs into the end wall.</summary>
    public const float WallReached = 0.15f;

    public static void Jolt(float amplitude)
    {
        if (World.HasCurrent) World.Current.Rendering.Director.Shake(amplitude, Seconds);
    }
}
