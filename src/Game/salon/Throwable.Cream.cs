/*
 * Passes a hit on cream to its controller as a shot.
 */
using Glowline.Engine;
using Glowline.Game.Salon;

namespace Glowline.Game.Runner;

public sealed partial class Throwable
{
    /// <summary>
    /// Without a CreamController found, the hit is silently ignored.
    /// </summary>
    partial void CreamHit(SceneObject cream, int hitAmount) =>
        cream.GetComponentInParent<CreamController>()?.Shoot(hitAmount);
}
