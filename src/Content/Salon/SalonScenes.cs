using Glowline.Content.Panels;
using Glowline.Engine;
using Glowline.Engine.Audio;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Content.Salon;

/// <summary>
/// The salon mode's scenes in build order: the start-up scene, the sandbox (the one scene that is not
/// a level), then "Level 1" … "Level 5". The start-up scene opens the level of the saved level number.
/// </summary>
public static class SalonScenes
{
    public const string Startup = "Startup";
    public const string Sandbox = "Sandbox";
    /// <summary>One level scene per entry of the level table.</summary>
    public static int LevelCount => Glowline.Content.Runner.RunnerLevels.All.Length;

    public static SceneList Build(bool developerPage = false) => Build(new Stations.SalonRunnerContent { DeveloperPage = developerPage });

    /// <summary>The salon's scene list, one level scene per salon level, around <paramref name="content"/>.
    /// A mode with levels of its own passes their count to the overload below.</summary>
    public static SceneList Build(SalonLevelContent content) => Build(content, LevelCount);

    /// <summary>The same scene list with <paramref name="levelCount"/> level scenes, for modes built on these scenes.</summary>
    public static SceneList Build(SalonLevelContent content, int levelCount)
    {
        var list = new SceneList()
            .Add(Startup, BuildStartup)
            .Add(Sandbox, BuildSandbox);
        for (int n = 1; n <= levelCount; n++)
        {
            int number = n;
            list.Add(GameController.LevelSceneName(n), w => BuildLevel(w, number, content));
        }
        return list;
    }

    /// <summary>Reads the remote parameters once for the process, then opens the saved level next frame.</summary>
    public static void BuildStartup(World world)
    {
        world.Create("Remote Variables").AddComponent<RemoteVariables>();
        world.Create("Level Controller").AddComponent<LevelController>();
    }

    /// <summary>An empty stage with a way back into the game, for trying pieces out.</summary>
    public static void BuildSandbox(World world)
    {
        var ui = world.Create("UI");
        ui.AddComponent<Canvas>().FitsWholeReference = true;
        UiKit.Label(ui, "Title", UiRect.At(UiAnchor.Top, UiKit.V(900, 160), UiKit.V(0, -200)), "SANDBOX", UiTheme.TitleSize);
        var back = UiKit.TextButton(ui, "Play", UiRect.Centered(UiKit.V(UiTheme.BigButtonWidth, UiTheme.BigButtonHeight)), "PLAY", UiTheme.Positive);
        var loader = world.Create("Level Controller");
        loader.SetActive(false);
        var controller = loader.AddComponent<LevelController>();
        back.Clicked += () => loader.SetActive(true);
        _ = controller;
        Fx.MetaballDemo.Build(world);
    }

    public static void BuildLevel(World world, int number, SalonLevelContent content)
    {
        var scene = new LevelScene(world, GameController.LevelSceneName(number), number, SalonAssets.Shared);
        var assets = scene.Assets;

        // Everything is built inactive and switched on in order: the controller first (it writes the
        // first-run values the panels read), then the UI, then the panel manager.
        var host = world.Create("Game Controller");
        host.SetActive(false);
        var audio = host.AddComponent<AudioOutput>();
        scene.Audio = audio;
        scene.CollectableImage = PanelLayouts.CollectableImage();
        var controller = content.AddController(host, scene);
        controller.Upgrades = assets.Upgrades;
        controller.MachinesData = assets.Machines;
        controller.sessionCurrency = assets.SessionCurrency;
        controller.totalCurrency = assets.StartingMoney;
        controller.audioSource = audio;
        controller.passLevel = true;
        controller.collectableImagePrefab = scene.CollectableImage;
        controller.moneyCollectSelection = MoneyCollectSelection.onSceneObject;
        scene.Controller = controller;

        var ui = world.Create("UI");
        ui.SetActive(false);
        // Laid out for a portrait phone; a landscape window widens the canvas rather than squeezing it.
        ui.AddComponent<Canvas>().FitsWholeReference = true;
        scene.Canvas = ui;
        var start = scene.StartPanel = PanelLayouts.Start(ui);
        scene.Panels.Add(start);
        scene.Panels.Add(scene.GamePlayPanel = content.AddGamePlayPanel(ui, scene));
        scene.Panels.Add(scene.LevelCompletedPanel = content.AddLevelCompletedPanel(ui, scene));
        scene.Panels.Add(scene.GameOverPanel = PanelLayouts.GameOver(ui));
        // Pause and settings last: they draw over the others when opened from them.
        scene.Panels.Add(PanelLayouts.Pause(ui));
        scene.Panels.Add(PanelLayouts.Settings(ui));
        // Keep every panel clear of screen cut-outs.
        foreach (var panel in scene.Panels) panel.Owner.AddComponent<SafeAreaFitter>();
        if (RecordingOverlay.Enabled) scene.Panels.Add(RecordingOverlay.Build(world));
        if (content.DeveloperPage) DevTools.DeveloperPageLayout.AddTo(world, start, assets.Library, content.DataFolder);

        content.Build(scene);
        PanelLayouts.SceneFade(ui);

        var managerHost = world.Create("Panel Manager");
        managerHost.SetActive(false);
        var manager = managerHost.AddComponent<PanelManager>();
        manager._panels = scene.Panels.ToArray();
        manager._startingPanel = start;

        // Everything the builders wired is checked once, before the first object needs it.
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Wiring.Check(roots[i]);

        host.SetActive(true);
        ui.SetActive(true);
        managerHost.SetActive(true);
    }
}
