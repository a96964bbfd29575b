using Glowline.Engine;
using Glowline.Game.Framework;

namespace Glowline.Game.UI;

/// <summary>
/// Knows every panel of its scene, shows the starting one, and switches panels on request, optionally
/// remembering the one it leaves so a back action can return to it. Asking whether the gameplay panel is
/// the current one is how the game knows it is in play.
/// </summary>
public sealed class PanelManager : Singleton<PanelManager>
{
    public static event Action? OnPanelsInitialized { add => Listeners.OnPanelsInitialized.Add(value); remove => Listeners.OnPanelsInitialized.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static PanelManagerListeners Listeners => Glowline.Engine.World.Ambient<PanelManagerListeners>();
    private sealed class PanelManagerListeners { public readonly GameEvent OnPanelsInitialized = new(); }

    internal Panel? _startingPanel;
    internal Panel[] _panels = Array.Empty<Panel>();
    private Panel? _currentPanel;
    public Stack<Panel> _history = new();

    /// <summary>The panel shown last through the manager, if still alive.</summary>
    public Panel? CurrentPanel => Component.Exists(_currentPanel) ? _currentPanel : null;

    protected override void OnStart()
    {
        for (int i = 0; i < _panels.Length; i++)
        {
            _panels[i].Initialize();
            _panels[i].Hide();
        }
        if (_startingPanel != null) ShowPanel(_startingPanel, false, false);
        Listeners.OnPanelsInitialized.Raise();
    }

    /// <summary>Shows every panel that is a <typeparamref name="T"/>, in list order; the last one becomes current.</summary>
    public static void ShowPanel<T>(bool pushToStack, bool closeCurrentPanel) where T : Panel
    {
        var m = Live;
        if (m == null) return;
        var panels = m._panels;
        for (int i = 0; i < panels.Length; i++)
            if (panels[i] is T) m.Show(panels[i], pushToStack, closeCurrentPanel);
    }

    public static void ShowPanel(Panel panel, bool pushToStack, bool closeCurrentPanel) =>
        Live?.Show(panel, pushToStack, closeCurrentPanel);

    /// <summary>Returns to the panel on top of the history; an empty history does nothing.</summary>
    public static void ShowLastPanelOnHistory()
    {
        var m = Live;
        if (m == null || m._history.Count == 0) return;
        m.Show(m._history.Pop(), false, true);
    }

    public static T? GetPanel<T>() where T : Panel
    {
        var m = Live;
        if (m == null) return null;
        var panels = m._panels;
        for (int i = 0; i < panels.Length; i++)
            if (panels[i] is T t) return t;
        return null;
    }

    public static bool IsPanelActive<T>() where T : Panel => Live?.CurrentPanel is T;

    private void Show(Panel panel, bool pushToStack, bool closeCurrentPanel)
    {
        var current = CurrentPanel;
        if (current != null)
        {
            if (pushToStack) _history.Push(current);
            if (closeCurrentPanel) current.Hide();
        }
        panel.Show();
        _currentPanel = panel;
    }

    protected override void OnAppPaused(bool paused)
    {
        if (!paused || !IsPanelActive<GamePlayPanel>()) return;
        // On a scene that opens straight into gameplay, the first pause of a fresh install is the
        // tracking-permission prompt, not the player: remember it and keep playing.
        if (!Data.GetBool(Data.AppTrackingTransparencyShown, false) && _startingPanel != null && _startingPanel == GetPanel<GamePlayPanel>())
        {
            Data.SetBool(Data.AppTrackingTransparencyShown, true);
            return;
        }
        if (World.Clock.TimeScale != 0) ShowPanel<PausePanel>(true, true);
    }
}
