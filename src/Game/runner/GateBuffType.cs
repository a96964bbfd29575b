namespace Glowline.Game.Runner;

/// <summary>The shooting stat a gate changes.</summary>
public enum GateBuffType
{
    Speed = 0,
    Amount = 1,
    Range = 2,
    FireRate = 3,
}
