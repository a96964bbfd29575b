using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.MergeGate;

/// <summary>
/// The touch-and-drag loop of a merge board, shared by both merge modes. Once per frame, after every
/// other component has moved, it runs one of three steps: a press during play picks up the piece of the
/// holder under the finger; while held, the picked piece follows the finger and reports the holder it
/// is over (in-game plates are tinted under it); the release hands that holder to the piece.
/// </summary>
public abstract class MergeBoard<TSelf, THolder> : Singleton<TSelf>
    where TSelf : MergeBoard<TSelf, THolder>
    where THolder : MergeHolder
{
    public const float PointerRayLength = 300;

    /// <summary>Every holder that was active when the board started, in tag-search order.</summary>
    public List<THolder> holders = new();
    public SceneObject? selectedObject;
    public SceneObject? detectedArea;
    public SceneObject? previousDetectedArea;
    /// <summary>Shows on the slot under the dragged piece whether a drop there is taken; optional.</summary>
    public DropBadge? dropBadge;

    private bool _reportedNoCamera;

    protected override void OnStart()
    {
        InsantiateHolders();
        MergePiece.PrepareHitCount(World);
    }

    /// <summary>Collects the holders once; holders activated later are never used.</summary>
    public void InsantiateHolders()
    {
        holders = new List<THolder>();
        var tagged = new List<SceneObject>(); // once, at the board's start
        World.FindWithTag(MergeHolder.HolderTag, tagged);
        for (int i = 0; i < tagged.Count; i++)
        {
            var h = tagged[i].GetComponent<THolder>();
            if (h != null) holders.Add(h);
        }
    }

    protected override void OnAfterFrame()
    {
        var pointer = World.Pointer;
        if (pointer.Pressed && PanelManager.IsPanelActive<GamePlayPanel>())
        {
            // A press on a button is the button's, not a pick-up of the piece behind it.
            if (UiInput.PointerOverWidget || !TryPointerRay(pointer.Position, out var ray)) return;
            if (!World.Physics.Raycast(ray.Origin, ray.Direction, PointerRayLength, out var hit)) return;
            var o = hit.Collider.Owner;
            if (!o.CompareTag(MergeHolder.HolderTag)) return;
            var holder = o.GetComponent<THolder>();
            if (holder != null) selectedObject = Pick(holder);
        }
        else if (pointer.Held)
        {
            if (selectedObject == null || !TryPointerRay(pointer.Position, out var ray)) return;
            var piece = selectedObject.GetComponent<MergePiece>();
            if (piece == null) return;
            detectedArea = piece.MoveGate(pointer.Position.X, pointer.Position.Y, ray.Direction);
            dropBadge?.Show(detectedArea, piece.currentState);
            var detected = InGameHolder(detectedArea);
            if (detected != null) detected.ChangeMaterial();
            if (previousDetectedArea != null && previousDetectedArea != detectedArea)
                InGameHolder(previousDetectedArea)?.ResetMaterial();
            previousDetectedArea = detectedArea;
        }
        else if (pointer.Released && selectedObject != null)
        {
            dropBadge?.Hide();
            PlacePiece(selectedObject, detectedArea);
            selectedObject = null;
            detectedArea = null;
            previousDetectedArea = null;
        }
    }

    /// <summary>Lifts the piece of a pressed holder; returns it, or null when nothing may be lifted.</summary>
    protected abstract SceneObject? Pick(THolder holder);

    /// <summary>Drops the dragged piece over <paramref name="detected"/> (null: over nothing).</summary>
    private static void PlacePiece(SceneObject piece, SceneObject? detected) =>
        piece.GetComponent<MergePiece>()?.GatePlaced(detected);

    /// <summary>
    /// A new piece from <paramref name="template"/> at <paramref name="target"/>: it starts at scale zero
    /// with its version set, and places itself into the holder (growing in, then selectable).
    /// </summary>
    protected void InstantiatePiece(SceneObject? template, SceneObject target, int version)
    {
        if (template == null)
        {
            Log.Error($"{GetType().Name} was asked for a piece without a template; none created.");
            return;
        }
        var piece = TakePieceMadeAhead(template, target.Transform.Position);
        if (piece == null)
        {
            var o = World.Instantiate(template, target.Transform.Position, Quaternion.Identity);
            piece = o.GetComponent<MergePiece>();
            if (piece == null)
            {
                Log.Error($"The piece template '{template.Name}' has no merge piece component; none created.");
                World.Destroy(o);
                return;
            }
        }
        piece.Transform.LocalScale = Vector3.Zero;
        piece.ActivateVersion(version);
        piece.GatePlaced(target);
    }

    // Pieces made hidden when the board starts, for the purchases the level needs: a purchase then
    // shows one instead of copying the template in play.
    private readonly PiecesMadeAhead _ahead = new();

    /// <summary>Makes hidden pieces of <paramref name="template"/> until <paramref name="count"/> wait for purchases.</summary>
    protected void MakePiecesAhead(SceneObject? template, int count)
    {
        if (template == null) return;
        var pieces = _ahead.Pieces;
        if (_ahead.Template != template) pieces.Clear();
        _ahead.Template = template;
        while (pieces.Count < count)
        {
            var piece = World.Instantiate(template, template.Transform.Position, Quaternion.Identity).GetComponent<MergePiece>();
            if (piece == null) return;
            piece.Owner.SetActive(false);
            pieces.Add(piece);
        }
    }

    private MergePiece? TakePieceMadeAhead(SceneObject template, Vector3 position)
    {
        if (_ahead.Template != template) return null;
        var pieces = _ahead.Pieces;
        while (pieces.Count > 0)
        {
            var piece = pieces[^1];
            pieces.RemoveAt(pieces.Count - 1);
            if (!piece.IsAlive) continue;
            piece.Renew(position);
            return piece;
        }
        return null;
    }

    private static THolder? InGameHolder(SceneObject? o)
    {
        if (o == null || !o.CompareTag(MergeHolder.HolderTag)) return null;
        var h = o.GetComponent<THolder>();
        return h != null && h.IsInGame ? h : null;
    }

    /// <summary>The first free merge-area holder in list order, or null.</summary>
    protected THolder? FirstFreeMergeHolder()
    {
        for (int i = 0; i < holders.Count; i++)
        {
            var h = holders[i];
            if (Component.Exists(h) && !h.IsInGame && h.IsHolderAvailable()) return h;
        }
        return null;
    }

    private bool TryPointerRay(Vector2 screen, out Ray ray)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            if (!_reportedNoCamera) Log.Error($"{GetType().Name}: the scene has no camera, so pieces cannot be picked or dragged.");
            _reportedNoCamera = true;
            ray = default;
            return false;
        }
        ray = camera.ScreenRay(screen);
        return true;
    }
}
