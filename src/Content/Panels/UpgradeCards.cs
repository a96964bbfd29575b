using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.UI;
using static Glowline.Content.Panels.UiKit;
using T = Glowline.Content.Panels.UiTheme;

namespace Glowline.Content.Panels;

/// <summary>The card every upgrade panel shows per upgrade: name on top, level in the middle, coin and price below.</summary>
public static class UpgradeCards
{
    /// <summary>
    /// Builds an inactive card named <paramref name="objectName"/> under <paramref name="row"/> with a
    /// <typeparamref name="TButton"/> wired to its texts; the upgrade panel shows it with <paramref name="shownWith"/>.
    /// </summary>
    public static TButton Build<TButton>(SceneObject row, string objectName, UiRect rect, string title, UpgradeVariable upgrade,
        Color color, Panel.SidePanels shownWith) where TButton : UpgradeButtonController, new()
    {
        float width = rect.Size.X;
        var o = Node(row, objectName, rect);
        o.SetActive(false);
        var face = o.AddComponent<Image>();
        face.Sprite = T.Rounded;
        face.Color = color;
        face.CornerRadius = 36;
        var button = o.AddComponent<Button>();
        button.PressedScale = 0.94f;
        var name = Label(o, "Name", UiRect.At(UiAnchor.Top, V(width - 30, 70), V(0, -20)), title, T.BodySize);
        var level = Label(o, "Level", UiRect.Centered(V(width - 30, 60), V(0, 10)), "LEVEL 1", T.BodySize * 0.8f);
        var icon = Image(o, "Coin", UiRect.At(UiAnchor.Bottom, V(56, 56), V(-60, 40)), T.IconCoin, T.Gold);
        var price = Label(o, "Price", UiRect.At(UiAnchor.Bottom, V(150, 60), V(50, 38)), "0", T.BodySize, alignment: TextAlignment.Left);
        // Last child, so it draws over the card's own texts as it leaves through the top.
        var paid = Label(o, "Price Paid", UiRect.At(UiAnchor.Top, V(width, 80), V(0, -10)), "", T.HeadingSize, T.Gold);
        var pop = (PricePop)o.AddComponent(new PricePop { label = paid });
        var controller = new TButton
        {
            pricePop = pop,
            upgradeVar = upgrade,
            buttonNameLabel = name,
            buttonLevelText = level,
            buttonPriceText = price,
            buttonIcon = icon,
            upgradeButtonShownPanels = shownWith,
        };
        o.AddComponent(controller);
        return controller;
    }
}
