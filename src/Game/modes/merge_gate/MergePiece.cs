using System.Numerics;
using Glowline.Engine;
using Outline = Glowline.Engine.Effects.Outline;
using Glowline.Engine.Rendering;
using Glowline.Engine.Tweens;

namespace Glowline.Game.MergeGate;

/// <summary>
/// What the pieces of both merge boards share: following the finger, finding the holder below with a
/// grid of parallel rays, the green or red outline, settling into a holder, flying onto a merge target,
/// and the scale and punch animations. The modes' pieces decide what a drop means.
/// </summary>
public abstract class MergePiece : Component
{
    /// <summary>Placement state of a piece while it is lifted and dropped.</summary>
    public enum CurrentStates
    {
        notSelected = 0,
        selected = 1,
        onMergeSpot = 2,
        onAvailableSpot = 3,
        onNotAvailableSpot = 4,
    }

    public const float OutlineWidth = 7;
    public const float LiftedScale = 1.2f;
    public const float SettleSeconds = 0.1f;
    public const float PunchSeconds = 0.5f;
    public const int PunchVibrato = 6;
    public const float MergeAreaPunch = 30f;
    public const float InGamePunch = 0.2f;
    /// <summary>The turn a piece takes inside a holder.</summary>
    public static readonly Vector3 SettledEuler = new(0, 90, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);

    // The ray grid under a dragged piece: 17 columns from +0.8 to -0.8, 8 rows from 0 down to -0.7.
    public const int RayColumns = 17;
    public const int RayRows = 8;
    public const float RaySpacing = 0.1f;
    public const float RayLength = 300;

    public bool isSelectable;
    public SceneObject? currentHolder;
    public SceneObject? lastHolder;
    public Outline? outline;
    public Tween scaleUpTween;
    public bool changedGreen;
    public bool changedRed;
    public CurrentStates currentState;

    // Distinct holders hit by the ray grid, in order of their first hit, with their counts. Shared:
    // only one piece is dragged at a time and everything runs on the main thread.
    private static readonly SceneObject?[] HitHolders = new SceneObject?[RayColumns * RayRows];
    private static readonly int[] HitCounts = new int[RayColumns * RayRows];

    private Action? _placed;

    /// <summary>Raised when a placement or merge of this kind of piece has completed.</summary>
    protected abstract void RaisePlaced();

    /// <summary>How far in front of the camera a dragged piece floats.</summary>
    protected abstract float DragDepth { get; }

    /// <summary>Places the piece under the screen point, then finds the holder beneath it.</summary>
    public SceneObject? MoveGate(float xPos, float yPos, Vector3 rayDirection)
    {
        var camera = Camera.Main;
        if (camera != null) Transform.Position = camera.ScreenToWorld(new Vector3(xPos, yPos, DragDepth));
        return ThrowRay(rayDirection);
    }

    /// <summary>
    /// The holder under the piece: 136 parallel rays from a grid around it; the holder hit by most rays
    /// wins, the first one hit on a tie; null when no ray hits a holder.
    /// </summary>
    public SceneObject? ThrowRay(Vector3 rayDirection)
    {
        var detected = CountHolderHits(Transform.Position, rayDirection);
        ChangeMaterial(detected);
        return detected;
    }

    internal SceneObject? CountHolderHits(Vector3 p, Vector3 rayDirection)
    {
        var physics = World.Physics;
        int distinct = 0;
        for (int c = 0; c < RayColumns; c++)
        {
            float x = p.X + 0.8f - c * RaySpacing;
            for (int r = 0; r < RayRows; r++)
            {
                var origin = new Vector3(x, p.Y - r * RaySpacing, p.Z);
                if (!physics.Raycast(origin, rayDirection, RayLength, out var hit)) continue;
                var o = hit.Collider.Owner;
                if (!o.CompareTag(MergeHolder.HolderTag)) continue;
                int k = 0;
                while (k < distinct && HitHolders[k] != o) k++;
                if (k == distinct)
                {
                    HitHolders[distinct] = o;
                    HitCounts[distinct] = 0;
                    distinct++;
                }
                HitCounts[k]++;
            }
        }
        SceneObject? best = null;
        int most = 0;
        for (int k = 0; k < distinct; k++)
        {
            if (HitCounts[k] > most) { most = HitCounts[k]; best = HitHolders[k]; }
            HitHolders[k] = null;
        }
        return best;
    }

    /// <summary>Sets the hover state and the outline for the holder under the piece.</summary>
    public abstract void ChangeMaterial(SceneObject? detectedArea);

    /// <summary>Turns the outline red or green (once per change of colour).</summary>
    public void ChangeColor(Color color)
    {
        if (color == Red && !changedRed)
        {
            SetOutline(OutlineWidth, Red);
            changedRed = true;
            changedGreen = false;
        }
        else if (color == Green && !changedGreen)
        {
            SetOutline(OutlineWidth, Green);
            changedGreen = true;
            changedRed = false;
        }
    }

    /// <summary>Outline off.</summary>
    public void ResetMaterial()
    {
        if (!changedGreen && !changedRed) return;
        SetOutline(0, outline?.Color ?? Green);
        changedGreen = false;
        changedRed = false;
    }

    private void SetOutline(float width, Color color)
    {
        if (outline == null) return;
        outline.Width = width;
        outline.Color = color;
    }

    /// <summary>Grows from 90 % to <paramref name="target"/> in 0.1 s, unless already exactly there.</summary>
    public void ChangeScale(float target)
    {
        var goal = new Vector3(target);
        if (Transform.LocalScale == goal) return;
        scaleUpTween.Kill();
        Transform.LocalScale = goal * 0.9f;
        scaleUpTween = World.Tweens.Scale(Transform, goal, SettleSeconds).SetEase(Ease.Linear);
    }

    /// <summary>The merge punch: from the holder's scale, stronger in the merge area than out in the world.</summary>
    public void PunchEffect()
    {
        scaleUpTween.Kill();
        var holder = HolderOf(currentHolder);
        if (holder == null) return;
        Transform.LocalScale = new Vector3(holder.gateScale);
        float strength = holder.IsInGame ? InGamePunch : MergeAreaPunch;
        scaleUpTween = World.Tweens.PunchScale(Transform, new Vector3(strength), PunchSeconds, PunchVibrato, 1);
    }

    /// <summary>Lifts the piece out of its holder: it keeps its place in the world and grows to the lifted size.</summary>
    protected void Lift()
    {
        Transform.SetParent(null, keepWorld: true);
        lastHolder = currentHolder;
        currentHolder = null;
        ChangeScale(LiftedScale);
        currentState = CurrentStates.selected;
    }

    /// <summary>
    /// Rests in <paramref name="holder"/>: recorded there, parented, scaled, moved (and, with
    /// <paramref name="turn"/>, turned) into place; selectable and announced when the move ends.
    /// </summary>
    protected void SettleInto(MergeHolder holder, bool turn, float seconds = SettleSeconds)
    {
        currentHolder = holder.Owner;
        holder.SetCurrentObject(Owner);
        Transform.SetParent(holder.Transform, keepWorld: true);
        ChangeScale(holder.gateScale);
        var tweens = World.Tweens;
        if (turn) tweens.LocalRotate(Transform, SettledEuler, seconds).SetEase(Ease.Linear);
        tweens.LocalMove(Transform, holder.localPosition, seconds).SetEase(Ease.Linear).OnComplete(_placed ??= Placed);
    }

    private void Placed()
    {
        isSelectable = true;
        RaisePlaced();
    }

    /// <summary>
    /// Flies onto <paramref name="target"/> resting in <paramref name="targetHolder"/>: both holders'
    /// records are cleared now, and when the flight lands <paramref name="landed"/> runs (the target
    /// upgrades, this piece goes).
    /// </summary>
    protected void FlyOnto(MergePiece target, MergeHolder targetHolder, Action landed)
    {
        target.isSelectable = false;
        HolderOf(lastHolder)?.SetCurrentObject(null);
        targetHolder.SetCurrentObject(null);
        currentHolder = null;
        lastHolder = null;
        ChangeScale(target.Transform.LossyScale.X);
        var tweens = World.Tweens;
        tweens.LocalRotate(Transform, SettledEuler, SettleSeconds).SetEase(Ease.Linear);
        tweens.Move(Transform, target.Transform.Position, SettleSeconds).SetEase(Ease.Linear).OnComplete(landed);
    }

    /// <summary>Back into the holder it was lifted from, turning into place.</summary>
    protected bool ReturnToLastHolder()
    {
        var back = HolderOf(lastHolder);
        lastHolder = null;
        if (back == null) return false;
        SettleInto(back, turn: true);
        return true;
    }

    public void DestroyGate() => World.Destroy(Owner);

    protected static MergeHolder? HolderOf(SceneObject? o) =>
        o != null && o.IsAlive && o.CompareTag(MergeHolder.HolderTag) ? o.GetComponent<MergeHolder>() : null;
}
