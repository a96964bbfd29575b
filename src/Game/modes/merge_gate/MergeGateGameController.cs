using Glowline.Engine;
using Glowline.Game.Framework;

namespace Glowline.Game.MergeGate;

/// <summary>The merge gate mode's game controller: the base level flow and money, plus the pick-up and drop sounds.</summary>
public class MergeGateGameController : GameController
{
    /// <summary>The running world's MergeGateGameController, typed for the mode's components.</summary>
    public static new MergeGateGameController? instance
    {
        get => Glowline.Engine.World.Ambient<ModeInstance>().Instance;
        set => Glowline.Engine.World.Ambient<ModeInstance>().Instance = value;
    }

    private sealed class ModeInstance { public MergeGateGameController? Instance; }

    public AudioEvent? gateSelectSound;
    public AudioEvent? gateDropSound;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The base may have found another live controller and removed this one.
        if (IsAlive) instance = this;
    }

    public static new MergeGateGameController? Live => instance != null && instance.IsAlive ? instance : null;

    /// <summary>Plays one of the mode's sounds on the controller's audio output, when there is a live controller.</summary>
    public static void PlaySound(Func<MergeGateGameController, AudioEvent?> pick)
    {
        var c = Live;
        if (c == null) return;
        var sound = pick(c);
        if (sound != null && Exists(c.audioSource)) sound.Play(c.audioSource, c);
    }
}
