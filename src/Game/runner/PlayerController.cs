using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Animation;
using Glowline.Engine.Motion;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Engine.Tweens;
using Glowline.Game.Framework;
using Glowline.Game.UI;

namespace Glowline.Game.Runner;

/// <summary>
/// The runner's hand. Its parent ("Player Parent") carries the track follower, so the player's local x
/// is its sideways offset from the track centre; the player steers it by dragging. It shoots paced by
/// its animator, reacts to everything it touches (the contact rules live beside this file) and turns
/// the run camera towards the end wall at the level end.
/// </summary>
/// <remarks>What happens at stations beside the track is not the runner's business: the game that places
/// them gives the player an <see cref="IStationVisitor"/>.</remarks>
public sealed partial class PlayerController : Component, IWired
{
    public const string PlayerParentName = "Player Parent";
    public const string FireRateParameter = "FireRate";
    public const float RunSpeed = 7;
    public const float SlowSpeed = 3;
    public const float MaxKnockbackForce = 25;
    /// <summary>Pixels of drag that move the hand one track unit sideways.</summary>
    public const float PixelsPerUnit = 100;
    public static readonly Vector3 EndCameraOffset = new(0, 9, -12);
    public static readonly Vector3 EndCameraEuler = new(25, 0, 0);
    public const float EndCameraSeconds = 1.5f;

    public required FloatVariable playerSpeed;
    public required ClampVariable platformLimits;
    private float mouseStartPos;
    private float miniGameSlideMultiplier = 1;
    public float bandSpeed = 0.5f;
    private bool isGameStarted;
    private bool canShoot;
    private bool isLevelEnd;
    private bool isGamePlayPanelActive;
    public bool isPlayerChanging;
    public bool isPlayerHand = true;
    public required IntVariable amountValue;
    public required UpgradeVariable fireRate;
    public required UpgradeVariable range;
    public required UpgradeVariable amount;
    public required VirtualCamera gameCamera;
    public List<SceneObject> bandList = new();
    public List<SceneObject> platformObstacles = new();
    public SceneObject? moneyPrefab;
    public required Shooter shooter;
    /// <summary>The hand and sleeve models, hidden while the hand holds something else.</summary>
    public Renderer? handModel;
    public Renderer? sleeveModel;
    /// <summary>What happens at stations beside the track; none on a plain runner track.</summary>
    public IStationVisitor? stations;
    private SceneObject? _lastChange;
    private Body? rb;
    private TrackFollower? follower;
    private Animator? anim;

    public static event Action? OnShoot { add => Listeners.OnShoot.Add(value); remove => Listeners.OnShoot.Remove(value); }
    public static event Action<SceneObject>? OnMiniGame { add => Listeners.OnMiniGame.Add(value); remove => Listeners.OnMiniGame.Remove(value); }
    public static event Action<SceneObject>? OnMiniGameEnded { add => Listeners.OnMiniGameEnded.Add(value); remove => Listeners.OnMiniGameEnded.Remove(value); }
    public static event Action<SceneObject>? OnNewToolUnlocked { add => Listeners.OnNewToolUnlocked.Add(value); remove => Listeners.OnNewToolUnlocked.Remove(value); }
    public static event Action<SceneObject>? OnLevelEnd { add => Listeners.OnLevelEnd.Add(value); remove => Listeners.OnLevelEnd.Remove(value); }
    public static event Action<SceneObject>? OnSetPlayerCollectable { add => Listeners.OnSetPlayerCollectable.Add(value); remove => Listeners.OnSetPlayerCollectable.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static PlayerControllerListeners Listeners => Glowline.Engine.World.Ambient<PlayerControllerListeners>();
    private sealed class PlayerControllerListeners { public readonly GameEvent OnShoot = new(); public readonly GameEvent<SceneObject> OnMiniGame = new(); public readonly GameEvent<SceneObject> OnMiniGameEnded = new(); public readonly GameEvent<SceneObject> OnNewToolUnlocked = new(); public readonly GameEvent<SceneObject> OnLevelEnd = new(); public readonly GameEvent<SceneObject> OnSetPlayerCollectable = new(); }

    private readonly List<Renderer?> _bandRenderers = new();
    private readonly List<Renderer?> _slowRenderers = new();
    private Action? _onPanelShown, _onPanelHide, _onFireRateUpgrade, _onRangeUpgrade, _onAmountUpgrade;
    private Func<float>? _getTrackPosition;
    private Action<float>? _setTrackPosition;
    private Action? _restoreSpeed;
    private Action<TrackFollower>? _onTrackEnd;

    public bool IsGameStarted => isGameStarted;
    public bool CanShoot { get => canShoot; set => canShoot = value; }
    public bool IsLevelEnd => isLevelEnd;
    public bool IsGamePlayPanelActive => isGamePlayPanelActive;
    public float MiniGameSlideMultiplier { get => miniGameSlideMultiplier; set => miniGameSlideMultiplier = value; }
    public TrackFollower? Follower => follower;
    public Animator? Anim => anim;
    public Body? Rb => rb;

    public void CheckWiring(Wiring check)
    {
        check.Require(playerSpeed, nameof(playerSpeed));
        check.Require(platformLimits, nameof(platformLimits));
        check.Require(amountValue, nameof(amountValue));
        check.Require(fireRate, nameof(fireRate));
        check.Require(range, nameof(range));
        check.Require(amount, nameof(amount));
        check.Require(gameCamera, nameof(gameCamera));
        check.Require(shooter, nameof(shooter));
    }

    // ---------------------------------------------------------------- set-up

    protected override void OnEnabled()
    {
        _onFireRateUpgrade ??= FireRateUpgrade;
        _onRangeUpgrade ??= RangeUpgrade;
        _onAmountUpgrade ??= AmountUpgrade;
        AmountUpgradeController.OnAmountUpgrade += _onAmountUpgrade;
        FireRateUpgradeController.OnFireRateUpgrade += _onFireRateUpgrade;
        RangeUpgradeController.OnRangeUpgrade += _onRangeUpgrade;
    }

    protected override void OnDisabled()
    {
        AmountUpgradeController.OnAmountUpgrade -= _onAmountUpgrade;
        FireRateUpgradeController.OnFireRateUpgrade -= _onFireRateUpgrade;
        RangeUpgradeController.OnRangeUpgrade -= _onRangeUpgrade;
    }

    protected override void OnStart()
    {
        isGamePlayPanelActive = false;
        Listeners.OnSetPlayerCollectable.Raise(Owner);
        _onPanelShown = SetGameplayPanelVariable;
        _onPanelHide = UnsetGameplayPanelVariable;
        GamePlayPanel.OnGamePlayPanelShown += _onPanelShown;
        GamePlayPanel.OnGamePlayPanelHide += _onPanelHide;

        rb = Owner.GetComponent<Body>();
        playerSpeed.Value = RunSpeed;
        anim = Owner.GetComponent<Animator>();
        isGameStarted = false;
        canShoot = true;
        isPlayerHand = true;

        World.FindWithTag(RunnerTags.Slow, platformObstacles);
        CacheRenderers(bandList, _bandRenderers);
        CacheRenderers(platformObstacles, _slowRenderers);

        var store = Data.Store;
        amountValue.Value = StatRules.AmountForLevel(store.GetInt(amount.LevelKey, 1));
        shooter.range += StatRules.RangeBonusForLevel(store.GetInt(range.LevelKey, 1));
        if (anim != null)
            anim.SetFloat(FireRateParameter, StatRules.FireRateForLevel(anim.GetFloat(FireRateParameter), store.GetInt(fireRate.LevelKey, 1)));
    }

    protected override void OnDestroyed()
    {
        if (_onPanelShown != null) GamePlayPanel.OnGamePlayPanelShown -= _onPanelShown;
        if (_onPanelHide != null) GamePlayPanel.OnGamePlayPanelHide -= _onPanelHide;
        if (follower != null && _onTrackEnd != null) follower.EndReached -= _onTrackEnd;
    }

    private static void CacheRenderers(List<SceneObject> objects, List<Renderer?> into)
    {
        into.Clear();
        for (int i = 0; i < objects.Count; i++) into.Add(objects[i]?.GetComponentInChildren<Renderer>(includeInactive: true));
    }

    public void SetGameplayPanelVariable() => isGamePlayPanelActive = true;
    public void UnsetGameplayPanelVariable() => isGamePlayPanelActive = false;

    // ---------------------------------------------------------------- every frame

    protected override void OnFrame()
    {
        if (isGamePlayPanelActive) SlideWithSplineFollower();
        if (canShoot && isGameStarted && isPlayerHand) SetAnimatorOn(true);
        PlatformTextureMovement();
        stations?.HeldFrame();
    }

    /// <summary>One steering step: 100 pixels of drag move the hand one unit, within the platform limits.</summary>
    public void SlideWithSplineFollower()
    {
        if (!isGameStarted)
        {
            isGameStarted = true;
            follower = Owner.Parent?.GetComponent<TrackFollower>();
            if (follower != null)
            {
                _onTrackEnd ??= TrackEndReached;
                follower.EndReached += _onTrackEnd;
            }
            SetPlayerSpeed();
        }
        var pointer = World.Pointer;
        if (pointer.Pressed)
        {
            mouseStartPos = pointer.Position.X;
            return;
        }
        if (!pointer.Held) return;
        float d = pointer.Position.X - mouseStartPos;
        var local = Transform.LocalPosition;
        float x = local.X + d / PixelsPerUnit * miniGameSlideMultiplier;
        if (x < platformLimits.MinValue) x = platformLimits.MinValue;
        if (x > platformLimits.MaxValue) x = platformLimits.MaxValue;
        Transform.LocalPosition = local with { X = x };
        mouseStartPos = pointer.Position.X;
        stations?.HeldSteer(d);
    }

    /// <summary>Scrolls the conveyor bands, and the slow zones more slowly, until the level end.</summary>
    public void PlatformTextureMovement()
    {
        if (isLevelEnd) return;
        float dt = World.Clock.Delta;
        Scroll(_bandRenderers, bandSpeed * dt);
        Scroll(_slowRenderers, 0.2f * dt);
    }

    private static void Scroll(List<Renderer?> renderers, float by)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null || !r.IsAlive) continue;
            var m = r.Material;
            var o = m.MainTextureOffset;
            m.MainTextureOffset = o with { X = o.X - by };
        }
    }

    /// <summary>The follower takes <see cref="playerSpeed"/>; writing the asset alone changes nothing.</summary>
    public void SetPlayerSpeed()
    {
        if (follower != null) follower.FollowSpeed = playerSpeed.Value;
    }

    /// <summary>Sets the run speed and hands it to the follower.</summary>
    public void SetRunSpeed(float speed)
    {
        playerSpeed.Value = speed;
        SetPlayerSpeed();
    }

    /// <summary>Stops or resumes following the track without losing the place on it.</summary>
    public void SetFollowing(bool on)
    {
        if (follower != null) follower.Follow = on;
    }

    public void ShowHand(bool on)
    {
        if (handModel != null) handModel.Visible = on;
        if (sleeveModel != null) sleeveModel.Visible = on;
    }

    private void StopOnTrack()
    {
        if (follower != null) follower.FollowSpeed = 0;
    }

    private void SetAnimatorOn(bool on)
    {
        if (anim != null && anim.Enabled != on) anim.Enabled = on;
    }

    // ---------------------------------------------------------------- knockback and the level end camera

    /// <summary>Pushes the player back: along the track by <paramref name="forceAmount"/> hundredths of it
    /// (never past the start), or by that many units of world z.</summary>
    public void KnockbackPlayer(float forceAmount, float time, bool isUsingSpline)
    {
        if (!isUsingSpline)
        {
            World.Tweens.MoveZ(Transform, Transform.Position.Z + forceAmount, time).OnComplete(static () => Log.Debug("Knockback done."));
            return;
        }
        if (follower == null) return;
        follower.FollowSpeed = 0;
        float p = follower.Percent;
        if (forceAmount >= MaxKnockbackForce)
        {
            Log.Debug("Too much force for knockback. Setting it to 25f.");
            forceAmount = MaxKnockbackForce;
        }
        _getTrackPosition ??= () => follower != null ? follower.Percent : 0;
        _setTrackPosition ??= v => { if (follower != null) follower.Percent = v; };
        _restoreSpeed ??= SetPlayerSpeed;
        World.Tweens.Float(_getTrackPosition, _setTrackPosition, StatRules.KnockbackTarget(p, forceAmount), time)
            .SetTarget(this).OnComplete(_restoreSpeed);
    }

    /// <summary>Turns the run camera to look down at the end wall; the bands stop scrolling.</summary>
    public void EndGameCamera()
    {
        isLevelEnd = true;
        if (!Exists(gameCamera)) return;
        var cam = gameCamera;
        World.Tweens.Vector3(() => cam.FollowOffset, v => cam.FollowOffset = v, EndCameraOffset, EndCameraSeconds).SetTarget(cam);
        World.Tweens.LocalRotate(cam.Transform, EndCameraEuler, EndCameraSeconds);
    }

    // ---------------------------------------------------------------- stations

    // Several of the player's colliders can touch one trigger in the same step; a trigger acts once.
    private void ChangeContact(SceneObject change)
    {
        if (change == _lastChange) return;
        _lastChange = change;
        if (stations == null) return;
        if (isPlayerHand) stations.EnterStation(change);
        else stations.LeaveStation(change);
    }

    // The station events are raised by the station visitor.
    internal static void RaiseMiniGame(SceneObject station) => Listeners.OnMiniGame.Raise(station);
    internal static void RaiseMiniGameEnded(SceneObject station) => Listeners.OnMiniGameEnded.Raise(station);
}
