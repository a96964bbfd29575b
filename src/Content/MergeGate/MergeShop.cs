using Glowline.Content.Panels;
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.UI;
using static Glowline.Content.Panels.UiKit;
using T = Glowline.Content.Panels.UiTheme;

namespace Glowline.Content.MergeGate;

/// <summary>
/// The buy row of a merge board: an upgrade panel whose first child holds one card per piece kind,
/// each card a button showing the piece's name, the purchase count and the price with a coin.
/// </summary>
public static class MergeShop
{
    public const float CardWidth = 320, CardHeight = 250, CardGap = 36, RowY = 70;

    /// <summary>The panel and the row its cards go in; it shows with <paramref name="shownWith"/>.</summary>
    public static (UpgradePanel Panel, SceneObject Row) Build(SceneObject canvas, Panel.SidePanels shownWith, int cards)
    {
        var root = Node(canvas, "Upgrade Panel", UiRect.Stretch());
        var panel = root.AddComponent<UpgradePanel>();
        panel.upgradePanelShownPanels = shownWith;
        panel.enabledColor = T.Text;
        panel.disabledColor = new Color(1, 1, 1, 0.45f);
        return (panel, Row(root, cards));
    }

    /// <summary>The row the cards go in, along the bottom of <paramref name="parent"/>. Only the cards catch
    /// taps; the board under the rest of the screen stays reachable.</summary>
    public static SceneObject Row(SceneObject parent, int cards) =>
        Node(parent, "Buttons", UiRect.At(UiAnchor.Bottom, V(cards * CardWidth + (cards - 1) * CardGap, CardHeight), V(0, RowY)));

    /// <summary>The middle of slot <paramref name="index"/> of <paramref name="count"/> along a row.</summary>
    public static float SlotX(int index, int count) => (index - (count - 1) / 2f) * (CardWidth + CardGap);

    /// <summary>Card <paramref name="index"/> of <paramref name="count"/> in the row, built inactive (the panel shows it).</summary>
    public static TButton Card<TButton>(SceneObject row, int index, int count, string name, UpgradeVariable upgrade, Color color, Panel.SidePanels shownWith)
        where TButton : UpgradeButtonController, new() =>
        UpgradeCards.Build<TButton>(row, name + " Button", UiRect.Centered(V(CardWidth, CardHeight), V(SlotX(index, count), 0)),
            name, upgrade, color, shownWith);
}
