namespace Glowline.Game.Runner;

/// <summary>The tags the runner's scenes must use: each names what a trigger is to the player or a projectile.</summary>
public static class RunnerTags
{
    public const string Player = "Player";
    public const string Collectable = "Collectable";
    public const string Obstacle = "Obstacle";
    public const string Gate = "Gate";
    public const string Change = "Change";
    public const string EndShoot = "EndShoot";
    public const string Face = "Face";
    public const string Slow = "Slow";
    public const string NewToolUnlocked = "NewToolUnlocked";
    public const string EndGameCamera = "EndGameCamera";
    public const string Cream = "Cream";
    public const string LevelEndObject = "LevelEndObject";
    public const string Highscore = "Highscore";
}
