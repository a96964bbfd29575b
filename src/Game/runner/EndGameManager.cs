using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;

namespace Glowline.Game.Runner;

/// <summary>
/// Lays out one wall segment of the level end: rows of three obstacles (every N-th row one big one)
/// with rising health, an optional prize after the last row, and a highscore sign that marks the
/// furthest row any run has reached.
/// </summary>
/// <remarks>
/// The content builds each segment with <see cref="CreateLevelEnd"/> while it builds the level scene,
/// so a designer retunes a wall by its numbers alone. The sign moves when the player stops at the wall.
/// </remarks>
public sealed class EndGameManager : Component
{
    public const float PrizeGap = 10;

    public SceneObject? obstaclePrefab;
    public SceneObject? bigObstaclePrefab;
    public SceneObject? bigPrizePrefab;
    public int obstacleStartHealth = 5;
    public int obstacleHealthIncrease = 2;
    public int obstacleHealthIncreaseOfIncrease = 1;
    public int bigObstacleExtraHealth = 10;
    public float obstacleXAmount = 1.5f;
    public float obstacleZAmount = 3;
    public int bigObstacleAppearanceNumber;
    public bool showBigPrize;
    public int obstacleLength = 5;
    public bool useHighscorePost;
    /// <summary>Where this segment stands in the wall, counted from the track start.</summary>
    public int segmentIndex;
    public bool lastSegment;
    /// <summary>The money piece each obstacle of the rows carries and drops when it breaks.</summary>
    public SceneObject? moneyTemplate;
    public SceneObject? highscoreSign;
    public Label3D? highscoreText;
    private bool setHighscoreCalled;
    private float highscoreZ;

    private Action<SceneObject>? _onLevelEnd;

    private readonly List<ObstacleController> _obstacles = new();
    private SceneObject? _prize;

    public float HighscoreZ => highscoreZ;
    /// <summary>The obstacles of the rows, in the order they were laid out (row by row, left to right).</summary>
    public IReadOnlyList<ObstacleController> Obstacles => _obstacles;

    protected override void OnEnabled()
    {
        _onLevelEnd ??= PlayerReachedWall;
        PlayerController.OnLevelEnd += _onLevelEnd;
    }

    protected override void OnDisabled()
    {
        if (_onLevelEnd != null) PlayerController.OnLevelEnd -= _onLevelEnd;
    }

    // The run stopped at this obstacle of the wall: that row is how far it got.
    private void PlayerReachedWall(SceneObject obstacle) => SetHighscorePosition(obstacle.Transform.Position.Z);

    /// <summary>Clears what an earlier build left and builds the segment's rows, prize and sign.</summary>
    public void CreateLevelEnd()
    {
        ClearBuiltChildren();
        if (obstaclePrefab == null)
        {
            Log.Error("You did not assign obstaclePrefab. Cannot create level end.");
            return;
        }
        float z = 0;
        for (int i = 0; i < obstacleLength; i++)
        {
            int h = WallRules.RowHealth(i, obstacleStartHealth, obstacleHealthIncrease, obstacleHealthIncreaseOfIncrease);
            if (bigObstaclePrefab != null && WallRules.IsBigRow(i, bigObstacleAppearanceNumber))
                Spawn(bigObstaclePrefab, new Vector3(0, 0, z), h + bigObstacleExtraHealth);
            else
            {
                Spawn(obstaclePrefab, new Vector3(-obstacleXAmount, 0, z), h);
                Spawn(obstaclePrefab, new Vector3(0, 0, z), h);
                Spawn(obstaclePrefab, new Vector3(obstacleXAmount, 0, z), h);
            }
            z += obstacleZAmount;
        }
        if (bigPrizePrefab != null && showBigPrize)
        {
            var prize = _prize = World.Instantiate(bigPrizePrefab, Owner);
            prize.Transform.LocalPosition = new Vector3(0, 0, obstacleLength * obstacleZAmount + PrizeGap);
        }
        if (useHighscorePost && highscoreSign != null)
        {
            highscoreSign.SetActive(true);
            highscoreZ = Data.Store.GetFloat(Data.HighscoreZPos, 0);
            var p = highscoreSign.Transform.LocalPosition;
            highscoreSign.Transform.LocalPosition = p with { Z = highscoreZ };
            RefreshHighscoreText();
        }
        else highscoreSign?.SetActive(false);
    }

    // Rows and prize of an earlier build go, so building twice never doubles the rows; what the
    // content added to the segment (its marker, the highscore sign) stays.
    private void ClearBuiltChildren()
    {
        // Taken down last-made first, which keeps the order the world holds (and draws) its objects in.
        if (_prize != null) Remove(_prize);
        _prize = null;
        for (int i = _obstacles.Count - 1; i >= 0; i--) Remove(_obstacles[i].Owner);
        _obstacles.Clear();
    }

    // Detached at once so the rebuilt rows take the freed child positions this same frame.
    private void Remove(SceneObject built)
    {
        built.Transform.SetParent(null, keepWorld: false);
        World.Destroy(built);
    }

    private void Spawn(SceneObject template, Vector3 localPosition, int health)
    {
        var o = World.Instantiate(template, Owner);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = Quaternion.Identity;
        var obstacle = o.GetComponent<ObstacleController>();
        if (obstacle == null) return;
        obstacle.ChangeHealth(health);
        _obstacles.Add(obstacle);
    }

    /// <summary>Moves the highscore sign forward to <paramref name="zPos"/> (world) when that beats it; once per level.</summary>
    public void SetHighscorePosition(float zPos)
    {
        if (!useHighscorePost || setHighscoreCalled || highscoreSign == null) return;
        setHighscoreCalled = true;
        var sign = highscoreSign.Transform;
        if (zPos <= sign.Position.Z) return;
        World.Tweens.MoveZ(sign, zPos, 0.4f).OnComplete(() =>
        {
            highscoreZ = sign.LocalPosition.Z;
            Data.Store.SetFloat(Data.HighscoreZPos, highscoreZ);
            RefreshHighscoreText();
        });
    }

    private void RefreshHighscoreText()
    {
        if (highscoreText != null) highscoreText.Text = NumberText.Of((int)highscoreZ);
    }
}
