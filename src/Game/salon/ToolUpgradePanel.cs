using System.Globalization;
using System.Text;
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.Salon;

/// <summary>
/// Shown at the end of every salon level over the level-end panel: the next treatment tool, announced
/// as unlocked when the player has just reached the new-tool trigger, otherwise shown locked with the
/// multiplier steps still missing.
/// </summary>
public sealed class ToolUpgradePanel : Panel
{
    public enum ToolType
    {
        PimpleExtractor = 0,
        MaskBrush = 1,
        MaskScraper = 2,
        FaceRoller = 3,
    }

    public const string UnlockedHeadline = "TOOL UNLOCKED";
    public const string LockedHeadline = "TOOL LOCKED";
    public const string AllUnlockedHeadline = "ALL TOOLS UNLOCKED";
    public const string AllUnlockedText = "You can play with every tool!";

    /// <summary>One picture (sprite id) per tool, in <see cref="ToolType"/> order.</summary>
    public string[] toolImages = Array.Empty<string>();
    /// <summary>The picture once every tool is out (empty: the last tool's).</summary>
    public string allToolsImage = "";
    public required Label toolDescriptionText;
    public required Label toolLockedText;
    public required Image toolImage;
    public required Button nextButton;
    public ToolType toolType;
#pragma warning disable CS0067 // declared for listeners; the panel hides through its button
    public static event Action? OnToolUpgradePanelHide { add => Listeners.OnToolUpgradePanelHide.Add(value); remove => Listeners.OnToolUpgradePanelHide.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static ToolUpgradePanelListeners Listeners => Glowline.Engine.World.Ambient<ToolUpgradePanelListeners>();
    private sealed class ToolUpgradePanelListeners { public readonly GameEvent OnToolUpgradePanelHide = new(); }
#pragma warning restore CS0067

    private Action<bool, int>? _toolUpgraded;
    private Action? _next;

    protected override void OnStart() => toolType = (ToolType)Math.Clamp(StoredToolLevel(), 0, (int)ToolType.FaceRoller);

    public override void Initialize()
    {
        _next ??= NextButtonPressed;
        nextButton.Clicked -= _next;
        nextButton.Clicked += _next;
    }

    public override void Hide() => base.Hide();

    public override void Show() => base.Show();

    protected override void OnEnabled()
    {
        _toolUpgraded ??= ToolUpgraded;
        GameManager.OnToolUpgradePanelActivated += _toolUpgraded;
    }

    protected override void OnDisabled() => GameManager.OnToolUpgradePanelActivated -= _toolUpgraded;

    private static int StoredToolLevel() => Data.Store.GetInt(Data.ToolLevel, 0);

    public void ToolUpgraded(bool isToolUpgraded, int distance)
    {
        int level = StoredToolLevel();
        if (level < 0 || level > (int)ToolType.FaceRoller)
        {
            // Every tool is out (or the stored stage is damaged): there is no next tool to show.
            toolType = ToolType.FaceRoller;
            toolLockedText.Text = AllUnlockedHeadline;
            toolDescriptionText.Text = AllUnlockedText;
            if (allToolsImage.Length > 0) toolImage.Sprite = allToolsImage;
            else if ((int)toolType < toolImages.Length) toolImage.Sprite = toolImages[(int)toolType];
            return;
        }
        toolType = (ToolType)level;
        string name = DisplayName(toolType);
        if (level < toolImages.Length) toolImage.Sprite = toolImages[level];
        if (isToolUpgraded)
        {
            toolDescriptionText.Text = "You can play with " + name + " now!";
            toolLockedText.Text = UnlockedHeadline;
        }
        else
        {
            toolDescriptionText.Text = distance.ToString(CultureInfo.InvariantCulture) + "x left to unlock " + name + " tool";
            toolLockedText.Text = LockedHeadline;
        }
    }

    // Spelled out once, when the first panel is made with the level, rather than at every level end
    // (the first spelling of an enum's name also sets up the runtime's table of its names).
    private static readonly string[] DisplayNames;

    // The tools are numbered from 0 in order, as the stored tool level counts them.
    static ToolUpgradePanel() => DisplayNames = Array.ConvertAll(Enum.GetValues<ToolType>(), Spaced);

    /// <summary>The tool's name with a space before every capital: "Pimple Extractor".</summary>
    public static string DisplayName(ToolType tool) => (uint)tool < (uint)DisplayNames.Length ? DisplayNames[(int)tool] : Spaced(tool);

    private static string Spaced(ToolType tool)
    {
        var name = tool.ToString();
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString().TrimStart(' ');
    }

    public void NextButtonPressed() => Hide();
}
