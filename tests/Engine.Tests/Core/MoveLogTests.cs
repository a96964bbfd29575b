/*
 * Checks which watched transforms a MoveLog hands over after poses change. Tests build a small
 * object tree with Tree, change poses, and drain the log through Take, which turns the reported
 * watches into sorted owner names. A take empties the log, so what a test sees depends on the
 * order of changes and takes. Later tests cover watches that stop and start again, and two logs on
 * one transform.
 */
using System.Numerics;

namespace Glowline.Engine.Tests.Core;

public class MoveLogTests
{
    /// <summary>
    /// Drains the log, so a second call with no change between gives an empty list. Names are
    /// sorted because the order in which watches are reported is not part of what is tested.
    /// </summary>
    private static List<string> Take(MoveLog log)
    {
        var names = new List<string>();
        foreach (var w in log.TakeMoved()) names.Add(w.Transform.Owner.Name);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>A root R with a child C and a grandchild G, and a second root S; every one watched.</summary>
    private static (World World, MoveLog Log, SceneObject R, SceneObject C, SceneObject G, SceneObject S) Tree()
    {
        var w = new World();
        var r = w.Create("R");
        var c = w.Create("C", r);
        var g = w.Create("G", c);
        var s = w.Create("S");
        var log = new MoveLog();
        // The object goes in as the watch's Subject, by which a test can later find the watch of
        // one node.
        foreach (var o in new[] { r, c, g, s }) log.Watch(o.Transform, o);
        return (w, log, r, c, g, s);
    }

    /// <summary>
    /// Expected names stand in ordinal order, to match the sorting in Take. The last case reads
    /// poses without writing any, and reading must not count as a move.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, SceneObject, SceneObject, SceneObject>, string[]> Changes => new()
    {
        { "move a root", (r, c, g, s) => r.Transform.Position = new Vector3(1, 0, 0), ["C", "G", "R"] },
        { "turn a child", (r, c, g, s) => c.Transform.LocalRotation = Rotations.FromEuler(0, 30, 0), ["C", "G"] },
        { "scale a leaf", (r, c, g, s) => g.Transform.LocalScale = new Vector3(2, 2, 2), ["G"] },
        { "reparent", (r, c, g, s) => c.Transform.SetParent(s.Transform), ["C", "G"] },
        { "move twice", (r, c, g, s) => { s.Transform.Position = Vector3.One; s.Transform.Position = Vector3.Zero; }, ["S"] },
        { "read only", (r, c, g, s) => _ = g.Transform.Position + c.Transform.Forward, [] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ReportsWhatChanged_WithItsDescendants_OncePerTake(string _, Action<SceneObject, SceneObject, SceneObject, SceneObject> change, string[] expected)
    {
        var (_, log, r, c, g, s) = Tree();
        // Building the tree and starting the watches must leave nothing pending, or the change
        // under test would be mixed with setup.
        Assert.Empty(Take(log));
        change(r, c, g, s);
        Assert.Equal(expected, Take(log));
        Assert.Empty(Take(log));
    }

    [Fact]
    public void ReportsAgainAfterEachTake_EvenWhenOnlyAnAncestorMoves()
    {
        // A change to a node that is stale already is not passed down, so a take must leave the
        // poses it hands over worked out, or the second move of the root would go unheard.
        var (_, log, r, _, _, _) = Tree();
        r.Transform.Position = new Vector3(1, 0, 0);
        Assert.Equal(["C", "G", "R"], Take(log));
        r.Transform.Position = new Vector3(2, 0, 0);
        Assert.Equal(["C", "G", "R"], Take(log));

        // The same for a watch started on a pose nobody has read yet.
        var w = new World();
        var parent = w.Create("P");
        var child = w.Create("Q", parent);
        var fresh = new MoveLog();
        fresh.Watch(child.Transform);
        parent.Transform.Position = Vector3.One;
        Assert.Equal(["Q"], Take(fresh));
    }

    [Fact]
    public void AChangeMadeWhileTheTakenListIsWorkedThroughGoesIntoTheNextOne()
    {
        var (_, log, _, _, _, s) = Tree();
        s.Transform.Position = Vector3.One;
        var taken = log.TakeMoved();
        Assert.Equal(1, taken.Length);
        s.Transform.Position = Vector3.Zero;
        Assert.Equal(["S"], Take(log));
    }

    [Fact]
    public void StoppedWatchesDropTheirReport_AndStartAgainFromThePoseAsItIsThen()
    {
        var (_, log, r, c, _, s) = Tree();
        var watches = new List<TransformWatch>();
        s.Transform.Position = Vector3.One;
        r.Transform.Position = Vector3.One;
        foreach (var w in log.TakeMoved()) watches.Add(w);
        var ofC = watches.Find(w => w.Subject == c)!;

        // The root's move marks C as well, but stopping C before the take removes its pending
        // report, leaving G and R.
        r.Transform.Position = Vector3.Zero;
        ofC.Stop();
        Assert.False(ofC.IsWatching);
        Assert.Equal(["G", "R"], Take(log));

        // C is stopped during this move, so starting it afterwards must not report it; the next
        // move reaches all three again.
        r.Transform.Position = Vector3.One;
        ofC.Start();
        Assert.Equal(["G", "R"], Take(log));
        r.Transform.Position = Vector3.Zero;
        Assert.Equal(["C", "G", "R"], Take(log));
    }

    [Fact]
    public void TwoLogsWatchingOneTransformHearItApart()
    {
        var w = new World();
        var o = w.Create("O");
        var physics = new MoveLog();
        var drawing = new MoveLog();
        physics.Watch(o.Transform);
        drawing.Watch(o.Transform);

        o.Transform.Position = Vector3.One;
        Assert.Equal(["O"], Take(physics));
        o.Transform.Position = Vector3.Zero;
        // Physics takes after both moves while drawing has taken nothing yet. Drawing still gets
        // its report, and the two moves fold into one entry.
        Assert.Equal(["O"], Take(physics));
        Assert.Equal(["O"], Take(drawing));
        Assert.Empty(Take(drawing));
    }
}
