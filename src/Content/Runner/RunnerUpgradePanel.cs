using Glowline.Content.Panels;
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using Glowline.Game.UI;
using static Glowline.Content.Panels.UiKit;
using T = Glowline.Content.Panels.UiTheme;

namespace Glowline.Content.Runner;

/// <summary>The upgrade panel of a runner level: fire rate, range and amount, shown with the start panel.</summary>
public static class RunnerUpgradePanel
{
    public const float CardWidth = 300, CardHeight = 300, CardGap = 30, RowY = 560;

    /// <param name="upgrades">Fire rate, range and amount, in that order.</param>
    public static UpgradePanel Build(SceneObject canvas, UpgradeVariable[] upgrades)
    {
        var root = Node(canvas, "Upgrade Panel", UiRect.Stretch());
        var panel = root.AddComponent<UpgradePanel>();
        panel.upgradePanelShownPanels = Panel.SidePanels.startPanel;
        panel.enabledColor = T.Text;
        panel.disabledColor = new Color(1, 1, 1, 0.45f);
        // The panel itself lets taps through: only its cards catch them, the rest reaches the start area.
        var row = Node(root, "Buttons", UiRect.At(UiAnchor.Bottom, V(3 * CardWidth + 2 * CardGap, CardHeight), V(0, RowY)));
        Card<FireRateUpgradeController>(row, 0, "Fire Rate", upgrades[0], Color.FromHex("#FF5C8A"));
        Card<RangeUpgradeController>(row, 1, "Range", upgrades[1], Color.FromHex("#2FA8FF"));
        Card<AmountUpgradeController>(row, 2, "Amount", upgrades[2], Color.FromHex("#34C77B"));
        return panel;
    }

    private static void Card<TButton>(SceneObject row, int index, string name, UpgradeVariable upgrade, Color color)
        where TButton : UpgradeButtonController, new()
    {
        float x = -(CardWidth + CardGap) + index * (CardWidth + CardGap);
        UpgradeCards.Build<TButton>(row, name + " Upgrade", UiRect.Centered(V(CardWidth, CardHeight), V(x, 0)), name, upgrade, color,
            Panel.SidePanels.startPanel);
    }
}
