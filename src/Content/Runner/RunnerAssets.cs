using Glowline.Game.Framework;

namespace Glowline.Content.Runner;

/// <summary>
/// The runner's own data assets: the forward speed, the sideways limits and the Amount stat. A data
/// file that defines an asset of the same name (data/*.json) wins; otherwise the values below are used.
/// Every level shares the same instances, as the player, the projectiles and the stations must.
/// </summary>
public sealed class RunnerAssets
{
    public const string PlayerSpeedName = "PlayerSpeed";
    public const string PlatformLimitsName = "PlatformLimits";
    public const string AmountValueName = "AmountValue";
    public const string WallGrowthLevelsName = "WallGrowthLevels";
    public const string WallGrowthMultiplierName = "WallGrowthMultiplier";
    public const string GateGrowthLevelsName = "GateGrowthLevels";
    public const string GateGrowthMultiplierName = "GateGrowthMultiplier";

    // The built-in values, in the data-file form a designer would copy into data/runner.json to retune.
    private const string Defaults = """
    {
      // Forward speed handed to the track follower; the player sets it to 7 at the start of each level.
      "PlayerSpeed": { "type": "FloatVariable", "Id": 20, "Value": 7 },
      // How far the hand may steer from the track centre, in track units.
      "PlatformLimits": { "type": "ClampVariable", "Id": 21, "MaxValue": 1.9, "MinValue": -1.9 },
      // The Amount stat: what each projectile hit is worth. Set from the stored upgrade at level start.
      "AmountValue": { "type": "IntVariable", "Id": 22, "Value": 1 },
      // Growth with the player's level, past the last level scene the loop starts again harder: every
      // N levels add the multiplier once more of the wall's health and of the gates' amounts (0 = off).
      "WallGrowthLevels": { "type": "IntVariable", "Id": 23, "Value": 6 },
      "WallGrowthMultiplier": { "type": "FloatVariable", "Id": 24, "Value": 0.2 },
      "GateGrowthLevels": { "type": "IntVariable", "Id": 25, "Value": 6 },
      "GateGrowthMultiplier": { "type": "FloatVariable", "Id": 26, "Value": 0.5 }
    }
    """;

    public RunnerAssets(AssetLibrary library)
    {
        var defaults = AssetLibrary.FromText("runner (built-in)", Defaults);
        PlayerSpeed = Pick<FloatVariable>(library, defaults, PlayerSpeedName);
        PlatformLimits = Pick<ClampVariable>(library, defaults, PlatformLimitsName);
        AmountValue = Pick<IntVariable>(library, defaults, AmountValueName);
        WallGrowthLevels = Pick<IntVariable>(library, defaults, WallGrowthLevelsName);
        WallGrowthMultiplier = Pick<FloatVariable>(library, defaults, WallGrowthMultiplierName);
        GateGrowthLevels = Pick<IntVariable>(library, defaults, GateGrowthLevelsName);
        GateGrowthMultiplier = Pick<FloatVariable>(library, defaults, GateGrowthMultiplierName);
    }

    /// <summary>The running world's runner assets, picked from its shared library on first use.</summary>
    public static RunnerAssets Shared
    {
        get
        {
            var held = Glowline.Engine.World.Ambient<Held>();
            return held.Assets ??= new RunnerAssets(AssetLibrary.Shared);
        }
    }

    private sealed class Held { public RunnerAssets? Assets; }

    public FloatVariable PlayerSpeed { get; }
    public ClampVariable PlatformLimits { get; }
    public IntVariable AmountValue { get; }
    public IntVariable WallGrowthLevels { get; }
    public FloatVariable WallGrowthMultiplier { get; }
    public IntVariable GateGrowthLevels { get; }
    public FloatVariable GateGrowthMultiplier { get; }

    private static T Pick<T>(AssetLibrary library, AssetLibrary defaults, string name) where T : TunableAsset, new() =>
        library.TryGet<T>(name, out var asset) ? asset : defaults.Get<T>(name);
}
