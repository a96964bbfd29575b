using Glowline.Engine;

namespace Glowline.Game.Framework;

/// <summary>
/// A component of which one live instance is registered per type. The first one created registers;
/// later ones remove their own component (not their object) while the registered one is alive. A
/// registered component that was destroyed (with its scene, say) counts as absent, so the first one of
/// the next scene takes its place. Nothing keeps the instance across scene loads.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    /// <summary>The registered instance of the running world.</summary>
    public static T? instance
    {
        get => Glowline.Engine.World.Ambient<Registered>().Instance;
        set => Glowline.Engine.World.Ambient<Registered>().Instance = value;
    }

    // Held by the world, so each world registers its own instance.
    private sealed class Registered { public T? Instance; }

    /// <summary>The registered instance if it is still alive, else null.</summary>
    public static T? Live => instance != null && instance.IsAlive ? instance : null;

    protected override void OnCreate()
    {
        if (instance != null && instance != this && instance.IsAlive)
        {
            World.Destroy(this);
            return;
        }
        instance = (T)this;
    }
}
