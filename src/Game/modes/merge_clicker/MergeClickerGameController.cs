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
/// the next level, and a tap that doubles every hop for a while. The row is saved as it changes (a
/// merge in flight counts as its two balls until it lands), so bought balls survive a quit; finishing
/// the level spends its row, and the next level starts with an empty one.
/// </summary>
public class MergeClickerGameController : GameController, IWired
{
    /// <summary>The references its builder must hand it.</summary>
    public void CheckWiring(Wiring check)
    {
        check.Require(ballPrefab, nameof(ballPrefab));
    }

    public const int SlotCount = 10;
    public const float FlightSeconds = 0.5f;
    public const float SpeedUpSeconds = 2f;
    public static readonly Vector3 MergePoint = new(0, 1.5f, -3);

    /// <summary>The running world's MergeClickerGameController, typed for the mode's components.</summary>
    public static new MergeClickerGameController? instance
    {
        get => Glowline.Engine.World.Ambient<ModeInstance>().Instance;
        set => Glowline.Engine.World.Ambient<ModeInstance>().Instance = value;
    }

    private sealed class ModeInstance { public MergeClickerGameController? Instance; }

    /// <summary>The saved row: how many balls of each level, lowest first ("3,1,0,0,0").</summary>
    public const string RowKey = "ClickerRow";

    /// <summary>After every ball creation and every completed merge.</summary>
    public static event Action? OnUpgradeButtonPressedCompleted { add => Listeners.OnUpgradeButtonPressedCompleted.Add(value); remove => Listeners.OnUpgradeButtonPressedCompleted.Remove(value); }
    // The events' handlers belong to the running world, so worlds side by side never share them.
    private static MergeClickerGameControllerListeners Listeners => Glowline.Engine.World.Ambient<MergeClickerGameControllerListeners>();
    private sealed class MergeClickerGameControllerListeners { public readonly GameEvent OnUpgradeButtonPressedCompleted = new(); }

    public SceneObject ballPrefab = null!;
    public List<SceneObject>[] ballsInGame = null!;
    public Stack<Vector3> availablePositions = null!;
    /// <summary>Seconds one hop takes.</summary>
    public float gameSpeed = 1f;
    /// <summary>Seconds the hops stay fast after a tap.</summary>
    public float speedUpSeconds = SpeedUpSeconds;
    public Sequence? screenPressedCoroutine;
    public AudioEvent? screenPressedSound;
    /// <summary>Pays for taps and hops; optional.</summary>
    public ClickerIncome? income;
    /// <summary>Sparks played at the merge point when a merge lands; optional.</summary>
    public ParticleEmitter? mergeEffect;

    // Balls of each level flying to a merge: off the row, still saved until the merged ball is made.
    private readonly int[] _merging = new int[LevelCount];
    private readonly int[] _rowCounts = new int[LevelCount];
    private Action? _spendRow;
    // Balls merged away wait here, hidden, for the next ball bought or merged: neither a purchase nor a
    // merge copies the prefab in play. The row holds ten, so ten are made when the level is built.
    private readonly List<SceneObject> _spareBalls = new(SlotCount);

    protected override void OnCreate()
    {
        base.OnCreate();
        instance = this;
        ballsInGame = new List<SceneObject>[LevelCount];
        for (int i = 0; i < ballsInGame.Length; i++) ballsInGame[i] = new List<SceneObject>();
        // Pushed right to left, so the first ball bought stands at x = -2 and a freed slot is handed out next.
        availablePositions = new Stack<Vector3>(SlotCount);
        for (int i = 0; i < SlotCount; i++) availablePositions.Push(new Vector3(2.5f - 0.5f * i, 0.5f, 0));
        _spendRow ??= SpendRow;
        OnLevelCompleted += _spendRow;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_spendRow != null) OnLevelCompleted -= _spendRow;
    }

    protected override void OnStart()
    {
        PrepareBalls();
        RestoreRow();
    }

    private void PrepareBalls()
    {
        for (int i = _spareBalls.Count; i < SlotCount; i++)
        {
            var ball = World.Instantiate(ballPrefab, ballPrefab.Transform.Position, Quaternion.Identity);
            ball.SetActive(false);
            _spareBalls.Add(ball);
        }
    }

    private SceneObject TakeBall(Vector3 at)
    {
        for (int i = _spareBalls.Count - 1; i >= 0; i--)
        {
            var ball = _spareBalls[i];
            _spareBalls.RemoveAt(i);
            if (!ball.IsAlive) continue;
            ball.Transform.Position = at;
            ball.Transform.Rotation = Quaternion.Identity;
            ball.SetActive(true);
            return ball;
        }
        return World.Instantiate(ballPrefab, at, Quaternion.Identity);
    }

    private void PutBallAway(BallController ball)
    {
        ball.StopBallMovement();
        World.Tweens.KillAll(ball.Owner);
        ball.Owner.SetActive(false);
        _spareBalls.Add(ball.Owner);
    }

    /// <summary>Puts the saved balls back on the row, each straight onto its slot.</summary>
    private void RestoreRow()
    {
        var text = Data.Store.GetString(RowKey, "");
        if (text.Length == 0) return;
        var parts = text.Split(',');
        int total = 0;
        var counts = new int[LevelCount];
        bool bad = parts.Length != LevelCount;
        for (int i = 0; i < parts.Length && !bad; i++)
        {
            bad = !int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out counts[i]);
            total += counts[i];
        }
        if (bad || total > SlotCount)
        {
            Log.Error($"The saved merge clicker row '{text}' cannot be read; the row starts empty.");
            Data.Store.DeleteKey(RowKey);
            return;
        }
        for (int level = 0; level < LevelCount; level++)
            for (int k = 0; k < counts[level]; k++) PlaceBall((BallLevels)level, null);
        SaveRow();
    }

    /// <summary>Writes the row as it stands, with the balls of merges in flight.</summary>
    private void SaveRow()
    {
        var counts = _rowCounts;
        for (int level = 0; level < LevelCount; level++) counts[level] = ballsInGame[level].Count + _merging[level];
        var store = Data.Store;
        store.SetString(RowKey, RowText(counts));
        store.Save();
    }

    // The saved row's text built in place: the store keeps the string, nothing else is made for it.
    private static string RowText(int[] counts)
    {
        int length = counts.Length - 1;
        for (int i = 0; i < counts.Length; i++) length += Digits(counts[i]);
        return string.Create(length, counts, static (span, c) =>
        {
            int at = 0;
            for (int i = 0; i < c.Length; i++)
            {
                if (i > 0) span[at++] = ',';
                c[i].TryFormat(span[at..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
                at += written;
            }
        });
    }

    private static int Digits(int n)
    {
        int digits = n < 0 ? 2 : 1;
        for (n = Math.Abs(n); n >= 10; n /= 10) digits++;
        return digits;
    }

    /// <summary>The level is won with this row: the next level starts afresh.</summary>
    private void SpendRow() => Data.Store.DeleteKey(RowKey);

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
        PlaceBall(ballLevel, ballLevel == BallLevels.one ? null : new Vector3(xPos, yPos, zPos));
        SaveRow();
        Listeners.OnUpgradeButtonPressedCompleted.Raise();
    }

    /// <summary>A ball on the next free slot, flying in from <paramref name="from"/> or standing there at once.</summary>
    private void PlaceBall(BallLevels ballLevel, Vector3? from)
    {
        var slot = availablePositions.Pop();
        var ball = TakeBall(from ?? slot);
        ballsInGame[(int)ballLevel].Add(ball);
        var controller = ball.GetComponent<BallController>()!;
        controller.BallCreated(slot, ballLevel);
        if (from.HasValue)
        {
            float speed = gameSpeed;
            World.Tweens.Move(ball.Transform, slot, FlightSeconds).SetEase(Ease.Linear)
                .OnComplete(() => controller.StartBallMovement(speed));
        }
        else controller.StartBallMovement(gameSpeed);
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
        var level0 = first.GetBallLevel();
        _merging[(int)level0] += 2;
        first.StopBallMovement();
        second.StopBallMovement();

        var tweens = World.Tweens;
        tweens.Move(first.Transform, MergePoint, FlightSeconds).SetEase(Ease.Linear);
        tweens.Move(second.Transform, MergePoint, FlightSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            availablePositions.Push(first.GetBallMovementPos());
            availablePositions.Push(second.GetBallMovementPos());
            PutBallAway(first);
            PutBallAway(second);
            if (Exists(mergeEffect)) mergeEffect!.Play();
            _merging[(int)level0] -= 2;
            CreateBall(level0 + 1, MergePoint.X, MergePoint.Y, MergePoint.Z);
            Listeners.OnUpgradeButtonPressedCompleted.Raise();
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
        Log.Debug("Screen Pressed");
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
        yield return Wait.Seconds(speedUpSeconds);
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
}
