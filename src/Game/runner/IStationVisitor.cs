using Glowline.Engine;

namespace Glowline.Game.Runner;

/// <summary>
/// What happens to the hand at a station beside the track. The runner only knows the triggers: it
/// calls this when the hand passes a station's "Change" trigger (in while it is a hand, out while it
/// is not) or a "Face" trigger, and every frame and every drag step for whatever the hand holds.
/// A game that places stations gives the player one of these; without one the triggers do nothing.
/// </summary>
public interface IStationVisitor
{
    void EnterStation(SceneObject change);
    void LeaveStation(SceneObject change);
    void FaceReached(SceneObject face);
    /// <summary>Per-frame work of what the hand holds.</summary>
    void HeldFrame();
    /// <summary>A steering step of <paramref name="drag"/> pixels while holding it.</summary>
    void HeldSteer(float drag);
}
