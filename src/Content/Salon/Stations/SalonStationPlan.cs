using Glowline.Content.Runner;

namespace Glowline.Content.Salon.Stations;

/// <summary>
/// How a treatment station is cut into a level's track at each of its <see cref="RunnerLayout.StationCuts"/>:
/// a block with first the creams in the centre lane, then the machine with the customer's face;
/// everything after the cut moves back by the block's length. The stretch for the level manager's two
/// track pieces (<see cref="RunnerLayout.PieceCut"/>) is cut in the same way.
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

    /// <summary>The track z of each station block of <paramref name="layout"/>, after the cuts.</summary>
    public static float[] StationStarts(RunnerLayout layout)
    {
        var cuts = layout.StationCuts;
        var starts = new float[cuts.Count];
        for (int i = 0; i < cuts.Count; i++) starts[i] = cuts[i] + i * BlockLength + PieceShift(cuts[i], layout);
        return starts;
    }

    /// <summary><paramref name="layout"/> with room cut for its stations and its track pieces (the piece cut then names where that room starts).</summary>
    public static RunnerLayout Arrange(RunnerLayout layout)
    {
        var items = new List<TrackItem>(layout.Items.Count);
        foreach (var item in layout.Items) items.Add(item with { Z = Shifted(item.Z, layout) });
        // The pieces go in before a station cut at the same spot.
        float? pieces = layout.PieceCut is float p ? p + StationShift(p - 0.001f, layout.StationCuts) : null;
        return layout with { Items = items, WallZ = Shifted(layout.WallZ, layout), PieceCut = pieces };
    }

    private static float Shifted(float z, RunnerLayout layout) => z + StationShift(z, layout.StationCuts) + PieceShift(z, layout);

    private static float StationShift(float z, IReadOnlyList<float> cuts)
    {
        float shift = 0;
        for (int i = 0; i < cuts.Count; i++) if (z >= cuts[i]) shift += BlockLength;
        return shift;
    }

    private static float PieceShift(float z, RunnerLayout layout) =>
        layout.PieceCut is float p && z >= p ? RunnerPieces.StretchLength : 0;
}
