using Glowline.Content.Runner;

namespace Glowline.Content.Salon.Stations;

/// <summary>The salon's levels: the runner's tracks with treatment stations cut into them and the wall fitted to the tool stages.</summary>
public sealed class SalonRunnerContent : RunnerLevelContent
{
    /// <summary>The salon part of the last level built.</summary>
    public SalonLevel? Salon { get; private set; }

    protected override RunnerLayout LayoutFor(int number) => SalonStationPlan.Arrange(base.LayoutFor(number));

    protected override void Furnish(LevelScene scene, RunnerLevel level) => Salon = new SalonStationBuilder(scene, level).Build();
}
