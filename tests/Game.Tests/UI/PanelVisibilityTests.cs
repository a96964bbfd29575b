using Glowline.Content.Salon;
using Glowline.Content.Salon.Stations;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.Storage;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.Salon;
using Glowline.Game.Tests.Salon;
using Glowline.Game.UI;

namespace Glowline.Game.Tests.UI;

/// <summary>
/// What a drawn frame shows: the host draws right after a step (and right after the first scene is
/// built), so each of those moments is checked for panels the flow never asked for.
/// </summary>
public sealed class PanelVisibilityTests
{
    private static List<Panel> VisiblePanels(World world)
    {
        var all = new List<Panel>();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(all, includeInactive: true);
        all.RemoveAll(p => !p.Owner.ActiveInHierarchy);
        return all;
    }

    // The current panel, the ones it was pushed over, the level-end panel under the tool card, and
    // the upgrade cards with the main panels they belong to.
    private static void AssertOnlyAskedPanels(World world, string moment)
    {
        var manager = PanelManager.Live;
        Assert.NotNull(manager);
        foreach (var panel in VisiblePanels(world))
        {
            var current = manager!.CurrentPanel;
            bool asked = panel == current || manager._history.Contains(panel)
                || (current is ToolUpgradePanel && panel is LevelCompletedPanel)
                || (panel is UpgradePanel cards && (cards.upgradePanelShownPanels & SideFlag(current)) != 0);
            Assert.True(asked, $"{moment}: '{panel.Owner.Name}' is visible while the flow shows '{current?.Owner.Name ?? "nothing yet"}'");
        }
    }

    private static Panel.SidePanels SideFlag(Panel? panel) => panel switch
    {
        StartPanel => Panel.SidePanels.startPanel,
        GamePlayPanel => Panel.SidePanels.gamePlayPanel,
        LevelCompletedPanel or ToolUpgradePanel => Panel.SidePanels.levelCompletedPanel,
        GameOverPanel => Panel.SidePanels.gameOverPanel,
        _ => 0,
    };

    [Fact]
    public void No_frame_of_a_level_load_or_the_level_end_shows_a_panel_the_flow_did_not_ask_for()
    {
        GameTestKit.Isolate();
        DataPaths.Override(SalonRig.PaintDirectory);
        var store = SalonRig.Saved();
        var host = new HeadlessHost(SalonScenes.Build(new SalonRunnerContent()), w => w.Store = store, GameTestKit.Frame, "Level 1");
        AssertOnlyAskedPanels(host.World, "first frame of Level 1");
        Assert.IsType<StartPanel>(PanelManager.Live!.CurrentPanel);
        for (int f = 1; f <= 5; f++) { host.Step(); AssertOnlyAskedPanels(host.World, $"Level 1 frame {f}"); }

        PanelManager.ShowPanel<GamePlayPanel>(false, true);
        host.Step();
        GameController.Live!.LevelCompleted();
        PanelManager.ShowPanel<ToolUpgradePanel>(false, false);
        host.Step();
        AssertOnlyAskedPanels(host.World, "level end");

        PanelManager.GetPanel<LevelCompletedPanel>()!.NextLevelButtonPressed();
        for (int f = 1; f <= 5; f++)
        {
            host.Step();
            AssertOnlyAskedPanels(host.World, $"{host.World.Scenes.ActiveName} frame {f} after Next");
        }
        Assert.Equal("Level 2", host.World.Scenes.ActiveName);
        Assert.IsType<StartPanel>(PanelManager.Live!.CurrentPanel);
    }
}
