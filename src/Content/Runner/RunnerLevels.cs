using System.Globalization;
using Glowline.Engine;
using Glowline.Game.Framework;
using Glowline.Game.Runner;
using static Glowline.Content.Runner.GateOffer;

namespace Glowline.Content.Runner;

/// <summary>
/// The levels, easiest first, one entry per level scene: the track, where the salon cuts in its
/// treatment stations, and the end wall with one segment per tool stage. Lanes: left x = -1.1, centre 0,
/// right x = 1.1. Each pair offers one gate clearly better than the other; obstacles stand in one lane
/// so there is always a way round; each level's wall is a little harder than the last. From Level 2 on,
/// a stretch before the wall takes two track pieces strung in by the salon's level manager.
/// </summary>
/// <remarks>
/// The wall: segment k is the tool stage k wall (the razor's first, the face roller's last), played
/// together with every segment before it. Its rows and health are data, one <see cref="RunnerWall"/>
/// per level in data/walls.json ("RunnerLevel{n}Wall"), read when the level is built; obstacles of
/// later segments get extra health on top (<c>WallRules.SegmentBonus</c>). Tuned with the balance
/// report (tools/Balance): a player who buys upgrades unlocks a tool every one or two levels.
/// </remarks>
public static class RunnerLevels
{
    public const float Left = -1.1f, Centre = 0f, Right = 1.1f;

    // The table holds the tracks; each level's wall comes from its data asset.
    private static readonly IReadOnlyList<WallSegment> NoWall = Array.Empty<WallSegment>();

    public static readonly RunnerLayout[] All =
    {
        // Level 1: learn to steer. Two easy choices, one obstacle, a slow zone.
        new("First Run", WallZ: 100, new TrackItem[]
        {
            new Band(0, 30),
            new Coins(10, Centre, 3),
            new GatePair(22, FireRate(+3), Range(-2)),
            new Block(34, Left, 3),
            new Coins(40, Right, 3),
            new GatePair(50, Amount(-4), Amount(+4)),
            new Band(56, 24),
            new SlowZone(60, 6),
            new SingleGate(72, Centre, Range(+5)),
            new GatePair(84, FireRate(+2), Amount(+8)),
            new Coins(90, Centre, 4),
        }, NoWall) { StationCuts = new[] { 44f } },

        // Level 2: negative gates worth shooting up, obstacles in both outer lanes.
        new("Crossfire", WallZ: 120, new TrackItem[]
        {
            new Band(0, 20),
            new GatePair(18, Range(+3), FireRate(-2)),
            new Coins(26, Left, 4),
            new Block(36, Right, 4),
            new GatePair(46, Amount(+4), Amount(-6)),
            new SlowZone(56, 5),
            new Block(64, Left, 5),
            new Coins(66, Right, 3),
            new SingleGate(76, Right, FireRate(+3)),
            new Band(80, 30),
            new GatePair(92, Amount(-2), Amount(+10)),
            new Block(102, Centre, 6),
            new Coins(106, Left, 3),
        }, NoWall) { StationCuts = new[] { 30f, 70f }, PieceCut = 110 },

        // Level 3: slow zones before the choices.
        new("Slow Lane", WallZ: 135, new TrackItem[]
        {
            new Band(0, 25),
            new SlowZone(14, 6),
            new GatePair(24, FireRate(+3), Amount(-4)),
            new Block(34, Left, 5),
            new Block(34, Right, 5),
            new Coins(38, Centre, 4),
            new GatePair(50, Range(-3), Range(+4)),
            new SlowZone(60, 8),
            new SingleGate(72, Left, Amount(+6)),
            new Block(80, Right, 6),
            new Band(84, 30),
            new GatePair(96, Amount(+8), FireRate(-3)),
            new Coins(104, Right, 4),
            new Block(114, Centre, 7),
            new SingleGate(122, Right, FireRate(+2)),
        }, NoWall) { StationCuts = new[] { 43f, 109f }, PieceCut = 126 },

        // Level 4: a slalom of obstacles between the gates.
        new("Slalom", WallZ: 150, new TrackItem[]
        {
            new Band(0, 20),
            new GatePair(16, Amount(+4), Range(-4)),
            new Block(26, Right, 6),
            new Block(32, Left, 6),
            new Block(38, Right, 6),
            new Coins(42, Centre, 4),
            new GatePair(52, FireRate(-2), FireRate(+4)),
            new SlowZone(62, 6),
            new GatePair(74, Range(+5), Amount(-8)),
            new Block(84, Centre, 8),
            new Coins(88, Left, 3),
            new Coins(88, Right, 3),
            new Band(92, 30),
            new SingleGate(100, Centre, Amount(+8)),
            new GatePair(112, Amount(-4), FireRate(+3)),
            new Block(122, Left, 9),
            new Block(128, Right, 9),
            new Coins(134, Centre, 4),
        }, NoWall) { StationCuts = new[] { 46f, 91f, 140f }, PieceCut = 141 },

        // Level 5: everything at once.
        new("Grand Salon", WallZ: 170, new TrackItem[]
        {
            new Band(0, 25),
            new GatePair(16, FireRate(+3), Amount(-6)),
            new Block(26, Left, 7),
            new SlowZone(30, 5),
            new GatePair(42, Range(-5), Amount(+6)),
            new Block(52, Right, 8),
            new Block(52, Centre, 8),
            new Coins(56, Left, 4),
            new SingleGate(66, Left, FireRate(+2)),
            new Band(70, 30),
            new GatePair(82, Amount(+10), Range(-3)),
            new SlowZone(92, 6),
            new Block(104, Left, 10),
            new Coins(106, Right, 4),
            new GatePair(118, FireRate(-4), FireRate(+4)),
            new Block(130, Centre, 10),
            new SingleGate(140, Right, Amount(+8)),
            new Coins(148, Centre, 5),
            new Block(156, Right, 12),
        }, NoWall) { StationCuts = new[] { 60f, 110f, 160f }, PieceCut = 161 },
    };

    /// <summary>The layout of level scene <paramref name="number"/> (1-based) with its wall from
    /// <paramref name="library"/> (the shared data by default). There is one scene per entry, so a number
    /// past the table is a wrong scene list, not a level to improvise.</summary>
    public static RunnerLayout ForScene(int number, AssetLibrary? library = null) =>
        number >= 1 && number <= All.Length
            ? All[number - 1] with { Wall = Wall(number, library ?? AssetLibrary.Shared) }
            : throw new ArgumentOutOfRangeException(nameof(number), number, $"There are {All.Length} level scenes.");

    /// <summary>The name of the wall asset of level scene <paramref name="number"/>.</summary>
    public static string WallName(int number) => "RunnerLevel" + number.ToString(CultureInfo.InvariantCulture) + "Wall";

    private static List<WallSegment> Wall(int number, AssetLibrary library)
    {
        var data = library.Get<RunnerWall>(WallName(number));
        int n = data.SegmentCount;
        if (n != data.rows.Length || n != data.startHealth.Length || n != data.healthIncrease.Length)
            Log.Error($"Wall '{data.Name}': rows, startHealth and healthIncrease differ in length; the wall has the {n} segments they share.");
        var wall = new List<WallSegment>(n);
        for (int i = 0; i < n; i++)
        {
            if (data.rows[i] < 1)
            {
                Log.Error($"Wall '{data.Name}': segment {i + 1} has {data.rows[i]} rows; left out.");
                continue;
            }
            wall.Add(new WallSegment(data.rows[i], data.startHealth[i], data.healthIncrease[i],
                IncreaseOfIncrease: RunnerWall.At(data.increaseOfIncrease, i),
                Highscore: i == data.highscoreSegment));
        }
        return wall;
    }
}
