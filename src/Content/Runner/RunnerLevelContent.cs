using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Game.Framework;
using Glowline.Game.Runner;

namespace Glowline.Content.Runner;

/// <summary>
/// The runner part of the salon's level scenes: a runner controller with the mode's sounds and hit
/// particles, the level's track from <see cref="RunnerLevels"/>, and the upgrade panel.
/// </summary>
public class RunnerLevelContent : SalonLevelContent
{
    /// <summary>The last level built, for tests and tools that look into a running level.</summary>
    public RunnerLevel? Current { get; private set; }

    public override GameController AddController(SceneObject host, LevelScene scene)
    {
        var layout = LayoutFor(scene.Number);
        var prefabs = new RunnerPrefabs(RunnerAssets.Shared.AmountValue, layout.CoinValue);
        host.AddComponent(new PoolManager { shootParticle = prefabs.HitParticle });
        var a = scene.Assets;
        return (GameController)host.AddComponent(new RunnerGameController
        {
            collectableSound = a.Sound("CollectableSound"),
            obstacleSound = a.Sound("ObstacleSound"),
            positiveGateSound = a.Sound("PositiveGateSound"),
            negativeGateSound = a.Sound("NegativeGateSound"),
            shootSound = a.Sound("ShootSound"),
            pimpleSound = a.Sound("PimpleSound"),
            maskApplySound = a.Sound("MaskApplySound"),
            maskRemovingSound = a.Sound("MaskRemovingSound"),
            shavingSound = a.Sound("ShavingSound"),
            levelEndSound = a.Sound("LevelEndSound"),
            upgradeButtonSound = a.Sound("UpgradeButtonSound"),
        });
    }

    public override void Build(LevelScene scene)
    {
        var layout = LayoutFor(scene.Number);
        var builder = new RunnerLevelBuilder(scene.World, layout, RunnerAssets.Shared, scene.Assets.Upgrades);
        Current = builder.Build();
        Furnish(scene, Current);
        scene.Panels.Add(RunnerUpgradePanel.Build(scene.Canvas, scene.Assets.Upgrades));
    }

    /// <summary>The track layout of level scene <paramref name="number"/>; the salon cuts room for its stations.</summary>
    protected virtual RunnerLayout LayoutFor(int number) => RunnerLevels.ForScene(number);

    /// <summary>Adds what a mode puts on the built track (the salon's treatment stations).</summary>
    protected virtual void Furnish(LevelScene scene, RunnerLevel level) { }
}
