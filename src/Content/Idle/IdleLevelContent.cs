using Glowline.Content.Panels;
using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Game.Framework;
using Glowline.Game.Modes.Idle;
using Glowline.Game.UI;

namespace Glowline.Content.Idle;

/// <summary>
/// The idle mode's part of a level scene: its controller with the mode's timings and sounds, the
/// ground of the level's layout, and the link that shows the gameplay panel's joystick.
/// </summary>
public sealed class IdleLevelContent : SalonLevelContent
{
    public override string? DataFolder => "idle";

    public override LevelCompletedPanel AddLevelCompletedPanel(SceneObject canvas, LevelScene scene) =>
        ModeEndPanel.Build(canvas, scene, scene.Assets.Library.Get<StringVariable>(IdleLevels.AssetPrefix(scene.Number) + "Title").Value.ToUpperInvariant() + " BUILT", Panels.UiTheme.Gold);

    /// <summary>The last level built, for tests and tools that look into a running level.</summary>
    public IdleLevel? Current { get; private set; }

    public override GameController AddController(SceneObject host, LevelScene scene)
    {
        var a = new IdleAssets(scene.Assets);
        return (GameController)host.AddComponent(new ArcadeIdleGameController
        {
            resourceCollectTime = a.ResourceCollectTime.Value,
            resourceCreationTime = a.ResourceCreationTime.Value,
            zoneFillSpeed = a.ZoneFillSpeed.Value,
            collectTimeSource = a.ResourceCollectTime,
            creationTimeSource = a.ResourceCreationTime,
            fillSpeedSource = a.ZoneFillSpeed,
            collectAudio = a.CollectSound,
            dropAudio = a.DropSound,
        });
    }

    public override void Build(LevelScene scene)
    {
        var layout = IdleLevels.Tuned(scene.Number, scene.Assets.Library);
        var level = new IdleLevelBuilder(scene.World, layout, new IdleAssets(scene.Assets).PlayerSpeed).Build();
        var controller = (ArcadeIdleGameController)scene.Controller;
        controller.buildingTargets = new SceneObject[level.Sites.Count];
        for (int i = 0; i < level.Sites.Count; i++) controller.buildingTargets[i] = level.Sites[i].Owner;

        foreach (var panel in scene.Panels)
            if (panel is GamePlayPanel gameplay) gameplay.Owner.AddComponent<IdleJoystickLink>();
        Current = level;
    }
}
