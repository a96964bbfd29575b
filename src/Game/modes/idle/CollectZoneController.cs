using System.Collections;
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Engine.Tweens;
using Glowline.Game.Framework;

namespace Glowline.Game.Modes.Idle;

/// <summary>
/// A collection zone: produces items of one kind at a steady rate onto a pile up to its capacity and,
/// once its ring is full, hands the lowest item to the character every hand-over time while it has room.
/// </summary>
public sealed class CollectZoneController : ZoneController
{
    /// <summary>The references its builder must hand it.</summary>
    public override void CheckWiring(Wiring check)
    {
        base.CheckWiring(check);
        check.Require(createdResorucesParent, nameof(createdResorucesParent));
        check.Require(resourceData, nameof(resourceData));
    }

    /// <summary>Seconds after the zone's first frame before its first item appears.</summary>
    public const float FirstItemDelay = 1f;
    /// <summary>Seconds an item takes to grow in, and a pile item to slide to its place.</summary>
    public const float PileTweenTime = 0.1f;

    /// <summary>Parent of the pile's items.</summary>
    public Transform createdResorucesParent = null!;
    /// <summary>The zone's capacity label, shown while the pile is full.</summary>
    public SceneObject? maxText;
    public ArcadeIdleResources resourceData = null!;
    /// <summary>Local position of the lowest pile item under <see cref="createdResorucesParent"/>.</summary>
    public Vector3 initialPosition;
    public int totalCapacity = 10;
    public Label3D? resourceTextField;
    /// <summary>The pile; index 0 is the newest item and lies lowest.</summary>
    public List<SceneObject> createdResources = null!;

    protected override void OnStart()
    {
        createdResources = new List<SceneObject>(Math.Max(totalCapacity, 0));
        MakeItemsAhead();
        StartSequence(Production());
        if (resourceTextField != null) resourceTextField.Text = resourceData.resourceString;
    }

    private IEnumerator Production()
    {
        yield return Wait.Seconds(FirstItemDelay);
        while (true)
        {
            CreateNewResource();
            // Read each time, so a designer's change reaches running zones.
            float interval = ArcadeIdleGameController.Live?.resourceCreationTime ?? 1f;
            yield return Wait.Seconds(Math.Max(interval, ArcadeIdleGameController.MinCreationTime));
        }
    }

    /// <summary>Adds one item to the pile when there is room for it.</summary>
    public void CreateNewResource()
    {
        if (createdResources.Count < totalCapacity) Produce();
    }

    // Apart from the check above: the completion below captures the item, and a capturing method
    // allocates its closure on entry, even on the frames a full pile makes nothing.
    private void Produce()
    {
        var item = TakeItemMadeAhead() ?? World.Instantiate(resourceData.resourcePrefab, Transform.Position, Quaternion.Identity);
        item.Transform.SetParent(createdResorucesParent, true);
        item.Transform.LocalScale = Vector3.Zero;
        World.Tweens.Scale(item.Transform, resourceData.resourceScale, PileTweenTime).OnComplete(() =>
        {
            // The zone may have gone with its scene while the item grew.
            if (!IsAlive || !item.IsAlive) return;
            createdResources.Insert(0, item);
            // Laid out again now that it is in the pile: it grew where it was made, inside the item above.
            ArrangePositions();
        });
        ArrangePositions();
    }

    // Items made hidden when the zone starts: as many as the sites still need of its kind and a full
    // pile more, so producing one shows an item instead of copying the prefab in play. Items stay
    // where they are delivered, so an item is made once; past these, more are copied as produced.
    private List<SceneObject>? _itemsAhead;

    private void MakeItemsAhead()
    {
        var sites = new List<GenerateZoneController>();
        World.FindAll(sites, includeInactive: true);
        int count = Math.Max(totalCapacity, 0);
        for (int i = 0; i < sites.Count; i++)
        {
            sites[i].EnsureRestored();
            var needs = sites[i].neededResources;
            for (int k = 0; k < needs.Length; k++)
                if (needs[k].resource == resourceData) count += Math.Max(needs[k].need, 0);
        }
        _itemsAhead = new List<SceneObject>(count);
        for (int i = 0; i < count; i++)
        {
            var item = World.Instantiate(resourceData.resourcePrefab, Transform.Position, Quaternion.Identity);
            item.SetActive(false);
            _itemsAhead.Add(item);
        }
    }

    private SceneObject? TakeItemMadeAhead()
    {
        var ahead = _itemsAhead;
        while (ahead != null && ahead.Count > 0)
        {
            var item = ahead[^1];
            ahead.RemoveAt(ahead.Count - 1);
            if (!item.IsAlive) continue;
            item.Transform.Position = Transform.Position;
            item.Transform.Rotation = Quaternion.Identity;
            item.SetActive(resourceData.resourcePrefab.ActiveSelf);
            return item;
        }
        return null;
    }

    /// <summary>Slides the pile's items into a column from <see cref="initialPosition"/> up, and shows the
    /// capacity label while the pile parent holds as many items as the pile may.</summary>
    public void ArrangePositions()
    {
        var p = initialPosition;
        var tweens = World.Tweens;
        for (int i = 0; i < createdResources.Count; i++)
        {
            tweens.LocalMove(createdResources[i].Transform, p, PileTweenTime).SetEase(Ease.Linear);
            p.Y += resourceData.resourceHeight;
        }
        if (maxText == null) return;
        bool full = createdResorucesParent.ChildCount == totalCapacity;
        if (full != maxText.ActiveSelf) maxText.SetActive(full);
    }

    // Without a controller (a zone tried out on its own) every item is wanted.
    private bool Wanted(IdlePlayerController character) =>
        ArcadeIdleGameController.Live?.IsStillNeeded(resourceData, character) ?? true;

    public override IEnumerator BehaviourCoroutine(SceneObject player)
    {
        var character = player.GetComponent<IdlePlayerController>();
        while (isZoneEnabled)
        {
            if (character != null && createdResources.Count > 0 && character.isAvailableForResource() && Wanted(character))
            {
                var item = createdResources[0];
                createdResources.RemoveAt(0);
                // Out of the pile parent first, so the capacity label counts it gone.
                item.Transform.SetParent(null, true);
                character.GetResource(item, resourceData);
                ArrangePositions();
                yield return Wait.Seconds(ArcadeIdleGameController.CollectTime);
            }
            yield return null;
        }
    }
}
