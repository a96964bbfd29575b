/*
 * Checks the idle levels as a series: their scene list, their growing demands, and that simple
 * play can finish them. The long test runs Play on a new IdleKit per level; Play alternates
 * between fetching and delivering, choosing its goal with SiteFor and Useful. The last test
 * measures managed allocations while the builder walks and stands.
 */
using System.Numerics;
using Glowline.Content;
using Glowline.Content.Idle;
using Glowline.Game.Framework;
using Glowline.Game.Modes.Idle;
using Glowline.Game.UI;
using Xunit.Abstractions;

namespace Glowline.Game.Tests.Idle;

/// <summary>
/// xUnit runs the tests of one collection one after another, never side by side.
/// </summary>
[Collection(GameTestKit.AllocationChecks)]
public sealed class IdleLevelTests
{
    private readonly ITestOutputHelper _out;
    public IdleLevelTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_idle_mode_is_the_start_up_scene_the_sandbox_and_one_scene_per_layout()
    {
        Assert.Contains("idle", ModeCatalog.Names);
        var list = ModeCatalog.Find("idle")!;
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++) names.Add(list.NameAt(i));
        Assert.Equal(new[] { "Startup", "Sandbox", "Level 1", "Level 2", "Level 3", "Level 4" }, names);
    }

    /// <summary>
    /// Compares neighbouring layouts after tuning from the asset library, since the tuned needs are
    /// the ones the levels are played with.
    /// </summary>
    [Fact]
    public void Each_level_adds_sites_or_kinds_and_asks_for_more_items()
    {
        var library = AssetLibrary.Load(AssetLibrary.DefaultDirectory);
        for (int i = 1; i < IdleLevels.Count; i++)
        {
            IdleLayout a = IdleLevels.Tuned(i, library), b = IdleLevels.Tuned(i + 1, library);
            Assert.True(b.TotalNeed > a.TotalNeed, $"{b.Title} asks for no more than {a.Title}");
            // Neither count may shrink from one level to the next, and the line below demands that
            // at least one of them grows.
            Assert.True(b.Sites.Length >= a.Sites.Length && b.Zones.Length >= a.Zones.Length);
            Assert.True(b.Sites.Length > a.Sites.Length || b.Zones.Length > a.Zones.Length);
        }
        // A scene number one past the last layout leads back to the first.
        Assert.Same(IdleLevels.All[0], IdleLevels.ForScene(IdleLevels.Count + 1));
    }

    /// <summary>
    /// A player who only walks the stick between zones: take what a site needs, carry it there, stand
    /// until nothing more goes in. Every level must finish this way, in a time that grows level by level.
    /// </summary>
    [Fact]
    public void A_plain_player_finishes_every_level_and_each_takes_longer_than_the_last()
    {
        float last = 0;
        var library = AssetLibrary.Load(AssetLibrary.DefaultDirectory);
        for (int n = 1; n <= IdleLevels.Count; n++)
        {
            var kit = new IdleKit(level: n);
            int frames = Play(kit, out string stuck);
            Assert.True(kit.Kit.Current is LevelCompletedPanel, $"Level {n}: {stuck}");
            // A frame is a sixtieth of a second, so 1800 frames count as 30 s.
            float seconds = frames / 60f;
            _out.WriteLine($"Level {n} ({IdleLevels.Tuned(n, library).Title}): built in {seconds:0.0} s of play");
            Assert.True(seconds > last, $"Level {n} took {seconds:0.0} s, not longer than the level before");
            // The ceiling rises by a minute per level: level 3 has to finish in under 180 s.
            Assert.True(seconds < 60 * n, $"Level {n} took {seconds:0.0} s");
            Assert.Empty(GameTestKit.Errors());
            Assert.Equal(0, kit.World.FailureCount);
            last = seconds;
        }
    }

    /// <summary>
    /// Each trip either delivers or fetches. Delivering comes first, so the builder empties its
    /// back of useful items before collecting more. The result is the number of frames played, also
    /// when 60 trips were not enough; only an empty stuck text marks a finished level.
    /// </summary>
    private static int Play(IdleKit kit, out string stuck)
    {
        int start = kit.World.Clock.FrameCount;
        var player = kit.Player;
        for (int trip = 0; trip < 60; trip++)
        {
            if (kit.Kit.Current is LevelCompletedPanel) { stuck = ""; return kit.World.Clock.FrameCount - start; }
            var site = SiteFor(kit, carried: true);
            if (site != null)
            {
                kit.WalkTo(IdleKit.Ground(site.Transform.Position) + new Vector2(0, IdleLevelBuilder.SitePadZ));
                // Ends when the site wants nothing more of what is carried, or when the last
                // delivery has replaced the gameplay panel.
                StandWhile(kit, () => Useful(site, player) && kit.Kit.Current is GamePlayPanel);
                continue;
            }
            // Nothing carried is of use, so pick a site by its open needs alone. While the level
            // is unfinished, one is expected to exist.
            site = SiteFor(kit, carried: false)!;
            ArcadeIdleResources kind = null!;
            foreach (var e in site.neededResources) if (e.need > 0) { kind = e.resource; break; }
            var zone = kit.Level.Zones.Find(z => z.resourceData == kind)!;
            kit.WalkTo(IdleKit.Ground(zone.Transform.Position));
            // No count equals -1, so the loop waits at least once even with an empty back. It
            // stops after a wait that added nothing, or after 8 × 1.2 = 9.6 s.
            int before = -1;
            // Stand until the back is full or nothing more comes for a while.
            for (int wait = 0; wait < 8 && player.collectedResources.Count != before; wait++)
            {
                before = player.collectedResources.Count;
                kit.Seconds(1.2f);
            }
        }
        stuck = $"after 60 trips the builder carries {kit.Player.collectedResources.Count}";
        return kit.World.Clock.FrameCount - start;
    }

    /// <summary>
    /// Returns the first site in level order that still has needs; with carried set, it must also
    /// want something on the builder's back. Null means no site qualifies.
    /// </summary>
    private static GenerateZoneController? SiteFor(IdleKit kit, bool carried)
    {
        foreach (var site in kit.Level.Sites)
            if (site.CheckNeeds() && (!carried || Useful(site, kit.Player))) return site;
        return null;
    }

    private static bool Useful(GenerateZoneController site, IdlePlayerController player)
    {
        foreach (var item in player.collectedResources)
            if (site.StillNeeded(item.Kind) > 0) return true;
        return false;
    }

    /// <summary>
    /// Gives up after 1200 frames, 20 s of play, so a condition that never turns false cannot hang
    /// the test.
    /// </summary>
    private static void StandWhile(IdleKit kit, Func<bool> condition)
    {
        for (int i = 0; i < 60 * 20 && condition(); i++) kit.Step();
        kit.Seconds(0.5f); // the last item lands
    }

    [Fact]
    public void Walking_and_standing_in_play_allocate_nothing_once_the_piles_are_full()
    {
        var kit = new IdleKit(level: 2);
        // Piles still growing would create items, and those allocations would drown the ones being
        // looked for.
        kit.Seconds(8);
        // One walk and stop first: the first of each runs code for the first time.
        kit.Push(new Vector2(-0.25f, 0));
        kit.Step(10);
        kit.Release();
        kit.Push(new Vector2(-0.25f, 0));
        kit.Step(10);
        // The counter covers this thread alone. The measured stretch is 120 frames with the stick
        // held, the release, and 120 frames standing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        kit.Step(120);
        kit.Release();
        kit.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
