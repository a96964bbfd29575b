using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.UI;

namespace Glowline.Game.UI;

/// <summary>
/// Draws a hand where the screen is touched, for recording gameplay videos. It appears and hides
/// together with the main panels chosen in <see cref="recordingPanelShownPanels"/>, so it never
/// becomes the panel manager's current panel.
/// </summary>
public sealed class RecordingPanel : Panel
{
    private string handImage = "icon/hand";
    private string tapHandImage = "icon/hand_tap";
    private SceneObject imageObject = null!;
    public bool showHandAlways;
    private SidePanels recordingPanelShownPanels;

    private Image? _image;
    private bool _subscribed;

    /// <summary>Scene set-up: the hand object and its pictures, and the panels the overlay follows.</summary>
    public void Configure(SceneObject hand, SidePanels shownWith, bool alwaysShowHand, string restSprite, string tapSprite)
    {
        imageObject = hand;
        recordingPanelShownPanels = shownWith;
        showHandAlways = alwaysShowHand;
        handImage = restSprite;
        tapHandImage = tapSprite;
    }

    public override void Initialize()
    {
        _image = imageObject.GetComponent<Image>();
        if (_image != null) _image.Sprite = handImage;
        if (!showHandAlways) imageObject.SetActive(false);
        Subscribe(true);
    }

    /// <summary>True when <paramref name="panelSelection"/> and the overlay's panels share a flag.</summary>
    public bool isSelected(SidePanels panelSelection) => (panelSelection & recordingPanelShownPanels) != 0;

    protected override void OnDestroyed() => Subscribe(false);

    private void Subscribe(bool on)
    {
        if (on == _subscribed) return;
        _subscribed = on;
        if (isSelected(SidePanels.startPanel))
        {
            if (on) { StartPanel.OnStartPanelShown += Show; StartPanel.OnStartPanelHide += Hide; }
            else { StartPanel.OnStartPanelShown -= Show; StartPanel.OnStartPanelHide -= Hide; }
        }
        if (isSelected(SidePanels.gamePlayPanel))
        {
            if (on) { GamePlayPanel.OnGamePlayPanelShown += Show; GamePlayPanel.OnGamePlayPanelHide += Hide; }
            else { GamePlayPanel.OnGamePlayPanelShown -= Show; GamePlayPanel.OnGamePlayPanelHide -= Hide; }
        }
        if (isSelected(SidePanels.gameOverPanel))
        {
            if (on) { GameOverPanel.onGameOverPanelShown += Show; GameOverPanel.onGameOverPanelHide += Hide; }
            else { GameOverPanel.onGameOverPanelShown -= Show; GameOverPanel.onGameOverPanelHide -= Hide; }
        }
        if (isSelected(SidePanels.levelCompletedPanel))
        {
            if (on) { LevelCompletedPanel.OnLevelCompletedPanelShown += Show; LevelCompletedPanel.OnLevelCompletedPanelHide += Hide; }
            else { LevelCompletedPanel.OnLevelCompletedPanelShown -= Show; LevelCompletedPanel.OnLevelCompletedPanelHide -= Hide; }
        }
    }

    protected override void OnFrame()
    {
        var pointer = World.Pointer;
        var at = new Vector3(pointer.Position, 0);
        if (showHandAlways)
        {
            imageObject.Transform.Position = at;
            if (_image == null) return;
            if (pointer.Pressed) _image.Sprite = tapHandImage;
            if (pointer.Released) _image.Sprite = handImage;
            return;
        }
        if (pointer.Pressed) imageObject.SetActive(true);
        if (pointer.Held) imageObject.Transform.Position = at;
        if (pointer.Released) imageObject.SetActive(false);
    }
}

/// <summary>Fits a screen element to the part of the screen free of notches and rounded corners, once, when created.</summary>
public sealed class SafeAreaFitter : Component
{
    protected override void OnCreate()
    {
        var rect = Owner.GetComponent<UiRect>();
        if (rect == null)
        {
            Log.Error($"SafeAreaFitter on '{Owner.Name}' needs a UiRect on the same object.");
            return;
        }
        var screen = World.Screen;
        var safe = screen.SafeArea;
        float w = screen.Width, h = screen.Height;
        rect.AnchorMin = new Vector2(safe.X / w, safe.Y / h);
        rect.AnchorMax = new Vector2(safe.XMax / w, safe.YMax / h);
    }
}
