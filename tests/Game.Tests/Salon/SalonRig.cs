using Glowline.Content.Salon;
using Glowline.Content.Salon.Stations;
using Glowline.Content.Runner;
using Glowline.Engine.Storage;

namespace Glowline.Game.Tests.Salon;

/// <summary>A salon level with its stations, on a headless host.</summary>
public sealed class SalonRig
{
    public SalonRig(string scene = "Level 1", Store? store = null)
    {
        Content = new SalonRunnerContent();
        Kit = new GameTestKit(scene, store, scenes: SalonScenes.Build(Content));
    }

    public SalonRunnerContent Content { get; }
    public GameTestKit Kit { get; }
    public RunnerLevel Level => Content.Current!;
    public SalonLevel Salon => Content.Salon!;
}
