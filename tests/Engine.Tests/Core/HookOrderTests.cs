/*
 * Records the order of component hooks in a journal and compares it with the expected list, for
 * loading, activation, destruction, scene changes and failing hooks; a second class checks what
 * cloning does to references and lists. HostWith builds a one-scene host whose builder and test
 * share one journal, and AddRecorder attaches a labelled Recorder that writes to it. Building the
 * host loads the scene, Step runs frames, and many tests clear the journal in between so that only
 * later hooks are compared.
 */
using System.Collections;
using System.Numerics;
using Glowline.Engine.Hosting;

namespace Glowline.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal = null!;
    public string Label = "";
    /// <summary>
    /// Runs inside the frame hook after its journal entry, so whatever the action causes or throws
    /// comes later than this component's own frame entry.
    /// </summary>
    public Action<Recorder>? OnFrameAction;

    protected internal override void OnCreate() => Journal.Add(Label + ".create");
    protected internal override void OnEnabled() => Journal.Add(Label + ".enabled");
    protected internal override void OnStart() => Journal.Add(Label + ".start");
    protected internal override void OnFrame() { Journal.Add(Label + ".frame"); OnFrameAction?.Invoke(this); }
    protected internal override void OnAfterFrame() => Journal.Add(Label + ".after");
    protected internal override void OnDisabled() => Journal.Add(Label + ".disabled");
    protected internal override void OnDestroyed() => Journal.Add(Label + ".destroyed");
}

[Collection("Serial")]
public class HookOrderTests
{
    /// <summary>
    /// The builder runs during the HeadlessHost constructor, so the journal must exist first and
    /// can already hold entries when this returns. A test that wants only later hooks has to clear
    /// or skip them.
    /// </summary>
    private static (HeadlessHost Host, List<string> Journal) HostWith(Action<World, List<string>> build)
    {
        var journal = new List<string>();
        var scenes = new SceneList().Add("Main", w => build(w, journal));
        return (new HeadlessHost(scenes), journal);
    }

    private static Recorder AddRecorder(SceneObject o, List<string> journal, string label)
    {
        // Journal and label are set before AddComponent because on an active object that call runs
        // OnCreate and OnEnabled, which write to them.
        var r = new Recorder { Journal = journal, Label = label };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void CreateEnableAndStartRunAsTheSceneLoads_SoItsFirstDrawnFrameIsStarted_AfterFrameLast()
    {
        var (host, journal) = HostWith((w, j) => AddRecorder(w.Create("A"), j, "a"));
        Assert.Equal(new[] { "a.create", "a.enabled", "a.start" }, journal);
        host.Step();
        Assert.Equal(new[] { "a.create", "a.enabled", "a.start", "a.frame", "a.after" }, journal);
        host.Step();
        Assert.Equal(new[] { "a.frame", "a.after" }, journal.Skip(5));
    }

    [Fact]
    public void DeactivatedObjectStopsItsFrameWorkAndSequences_ReactivationResumesFrames()
    {
        SceneObject parent = null!;
        Recorder child = null!;
        var (host, journal) = HostWith((w, j) =>
        {
            parent = w.Create("P");
            child = AddRecorder(w.Create("C", parent), j, "c");
        });
        host.Step();
        int ticks = 0;
        child.StartSequence(Counter(() => ticks++));
        host.Step(2);
        Assert.Equal(2, ticks);

        journal.Clear();
        // Only the parent is switched off; the child must follow through ActiveInHierarchy. It
        // gets one disabled hook, not one per idle frame.
        parent.SetActive(false);
        Assert.False(child.Owner.ActiveInHierarchy);
        host.Step(3);
        Assert.Equal(new[] { "c.disabled" }, journal);
        Assert.Equal(2, ticks);

        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "c.disabled", "c.enabled", "c.frame", "c.after" }, journal);
        Assert.Equal(2, ticks); // a stopped sequence does not come back
    }

    /// <summary>
    /// Yields before the first tick, so starting the sequence counts nothing and each later step
    /// adds one; two steps give 2.
    /// </summary>
    private static IEnumerator Counter(Action tick)
    {
        while (true) { yield return null; tick(); }
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrame_AndDestroyedComponentsCountAsAbsent()
    {
        Recorder a = null!;
        SceneObject b = null!;
        var (host, journal) = HostWith((w, j) =>
        {
            a = AddRecorder(w.Create("A"), j, "a");
            b = w.Create("B");
            AddRecorder(b, j, "b");
        });
        host.Step();
        // A destroys b in the middle of the frame and b's components must still be found then;
        // removal waits until the after-frame hooks have run.
        a.OnFrameAction = r => { r.World.Destroy(b); Assert.NotNull(b.GetComponent<Recorder>()); };
        journal.Clear();
        host.Step();
        // b still ran its frame hook in the frame it was destroyed in, then went away at the end.
        Assert.Equal(new[] { "a.frame", "b.frame", "a.after", "b.after", "b.disabled", "b.destroyed" }, journal);
        Assert.True(b.IsDestroyed);
        Assert.Null(host.World.FindByName("B"));
        Assert.DoesNotContain(b, host.World.Roots);
    }

    [Fact]
    public void InactiveObjectDefersCreateUntilFirstActivation()
    {
        SceneObject o = null!;
        var (host, journal) = HostWith((w, j) =>
        {
            o = w.Create("A");
            // Switched off before the recorder is attached, so nothing has run for it yet; the
            // opposite order would run create at once.
            o.SetActive(false);
            AddRecorder(o, j, "a");
        });
        host.Step();
        Assert.Empty(journal);
        o.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "a.create", "a.enabled", "a.start", "a.frame", "a.after" }, journal);
    }

    /// <summary>Runs an action when it starts.</summary>
    internal sealed class Starter : Component
    {
        public Action? Action;
        protected internal override void OnStart() => Action?.Invoke();
    }

    [Fact]
    public void AComponentHiddenBeforeItsStart_StartsWhenShown_InThePlaceItWasFirstEnabledIn()
    {
        var (host, journal) = HostWith((w, j) => AddRecorder(w.Create("Q"), j, "q"));
        var p = host.World.Create("P");
        AddRecorder(p, journal, "p");
        // P was enabled but is hidden before any step, so its start is still owed. It keeps its
        // place in the queue, ahead of S, which is enabled before P is shown again.
        p.SetActive(false);
        AddRecorder(host.World.Create("R"), journal, "r");
        host.Step(3);
        Assert.DoesNotContain("p.start", journal);
        Assert.Contains("r.start", journal);

        // Shown after something else was enabled, it still starts first.
        journal.Clear();
        AddRecorder(host.World.Create("S"), journal, "s");
        p.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "p.start", "s.start" }, journal.Where(e => e.EndsWith(".start")));
    }

    [Fact]
    public void AStartThatShowsAComponentWaitingFromEarlierStartsItInTheSamePass()
    {
        SceneObject p = null!;
        var (host, journal) = HostWith((w, j) =>
        {
            p = w.Create("P");
            AddRecorder(p, j, "p");
            // The recorder was attached while P was active, so create has run and only start is
            // pending; that is why p.create is missing from the expected list.
            p.SetActive(false);
        });
        host.Step();
        journal.Clear();
        // p waits hidden; s's start shows it, and it starts before the frame hooks run.
        host.World.Create("S").AddComponent(new Starter { Action = () => { journal.Add("s.start"); p.SetActive(true); } });
        host.Step();
        Assert.Equal(new[] { "s.start", "p.enabled", "p.start", "p.frame", "p.after" }, journal);
    }

    [Fact]
    public void AnObjectThatWasNeverActiveStillGetsItsDestroyedHook()
    {
        // Code may use a component before its object first shows (a hidden customer's face is
        // painted before it appears); the destroyed hook is where such a component gives back what it took.
        SceneObject o = null!;
        var (host, journal) = HostWith((w, j) =>
        {
            o = w.Create("A");
            o.SetActive(false);
            AddRecorder(o, j, "a");
        });
        host.Step();
        host.World.Destroy(o);
        host.Step();
        // Destroyed comes alone: no create, enabled or disabled precedes it for a component that
        // never became active.
        Assert.Equal(new[] { "a.destroyed" }, journal);

        // The same at a scene load, for a never-active child of an active root.
        journal.Clear();
        var root = host.World.Create("Root");
        var hidden = host.World.Create("Hidden", root);
        hidden.SetActive(false);
        AddRecorder(hidden, journal, "h");
        // Loading the same scene runs its builder again, but the new A is also inactive and writes
        // nothing, so the hidden child's entry stands alone.
        host.World.Scenes.Load("Main");
        host.Step();
        Assert.Equal(new[] { "h.destroyed" }, journal);
    }

    [Fact]
    public void SceneLoadReplacesObjectsAtFrameEnd_KeepsChosenRoots()
    {
        var journal = new List<string>();
        SceneObject kept = null!;
        var scenes = new SceneList()
            .Add("One", w =>
            {
                AddRecorder(w.Create("OneObj"), journal, "one");
                kept = w.Create("Keeper");
                w.Scenes.KeepAcrossLoads(kept);
            })
            .Add("Two", w => AddRecorder(w.Create("TwoObj"), journal, "two"));
        var host = new HeadlessHost(scenes);
        host.Step();
        // Load only queues the change: until the step ends, the old scene stays active and its
        // objects can still be found.
        host.World.Scenes.Load("Two");
        Assert.Equal("One", host.World.Scenes.ActiveName);
        Assert.NotNull(host.World.FindByName("OneObj"));
        host.Step();
        Assert.Equal("Two", host.World.Scenes.ActiveName);
        Assert.Equal(1, host.World.Scenes.ActiveIndex);
        Assert.Null(host.World.FindByName("OneObj"));
        Assert.Same(kept, host.World.FindByName("Keeper"));
        Assert.Contains("one.destroyed", journal);
        Assert.Equal(2, host.World.Scenes.Count);
    }

    [Fact]
    public void UnknownSceneNameIsLoggedAndIgnored()
    {
        using var log = Log.StartCapture();
        var host = new HeadlessHost(new SceneList().Add("Only", w => w.Create("X")));
        // An unknown name must leave the current scene running even after the step in which a load
        // would have happened.
        host.World.Scenes.Load("Missing");
        host.Step();
        Assert.Equal("Only", host.World.Scenes.ActiveName);
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR") && l.Contains("Missing"));
    }

    [Fact]
    public void HookFailureIsLoggedAndTheFrameGoesOnWhenNotStrict()
    {
        using var log = Log.StartCapture();
        var journal = new List<string>();
        var scenes = new SceneList().Add("Main", w =>
        {
            var bad = AddRecorder(w.Create("Bad"), journal, "bad");
            // Bad is created first, so its throw comes before Good's frame hook; finding
            // good.frame shows the frame went on. With strict off, the failure is counted and
            // logged instead.
            bad.OnFrameAction = _ => throw new InvalidOperationException("boom");
            AddRecorder(w.Create("Good"), journal, "good");
        });
        var host = new HeadlessHost(scenes, strict: false);
        host.Step();
        Assert.Contains("good.frame", journal);
        Assert.Equal(1, host.World.FailureCount);
        Assert.Contains(log.Lines, l => l.Contains("boom"));
    }
}

[Collection("Serial")]
public class InstantiateTests
{
    /// <summary>
    /// Holds each kind of field the clone test looks at: object and component references, a list of
    /// references, a list of values and a string.
    /// </summary>
    internal sealed class Link : Component
    {
        public SceneObject? Target;
        public Link? Peer;
        public List<Transform> Points = new();
        public List<int> Hits = new();
        public string Shared = "";
    }

    [Fact]
    public void CloneRedirectsInnerReferencesAndCopiesCollections()
    {
        var template = SceneObject.CreateTemplate("Gun");
        var muzzle = template.CreateChild("Muzzle");
        // Lives in another world and outside the template's tree, so references to it must be
        // carried over unchanged.
        var outside = new World().Create("Outside");
        var link = template.AddComponent<Link>();
        link.Target = muzzle;
        link.Peer = muzzle.AddComponent<Link>();
        link.Points.Add(muzzle.Transform);
        link.Points.Add(outside.Transform);
        link.Shared = "data";

        var world = new World();
        var clone = world.Instantiate(template, new Vector3(1, 2, 3), Rotations.FromEuler(0, 90, 0));
        var c = clone.GetComponent<Link>()!;
        var cloneMuzzle = clone.Find("Muzzle")!;
        Assert.Same(cloneMuzzle, c.Target);
        Assert.Same(cloneMuzzle.GetComponent<Link>(), c.Peer);
        // Points is copied entry by entry: the muzzle entry is redirected, the outside entry
        // stays.
        Assert.Same(cloneMuzzle.Transform, c.Points[0]);
        Assert.Same(outside.Transform, c.Points[1]);
        // The clone needs its own list, or adding a hit on one would show up on the other.
        Assert.NotSame(link.Hits, c.Hits);
        Assert.Same("data", c.Shared);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        Assert.False(clone.IsTemplate);
        Assert.True(template.IsTemplate);
        Assert.Contains(clone, world.Roots);
    }
}
