using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Animation;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Engine.Tweens;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.Modes.Idle;

/// <summary>
/// The idle mode's character: walks the ground plane with the gameplay panel's floating joystick,
/// carries a stack of resource items on its back up to its capacity, and hands single items to
/// construction sites that need them. The zones decide when an item moves; the character offers room,
/// accepts items and gives one matching item away on request.
/// </summary>
public sealed class IdlePlayerController : Component, IWired
{
    /// <summary>The references its builder must hand it.</summary>
    public void CheckWiring(Wiring check)
    {
        check.Require(playerSpeed, nameof(playerSpeed));
        check.Require(collectedResourceTarget, nameof(collectedResourceTarget));
        check.Require(maxText, nameof(maxText));
    }

    public const string RunParameter = "Run";
    public const string HoldParameter = "Hold";
    /// <summary>Position only in the ground plane; no turning by physics.</summary>
    public const BodyConstraints GroundConstraints = (BodyConstraints)116;
    /// <summary>Where the capacity label hovers, from the character, on world axes.</summary>
    public static readonly Vector3 MaxTextOffset = new(0, 2.5f, -2);

    public Body rb = null!;
    public Animator anim = null!;
    /// <summary>Walking speed in units per second at full deflection.</summary>
    public FloatVariable playerSpeed = null!;
    /// <summary>The stick that steers; none while the gameplay panel is not showing.</summary>
    public FloatingJoystick? joystick;
    public bool canPlayerMove;
    /// <summary>The carried stack; index 0 is the item taken most recently.</summary>
    public List<ResourceItem> collectedResources = new();
    /// <summary>Anchor on the character under which carried items sit.</summary>
    public Transform collectedResourceTarget = null!;
    public float maxResourceCapacity = 5;
    /// <summary>The capacity label, shown while the stack is at capacity.</summary>
    public SceneObject maxText = null!;

    /// <summary>Raised each time the gameplay panel shows; the panel shows its joystick in answer.</summary>
    public static event Action? OnIdlePlayerActive { add => Listeners.OnIdlePlayerActive.Add(value); remove => Listeners.OnIdlePlayerActive.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static IdlePlayerControllerListeners Listeners => Glowline.Engine.World.Ambient<IdlePlayerControllerListeners>();
    private sealed class IdlePlayerControllerListeners { public readonly GameEvent OnIdlePlayerActive = new(); }

    private Action? _adjust;
    private ZoneController? _zone;
    private Label3D? _maxLabel;

    protected override void OnCreate()
    {
        GamePlayPanel.OnGamePlayPanelShown += SetGameplayPanelVariable;
        GamePlayPanel.OnGamePlayPanelHide += UnsetGameplayPanelVariable;
    }

    protected override void OnDestroyed()
    {
        GamePlayPanel.OnGamePlayPanelShown -= SetGameplayPanelVariable;
        GamePlayPanel.OnGamePlayPanelHide -= UnsetGameplayPanelVariable;
    }

    protected override void OnStart()
    {
        canPlayerMove = true;
        rb = Owner.GetComponent<Body>()!;
        anim = Owner.GetComponent<Animator>()!;
        rb.Constraints = GroundConstraints;
        collectedResources.Clear();
    }

    protected override void OnPhysicsStep()
    {
        if (canPlayerMove && joystick != null)
        {
            MovePlayer();
            HandlePlayerAnimations();
            SetMaxTextPos();
        }
        else ResetPlayer();
        PlaceMaxText();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!other.Owner.CompareTag(ZoneController.Tag)) return;
        _zone = other.Owner.GetComponent<ZoneController>();
        _zone?.TriggerEnterWithPlayer(Owner);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (!other.Owner.CompareTag(ZoneController.Tag)) return;
        var zone = other.Owner.GetComponent<ZoneController>();
        if (zone == _zone) _zone = null;
        zone?.TriggerExitWithPlayer();
    }

    public void SetGameplayPanelVariable()
    {
        Listeners.OnIdlePlayerActive.Raise();
        canPlayerMove = true;
        joystick = PanelManager.GetPanel<GamePlayPanel>()?.idleJoystick;
    }

    public void UnsetGameplayPanelVariable()
    {
        joystick = null;
        canPlayerMove = false;
        // Stop at once: a pause freezes physics, so the next step that would stop the walk may be far off.
        if (rb != null) ResetPlayer();
    }

    // ---------------------------------------------------------------- movement

    private void MovePlayer()
    {
        float v = joystick!.Vertical, h = joystick.Horizontal;
        // Not normalised: half deflection walks at half speed.
        var d = new Vector3(h, 0, v);
        rb.Velocity = d * playerSpeed.Value;
        if (d.LengthSquared() >= 1e-10f) Transform.LocalRotation = Rotations.LookRotation(Vector3.Normalize(d), Axes.Up);
        // Lifting the finger stops the character in this very step.
        if (World.Pointer.Released) rb.Velocity = Vector3.Zero;
    }

    private void HandlePlayerAnimations()
    {
        var velocity = rb.Velocity;
        anim.SetBool(RunParameter, MathF.Abs(velocity.X) > 0.01f || MathF.Abs(velocity.Z) > 0.01f);
        anim.SetBool(HoldParameter, collectedResources.Count > 0);
    }

    private void ResetPlayer()
    {
        if (rb.Velocity == Vector3.Zero) return;
        rb.Velocity = Vector3.Zero;
        anim.SetBool(RunParameter, false);
    }

    private void SetMaxTextPos()
    {
        if (collectedResources.Count == maxResourceCapacity && maxText.ActiveSelf) PlaceMaxText();
    }

    private void PlaceMaxText()
    {
        if (maxText == null) return;
        var t = maxText.Transform;
        t.Position = Transform.Position + MaxTextOffset;
        t.Rotation = Quaternion.Identity;
        // A full collection zone's label hovers at the same offset from the zone, so standing in it the
        // two would print over each other: the zone's alone says it, until the character steps out.
        _maxLabel ??= maxText.GetComponent<Label3D>();
        bool shown = !(_zone is CollectZoneController { maxText.ActiveSelf: true });
        if (_maxLabel != null && _maxLabel.Enabled != shown) _maxLabel.Enabled = shown;
    }

    // ---------------------------------------------------------------- the stack

    /// <summary>True while the character can carry one more item.</summary>
    public bool isAvailableForResource() => maxResourceCapacity > collectedResources.Count;

    /// <summary>Takes <paramref name="resource"/> onto the stack: it flies to the anchor and the stack re-lays.</summary>
    public void GetResource(SceneObject resource, ArcadeIdleResources resourcesData)
    {
        collectedResources.Insert(0, new ResourceItem(resource, resourcesData));
        var item = resource.Transform;
        item.SetParent(collectedResourceTarget, true);
        float time = ArcadeIdleGameController.CollectTime;
        var tweens = World.Tweens;
        tweens.LocalRotate(item, Quaternion.Identity, time).SetEase(Ease.Linear);
        _adjust ??= AdjustPositionsOfResources;
        tweens.Move(item, collectedResourceTarget.Position, time).SetEase(Ease.Linear)
            .OnStart(_adjust)
            .OnComplete(_adjust);
        ArcadeIdleGameController.Live?.PlaySound(ArcadeIdleGameController.Live.collectAudio);
    }

    /// <summary>Gives the site at most one carried item it still needs: the newest such item.</summary>
    public void RequestResource(GenerateZoneController creationZone)
    {
        var needs = creationZone.neededResources;
        for (int i = 0; i < collectedResources.Count; i++)
        {
            var pair = collectedResources[i];
            for (int k = 0; k < needs.Length; k++)
            {
                if (needs[k].resource != pair.Kind || needs[k].need <= 0) continue;
                collectedResources.RemoveAt(i);
                creationZone.PlaceNewItem(pair);
                AdjustPositionsOfResources();
                ArcadeIdleGameController.Live?.PlaySound(ArcadeIdleGameController.Live.dropAudio);
                return;
            }
        }
    }

    /// <summary>Lays the stack out on the anchor: the newest item lowest, older ones pushed up.</summary>
    private void AdjustPositionsOfResources()
    {
        if (!IsAlive) return;
        float y = 0;
        float time = ArcadeIdleGameController.CollectTime;
        var tweens = World.Tweens;
        for (int i = 0; i < collectedResources.Count; i++)
        {
            var pair = collectedResources[i];
            tweens.LocalMove(pair.Item.Transform, new Vector3(0, y, 0), time).SetEase(Ease.Linear);
            y += pair.Kind.resourceHeight;
        }
        CheckMaxResources();
    }

    private void CheckMaxResources()
    {
        if (collectedResources.Count == maxResourceCapacity)
        {
            if (!maxText.ActiveSelf)
            {
                maxText.SetActive(true);
                SetMaxTextPos();
            }
        }
        else if (maxText.ActiveSelf) maxText.SetActive(false);
    }
}

/// <summary>Keeps a label hovering above and behind whatever it is attached to, unrotated.</summary>
public sealed class MaxTextController : Component
{
    public Transform playerTransform = null!;

    protected override void OnStart() => playerTransform = Owner.Parent?.Transform ?? Transform;

    protected override void OnFrame()
    {
        Transform.Position = playerTransform.Position + IdlePlayerController.MaxTextOffset;
        Transform.Rotation = Quaternion.Identity;
    }
}
