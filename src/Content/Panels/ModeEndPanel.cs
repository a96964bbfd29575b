using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Modes;
using Glowline.Game.UI;
using static Glowline.Content.Panels.UiKit;
using T = Glowline.Content.Panels.UiTheme;

namespace Glowline.Content.Panels;

/// <summary>
/// The level-completed panel of the idle, merge and runner merge modes: the same top and NEXT button as
/// the salon's, but in place of the salon's tool reward it says what the level achieved and what it paid.
/// </summary>
public static class ModeEndPanel
{
    public static LevelCompletedPanel Build(SceneObject canvas, LevelScene scene, string achievement, Color accent)
    {
        var root = Node(canvas, "Level Completed Panel", UiRect.Stretch());
        var panel = root.AddComponent<LevelCompletedPanel>();
        Blocker(root, T.Dim);
        (panel.level, panel.levelText, panel.collectable, panel.collectableText, panel.settingsButton) = PanelLayouts.EndScreenTop(root, "COMPLETED!", T.Gold);

        Label(root, "Achievement", UiRect.Centered(V(900, 140), V(0, 360)), achievement, T.HeadingSize, accent);
        var card = Image(root, "Earned", UiRect.Centered(V(620, 420), V(0, 40)), T.Rounded, T.Card, 60).Owner;
        Label(card, "Title", UiRect.At(UiAnchor.Top, V(560, 90), V(0, -40)), "EARNED", T.BodySize, T.DarkText);
        Image(card, "Coin", UiRect.Centered(V(150, 150), V(-150, -10)), T.IconCoin, T.Gold).PreserveAspect = true;
        var amount = Label(card, "Amount", UiRect.Centered(V(300, 160), V(105, -10)), LevelEarnings.Prefix + "0", T.TitleSize, T.DarkText, alignment: TextAlignment.Left);

        // No reward picture in these modes: the panel's bar stays hidden.
        panel.openLevelEndProgressSlider = false;
        panel.progressSlider = Node(root, "No Reward Bar", UiRect.Stretch());
        panel.progressSliderImages = T.RewardPictures;

        panel.nextLevelButton = TextButton(root, "Next Level", UiRect.At(UiAnchor.Bottom, V(T.BigButtonWidth, T.BigButtonHeight), V(0, 300)), "NEXT", T.Positive);

        PanelLayouts.CountEarnings(scene.World, amount);
        return panel;
    }
}
