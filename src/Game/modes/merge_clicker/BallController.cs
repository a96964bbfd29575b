using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Engine.Tweens;

namespace Glowline.Game.MergeClicker;

/// <summary>
/// One numbered ball of the merge clicker: it shows its level as a word and a colour, and hops in place
/// on its slot while the hop loop runs. The controller creates, moves and destroys balls.
/// </summary>
public sealed class BallController : Component
{
    public enum BallLevels
    {
        one = 0,
        two = 1,
        three = 2,
        four = 3,
        five = 4,
    }

    /// <summary>Number of levels; <see cref="BallLevels.five"/> is the highest.</summary>
    public const int LevelCount = 5;
    public const float HopHeight = 2f;

    // The level words, so showing a level builds no string.
    private static readonly string[] LevelWords = { "one", "two", "three", "four", "five" };

    public BallLevels ballLevel;
    public Label3D ballLevelText = null!;
    /// <summary>One material per level, indexed by the level's number.</summary>
    public Material[] ballMaterials = Array.Empty<Material>();
    public Tween ballMovement;
    public Vector3 movementStartPos;

    // Hops already counted by TakeLandings in the current hop loop.
    private int _landingsTaken;

    /// <summary>The word a ball of <paramref name="level"/> shows ("three" for level 2).</summary>
    public static string WordFor(BallLevels level) => LevelWords[Math.Clamp((int)level, 0, LevelCount - 1)];

    public void BallCreated(Vector3 _creationPos, BallLevels _ballLevel)
    {
        ballLevel = _ballLevel;
        int index = (int)_ballLevel;
        var renderer = Owner.GetComponentInChildren<Renderer>();
        if (renderer != null && index >= 0 && index < ballMaterials.Length && ballMaterials[index] != null)
            renderer.SharedMaterial = ballMaterials[index];
        if (ballLevelText != null) ballLevelText.Text = WordFor(_ballLevel);
        movementStartPos = _creationPos;
    }

    public void DestroyBall() => World.Destroy(Owner);

    /// <summary>Hops in place on the slot, one hop every <paramref name="speed"/> seconds, for ever.</summary>
    public void StartBallMovement(float speed)
    {
        StopBallMovement();
        ballMovement = World.Tweens.Jump(Transform, movementStartPos, HopHeight, 1, speed).SetLoops(-1, LoopKind.Restart);
        _landingsTaken = 0;
    }

    public void StopBallMovement()
    {
        if (ballMovement == default) return;
        ballMovement.Kill();
        ballMovement = default;
    }

    public BallLevels GetBallLevel() => ballLevel;

    public Vector3 GetBallMovementPos() => movementStartPos;

    public void IncreaseSpeed()
    {
        if (ballMovement != default) ballMovement.SetTimeScale(2);
    }

    public void DecreseSpeed()
    {
        if (ballMovement != default) ballMovement.SetTimeScale(1);
    }

    /// <summary>True while the hop loop runs (not while flying to the slot or to a merge).</summary>
    public bool IsHopping => ballMovement.IsActive;

    /// <summary>How many hops have landed since the last call (0 while not hopping).</summary>
    public int TakeLandings()
    {
        if (!ballMovement.IsActive) return 0;
        float duration = ballMovement.Duration;
        if (duration <= 0) return 0;
        // A whole number of rounds can read a hair short of it in floats.
        int landed = (int)(ballMovement.Elapsed / duration + 1e-4f);
        int fresh = landed - _landingsTaken;
        _landingsTaken = landed;
        return fresh > 0 ? fresh : 0;
    }
}
