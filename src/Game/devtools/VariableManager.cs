using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.DevTools;

/// <summary>
/// The developer page: a list of the tunable data assets, one button each with an icon for its type;
/// a tap opens the form on that asset. The page can also start play, export the edited values to the
/// override file that is read at every start (overridden assets are marked in the list), or, once
/// confirmed, erase the whole store and start over from the first level (the next level scene writes
/// the first-run values again).
/// </summary>
public sealed class VariableManager : Component, IWired
{
    /// <summary>The references its builder must hand it.</summary>
    public void CheckWiring(Wiring check)
    {
        check.Require(variablesData, nameof(variablesData));
        check.Require(buttonPrefab, nameof(buttonPrefab));
        check.Require(content, nameof(content));
        check.Require(setVaraible, nameof(setVaraible));
    }

    /// <summary>How far the page and the form move up when the upgrade panel shares the screen with the start panel.</summary>
    public static readonly Vector3 RaisedPosition = new(0, 250, 0);

    public VariablesData variablesData = null!;
    /// <summary>Consulted once, at creation; when not wired, the scene's upgrade panel (if any) is asked.</summary>
    public UpgradePanel? upgradePanel;
    public SceneObject buttonPrefab = null!;
    public SceneObject content = null!;
    public SetVariables setVaraible = null!;
    public string? intListIcon;
    public string? floatListIcon;
    public string? boolIcon;
    public string? clampIcon;
    public string? floatIcon;
    public string? integerIcon;
    public string? stringIcon;
    public string? upgradeIcon;
    /// <summary>The question RESET asks before anything is erased; hidden until then.</summary>
    public SceneObject? resetConfirm;
    /// <summary>Where the page reports an export.</summary>
    public Label? messageText;
    /// <summary>The library of the listed assets, which writes and knows the override file.</summary>
    public AssetLibrary? library;

    /// <summary>Appended to the name of a listed asset that has values from the override file.</summary>
    public const string OverriddenMark = " *";

    /// <summary>The page's and the form's cards. With the screen to themselves they reach down by the
    /// raise, so a mode with many assets shows more of its list and a long form more of its rows.</summary>
    public UiRect[] cards = Array.Empty<UiRect>();

    protected override void OnCreate()
    {
        var upgrades = upgradePanel ?? PanelManager.GetPanel<UpgradePanel>();
        if (upgrades == null || !upgrades.isSelected(Panel.SidePanels.startPanel))
        {
            for (int i = 0; i < cards.Length; i++) cards[i].Size += new Vector2(0, RaisedPosition.Y);
            return;
        }
        Raise(Owner);
        if (setVaraible != null) Raise(setVaraible.Owner);
    }

    protected override void OnStart()
    {
        var list = variablesData.Variables;
        for (int i = 0; i < list.Count; i++)
        {
            var asset = list[i];
            if (asset == null) continue;
            var item = World.Instantiate(buttonPrefab, content);
            var data = item.GetComponent<ButtonData>();
            if (data == null)
            {
                Log.Error($"The developer page's list button '{buttonPrefab.Name}' has no ButtonData; '{asset.Name}' cannot be opened.");
                continue;
            }
            if (data.caption != null) data.caption.Text = Caption(asset);
            if (data.icon != null)
            {
                data.icon.Sprite = Icons(asset);
                // A type without an icon shows none, rather than a blank square.
                data.icon.Enabled = data.icon.Sprite != null;
            }
            data.currentObject = asset;
            data.SetVariables = setVaraible;
        }
    }

    protected override void OnEnabled() => RefreshMarks();

    private string Caption(TunableAsset asset) => library != null && library.IsOverridden(asset) ? asset.Name + OverriddenMark : asset.Name;

    /// <summary>Marks the listed assets that the override file changes (after an export or a revert, say).</summary>
    public void RefreshMarks()
    {
        if (content == null) return;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var data = content.GetChild(i).GetComponent<ButtonData>();
            if (data?.currentObject != null && data.caption != null) data.caption.Text = Caption(data.currentObject);
        }
    }

    /// <summary>Writes every value that differs from the shipped data to the override file, read at every start.</summary>
    public void ExportVariables()
    {
        if (library == null) return;
        library.ExportOverrides(out var message);
        Log.Info($"Developer page: {message}");
        if (messageText != null) messageText.Text = message;
        RefreshMarks();
    }

    /// <summary>RESET asks first: erasing the save cannot be undone.</summary>
    public void AskRestart()
    {
        if (resetConfirm != null) resetConfirm.SetActive(true);
        else RestartGame();
    }

    public void CancelRestart() => resetConfirm?.SetActive(false);

    /// <summary>The icon of an asset's type; null for a type the page cannot edit.</summary>
    public string? Icons(TunableAsset whatType) => whatType switch
    {
        IntListVariable => intListIcon,
        FloatListVariable => floatListIcon,
        BoolVariable => boolIcon,
        ClampVariable => clampIcon,
        FloatVariable => floatIcon,
        IntVariable => integerIcon,
        StringVariable => stringIcon,
        UpgradeVariable => upgradeIcon,
        _ => null,
    };

    /// <summary>Starts play with the current values.</summary>
    public void StartGame()
    {
        PanelManager.ShowPanel<GamePlayPanel>(false, true);
        EventController.SendLevelStartedEvent(Data.Store.GetInt(Data.Level, 1));
        Owner.SetActive(false);
    }

    /// <summary>Erases every saved value and leaves for the first level.</summary>
    public void RestartGame()
    {
        var store = Data.Store;
        store.DeleteAll();
        // Saved at once: the erase must reach the disk even if the game stops before the next scene saves.
        store.Save();
        PanelManager.ShowPanel<GamePlayPanel>(false, true);
        var controller = GameController.Live;
        if (controller != null) controller.LoadNextLevel();
        else Log.Error("The developer page found no game controller in this scene; the store was erased but no level was loaded.");
    }

    public void Back() => Owner.SetActive(false);

    private static void Raise(SceneObject o)
    {
        var rect = o.GetComponent<UiRect>();
        if (rect != null) rect.Offset = new Vector2(RaisedPosition.X, RaisedPosition.Y);
        else o.Transform.LocalPosition = RaisedPosition;
    }
}
