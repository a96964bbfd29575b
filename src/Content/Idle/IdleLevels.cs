using System.Numerics;
using Glowline.Game.Framework;
using Glowline.Game.Modes;
using static Glowline.Content.Idle.IdleKinds;

namespace Glowline.Content.Idle;

/// <summary>A collection zone of a layout: the kind it produces, where, and how many items its pile holds.</summary>
public sealed record CollectSpot(string Kind, Vector3 Position)
{
    public int PileCapacity { get; init; }
}

/// <summary>One thing a construction site needs.</summary>
public sealed record Need(string Kind)
{
    public int Count { get; init; }
}

/// <summary>A construction site of a layout: its name on the sign, where it stands, what it needs, what finishing it pays.</summary>
public sealed record SiteSpot(string Name, Vector3 Position, Need[] Needs)
{
    public float Reward { get; init; }
}

/// <summary>
/// One idle level: the fenced ground (width along x, depth along z, centred on the origin), where the
/// character starts, and the zones. Sites stand with their need lines towards the camera (−z) and
/// their pad and building behind. Where things stand is laid out here; the title and the numbers a
/// designer balances (carry and pile capacities, needs, rewards) come from data/idle, see <see cref="IdleLevels.Tuned"/>.
/// </summary>
public sealed record IdleLayout(Vector2 Ground, Vector3 PlayerStart, CollectSpot[] Zones, SiteSpot[] Sites)
{
    public string Title { get; init; } = "";
    public float CarryCapacity { get; init; }
    /// <summary>How far back the follow camera stands, as a share of its usual distance: a wider level
    /// stands it further back, so the whole level shows below the HUD when play starts.</summary>
    public float CameraDistance { get; init; } = 1;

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
/// town of four sites and four kinds. Each level adds a site or a kind; its data asks for more items
/// and lets the carry capacity grow more slowly than the needs, so later levels take more trips.
/// </summary>
public static class IdleLevels
{
    public static readonly IdleLayout[] All =
    {
        new(new Vector2(12, 16), new Vector3(0, 0, -5),
            new[] { Zone(Wood, -3, 0) },
            new[] { Site("HUT", 3, 1, Wood) }),

        new(new Vector2(14, 18), new Vector3(0, 0, -6),
            new[] { Zone(Wood, -4, -2), Zone(Stone, 4, -2) },
            new[] { Site("WELL", -3.5f, 3, Stone), Site("WORKSHOP", 3.5f, 3, Wood, Stone) }),

        new(new Vector2(16, 22), new Vector3(0, 0, -8),
            new[] { Zone(Wood, -5, -4), Zone(Stone, 0, -4), Zone(Glass, 5, -4) },
            new[] { Site("HOUSE", -5, 2, Wood, Stone), Site("TOWER", 0, 4, Stone, Glass), Site("GREENHOUSE", 5, 2, Wood, Glass) })
        { CameraDistance = 1.1f },

        new(new Vector2(18, 26), new Vector3(0, 0, -10),
            new[] { Zone(Wood, -6, -6), Zone(Stone, -2, -6), Zone(Brick, 2, -6), Zone(Glass, 6, -6) },
            new[]
            {
                Site("BAKERY", -6, -0.5f, Brick, Wood), Site("SCHOOL", 6, -0.5f, Brick, Glass),
                Site("MILL", -2.5f, 6.5f, Wood, Stone), Site("TOWN HALL", 2.5f, 6.5f, Stone, Brick, Glass),
            })
        { CameraDistance = 1.3f },
    };

    public static int Count => All.Length;

    /// <summary>The layout of scene "Level n" (n from 1), numbers not yet filled in; numbers outside the list wrap around.</summary>
    public static IdleLayout ForScene(int number) => All[Index(number)];

    /// <summary>
    /// The layout of scene "Level n" with its title and numbers from the level's data assets:
    /// "IdleLevel{n}Title", "…CarryCapacity", "…PileCapacities" (one per zone, in layout order),
    /// "…SiteNeeds" (each site's needs in turn) and "…SiteRewards" (one per site). A missing entry
    /// is reported and counts as 1 (a reward as 0), so a short list still gives a playable level.
    /// </summary>
    public static IdleLayout Tuned(int number, AssetLibrary library)
    {
        var plan = ForScene(number);
        string prefix = AssetPrefix(number);
        var piles = library.Get<IntListVariable>(prefix + "PileCapacities");
        var needs = library.Get<IntListVariable>(prefix + "SiteNeeds");
        var rewards = library.Get<FloatListVariable>(prefix + "SiteRewards");

        var zones = new CollectSpot[plan.Zones.Length];
        for (int i = 0; i < zones.Length; i++) zones[i] = plan.Zones[i] with { PileCapacity = DataRows.Entry(piles, i, 1) };
        var sites = new SiteSpot[plan.Sites.Length];
        int needIndex = 0;
        for (int i = 0; i < sites.Length; i++)
        {
            var site = plan.Sites[i];
            var tuned = new Need[site.Needs.Length];
            for (int k = 0; k < tuned.Length; k++) tuned[k] = site.Needs[k] with { Count = DataRows.Entry(needs, needIndex++, 1) };
            sites[i] = site with { Needs = tuned, Reward = DataRows.Entry(rewards, i, 0f) };
        }
        return plan with
        {
            Title = library.Get<StringVariable>(prefix + "Title").Value,
            CarryCapacity = library.Get<IntVariable>(prefix + "CarryCapacity").Value,
            Zones = zones,
            Sites = sites,
        };
    }

    /// <summary>The start of the names of a level's data assets: "IdleLevel1" for scene "Level 1" (wrapping like the layouts).</summary>
    public static string AssetPrefix(int number) => "IdleLevel" + (Index(number) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The names its data file gives the rows of a level's lists, from what the layout holds.</summary>
    public static (List<string> Piles, List<string> Needs, List<string> Rewards) RowNames(IdleLayout plan)
    {
        var piles = new List<string>();
        foreach (var zone in plan.Zones) piles.Add(zone.Kind + " pile");
        var needs = new List<string>();
        var rewards = new List<string>();
        foreach (var site in plan.Sites)
        {
            foreach (var need in site.Needs) needs.Add(site.Name + " " + need.Kind.ToLowerInvariant());
            rewards.Add(site.Name + " reward");
        }
        return (piles, needs, rewards);
    }

    private static int Index(int number) => ((number - 1) % All.Length + All.Length) % All.Length;

    private static CollectSpot Zone(string kind, float x, float z) => new(kind, new Vector3(x, 0, z));

    private static SiteSpot Site(string name, float x, float z, params string[] kinds)
    {
        var needs = new Need[kinds.Length];
        for (int i = 0; i < kinds.Length; i++) needs[i] = new Need(kinds[i]);
        return new SiteSpot(name, new Vector3(x, 0, z), needs);
    }
}
