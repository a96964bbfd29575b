using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.UI;

namespace Glowline.Content.Panels;

/// <summary>
/// The hand cursor for gameplay videos, on its own canvas above every panel. It is only built when
/// asked for (the desktop's --recording option), since players do not want it.
/// </summary>
public static class RecordingOverlay
{
    /// <summary>Whether level scenes get the overlay. Set by the host before scenes are built.</summary>
    public static bool Enabled
    {
        get => World.Ambient<Switch>().On;
        set => World.Ambient<Switch>().On = value;
    }

    private sealed class Switch { public bool On; }

    /// <summary>The panels the hand follows: play, the start screen and the level-completed screen.</summary>
    public const Panel.SidePanels ShownWith = Panel.SidePanels.startPanel | Panel.SidePanels.gamePlayPanel | Panel.SidePanels.levelCompletedPanel;

    public const string HandSprite = UiTheme.IconHand;
    public const string TapHandSprite = "icon/hand_tap";
    public const float HandSize = 170;

    /// <summary>Builds the overlay's canvas and returns its panel, to be listed among the manager's panels.</summary>
    public static RecordingPanel Build(World world, bool showHandAlways = true)
    {
        var root = world.Create("Recording Overlay");
        var canvas = root.AddComponent<Canvas>();
        canvas.FitsWholeReference = true; // the hand keeps the game canvas's size
        canvas.SortOrder = 100;
        var panelObject = UiKit.Node(root, "Recording Panel", UiRect.Stretch());
        // Pivot near the fingertip, so the finger points at the touch.
        var hand = UiKit.Image(panelObject, "Hand", new UiRect { Size = UiKit.V(HandSize, HandSize), Pivot = UiKit.V(0.42f, 0.93f) },
            HandSprite, new Color(1, 1, 1, 0.92f));
        var panel = panelObject.AddComponent<RecordingPanel>();
        panel.Configure(hand.Owner, ShownWith, showHandAlways, HandSprite, TapHandSprite);
        return panel;
    }
}
