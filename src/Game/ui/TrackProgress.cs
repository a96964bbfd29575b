using Glowline.Engine;
using Glowline.Engine.Motion;

namespace Glowline.Game.UI;

/// <summary>
/// Fills the level bar with the hand's way along its track, full at <see cref="finishDistance"/>
/// (the front of the end wall). It follows only while the level is played, so the bar a finished
/// or failed level resets stays as the flow left it.
/// </summary>
public sealed class TrackProgress : Component
{
    public TrackFollower? follower;
    public float finishDistance;

    protected override void OnStart()
    {
        LevelSliderController.maxValue = finishDistance;
        LevelSliderController.value = 0;
    }

    protected override void OnFrame()
    {
        if (follower == null || !PanelManager.IsPanelActive<GamePlayPanel>()) return;
        LevelSliderController.value = Math.Clamp(follower.Distance, 0, finishDistance);
    }
}
