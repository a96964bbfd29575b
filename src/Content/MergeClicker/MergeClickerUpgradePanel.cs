using Glowline.Content.Panels;
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.MergeClicker;
using Glowline.Game.UI;
using static Glowline.Content.Panels.UiKit;
using T = Glowline.Content.Panels.UiTheme;

namespace Glowline.Content.MergeClicker;

/// <summary>The merge clicker's upgrade panel: the add-ball and merge buttons side by side under the row, shown in play.</summary>
public static class MergeClickerUpgradePanel
{
    public const float CardWidth = 460, CardHeight = 250, CardGap = 40, RowY = 150;

    public static UpgradePanel Build(SceneObject canvas, UpgradeVariable addBall, UpgradeVariable mergeBall)
    {
        var root = Node(canvas, "Upgrade Panel", UiRect.Stretch());
        var panel = root.AddComponent<UpgradePanel>();
        panel.upgradePanelShownPanels = Panel.SidePanels.gamePlayPanel;
        panel.enabledColor = T.Text;
        panel.disabledColor = new Color(1, 1, 1, 0.45f);
        // Only the cards catch taps; the rest of the screen reaches the play area below.
        var row = Node(root, "Buttons", UiRect.At(UiAnchor.Bottom, V(2 * CardWidth + CardGap, CardHeight), V(0, RowY)));
        Card<AddBallUpgradeButtonController>(row, -1, "Add Ball", addBall, T.Secondary);
        Card<MergeBallUpgradeButtonController>(row, 1, "Merge", mergeBall, T.Primary);
        return panel;
    }

    private static void Card<TButton>(SceneObject row, int side, string name, UpgradeVariable upgrade, Color color)
        where TButton : UpgradeButtonController, new() =>
        UpgradeCards.Build<TButton>(row, name + " Button", UiRect.Centered(V(CardWidth, CardHeight), V(side * (CardWidth + CardGap) / 2, 0)),
            name, upgrade, color, Panel.SidePanels.gamePlayPanel);
}
