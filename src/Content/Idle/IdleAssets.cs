/*
 * Looks up the idle mode's float variables and sound events by name once, in the constructor, and
 * keeps the results in get-only properties.
 */
using Glowline.Content.Salon;
using Glowline.Game.Framework;

namespace Glowline.Content.Idle;

/// <summary>The idle mode's tunable values (data/idle/idle.json), looked up in the shared library.</summary>
public sealed class IdleAssets
{
    public IdleAssets(SalonAssets shared)
    {
        var lib = shared.Library;
        // The strings are run-time keys the compiler can't check, so renaming an entry means
        // changing its string here too.
        PlayerSpeed = lib.Get<FloatVariable>("IdlePlayerSpeed");
        ResourceCollectTime = lib.Get<FloatVariable>("IdleResourceCollectTime");
        ResourceCreationTime = lib.Get<FloatVariable>("IdleResourceCreationTime");
        ZoneFillSpeed = lib.Get<FloatVariable>("IdleZoneFillSpeed");
        CollectSound = shared.Sound("IdleCollectSound");
        DropSound = shared.Sound("IdleDropSound");
    }

    /// <summary>
    /// Holds the variable object, not a plain number, as IdleLevelBuilder's constructor expects for
    /// player speed.
    /// </summary>
    public FloatVariable PlayerSpeed { get; }
    public FloatVariable ResourceCollectTime { get; }
    public FloatVariable ResourceCreationTime { get; }
    public FloatVariable ZoneFillSpeed { get; }
    public AudioEvent CollectSound { get; }
    public AudioEvent DropSound { get; }
}
