using Glowline.Engine;

namespace Glowline.Game.Salon;

/// <summary>The clock the salon seeds its random draws with.</summary>
public static class SalonClock
{
    /// <summary>The millisecond part (0 to 999) of the world's real-time clock: varies from run to run
    /// in play, yet repeats exactly in a stepped run.</summary>
    public static int Milliseconds(World world) => (int)(world.Clock.RealNow * 1000 % 1000);
}
