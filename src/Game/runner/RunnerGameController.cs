using Glowline.Engine;
using Glowline.Game.Framework;

namespace Glowline.Game.Runner;

/// <summary>
/// The runner mode's game controller: the base level flow and money entry, plus the mode's sounds and
/// its hit-particle pool, published as <see cref="instance"/> for every runner component.
/// </summary>
public class RunnerGameController : GameController
{
    /// <summary>The running world's RunnerGameController, typed for the mode's components.</summary>
    public static new RunnerGameController? instance
    {
        get => Glowline.Engine.World.Ambient<ModeInstance>().Instance;
        set => Glowline.Engine.World.Ambient<ModeInstance>().Instance = value;
    }

    private sealed class ModeInstance { public RunnerGameController? Instance; }

    public AudioEvent? collectableSound;
    public AudioEvent? obstacleSound;
    public PoolManager? poolManager;
    public AudioEvent? positiveGateSound;
    public AudioEvent? negativeGateSound;
    public AudioEvent? shootSound;
    public AudioEvent? pimpleSound;
    public AudioEvent? maskApplySound;
    public AudioEvent? maskRemovingSound;
    public AudioEvent? shavingSound;
    public AudioEvent? levelEndSound;
    public AudioEvent? upgradeButtonSound;

    protected override void OnCreate()
    {
        base.OnCreate();
        instance = this;
        poolManager = Owner.GetComponent<PoolManager>();
    }

    /// <summary>The live runner controller, or null (no runner level loaded, or it was left).</summary>
    public static new RunnerGameController? Live => instance != null && instance.IsAlive ? instance : null;

    /// <summary>Plays <paramref name="sound"/> on the controller's audio output; nothing when either is missing.</summary>
    public void PlaySound(AudioEvent? sound)
    {
        if (sound == null || !Exists(audioSource)) return;
        sound.Play(audioSource, this);
    }
}
