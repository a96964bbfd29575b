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
        where TButton : UpgradeButtonController, new()
    {
        var o = Node(row, name + " Button", UiRect.Centered(V(CardWidth, CardHeight), V(side * (CardWidth + CardGap) / 2, 0)));
        o.SetActive(false);
        var face = o.AddComponent<Image>();
        face.Sprite = T.Rounded;
        face.Color = color;
        face.CornerRadius = 48;
        var button = o.AddComponent<Button>();
        button.PressedScale = 0.94f;
        var title = Label(o, "Name", UiRect.At(UiAnchor.Top, V(CardWidth - 40, 80), V(0, -22)), name, T.BodySize);
        var level = Label(o, "Level", UiRect.Centered(V(CardWidth - 40, 56), V(0, 4)), "LEVEL 1", T.BodySize * 0.75f);
        var icon = Image(o, "Coin", UiRect.At(UiAnchor.Bottom, V(64, 64), V(-80, 34)), T.IconCoin, T.Gold);
        var price = Label(o, "Price", UiRect.At(UiAnchor.Bottom, V(200, 64), V(60, 34)), "0", T.BodySize, alignment: TextAlignment.Left);
        o.AddComponent(new TButton
        {
            upgradeVar = upgrade,
            buttonNameLabel = title,
            buttonLevelText = level,
            buttonPriceText = price,
            buttonIcon = icon,
            upgradeButtonShownPanels = Panel.SidePanels.gamePlayPanel,
        });
    }
}
