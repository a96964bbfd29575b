namespace Glowline.Game.Runner;

/// <summary>
/// A "Cream"-tagged thing on the track that projectiles hit besides walls and gates; the game that puts
/// it there says what a hit does.
/// </summary>
public interface IShotTarget
{
    void TakeShot(int hitAmount);
}
