/*
 * Ties a strip of upgrade buttons to the main panels' static shown and hide events. Initialize
 * subscribes Show and Hide to the panels picked by the mask, then collects the buttons and filters
 * them. Each later Show filters them again by asking PanelManager which main panels are active, so
 * a main panel has to be active before its shown event is raised for its buttons to appear.
 */
using Glowline.Engine;

namespace Glowline.Game.UI;

/// <summary>
/// Holds the upgrade buttons (the children of its first child) and shows together with the main panels
/// named in <see cref="upgradePanelShownPanels"/>; each time it shows, only the buttons meant for the
/// main panel that is up are shown.
/// </summary>
public sealed class UpgradePanel : Panel
{
    /// <summary>
    /// Each button copies both colours in its own OnEnabled, so a change made here reaches a button
    /// only when that next runs.
    /// </summary>
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 1f);
    public Color enabledColor = Color.White;
    public SidePanels upgradePanelShownPanels;
    public List<SceneObject> upgradeButtons = new();

    private Action? _show, _hide;
    private bool _subscribed;

    public override void Initialize()
    {
        _show ??= Show;
        _hide ??= Hide;
        // A repeated Initialize must not add the handlers twice, or one event would run Show
        // twice. The mask is read only on the first pass, so later changes to it do not alter the
        // subscriptions.
        if (!_subscribed)
        {
            _subscribed = true;
            if (isSelected(SidePanels.startPanel)) { StartPanel.OnStartPanelShown += _show; StartPanel.OnStartPanelHide += _hide; }
            if (isSelected(SidePanels.gamePlayPanel)) { GamePlayPanel.OnGamePlayPanelShown += _show; GamePlayPanel.OnGamePlayPanelHide += _hide; }
            if (isSelected(SidePanels.gameOverPanel)) { GameOverPanel.onGameOverPanelShown += _show; GameOverPanel.onGameOverPanelHide += _hide; }
            if (isSelected(SidePanels.levelCompletedPanel)) { LevelCompletedPanel.OnLevelCompletedPanelShown += _show; LevelCompletedPanel.OnLevelCompletedPanelHide += _hide; }
        }
        GetUpgradeButtons();
        SetButtons();
    }

    protected override void OnDestroyed()
    {
        if (!_subscribed) return;
        // Removing a handler that was never added does nothing, so all four pairs are removed
        // without consulting the mask, which may have changed since.
        StartPanel.OnStartPanelShown -= _show; StartPanel.OnStartPanelHide -= _hide;
        GamePlayPanel.OnGamePlayPanelShown -= _show; GamePlayPanel.OnGamePlayPanelHide -= _hide;
        GameOverPanel.onGameOverPanelShown -= _show; GameOverPanel.onGameOverPanelHide -= _hide;
        LevelCompletedPanel.OnLevelCompletedPanelShown -= _show; LevelCompletedPanel.OnLevelCompletedPanelHide -= _hide;
    }

    public override void Hide() => base.Hide();

    public override void Show()
    {
        base.Show();
        SetButtons();
    }

    public void GetUpgradeButtons()
    {
        // Rebuilt from scratch, so buttons added to the holder later are missed until this runs
        // again. Children without a controller are left out and never toggled here.
        upgradeButtons = new List<SceneObject>();
        if (Owner.ChildCount == 0) return;
        var holder = Owner.GetChild(0);
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i);
            if (child.GetComponent<UpgradeButtonController>() != null) upgradeButtons.Add(child);
        }
    }

    public void SetButtons()
    {
        HideUpgradeButtons();
        ShowUpgradeButtons();
    }

    public void HideUpgradeButtons()
    {
        for (int i = 0; i < upgradeButtons.Count; i++) upgradeButtons[i].SetActive(false);
    }

    public void ShowUpgradeButtons()
    {
        bool start = IsUp<StartPanel>(), play = IsUp<GamePlayPanel>(), over = IsUp<GameOverPanel>(), done = IsUp<LevelCompletedPanel>();
        for (int i = 0; i < upgradeButtons.Count; i++)
        {
            var b = upgradeButtons[i].GetComponent<UpgradeButtonController>();
            if (b == null) continue;
            // A button mask of startPanel and gameOverPanel passes when either is up. This only
            // activates, so it relies on HideUpgradeButtons having run first.
            bool show = (start && b.isSelected(SidePanels.startPanel)) || (play && b.isSelected(SidePanels.gamePlayPanel))
                || (over && b.isSelected(SidePanels.gameOverPanel)) || (done && b.isSelected(SidePanels.levelCompletedPanel));
            if (show) upgradeButtons[i].SetActive(true);
        }
    }

    // A main panel is up when its own object is active.
    private static bool IsUp<T>() where T : Panel
    {
        var p = PanelManager.GetPanel<T>();
        return p != null && p.Owner.ActiveSelf;
    }

    /// <summary>
    /// One shared bit is enough; an empty mask matches nothing.
    /// </summary>
    public bool isSelected(SidePanels panelSelection) => (upgradePanelShownPanels & panelSelection) != 0;
}
