using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using KestrelSDK;

namespace Glowline.Game.UI;

/// <summary>
/// A full-screen panel of a level scene. The panel manager initialises every panel once, hides them and
/// switches between them; a hidden panel's object is inactive, so its frame work and its enabled and
/// disabled hooks follow <see cref="Show"/> and <see cref="Hide"/>.
/// </summary>
public abstract class Panel : Component
{
    /// <summary>The four main panels, as flags, for components that appear only with some of them.</summary>
    [Flags]
    public enum SidePanels
    {
        startPanel = 1,
        gamePlayPanel = 2,
        levelCompletedPanel = 4,
        gameOverPanel = 8,
    }

    /// <summary>Sets the panel up (subscriptions, button handlers); called once, before any panel is shown.</summary>
    public abstract void Initialize();

    public virtual void Hide() => Owner.SetActive(false);

    public virtual void Show() => Owner.SetActive(true);

    /// <summary>Shows or hides a level label; a shown one names the level being played.</summary>
    protected static void AdjustLevelLabel(SceneObject level, Label levelText, bool show)
    {
        level.SetActive(show);
        if (show) levelText.Text = "Level " + GameController.ShownLevel;
    }

    /// <summary>The saved money in the compact counter format.</summary>
    protected static string CompactSavedMoney() =>
        Kestrel.ConvertNumberToString(Data.Store.GetFloat(Data.TotalCurrency, 0), true);
}
