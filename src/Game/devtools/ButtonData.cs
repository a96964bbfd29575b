using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;

namespace Glowline.Game.DevTools;

/// <summary>One button of the developer page's list: a tap opens the form on its asset.</summary>
public sealed class ButtonData : Component
{
    public SetVariables SetVariables = null!;
    public TunableAsset currentObject = null!;
    public Button button = null!;
    /// <summary>Shows the asset's name, and the icon of its type.</summary>
    public Label? caption;
    public Image? icon;

    private Action? _send;

    protected override void OnStart()
    {
        button = Owner.GetComponent<Button>()!;
        if (button == null)
        {
            Log.Error($"List button '{Owner.Name}' has no Button; it cannot open its asset.");
            return;
        }
        button.Clicked += _send ??= DataSender;
    }

    protected override void OnDestroyed()
    {
        if (button != null && _send != null) button.Clicked -= _send;
    }

    public void DataSender()
    {
        SetVariables.Set(currentObject);
        SetVariables.Owner.SetActive(true);
    }
}
