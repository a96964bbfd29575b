using Glowline.Game.Framework;

namespace Glowline.Game.Runner;

/// <summary>
/// One level's end wall as a designer tunes it (data/walls.json): entry i of each list belongs to wall
/// segment i, in track order. A segment has <see cref="rows"/> rows of three obstacles whose health
/// starts at <see cref="startHealth"/> and grows by <see cref="healthIncrease"/> a row, that step itself
/// growing by <see cref="increaseOfIncrease"/> a row (a shorter list counts the missing entries as 0); a
/// segment with no rows is reported and left out. <see cref="highscoreSegment"/> carries the
/// best-run sign.
/// </summary>
public sealed class RunnerWall : TunableAsset
{
    public int[] rows = Array.Empty<int>();
    public int[] startHealth = Array.Empty<int>();
    public int[] healthIncrease = Array.Empty<int>();
    public int[] increaseOfIncrease = Array.Empty<int>();
    public int highscoreSegment;

    /// <summary>How many segments the lists describe: those with rows, health and its step.</summary>
    public int SegmentCount => Math.Min(rows.Length, Math.Min(startHealth.Length, healthIncrease.Length));

    public static int At(int[] list, int i) => i < list.Length ? list[i] : 0;
}
