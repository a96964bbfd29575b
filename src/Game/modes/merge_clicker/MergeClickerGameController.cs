using System.Collections;
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Effects;
using Glowline.Engine.Tweens;
using Glowline.Game.Framework;
using static Glowline.Game.MergeClicker.BallController;

namespace Glowline.Game.MergeClicker;

/// <summary>
/// The merge clicker's game controller: ten slots in a row, balls bought onto them, pairs merged into
/// the next level, and a tap that doubles every hop for a while. Nothing here is saved: every run of a
/// level starts with an empty row.
/// </summary>
public class MergeClickerGameController : GameController
{
    public const int SlotCount = 10;
    public const float FlightSeconds = 0.5f;
    public const float SpeedUpSeconds = 2f;
    public static readonly Vector3 MergePoint = new(0, 1.5f, -3);

    public static new MergeClickerGameController? instance;

    /// <summary>After every ball creation and every completed merge.</summary>
    public static event Action? OnUpgradeButtonPressedCompleted;

    public SceneObject ballPrefab = null!;
    public List<SceneObject>[] ballsInGame = null!;
    public Stack<Vector3> availablePositions = null!;
    /// <summary>Seconds one hop takes.</summary>
    public float gameSpeed = 1f;
    public Sequence? screenPressedCoroutine;
    public AudioEvent? screenPressedSound;
    /// <summary>Pays for taps and hops; optional.</summary>
    public ClickerIncome? income;
    /// <summary>Sparks played at the merge point when a merge lands; optional.</summary>
    public ParticleEmitter? mergeEffect;

    protected override void OnCreate()
    {
        base.OnCreate();
        instance = this;
        ballsInGame = new List<SceneObject>[LevelCount];
        for (int i = 0; i < ballsInGame.Length; i++) ballsInGame[i] = new List<SceneObject>();
        // Pushed right to left, so the first ball bought stands at x = -2 and a freed slot is handed out next.
        availablePositions = new Stack<Vector3>(SlotCount);
        for (int i = 0; i < SlotCount; i++) availablePositions.Push(new Vector3(2.5f - 0.5f * i, 0.5f, 0));
    }

    /// <summary>The live merge clicker controller, or null (no merge clicker level loaded, or it was left).</summary>
    public static new MergeClickerGameController? Live => instance != null && instance.IsAlive ? instance : null;

    public void CreateBall(BallLevels ballLevel, float xPos, float yPos, float zPos)
    {
        if (availablePositions.Count == 0)
        {
            // The add button is off with a full row; a merge frees a slot before it asks for one.
            Log.Error($"No free slot for a new ball of level {WordFor(ballLevel)}; none created.");
            return;
        }
        if (ballLevel < BallLevels.one || ballLevel > BallLevels.five)
        {
            Log.Error($"Ball level {(int)ballLevel} does not exist; none created.");
            return;
        }
        var slot = availablePositions.Pop();
        var at = ballLevel == BallLevels.one ? slot : new Vector3(xPos, yPos, zPos);
        var ball = World.Instantiate(ballPrefab, at, Quaternion.Identity);
        ballsInGame[(int)ballLevel].Add(ball);
        var controller = ball.GetComponent<BallController>()!;
        controller.BallCreated(slot, ballLevel);
        if (ballLevel != BallLevels.one)
        {
            float speed = gameSpeed;
            World.Tweens.Move(ball.Transform, slot, FlightSeconds).SetEase(Ease.Linear)
                .OnComplete(() => controller.StartBallMovement(speed));
        }
        else controller.StartBallMovement(gameSpeed);
        OnUpgradeButtonPressedCompleted?.Invoke();
    }

    /// <summary>Merges the two oldest balls of the lowest level that has a pair; nothing without a pair.</summary>
    public void MergeBalls()
    {
        List<SceneObject>? pair = null;
        for (int level = (int)BallLevels.one; level <= (int)BallLevels.four; level++)
            if (ballsInGame[level].Count > 1) { pair = ballsInGame[level]; break; }
        if (pair == null) return;

        var first = pair[0].GetComponent<BallController>()!;
        var second = pair[1].GetComponent<BallController>()!;
        pair.RemoveRange(0, 2);
        first.StopBallMovement();
        second.StopBallMovement();

        var level0 = first.GetBallLevel();
        var tweens = World.Tweens;
        tweens.Move(first.Transform, MergePoint, FlightSeconds).SetEase(Ease.Linear);
        tweens.Move(second.Transform, MergePoint, FlightSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            availablePositions.Push(first.GetBallMovementPos());
            availablePositions.Push(second.GetBallMovementPos());
            first.DestroyBall();
            second.DestroyBall();
            if (Exists(mergeEffect)) mergeEffect!.Play();
            CreateBall(level0 + 1, MergePoint.X, MergePoint.Y, MergePoint.Z);
            OnUpgradeButtonPressedCompleted?.Invoke();
        });
    }

    public bool CanAddBall() => availablePositions.Count > 0;

    /// <summary>True when a level below five holds a pair.</summary>
    public bool CanMerge()
    {
        for (int level = (int)BallLevels.one; level <= (int)BallLevels.four; level++)
            if (ballsInGame[level].Count > 1) return true;
        return false;
    }

    public void OnScreenPressed()
    {
        Log.Info("Screen Pressed");
        if (screenPressedCoroutine != null)
        {
            StopSequence(screenPressedCoroutine);
            screenPressedCoroutine = null;
        }
        screenPressedCoroutine = StartSequence(SpeedUp());
        if (income != null) income.AddTap();
        if (screenPressedSound != null && Exists(audioSource)) screenPressedSound.Play(audioSource, this);
    }

    private IEnumerator SpeedUp()
    {
        ForEveryBall(static b => b.IncreaseSpeed());
        yield return Wait.Seconds(SpeedUpSeconds);
        ForEveryBall(static b => b.DecreseSpeed());
        screenPressedCoroutine = null;
    }

    private void ForEveryBall(Action<BallController> action)
    {
        for (int level = 0; level < ballsInGame.Length; level++)
        {
            var list = ballsInGame[level];
            for (int i = 0; i < list.Count; i++)
            {
                var ball = list[i].GetComponent<BallController>();
                if (ball != null) action(ball);
            }
        }
    }

    private static void ResetStatics() => instance = null;
}
