using Glowline.Engine;
using Glowline.Engine.Animation;
using Glowline.Engine.Motion;
using Glowline.Engine.Physics;
using Glowline.Game.Framework;
using Glowline.Game.Fx;

namespace Glowline.Game.Runner;

// What the hand does with everything it touches, how gates and upgrade buttons change its stats,
// and how shooting starts and stops.
public sealed partial class PlayerController : IClipEventReceiver
{
    private bool levelEndRaised;

    protected override void OnTriggerBegin(Collider other)
    {
        var o = other.Owner;
        switch (o.Tag)
        {
            case RunnerTags.Collectable:
                o.GetComponentInParent<MoneyCollectableController>()?.MoneyCollected();
                break;
            case RunnerTags.Obstacle:
                HitObstacle(o);
                break;
            case RunnerTags.Gate:
                var gate = o.GetComponentInParent<GateController>();
                if (gate != null && !gate.IsDeactivated)
                {
                    UpgradePlayer(gate.GetGateBuffType(), gate.GetBuffAmount());
                    gate.DeactivateGate(true);
                    ScreenShake.Jolt(ScreenShake.GatePassed);
                }
                break;
            case RunnerTags.Change:
                ChangeContact(o);
                break;
            case RunnerTags.EndShoot:
                canShoot = false;
                EndShoot();
                break;
            case RunnerTags.Face:
                stations?.FaceReached(o);
                break;
            case RunnerTags.Slow:
                playerSpeed.Value = SlowSpeed;
                SetPlayerSpeed();
                break;
            case RunnerTags.NewToolUnlocked:
                StopOnTrack();
                canShoot = false;
                SetAnimatorOn(false);
                EndShoot();
                Listeners.OnNewToolUnlocked.Raise(o);
                break;
            case RunnerTags.EndGameCamera:
                EndGameCamera();
                break;
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (!other.Owner.CompareTag(RunnerTags.Slow)) return;
        playerSpeed.Value = RunSpeed;
        SetPlayerSpeed();
    }

    private void HitObstacle(SceneObject o)
    {
        var obstacle = o.GetComponentInParent<ObstacleController>();
        if (obstacle == null) return;
        StopOnTrack();
        if (obstacle.IsEndGameObstacle)
        {
            ReachEndWall(o);
            return;
        }
        SetAnimatorOn(false);
        ScreenShake.Jolt(ScreenShake.BlockBumped);
        KnockbackPlayer(1, 1, true);
        obstacle.DecreaseHealth(1);
    }

    // The run ends in front of the wall. Two obstacles of one row can touch in the same step; the
    // level completes and the level end is announced only once.
    private void ReachEndWall(SceneObject obstacle)
    {
        canShoot = false;
        SetAnimatorOn(false);
        EndShoot();
        if (levelEndRaised) return;
        levelEndRaised = true;
        ScreenShake.Jolt(ScreenShake.WallReached);
        GameController.Live?.LevelCompleted();
        Listeners.OnLevelEnd.Raise(obstacle);
    }

    // A track that ends with no wall left standing (every row broken) still ends the level, at the end
    // of the track, instead of leaving the player standing there.
    private void TrackEndReached(TrackFollower _)
    {
        if (levelEndRaised || !isGamePlayPanelActive) return;
        ReachEndWall(Owner);
    }

    /// <summary>Applies a gate: its amount is worth 0.3 of it in the gate's stat, then the gate sound plays.</summary>
    public void UpgradePlayer(GateBuffType buffType, float amount)
    {
        switch (buffType)
        {
            case GateBuffType.Speed:
                break;
            case GateBuffType.Amount:
                amountValue.Value = StatRules.AmountAfterGate(amountValue.Value, amount);
                break;
            case GateBuffType.Range:
                shooter.range = StatRules.RangeAfterGate(shooter.range, amount);
                break;
            case GateBuffType.FireRate:
                if (anim != null) anim.SetFloat(FireRateParameter, StatRules.FireRateAfterGate(anim.GetFloat(FireRateParameter), amount));
                break;
            default:
                Log.Error("No buff type found");
                break;
        }
        var controller = RunnerGameController.Live;
        controller?.PlaySound(amount > 0 ? controller.positiveGateSound : controller.negativeGateSound);
    }

    public void FireRateUpgrade()
    {
        if (anim != null) anim.SetFloat(FireRateParameter, StatRules.CapFireRate(anim.GetFloat(FireRateParameter) + StatRules.UpgradeStep));
    }

    public void RangeUpgrade() => shooter.range += StatRules.UpgradeStep;

    /// <summary>Raised before the purchase is booked, so the stored level is still the old one.</summary>
    public void AmountUpgrade() =>
        amountValue.Value = StatRules.AmountAfterUpgrade(amountValue.Value, Data.Store.GetInt(amount.LevelKey, 1));

    /// <summary>Stops fire; the per-frame rule switches it back on when the hand may shoot again.</summary>
    public void EndShoot() => SetAnimatorOn(false);

    /// <summary>One shot, called by the shooting animation.</summary>
    public void Shooting() => Listeners.OnShoot.Raise();

    public Action? ClipEventHandler(string eventName) => eventName == nameof(Shooting) ? Shooting : null;
}
