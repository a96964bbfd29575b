using Glowline.Content.Runner;
using Glowline.Content.Salon;
using Glowline.Content.Salon.Stations;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;

namespace Glowline.Game.Tests.Salon;

/// <summary>A salon level with its stations, on a headless host.</summary>
public sealed class SalonRig
{
    // Painted faces save themselves; tests keep those files out of the player's data directory.
    internal static readonly string PaintDirectory = Path.Combine(Path.GetTempPath(), "glowline-salon-tests-" + Environment.ProcessId);

    public SalonRig(string scene = "Level 1", Store? store = null, Action<Engine.World>? configure = null)
    {
        GameTestKit.Isolate();
        DataPaths.Override(PaintDirectory);
        Content = new SalonRunnerContent();
        Kit = new GameTestKit(scene, store, configure, SalonScenes.Build(Content));
    }

    public SalonRunnerContent Content { get; }
    public GameTestKit Kit { get; }
    public RunnerLevel Level => Content.Current!;
    public SalonLevel Salon => Content.Salon!;

    /// <summary>A store past its first run, at tool stage <paramref name="toolLevel"/>, with extra string values.</summary>
    public static Store Saved(int toolLevel = 0, int signLevel = -1, int level = 1, params (string Key, string Value)[] strings)
    {
        var s = Store.InMemory();
        s.SetFloat(Data.Version, 1);
        s.SetInt(Data.Level, level);
        s.SetInt(Data.ToolLevel, toolLevel);
        s.SetInt(Data.SignLevel, signLevel);
        s.SetFloat(Data.TotalCurrency, 0);
        foreach (var (key, value) in strings) s.SetString(key, value);
        return s;
    }
}
