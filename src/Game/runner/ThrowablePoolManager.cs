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
    /// <summary>Projectiles made with the level, so the first shots copy no template in play.</summary>
    public int preparedCount;
    public int maxCapacity = 1000;
    public int InactiveCount;
    public int ActiveCount;

    private Action<Throwable, ObjectPool<Throwable>>? _onReturn;

    protected override void OnCreate()
    {
        ThrowablePool = new ObjectPool<Throwable>(CreateThrowable, OnTakeThrowableFromPool, OnReturnThrowableToPool,
            OnDestroyThrowable, collectionCheck: true, defaultCapacity: startCapacity, maxSize: Math.Max(1, maxCapacity));
    }

    // The first shots take projectiles made with the level instead of copying the template in play.
    // Making them there is silent: only a projectile made or taken in play buzzes.
    protected override void OnStart()
    {
        var made = new Throwable[Math.Min(preparedCount, ThrowablePool.MaxSize)];
        _preparing = true;
        try
        {
            for (int i = 0; i < made.Length; i++) made[i] = ThrowablePool.Take();
            for (int i = 0; i < made.Length; i++) ThrowablePool.Return(made[i]);
        }
        finally { _preparing = false; }
    }

    private bool _preparing;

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
        if (!_preparing) Kestrel.VibrateSoft();
        return t;
    }

    public void OnTakeThrowableFromPool(Throwable throwable)
    {
        throwable.Owner.SetActive(true);
        if (!_preparing) Kestrel.VibrateSoft();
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
