using Glowline.Game.Runner;

namespace Glowline.Content.Runner;

/// <summary>One gate's stat and signed amount.</summary>
public readonly record struct GateOffer(GateBuffType Type, float Value)
{
    public static GateOffer FireRate(float amount) => new(GateBuffType.FireRate, amount);
    public static GateOffer Range(float amount) => new(GateBuffType.Range, amount);
    public static GateOffer Amount(float amount) => new(GateBuffType.Amount, amount);
    public static GateOffer Speed(float amount) => new(GateBuffType.Speed, amount);
}

/// <summary>Something placed along the track, at <see cref="Z"/> units from its start.</summary>
public abstract record TrackItem(float Z);

/// <summary>A conveyor band: the track surface scrolls under the hand.</summary>
public sealed record Band(float Z, float Length) : TrackItem(Z);

/// <summary>A slow zone (tag "Slow"): the hand crawls at speed 3 while on it.</summary>
public sealed record SlowZone(float Z, float Length) : TrackItem(Z);

/// <summary>Two gates side by side; the player can take one. The better one is the one of higher amount.</summary>
public sealed record GatePair(float Z, GateOffer Left, GateOffer Right) : TrackItem(Z);

/// <summary>A gate alone, at sideways offset <see cref="X"/>.</summary>
public sealed record SingleGate(float Z, float X, GateOffer Gate) : TrackItem(Z);

/// <summary>A track obstacle: the hand bumps into it and is knocked back until it breaks.</summary>
public sealed record Block(float Z, float X, int Health) : TrackItem(Z);

/// <summary>A line of <see cref="Count"/> money pickups, one unit apart, at offset <see cref="X"/>.</summary>
public sealed record Coins(float Z, float X, int Count = 3) : TrackItem(Z);

/// <summary>One segment of the end wall, laid out by the level-end builder.</summary>
public sealed record WallSegment(
    int Rows,
    int StartHealth,
    int HealthIncrease,
    int IncreaseOfIncrease = 0,
    int BigEvery = 0,
    int BigExtraHealth = 20,
    bool Highscore = false);

/// <summary>
/// A whole runner level: what stands along the track and the end wall after it. The track runs from
/// z = 0 to the end of the wall; the camera turns to the wall <see cref="CameraLead"/> units before it.
/// </summary>
public sealed record RunnerLayout(string Title, float WallZ, IReadOnlyList<TrackItem> Items, IReadOnlyList<WallSegment> Wall)
{
    /// <summary>Distance between two rows of the wall.</summary>
    public float RowSpacing { get; init; } = 3f;
    /// <summary>Sideways spacing of the three obstacles of a row (the wall spreads them one unit further).</summary>
    public float RowSpread { get; init; } = 1.3f;
    /// <summary>Space between two wall segments.</summary>
    public float SegmentGap { get; init; } = 4f;
    /// <summary>Money of each pickup on the track and of each piece an end-wall obstacle drops.</summary>
    public float CoinValue { get; init; } = 5f;
    public float CameraLead { get; init; } = 8f;
    /// <summary>Texture scroll speed of the bands.</summary>
    public float BandSpeed { get; init; } = 0.6f;
    /// <summary>Free spots on the track, in this layout's own z, where a mode that has stations beside the
    /// track cuts one in (the salon's treatment stations); a plain runner ignores them.</summary>
    public IReadOnlyList<float> StationCuts { get; init; } = Array.Empty<float>();
    /// <summary>A free spot, in this layout's own z, where the salon's level manager strings in two
    /// <see cref="RunnerPieces"/> (<see cref="RunnerPieces.StretchLength"/> long); null for none.</summary>
    public float? PieceCut { get; init; }

    public float SegmentLength(WallSegment s) => s.Rows * RowSpacing + SegmentGap;

    /// <summary>Where the prize stands, past the last row of the last segment; the track ends just after it.</summary>
    public float PrizeZ => WallEndZ - SegmentGap + EndGameManager.PrizeGap;

    /// <summary>Where the wall ends: past its last row, the prize stands.</summary>
    public float WallEndZ
    {
        get
        {
            float z = WallZ;
            for (int i = 0; i < Wall.Count; i++) z += SegmentLength(Wall[i]);
            return z;
        }
    }
}
