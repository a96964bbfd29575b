using System.Collections;
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using KestrelSDK;

namespace Glowline.Game.Salon;

/// <summary>
/// A cream pickup on the track. Every projectile hit adds its amount to the count and shows one more
/// blob; when the player comes close the cream slides onto the conveyor beside the track and rides it
/// ahead of the player into the next machine, whose level bar takes the count as units.
/// </summary>
public sealed class CreamController : Component, IShotTarget, IWired
{
    /// <summary>World x of the conveyor band the creams ride on.</summary>
    public const float BandX = -6.2f;
    public const float SlideAheadDistance = 3.5f;
    public const float SlideNearDistance = 4f;

    public SceneObject? creamParent;
    public SceneObject? counter;
    public Label3D? counterText;
    public SceneObject? player;
    public bool inMachine;
    public bool inBand;
    public bool passed;
    public required FloatVariable creamSpeed;
    public int bulletCount;
    public Vector3 startScale;

    private Action<SceneObject>? _setPlayer;
    private Action? _onBand;

    protected override void OnEnabled()
    {
        _setPlayer ??= SetPlayer;
        PlayerController.OnSetPlayerCollectable += _setPlayer;
    }

    protected override void OnDisabled() => PlayerController.OnSetPlayerCollectable -= _setPlayer;

    public void SetPlayer(SceneObject _player) => player = _player;

    protected override void OnStart()
    {
        counter?.SetActive(false);
        startScale = Transform.LocalScale;
    }

    public void CheckWiring(Wiring check) => check.Require(creamSpeed, nameof(creamSpeed));

    void IShotTarget.TakeShot(int hitAmount) => Shoot(hitAmount);

    /// <summary>A projectile of amount <paramref name="amount"/> hit the cream.</summary>
    public void Shoot(int amount)
    {
        counter?.SetActive(true);
        bulletCount += amount;
        if (counterText != null) counterText.Text = bulletCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Kestrel.ObjectBounce(Transform, startScale, 0.2f, 1.1f);
        if (creamParent == null) return;
        for (int i = 0; i < creamParent.ChildCount; i++)
        {
            var blob = creamParent.GetChild(i);
            if (blob.ActiveSelf) continue;
            blob.SetActive(true);
            return;
        }
    }

    protected override void OnFrame()
    {
        if (!inMachine && inBand)
            Transform.Position += Transform.Forward * (creamSpeed.Value * World.Clock.Delta);
        if (player == null || passed) return;
        var p = player.Transform.Position;
        var c = Transform.Position;
        if (c.Z - p.Z < SlideAheadDistance || Vector3.Distance(p, c) < SlideNearDistance) StartSequence(MoveToBand());
    }

    public IEnumerator MoveToBand()
    {
        if (passed) yield break;
        passed = true;
        var collider = Owner.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        yield return null;
        _onBand ??= ReachedBand;
        World.Tweens.MoveX(Transform, BandX, 0.5f).OnComplete(_onBand);
    }

    private void ReachedBand()
    {
        counter?.SetActive(false);
        var collider = Owner.GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        inBand = true;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var o = other.Owner;
        if (o.CompareTag(RunnerTags.Change))
        {
            if (inMachine) return;
            var machine = o.Parent?.GetComponent<MachineController>();
            if (machine == null) return;
            inMachine = true;
            machine.StartSequence(machine.MachineMovement(bulletCount));
            Owner.SetActive(false);
        }
        else if (o.CompareTag(RunnerTags.Player)) StartSequence(MoveToBand());
    }
}
