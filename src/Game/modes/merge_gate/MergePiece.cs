using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Engine.Tweens;
using Outline = Glowline.Engine.Rendering.Outline;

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
    // Scratch space for one count, per world: worlds stepping side by side must not share it.
    private sealed class HitTally
    {
        public readonly SceneObject?[] Holders = new SceneObject?[RayColumns * RayRows];
        public readonly int[] Counts = new int[RayColumns * RayRows];
    }

    private Action? _placed;

    /// <summary>Makes the ray count's scratch space when a board starts rather than on the first drag.</summary>
    internal static void PrepareHitCount(World world) => world.Service<HitTally>();

    private static readonly string[] VersionTexts = { "1", "2", "3", "4", "5", "6" };

    /// <summary>The label of version <paramref name="version"/> (0 reads "1"), without building a string.</summary>
    public static string VersionText(int version) =>
        version >= 0 && version < VersionTexts.Length ? VersionTexts[version] : (version + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Raised when a placement or merge of this kind of piece has completed.</summary>
    protected abstract void RaisePlaced();

    /// <summary>How far in front of the camera a dragged piece floats.</summary>
    protected abstract float DragDepth { get; }

    /// <summary>
    /// How far above the finger a dragged piece is drawn, as a share of the screen's height. The rays
    /// still start at the finger, so the slot a drop would go to lies in sight below the piece.
    /// </summary>
    public const float DragLift = 0.085f;

    /// <summary>Finds the holder under the screen point, then shows the piece lifted above it.</summary>
    public SceneObject? MoveGate(float xPos, float yPos, Vector3 rayDirection)
    {
        var camera = Camera.Main;
        if (camera == null) return ThrowRay(rayDirection);
        Transform.Position = camera.ScreenToWorld(new Vector3(xPos, yPos, DragDepth));
        var detected = ThrowRay(rayDirection);
        Transform.Position = camera.ScreenToWorld(new Vector3(xPos, yPos + DragLift * World.Screen.Height, DragDepth));
        return detected;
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
        var tally = World.Service<HitTally>();
        var hitHolders = tally.Holders;
        var hitCounts = tally.Counts;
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
                while (k < distinct && hitHolders[k] != o) k++;
                if (k == distinct)
                {
                    hitHolders[distinct] = o;
                    hitCounts[distinct] = 0;
                    distinct++;
                }
                hitCounts[k]++;
            }
        }
        SceneObject? best = null;
        int most = 0;
        for (int k = 0; k < distinct; k++)
        {
            if (hitCounts[k] > most) { most = hitCounts[k]; best = hitHolders[k]; }
            hitHolders[k] = null;
        }
        return best;
    }

    /// <summary>Sets the hover state and the outline for the holder under the piece.</summary>
    public void ChangeMaterial(SceneObject? detectedArea)
    {
        if (detectedArea == null)
        {
            currentState = CurrentStates.selected;
            ResetMaterial();
            return;
        }
        var holder = HolderOf(detectedArea);
        if (holder == null) return;
        var equip = EquipVerdict(holder);
        if (equip.HasValue)
        {
            if (equip.Value) Accept(CurrentStates.onAvailableSpot);
            else Refuse();
            return;
        }
        var resting = holder.currentGate != null && detectedArea.ChildCount == 1 ? holder.currentGate.GetComponent<MergePiece>() : null;
        if (resting != null)
        {
            if (CanMergeWith(resting)) Accept(CurrentStates.onMergeSpot);
            else Refuse();
        }
        // A merge still landing there: the slot is not free yet.
        else if (holder.IsBusy) Refuse();
        else Accept(CurrentStates.onAvailableSpot);
    }

    private void Accept(CurrentStates state)
    {
        currentState = state;
        ChangeColor(Green);
    }

    private void Refuse()
    {
        currentState = CurrentStates.onNotAvailableSpot;
        ChangeColor(Red);
    }

    /// <summary>Whether this piece and <paramref name="resting"/> merge into the next version.</summary>
    protected abstract bool CanMergeWith(MergePiece resting);

    /// <summary>For a slot where a drop equips rather than moves the piece: whether it would be accepted. Null: an ordinary slot.</summary>
    protected virtual bool? EquipVerdict(MergeHolder holder) => null;

    /// <summary>Equips the dropped piece on <paramref name="slot"/>; false when this board has no equipping.</summary>
    protected virtual bool Equip(MergeHolder slot) => false;

    /// <summary>The merge target becomes the next version in its holder.</summary>
    public abstract void UpgradeGate();

    /// <summary>Sets version <paramref name="version"/> (0 for the first) and its look.</summary>
    public abstract void ActivateVersion(int version);

    /// <summary>Feedback hooks: lifted, dropped (before anything moves), sent back, merge started.</summary>
    protected virtual void OnLifted() { }
    protected virtual void OnDropped() { }
    protected virtual void OnRefusedDrop() { }
    protected virtual void OnMergeStarted() { }

    /// <summary>Lifts the piece if it may be lifted now.</summary>
    public bool IsSelectable()
    {
        if (!isSelectable) return false;
        GateSelected();
        return true;
    }

    /// <summary>Lifts the piece out of its holder: it keeps its place in the world and grows to the lifted size.</summary>
    public void GateSelected()
    {
        Transform.SetParent(null, keepWorld: true);
        lastHolder = currentHolder;
        currentHolder = null;
        ChangeScale(LiftedScale);
        currentState = CurrentStates.selected;
        OnLifted();
    }

    /// <summary>The drop over <paramref name="detectedArea"/>, and also a new piece's first placement.</summary>
    public void GatePlaced(SceneObject? detectedArea)
    {
        ResetMaterial();
        OnDropped();
        var detected = HolderOf(detectedArea);
        switch (currentState)
        {
            case CurrentStates.notSelected:
                lastHolder = null;
                if (detected != null) SettleInto(detected, turn: true);
                else
                {
                    Log.Error($"Piece '{Owner.Name}' was placed with no holder to go to; it is removed.");
                    DestroyGate();
                }
                break;
            case CurrentStates.selected:
                ReturnToLastHolder();
                break;
            case CurrentStates.onNotAvailableSpot:
                ReturnToLastHolder();
                OnRefusedDrop();
                break;
            case CurrentStates.onAvailableSpot:
                if (detected == null) ReturnToLastHolder();
                else if (!detected.IsInGame || !Equip(detected))
                {
                    HolderOf(lastHolder)?.SetCurrentObject(null);
                    lastHolder = null;
                    SettleInto(detected, turn: false);
                }
                break;
            case CurrentStates.onMergeSpot:
                var target = detected?.currentGate?.GetComponent<MergePiece>();
                if (detected == null || target == null) { ReturnToLastHolder(); break; }
                var source = HolderOf(lastHolder);
                FlyOnto(target, detected, () =>
                {
                    target.UpgradeGate();
                    source?.MergeLeft();
                    DestroyGate();
                    RaisePlaced();
                });
                OnMergeStarted();
                break;
        }
    }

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
    /// Flies onto <paramref name="target"/> resting in <paramref name="targetHolder"/>: both holders are
    /// emptied now but keep their saved records, and when the flight lands <paramref name="landed"/> runs
    /// (the target upgrades and is saved, the holder left behind is cleared, this piece goes).
    /// </summary>
    protected void FlyOnto(MergePiece target, MergeHolder targetHolder, Action landed)
    {
        target.isSelectable = false;
        HolderOf(lastHolder)?.HoldForMerge();
        targetHolder.HoldForMerge();
        currentHolder = null;
        lastHolder = null;
        ChangeScale(target.Transform.LossyScale.X);
        var tweens = World.Tweens;
        tweens.LocalRotate(Transform, SettledEuler, SettleSeconds).SetEase(Ease.Linear);
        tweens.Move(Transform, target.Transform.Position, SettleSeconds).SetEase(Ease.Linear).OnComplete(landed);
    }

    /// <summary>Back into the holder it was lifted from, turning into place.</summary>
    protected void ReturnToLastHolder()
    {
        var back = HolderOf(lastHolder);
        lastHolder = null;
        if (back != null) SettleInto(back, turn: true);
        else Log.Error($"Piece '{Owner.Name}' has no holder to return to.");
    }

    public void DestroyGate() => World.Destroy(Owner);

    /// <summary>A piece made ahead and hidden starts as a fresh copy of its template would, at <paramref name="position"/>.</summary>
    internal void Renew(Vector3 position)
    {
        isSelectable = false;
        currentHolder = null;
        lastHolder = null;
        currentState = CurrentStates.notSelected;
        Transform.Position = position;
        Transform.Rotation = Quaternion.Identity;
        Owner.SetActive(true);
    }

    protected static MergeHolder? HolderOf(SceneObject? o) =>
        o != null && o.IsAlive && o.CompareTag(MergeHolder.HolderTag) ? o.GetComponent<MergeHolder>() : null;
}

/// <summary>Hidden pieces of one template that a board made before play, for its purchases.</summary>
internal sealed class PiecesMadeAhead
{
    public SceneObject? Template;
    public readonly List<MergePiece> Pieces = new();
}
