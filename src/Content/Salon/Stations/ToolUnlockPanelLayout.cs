/*
 * Builds the widget tree in code, with a stretched root holding a dimmed blocker and the card. The
 * headline, picture, sentence and button are then handed to a ToolUpgradePanel on that root, which
 * is returned to the caller.
 */
using Glowline.Content.Panels;
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Salon;
using Glowline.Game.UI;
using static Glowline.Content.Panels.UiKit;
using T = Glowline.Content.Panels.UiTheme;

namespace Glowline.Content.Salon.Stations;

/// <summary>The tool unlock card shown over the level-end panel: headline, the tool's picture, a sentence and a button.</summary>
public static class ToolUnlockPanelLayout
{
    public static ToolUpgradePanel Build(SceneObject canvas)
    {
        // The canvas must already belong to a world, because a null World throws here before any
        // node is made.
        ToolPictures.AddTo(canvas.World!.Rendering);
        var root = Node(canvas, "Tool Upgrade Panel", UiRect.Stretch());
        Blocker(root, T.Dim);
        var card = Image(root, "Card", UiRect.Centered(V(880, 1100), V(0, 60)), T.Rounded, T.Card, 60);
        var headline = Label(card.Owner, "Headline", UiRect.At(UiAnchor.Top, V(800, 130), V(0, -60)), ToolUpgradePanel.LockedHeadline, T.HeadingSize, T.Primary);
        var back = Image(card.Owner, "Picture Back", UiRect.Centered(V(440, 440), V(0, 90)), T.Circle, T.Silhouette);
        // Reads the first unlockable picture, so that list must not be empty. Insets of 40 leave
        // 360 by 360 of the 440 back.
        var picture = Image(back.Owner, "Picture", UiRect.Stretch(40, 40, 40, 40), ToolPictures.Unlockable[0], Color.White);
        picture.PreserveAspect = true;
        var sentence = Label(card.Owner, "Description", UiRect.At(UiAnchor.Bottom, V(780, 200), V(0, 250)), "", T.BodySize, T.DarkText, alignment: TextAlignment.Center);
        var next = TextButton(card.Owner, "Next", UiRect.At(UiAnchor.Bottom, V(520, 150), V(0, 60)), "OK", T.Positive);
        // Comes last because the component takes references to the widgets made above.
        return (ToolUpgradePanel)root.AddComponent(new ToolUpgradePanel
        {
            toolImages = ToolPictures.Unlockable,
            allToolsImage = ToolPictures.AllTools,
            toolDescriptionText = sentence,
            toolLockedText = headline,
            toolImage = picture,
            nextButton = next,
        });
    }
}
