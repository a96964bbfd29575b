using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.MergeClicker;

/// <summary>The merge clicker's gameplay panel: a button over the play area turns every tap into a speed-up.</summary>
public class ClickerGamePlayPanel : GamePlayPanel, IWired
{
    /// <summary>The references its builder must hand it.</summary>
    public void CheckWiring(Wiring check)
    {
        check.Require(screenPressButton, nameof(screenPressButton));
    }

    public Button screenPressButton = null!;

    private Action? _onScreenPressed;

    public override void Initialize()
    {
        base.Initialize();
        _onScreenPressed ??= ScreenPressed;
        screenPressButton.Clicked += _onScreenPressed;
    }

    private static void ScreenPressed() => MergeClickerGameController.Live?.OnScreenPressed();
}
