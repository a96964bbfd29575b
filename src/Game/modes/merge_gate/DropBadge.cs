using System.Numerics;
using Glowline.Engine;
using Glowline.Game.Framework;

namespace Glowline.Game.MergeGate;

/// <summary>
/// The answer a drop would get, shown on the slot under a dragged piece: a tick where the drop is
/// taken, a cross where the piece would fly back. The shape says it as well as the colour, for players
/// who cannot tell green from red. It is UI, drawn over the world, so no piece can hide it.
/// </summary>
public sealed class DropBadge : Component
{
    /// <summary>Where on the slot the badge sits, in world units from the slot's centre; the scene puts it
    /// in a corner, so the number of a piece resting there stays readable.</summary>
    public Vector3 offset = Axes.Up * 0.6f;

    /// <summary>The two faces, children of this badge; exactly one shows while a drop is pending.</summary>
    public SceneObject? tick;
    public SceneObject? cross;

    /// <summary>Which face is up: null for none (no slot below, or no drag).</summary>
    public bool? Showing { get; private set; }

    protected override void OnCreate() => Hide();

    /// <summary>Puts the badge on <paramref name="holder"/> with the face for <paramref name="state"/>; hides it over no slot.</summary>
    public void Show(SceneObject? holder, MergePiece.CurrentStates state)
    {
        bool? taken = state switch
        {
            MergePiece.CurrentStates.onAvailableSpot or MergePiece.CurrentStates.onMergeSpot => true,
            MergePiece.CurrentStates.onNotAvailableSpot => false,
            _ => null,
        };
        if (holder == null || taken == null)
        {
            Hide();
            return;
        }
        var screen = ScreenProjection.ToScreen(World, holder.Transform.Position + offset);
        Transform.Position = new Vector3(screen, 0);
        SetFace(taken);
    }

    public void Hide() => SetFace(null);

    private void SetFace(bool? taken)
    {
        if (Showing == taken && taken != null) return;
        Showing = taken;
        tick?.SetActive(taken == true);
        cross?.SetActive(taken == false);
    }
}
