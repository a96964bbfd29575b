using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Physics;
using Glowline.Engine.Pooling;
using Glowline.Engine.Tweens;
using Glowline.Game.Framework;

namespace Glowline.Game.Runner;

/// <summary>
/// A projectile. It flies by a tween from the shooter for the current range and goes back to its pool
/// at the end of the flight or at its first hit. A hit applies the Amount stat to what it struck.
/// </summary>
public sealed class Throwable : Component
{
    private float damage;
    /// <summary>The Amount stat; the same asset as the player's.</summary>
    public IntVariable? amount;
    public bool InPool;
    private ObjectPool<Throwable>? throwablePool;

    /// <summary>The projectile is done and should go back to its pool.</summary>
    public static event Action<Throwable, ObjectPool<Throwable>>? OnMovementCompleted { add => Listeners.OnMovementCompleted.Add(value); remove => Listeners.OnMovementCompleted.Remove(value); }
    /// <summary>A hit particle was just shown.</summary>
    public static event Action<SceneObject>? OnParticleStart { add => Listeners.OnParticleStart.Add(value); remove => Listeners.OnParticleStart.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static ThrowableListeners Listeners => Glowline.Engine.World.Ambient<ThrowableListeners>();
    private sealed class ThrowableListeners { public readonly GameEvent<Throwable, ObjectPool<Throwable>> OnMovementCompleted = new(); public readonly GameEvent<SceneObject> OnParticleStart = new(); }

    private Action? _onFlightDone;

    public float Damage => damage;

    public void SetPool(ObjectPool<Throwable> pool)
    {
        throwablePool = pool;
        InPool = true;
    }

    /// <summary>Launches the projectile from <paramref name="startPos"/> to <paramref name="endPos"/> at
    /// <paramref name="speed"/> units per second.</summary>
    public void MoveTowards(Vector3 startPos, Vector3 endPos, float speed, float damage, Ease easeType, bool shouldKillTweens)
    {
        var tweens = World.Tweens;
        if (shouldKillTweens) tweens.KillAll(Transform);
        this.damage = damage;
        Transform.Position = startPos;
        _onFlightDone ??= Finish;
        tweens.Move(Transform, endPos, speed).SetSpeedBased().SetEase(easeType).OnComplete(_onFlightDone);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        // Back in the pool already (an earlier contact of the same step): a projectile hits once.
        if (InPool || !Owner.ActiveInHierarchy) return;
        var struck = other.Owner;
        if (struck.CompareTag(RunnerTags.Obstacle))
        {
            var obstacle = struck.GetComponentInParent<ObstacleController>();
            if (obstacle != null && obstacle.IsEndGameObstacle)
            {
                obstacle.DecreaseHealth(AmountValue);
                Shoot(struck);
            }
        }
        else if (struck.CompareTag(RunnerTags.Cream))
        {
            struck.GetComponentInParent<IShotTarget>()?.TakeShot(AmountValue);
            Shoot(struck);
        }
        else if (struck.CompareTag(RunnerTags.Gate))
        {
            struck.GetComponentInParent<GateController>()?.BuffGateAmount(AmountValue);
            Shoot(struck);
        }
        else if (struck.CompareTag(RunnerTags.LevelEndObject))
        {
            Finish();
        }
    }

    // A designer may set the stat to anything; a hit still always hurts.
    private int AmountValue => StatRules.ShotAmount(amount != null ? amount.Value : StatRules.AmountFloor);

    /// <summary>Hit effect: a pooled particle where the projectile is, the hit sound, then back to the pool.
    /// What was struck does not change the effect.</summary>
    private void Shoot(SceneObject struck)
    {
        var controller = RunnerGameController.Live;
        SceneObject? particle = controller?.poolManager != null ? controller.poolManager.GetParticle() : null;
        if (particle != null)
        {
            particle.Transform.Position = Transform.Position;
            particle.SetActive(true);
        }
        controller?.PlaySound(controller.shootSound);
        if (particle != null) Listeners.OnParticleStart.Raise(particle);
        World.Tweens.KillAll(Transform);
        Finish();
    }

    private void Finish()
    {
        if (InPool || throwablePool == null) return;
        Listeners.OnMovementCompleted.Raise(this, throwablePool);
    }
}
