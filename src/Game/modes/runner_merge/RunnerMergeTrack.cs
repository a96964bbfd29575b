using Glowline.Game.Framework;

namespace Glowline.Game.RunnerMerge;

/// <summary>
/// One run of the runner merge mode as a designer tunes it (data/runner_merge): its length to the finish,
/// what a coin is worth, the rows of walls and the lines of coins. Entry i of each pair of lists belongs
/// together: a row of walls at <see cref="wallRows"/>[i] blocks the lanes of <see cref="wallLanes"/>[i],
/// and a line of <see cref="coinCounts"/>[i] coins, one per unit, starts at <see cref="coinLines"/>[i]
/// in the lanes of <see cref="coinLanes"/>[i]. Lanes are letters: L left, M middle, R right.
/// </summary>
public sealed class RunnerMergeTrack : TunableAsset
{
    /// <summary>Track units from the start line to the finish.</summary>
    public float length = 48;
    public float coinValue = 5;
    public float[] wallRows = Array.Empty<float>();
    public string[] wallLanes = Array.Empty<string>();
    public float[] coinLines = Array.Empty<float>();
    public string[] coinLanes = Array.Empty<string>();
    public int[] coinCounts = Array.Empty<int>();

    public const string LaneLetters = "LMR";

    /// <summary>
    /// The lanes named by <paramref name="letters"/> (-1 left, 0 middle, 1 right), in the order written;
    /// a letter that names no lane is reported with the asset named and left out.
    /// </summary>
    public int[] LanesOf(string? letters)
    {
        var lanes = new List<int>(3);
        foreach (char c in letters ?? "")
        {
            int lane = LaneLetters.IndexOf(char.ToUpperInvariant(c));
            if (lane < 0)
            {
                if (!char.IsWhiteSpace(c)) Engine.Log.Error($"Runner merge track '{Name}': '{c}' in \"{letters}\" is not a lane (L, M or R); left out.");
                continue;
            }
            if (!lanes.Contains(lane - 1)) lanes.Add(lane - 1);
        }
        return lanes.ToArray();
    }
}
