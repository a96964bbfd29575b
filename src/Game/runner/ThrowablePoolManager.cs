using Glowline.Engine;
using Glowline.Engine.Pooling;
using KestrelSDK;

namespace Glowline.Game.Runner;

/// <summary>Owns the pool of one shooter's projectiles and takes back the ones it made.</summary>
public sealed class ThrowablePoolManager : Component
{
    public ObjectPool<Throwable> ThrowablePool = null!;
    /// <summary>The projectile template; it carries a <see cref="Throwable"/>.</summary>
    public required SceneObject ThrowablePrefab;
    public int startCapacity = 10;
    public int maxCapacity = 1000;
    public int InactiveCount;
    public int ActiveCount;

    private Action<Throwable, ObjectPool<Throwable>>? _onReturn;

    protected override void OnCreate()
    {
        ThrowablePool = new ObjectPool<Throwable>(CreateThrowable, OnTakeThrowableFromPool, OnReturnThrowableToPool,
            OnDestroyThrowable, collectionCheck: true, defaultCapacity: startCapacity, maxSize: Math.Max(1, maxCapacity));
    }

    protected override void OnEnabled()
    {
        _onReturn ??= ReturnObjectToPool;
        Throwable.OnMovementCompleted += _onReturn;
    }

    protected override void OnDisabled()
    {
        if (_onReturn != null) Throwable.OnMovementCompleted -= _onReturn;
    }

    protected override void OnFrame()
    {
        InactiveCount = ThrowablePool.CountInactive;
        ActiveCount = ThrowablePool.CountActive;
    }

    public Throwable CreateThrowable()
    {
        var o = World.Instantiate(ThrowablePrefab, Transform.Position, Transform.Rotation, Owner);
        var t = o.GetComponent<Throwable>() ?? o.AddComponent<Throwable>();
        t.SetPool(ThrowablePool);
        Kestrel.VibrateSoft();
        return t;
    }

    public void OnTakeThrowableFromPool(Throwable throwable)
    {
        throwable.Owner.SetActive(true);
        Kestrel.VibrateSoft();
        throwable.InPool = false;
    }

    public void OnReturnThrowableToPool(Throwable throwable)
    {
        throwable.Owner.SetActive(false);
        World.Tweens.KillAll(throwable.Transform);
        throwable.InPool = true;
    }

    public void OnDestroyThrowable(Throwable throwable)
    {
        Log.Info(throwable.Owner.Name + " destroyed because max number of objects reached.");
        throwable.Owner.SetActive(false);
    }

    /// <summary>Takes a finished projectile back, but only one of this manager's own pool.</summary>
    public void ReturnObjectToPool(Throwable throwable, ObjectPool<Throwable> pool)
    {
        if (pool != ThrowablePool) return;
        World.Tweens.KillAll(throwable.Transform);
        ThrowablePool.Return(throwable);
    }
}
