using System.Numerics;
using static Glowline.Content.Idle.IdleKinds;

namespace Glowline.Content.Idle;

/// <summary>A collection zone of a layout: the kind it produces, where, and how many items its pile holds.</summary>
public sealed record CollectSpot(string Kind, Vector3 Position, int PileCapacity);

/// <summary>One thing a construction site needs.</summary>
public sealed record Need(string Kind, int Count);

/// <summary>A construction site of a layout: its name on the sign, where it stands, what it needs, what finishing it pays.</summary>
public sealed record SiteSpot(string Name, Vector3 Position, Need[] Needs, float Reward);

/// <summary>
/// One idle level: the fenced ground (width along x, depth along z, centred on the origin), where the
/// character starts, how many items it can carry, and the zones. Sites stand with their need lines
/// towards the camera (−z) and their pad and building behind.
/// </summary>
public sealed record IdleLayout(string Title, Vector2 Ground, Vector3 PlayerStart, float CarryCapacity, CollectSpot[] Zones, SiteSpot[] Sites)
{
    public int TotalNeed
    {
        get
        {
            int sum = 0;
            foreach (var site in Sites) foreach (var need in site.Needs) sum += need.Count;
            return sum;
        }
    }
}

/// <summary>
/// The idle mode's levels, from a first hut that teaches the loop (one kind, two trips) to a small
/// town of four sites and four kinds. Each level adds a site or a kind and asks for more items; the
/// carry capacity grows more slowly than the needs, so later levels take more trips.
/// </summary>
public static class IdleLevels
{
    public static readonly IdleLayout[] All =
    {
        new("Hut", new Vector2(12, 16), new Vector3(0, 0, -5), 5,
            new[] { new CollectSpot(Wood, new Vector3(-3, 0, 0), 8) },
            new[] { new SiteSpot("HUT", new Vector3(3, 0, 1), new[] { new Need(Wood, 8) }, Reward: 40) }),

        new("Well and Workshop", new Vector2(14, 18), new Vector3(0, 0, -6), 6,
            new[]
            {
                new CollectSpot(Wood, new Vector3(-4, 0, -2), 8),
                new CollectSpot(Stone, new Vector3(4, 0, -2), 8),
            },
            new[]
            {
                new SiteSpot("WELL", new Vector3(-3.5f, 0, 3), new[] { new Need(Stone, 6) }, Reward: 30),
                new SiteSpot("WORKSHOP", new Vector3(3.5f, 0, 3), new[] { new Need(Wood, 6), new Need(Stone, 4) }, Reward: 50),
            }),

        new("Village", new Vector2(16, 22), new Vector3(0, 0, -8), 8,
            new[]
            {
                new CollectSpot(Wood, new Vector3(-5, 0, -4), 10),
                new CollectSpot(Stone, new Vector3(0, 0, -4), 10),
                new CollectSpot(Glass, new Vector3(5, 0, -4), 10),
            },
            new[]
            {
                new SiteSpot("HOUSE", new Vector3(-5, 0, 2), new[] { new Need(Wood, 8), new Need(Stone, 6) }, Reward: 70),
                new SiteSpot("TOWER", new Vector3(0, 0, 4), new[] { new Need(Stone, 8), new Need(Glass, 4) }, Reward: 60),
                new SiteSpot("GREENHOUSE", new Vector3(5, 0, 2), new[] { new Need(Wood, 4), new Need(Glass, 8) }, Reward: 60),
            }),

        new("Town", new Vector2(18, 26), new Vector3(0, 0, -10), 8,
            new[]
            {
                new CollectSpot(Wood, new Vector3(-6, 0, -6), 10),
                new CollectSpot(Stone, new Vector3(-2, 0, -6), 10),
                new CollectSpot(Brick, new Vector3(2, 0, -6), 10),
                new CollectSpot(Glass, new Vector3(6, 0, -6), 10),
            },
            new[]
            {
                new SiteSpot("BAKERY", new Vector3(-6, 0, -0.5f), new[] { new Need(Brick, 8), new Need(Wood, 6) }, Reward: 70),
                new SiteSpot("SCHOOL", new Vector3(6, 0, -0.5f), new[] { new Need(Brick, 10), new Need(Glass, 6) }, Reward: 80),
                new SiteSpot("MILL", new Vector3(-2.5f, 0, 6.5f), new[] { new Need(Wood, 10), new Need(Stone, 6) }, Reward: 80),
                new SiteSpot("TOWN HALL", new Vector3(2.5f, 0, 6.5f), new[] { new Need(Stone, 10), new Need(Brick, 6), new Need(Glass, 6) }, Reward: 110),
            }),
    };

    public static int Count => All.Length;

    /// <summary>The layout of scene "Level n" (n from 1); numbers outside the list wrap around.</summary>
    public static IdleLayout ForScene(int number) => All[((number - 1) % All.Length + All.Length) % All.Length];
}
