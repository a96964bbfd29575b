using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Animation;
using Glowline.Engine.Motion;
using Glowline.Engine.Physics;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using Glowline.Game.UI;

namespace Glowline.Game.RunnerMerge;

/// <summary>
/// The runner of the runner merge mode. Once the run has started it is carried forward by the track
/// follower on its parent and shifted sideways by horizontal drags (100 screen pixels to one unit,
/// within the platform limits); it collects money and stops dead at the first obstacle, which fails
/// the level.
/// </summary>
public sealed class MergeRunnerPlayerController : Component, IWired
{
    /// <summary>The references its builder must hand it.</summary>
    public void CheckWiring(Wiring check)
    {
        check.Require(playerSpeed, nameof(playerSpeed));
        check.Require(platformLimits, nameof(platformLimits));
    }

    public const string RunParameter = "Run";
    public const float PixelsPerUnit = 100f;

    public FloatVariable playerSpeed = null!;
    public ClampVariable platformLimits = null!;
    public float mouseStartPos;
    public bool isGameStarted;
    public bool isGamePlayPanelActive;
    public float rotateSpeed;
    public Vector2 firstPressPos;
    public Vector2 secondPressPos;
    public Vector2 currentSwipe;
    public Body? rb;
    public TrackFollower? follower;
    public Animator? anim;

    private Action? _shown, _hidden;
    private Action<RunnerMergeGateController.ObjectTypes>? _skin;
    private bool _stopped;

    /// <summary>The run ended here (an obstacle or the finish).</summary>
    public bool IsStopped => _stopped;

    protected override void OnCreate()
    {
        isGamePlayPanelActive = false;
        _shown = SetGameplayPanelVariable;
        _hidden = UnsetGameplayPanelVariable;
        GamePlayPanel.OnGamePlayPanelShown += _shown;
        GamePlayPanel.OnGamePlayPanelHide += _hidden;
    }

    protected override void OnDestroyed()
    {
        GamePlayPanel.OnGamePlayPanelShown -= _shown;
        GamePlayPanel.OnGamePlayPanelHide -= _hidden;
    }

    protected override void OnStart()
    {
        anim = Owner.GetComponent<Animator>();
        isGameStarted = false;
        _skin ??= ResetCharacterSkin;
        RunnerMergeGateController.ResetSkin += _skin;
    }

    protected override void OnDisabled()
    {
        if (_skin != null) RunnerMergeGateController.ResetSkin -= _skin;
    }

    public void SetGameplayPanelVariable() => isGamePlayPanelActive = true;
    public void UnsetGameplayPanelVariable() => isGamePlayPanelActive = false;

    public void SetPlayerSpeed()
    {
        if (follower != null) follower.FollowSpeed = playerSpeed.Value;
    }

    /// <summary>The equipped pieces do not change the runner itself (its outfit shows them).</summary>
    public void ResetCharacterSkin(RunnerMergeGateController.ObjectTypes newType) { }

    protected override void OnFrame()
    {
        var manager = RunnerMergeGameManager.Live;
        if (isGamePlayPanelActive && manager != null && manager.slideActive) SlideWithSplineFollower();
    }

    private void SlideWithSplineFollower()
    {
        if (!isGameStarted)
        {
            isGameStarted = true;
            follower = Owner.Parent?.GetComponent<TrackFollower>();
            if (follower == null) Log.Error($"Runner '{Owner.Name}' has no track follower on its parent; it cannot move forward.");
            if (!_stopped) SetPlayerSpeed();
            anim?.SetBool(RunParameter, !_stopped);
        }
        var pointer = World.Pointer;
        if (pointer.Pressed) mouseStartPos = pointer.Position.X;
        else if (pointer.Held)
        {
            var p = Transform.LocalPosition;
            float x = p.X + (pointer.Position.X - mouseStartPos) / PixelsPerUnit;
            Transform.LocalPosition = p with { X = Math.Clamp(x, platformLimits.MinValue, MathF.Max(platformLimits.MinValue, platformLimits.MaxValue)) };
            mouseStartPos = pointer.Position.X;
        }
    }

    /// <summary>Stops where it is: the follower halts and the run animation ends.</summary>
    public void StopRunning()
    {
        _stopped = true;
        if (follower != null) follower.FollowSpeed = 0;
        anim?.SetBool(RunParameter, false);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (_stopped) return;
        var o = other.Owner;
        if (o.CompareTag(RunnerTags.Collectable)) o.GetComponent<MoneyCollectableController>()?.MoneyCollected();
        else if (o.CompareTag(RunnerTags.Obstacle))
        {
            // The first obstacle ends the run; a second collider touched in the same step changes nothing.
            StopRunning();
            o.GetComponent<ObstacleController>()?.PlayerCrashed();
            GameController.Live?.GameOver();
        }
    }

    /// <summary>Logs the direction of a press-and-release swipe.</summary>
    public void Swipe()
    {
        var pointer = World.Pointer;
        if (pointer.Pressed) firstPressPos = pointer.Position;
        else if (pointer.Released)
        {
            secondPressPos = pointer.Position;
            var d = secondPressPos - firstPressPos;
            currentSwipe = d.Length() > 1e-5f ? Vector2.Normalize(d) : Vector2.Zero;
            float x = currentSwipe.X, y = currentSwipe.Y;
            if (y > 0 && x > -0.5f && x < 0.5f) Log.Debug("up swipe");
            if (y < 0 && x > -0.5f && x < 0.5f) Log.Debug("down swipe");
            if (x < 0 && y > -0.5f && y < 0.5f) Log.Debug("left swipe");
            if (x > 0 && y > -0.5f && y < 0.5f) Log.Debug("right swipe");
        }
    }

    /// <summary>Physics steering: a forward push of 15 and a sideways force from the drag.</summary>
    public void SlideWithRigidbody()
    {
        if (rb == null) return;
        var v = rb.Velocity;
        rb.Velocity = new Vector3(v.X / 1.5f, v.Y, 15);
        var pointer = World.Pointer;
        if (pointer.Pressed) mouseStartPos = pointer.Position.X;
        else if (pointer.Held)
        {
            rb.AddForce(new Vector3(1, 0, 0) * ((pointer.Position.X - mouseStartPos) * 5), ForceMode.Force);
            mouseStartPos = pointer.Position.X;
        }
    }
}
