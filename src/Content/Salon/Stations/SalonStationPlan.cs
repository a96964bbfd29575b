using Glowline.Content.Runner;

namespace Glowline.Content.Salon.Stations;

/// <summary>
/// Where the treatment stations stand on each salon level. A station block is cut into the runner's
/// track at a free spot: first the creams in the centre lane, then the machine with the customer's
/// face; everything after the cut moves back by the block's length.
/// </summary>
public static class SalonStationPlan
{
    /// <summary>Length of a station block along the track.</summary>
    public const float BlockLength = 34;
    /// <summary>Where the creams stand in a block, and how far apart.</summary>
    public const float FirstCream = 4, CreamSpacing = 3;
    public const int CreamsPerStation = 3;
    /// <summary>Where the machine's entry trigger stands in a block.</summary>
    public const float MachineStart = 18;

    // Cut points in each level's own coordinates, chosen between its items, easiest first: one station
    // on the first level, then two, then three.
    private static readonly float[][] Cuts =
    {
        new[] { 44f },
        new[] { 30f, 70f },
        new[] { 43f, 109f },
        new[] { 46f, 91f, 140f },
        new[] { 60f, 110f, 160f },
    };

    /// <summary>The track z of each station block of scene <paramref name="number"/>, after the cuts.</summary>
    public static float[] StationStarts(int number)
    {
        var cuts = Cuts[Math.Clamp(number, 1, Cuts.Length) - 1];
        var starts = new float[cuts.Length];
        for (int i = 0; i < cuts.Length; i++) starts[i] = cuts[i] + i * BlockLength;
        return starts;
    }

    /// <summary>The runner layout of scene <paramref name="number"/> with room cut for its stations.</summary>
    public static RunnerLayout Arrange(RunnerLayout layout, int number)
    {
        var cuts = Cuts[Math.Clamp(number, 1, Cuts.Length) - 1];
        var items = new List<TrackItem>(layout.Items.Count);
        foreach (var item in layout.Items) items.Add(item with { Z = Shifted(item.Z, cuts) });
        return layout with { Items = items, WallZ = Shifted(layout.WallZ, cuts) };
    }

    private static float Shifted(float z, float[] cuts)
    {
        float shift = 0;
        for (int i = 0; i < cuts.Length; i++) if (z >= cuts[i]) shift += BlockLength;
        return z + shift;
    }
}
