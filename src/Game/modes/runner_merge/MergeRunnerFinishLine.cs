using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Physics;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.RunnerMerge;

/// <summary>
/// The end of a merge runner track: the runner stops on it and the level is completed, paying a
/// bonus that grows with the equipped levels of both kinds, so building better pieces pays off.
/// </summary>
public sealed class MergeRunnerFinishLine : Component
{
    /// <summary>Paid for reaching the line (a data asset, so an edit applies to the next finish).</summary>
    public FloatVariable? baseReward;
    /// <summary>Paid for each equipped level above 1, of either kind.</summary>
    public FloatVariable? rewardPerEquippedLevel;
    /// <summary>The runner whose way to this line the level bar shows, and where its run starts.</summary>
    public MergeRunnerPlayerController? runner;
    public Vector3 startPosition;

    private bool _reached;

    protected override void OnStart()
    {
        LevelSliderController.maxValue = Vector3.Dot(Transform.Position - startPosition, Axes.Forward);
        LevelSliderController.value = 0;
    }

    protected override void OnFrame()
    {
        if (_reached || runner == null || !runner.IsAlive) return;
        float run = Vector3.Dot(runner.Transform.Position - startPosition, Axes.Forward);
        LevelSliderController.value = Math.Clamp(run, 0, LevelSliderController.maxValue);
    }

    public bool IsReached => _reached;

    /// <summary>What finishing pays with the equipped levels in the store now.</summary>
    public float Reward()
    {
        int weapon = Math.Max(1, RunnerMergeGateController.EquippedLevel(RunnerMergeGateController.ObjectTypes.ObjectType1));
        int metal = Math.Max(1, RunnerMergeGateController.EquippedLevel(RunnerMergeGateController.ObjectTypes.ObjectType2));
        return (baseReward?.Value ?? 0) + (rewardPerEquippedLevel?.Value ?? 0) * (weapon - 1 + metal - 1);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (_reached) return;
        var runner = other.Owner.GetComponentInParent<MergeRunnerPlayerController>();
        if (runner == null || runner.IsStopped) return;
        _reached = true;
        runner.StopRunning();
        var controller = GameController.Live;
        if (controller == null) return;
        controller.sessionCurrency.Value += Reward();
        controller.LevelCompleted();
    }
}
