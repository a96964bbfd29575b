using Glowline.Engine;
using Glowline.Game.UI;

namespace Glowline.Game.Modes.Idle;

/// <summary>
/// Sits on the gameplay panel of an idle level and shows the panel's joystick whenever the idle
/// character becomes active, so the panel itself needs to know nothing about the idle mode.
/// </summary>
public sealed class IdleJoystickLink : Component
{
    private GamePlayPanel? _panel;

    protected override void OnCreate()
    {
        _panel = Owner.GetComponent<GamePlayPanel>();
        if (_panel == null)
        {
            Log.Error($"IdleJoystickLink on '{Owner.Name}' needs a gameplay panel on the same object; the joystick stays hidden.");
            return;
        }
        IdlePlayerController.OnIdlePlayerActive += _panel.ActivateIdleJoystick;
    }

    protected override void OnDestroyed()
    {
        if (_panel != null) IdlePlayerController.OnIdlePlayerActive -= _panel.ActivateIdleJoystick;
    }
}
