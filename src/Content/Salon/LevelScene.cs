using Glowline.Content.Panels;
using Glowline.Engine;
using Glowline.Engine.Audio;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Content.Salon;

/// <summary>What a level scene's builder has made so far, handed to the level content hooks.</summary>
public sealed class LevelScene
{
    internal LevelScene(World world, string name, int number, SalonAssets assets)
    {
        World = world;
        Name = name;
        Number = number;
        Assets = assets;
    }

    public World World { get; }
    /// <summary>"Level n".</summary>
    public string Name { get; }
    /// <summary>n of "Level n" (not the player's level number, which keeps growing past the last scene).</summary>
    public int Number { get; }
    public SalonAssets Assets { get; }

    public GameController Controller { get; internal set; } = null!;
    public AudioOutput Audio { get; internal set; } = null!;
    /// <summary>The UI root with the canvas; panels are its children.</summary>
    public SceneObject Canvas { get; internal set; } = null!;
    /// <summary>The panels the panel manager will know, in order. Content may add its own before the manager starts.</summary>
    public List<Panel> Panels { get; } = new();
    public SceneObject CollectableImage { get; internal set; } = null!;

    public StartPanel StartPanel { get; internal set; } = null!;
    public GamePlayPanel GamePlayPanel { get; internal set; } = null!;
    public LevelCompletedPanel LevelCompletedPanel { get; internal set; } = null!;
    public GameOverPanel GameOverPanel { get; internal set; } = null!;
}

/// <summary>
/// What a level holds besides the framework and the panels. The salon runner's content derives from
/// this, swapping in its controller and adding tracks, players and stations per level.
/// </summary>
public class SalonLevelContent
{
    /// <summary>Level scenes carry the developer page (the --dev option).</summary>
    public bool DeveloperPage { get; init; }

    /// <summary>The mode's own folder of data files ("idle"); null for the salon, whose files lie at the top.</summary>
    public virtual string? DataFolder => null;

    /// <summary>Adds the level's game controller (a mode's subclass, for instance) to <paramref name="host"/>.
    /// The host is still inactive, so the controller's creation step runs after the fields are wired.</summary>
    public virtual GameController AddController(SceneObject host, LevelScene scene) => host.AddComponent<GameController>();

    /// <summary>Builds the level's gameplay panel under <paramref name="canvas"/> (a mode's own kind, for instance).</summary>
    public virtual GamePlayPanel AddGamePlayPanel(SceneObject canvas, LevelScene scene) =>
        PanelLayouts.GamePlay(canvas, scene.Assets.SessionCurrency);

    /// <summary>Builds the level's level-completed panel under <paramref name="canvas"/> (a mode's own, for instance).</summary>
    public virtual LevelCompletedPanel AddLevelCompletedPanel(SceneObject canvas, LevelScene scene) => PanelLayouts.LevelCompleted(canvas);

    /// <summary>Builds the level's world objects (and any extra panels) once the controller and panels exist.</summary>
    public virtual void Build(LevelScene scene) { }
}
