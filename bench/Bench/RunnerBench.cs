using Glowline.Content.Runner;
using Glowline.Content.Salon;
using Glowline.Engine;
using Glowline.Engine.Hosting;
using Glowline.Engine.Input;
using Glowline.Engine.Storage;
using Glowline.Game.Framework;

namespace Glowline.Bench;

/// <summary>
/// The salon's Level 1 as a player meets it: (a) the hand standing before the end wall, shooting at
/// it, which must allocate nothing once the projectile pool is warm; (b) the level running along its
/// track, and the same level with ten times its track objects, to show cost grows with objects.
/// </summary>
internal static class RunnerBench
{
    /// <summary>Level content that can stretch a layout: its track items repeated along a longer track.</summary>
    private sealed class StretchedContent(int copies) : RunnerLevelContent
    {
        public RunnerLevel Level { get; private set; } = null!;

        public override void Build(LevelScene scene)
        {
            var layout = RunnerLevels.ForScene(scene.Number);
            if (copies > 1) layout = Stretch(layout, copies);
            Level = new RunnerLevelBuilder(scene.World, layout, RunnerAssets.Shared, scene.Assets.Upgrades).Build();
        }
    }

    private static RunnerLayout Stretch(RunnerLayout layout, int copies)
    {
        var items = new List<TrackItem>();
        for (int k = 0; k < copies; k++)
            foreach (var item in layout.Items)
                items.Add(item with { Z = item.Z + k * layout.WallZ });
        var wall = new List<WallSegment>();
        for (int k = 0; k < copies; k++) wall.AddRange(layout.Wall);
        return layout with { WallZ = layout.WallZ * copies, Items = items, Wall = wall };
    }

    private static (HeadlessHost Host, StretchedContent Content) StartLevel(int copies)
    {
        World.LeaveCurrent(); // what is built next belongs to the next world, as in a fresh process
        var content = new StretchedContent(copies);
        var host = new HeadlessHost(SalonScenes.Build(content), w =>
        {
            w.Store = Store.InMemory();
            w.Pointer.Source = PointerScript.Parse("3 tap 0.5 0.6");
        }, firstScene: "Level 1", strict: false);
        host.Step(10);
        return (host, content);
    }

    private static int CountObjects(World world)
    {
        int n = 0;
        void Walk(SceneObject o) { n++; for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i)); }
        foreach (var r in world.Roots) Walk(r);
        return n;
    }

    private static float FirstWallRowZ(World world)
    {
        var obstacles = new List<Glowline.Game.Runner.ObstacleController>();
        world.FindAll(obstacles);
        float z = float.MaxValue;
        foreach (var o in obstacles) if (o.IsEndGameObstacle) z = MathF.Min(z, o.Transform.Position.Z);
        return z;
    }

    private static float WallHealth(World world)
    {
        var obstacles = new List<Glowline.Game.Runner.ObstacleController>();
        world.FindAll(obstacles);
        float sum = 0;
        foreach (var o in obstacles) if (o.IsEndGameObstacle && !o.IsBroken) sum += o.currentHealth;
        return sum;
    }

    public static void Run()
    {
        // (a) Before the wall: stop the track follower a little before the first row and keep shooting.
        HeadlessHost host = null!;
        float healthBefore = 0;
        var wall = Program.Measure(() =>
        {
            var (h, content) = StartLevel(1);
            host = h;
            var level = content.Level;
            float wallZ = FirstWallRowZ(h.World);
            level.Follower.SetPercent(Math.Clamp((wallZ - 7f) / level.TrackLength, 0, 1));
            level.Follower.Follow = false;
            healthBefore = WallHealth(h.World);
            return () => h.Step();
        }, settle: 600, frames: 1200);
        Console.WriteLine($"runner: shooting at the end wall, {CountObjects(host.World)} objects: {wall} " +
            $"(wall health {healthBefore:F0} -> {WallHealth(host.World):F0}, failures {host.World.FailureCount})");

        // (b) Running the track at 1x and 10x the objects.
        foreach (int copies in new[] { 1, 10 })
        {
            var f = Program.Measure(() =>
            {
                var (h, c) = StartLevel(copies);
                host = h;
                c.Level.Follower.SetPercent(0.05f);
                return () => h.Step();
            }, settle: 120, frames: 600);
            int objects = CountObjects(host.World);
            Console.WriteLine($"runner: running, {copies,2}x layout, {objects,6} objects: {f}, {f.Micros / objects * 1000,6:F1} ns/object");
        }
    }
}
