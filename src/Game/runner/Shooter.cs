using Glowline.Engine;
using Glowline.Engine.Animation;
using Glowline.Engine.Pooling;
using Glowline.Engine.Tweens;

namespace Glowline.Game.Runner;

/// <summary>Fires one pooled projectile along its forward direction for every shot of the player.</summary>
public sealed class Shooter : Component, IClipEventReceiver
{
    /// <summary>Flight distance in world units; never above <see cref="maxRange"/> once a shot is fired.</summary>
    public float range = 10;
    public float power = 1;
    public float throwableSpeed = 20;
    public float maxRange = 30;
    public float maxPower = 10;
    private ObjectPool<Throwable>? throwablePool;

    private Action? _onShoot;

    protected override void OnEnabled()
    {
        _onShoot ??= Shooting;
        PlayerController.OnShoot += _onShoot;
    }

    protected override void OnDisabled()
    {
        if (_onShoot != null) PlayerController.OnShoot -= _onShoot;
    }

    protected override void OnStart() => throwablePool = Owner.GetComponent<ThrowablePoolManager>()?.ThrowablePool;

    public Action? ClipEventHandler(string eventName) => eventName == nameof(Shooting) ? Shooting : null;

    public void Shooting()
    {
        throwablePool ??= Owner.GetComponent<ThrowablePoolManager>()?.ThrowablePool;
        if (throwablePool == null)
        {
            Log.Error($"Shooter on '{Owner.Name}' has no ThrowablePoolManager beside it; no shot fired.");
            return;
        }
        var projectile = throwablePool.Take();
        // The limits are written back: an increase beyond them is lost for good.
        if (power > maxPower) power = maxPower;
        if (range > maxRange) range = maxRange;
        projectile.Transform.SetParent(null, keepWorld: true);
        var start = Transform.Position;
        projectile.MoveTowards(start, start + Transform.Forward * range, throwableSpeed, power, Ease.Linear, false);
    }
}
