using System.Numerics;
using Glowline.Engine.Input;

namespace Glowline.Engine;

/// <summary>
/// Runs one game: its objects, its clock and its services, stepped one frame at a time.
///
/// The frame order, fixed here and nowhere else:
///  1. input is sampled; components that have not started yet start (so none meets physics or the
///     UI's dispatch unstarted); the UI dispatches the input to its widgets;
///  2. physics steps of 0.02 scaled seconds run from an accumulator (physics hooks, then contacts);
///  3. start hooks of components that have not started (those created during physics);
///  4. frame hooks;
///  5. timed sequences resume;
///  6. tweens advance;
///  7. after-frame hooks;
///  8. sequences waiting for the end of the frame resume;
///  9. deferred destruction, then a requested scene load, whose components start at once: the host
///     draws right after the step, and a scene drawn before its start hooks shows what they would
///     have hidden or set up (every panel, before the panel manager hides all but one);
/// 10. drawing, done by the host after <see cref="Step"/> returns.
/// </summary>
public sealed partial class World
{
    // Follows the flow of execution rather than the thread, so a test that makes its world in one place
    // and steps it after an await still reaches its own world, while parallel tests reach theirs.
    private static readonly AsyncLocal<World?> CurrentWorld = new();

    /// <summary>The world running in this flow of execution: the latest one created or stepped. Static
    /// helpers and the game's static fronts reach per-world services through it.</summary>
    public static World Current => CurrentWorld.Value ?? throw new InvalidOperationException("No world has been created.");
    public static bool HasCurrent => CurrentWorld.Value != null;

    // Roots and hook lists are removed from by slot: a removal leaves a hole that the next walk or
    // compaction closes up, so order is kept and unloading n objects costs O(n), not O(n²).
    private readonly List<SceneObject> _roots = new();
    private bool _rootHoles;
    private readonly HookList _frame = new(HookKind.Frame);
    private readonly HookList _physics = new(HookKind.PhysicsStep);
    private readonly HookList _afterFrame = new(HookKind.AfterFrame);
    private readonly HookList _appPause = new(HookKind.AppPaused);
    // Components enabled and not yet started, in the order they were first enabled. Those a pass
    // found hidden (enabled, then their object deactivated) stay parked at the front, in order, for
    // when they show again; passes skip them until one of them is enabled anew, and skip entirely
    // while nothing was enabled, so a frame costs what is pending rather than what is hidden.
    private readonly List<Component> _pendingStart = new();
    private int _parkedStarts;
    private bool _startsQueued, _parkedMayStart;
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject Target, float At)> _timedDestroy = new();
    private float _physicsAccumulator;
    private bool _inFrame;

    public World()
    {
        Clock = new Clock();
        Sequences = new SequenceRunner(Clock);
        Scenes = new SceneDirector(this);
        CurrentWorld.Value = this;
    }

    public Clock Clock { get; }
    public SequenceRunner Sequences { get; }
    public SceneDirector Scenes { get; }
    public Pointer Pointer { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public Rng Random { get; } = new();

    /// <summary>When set, an exception in a hook or sequence is thrown to the caller of <see cref="Step"/>
    /// instead of being logged (tests use this so faults cannot hide).</summary>
    public bool RethrowFailures { get; set; }

    public int FailureCount { get; private set; }

    /// <summary>Whether the application is paused (the window lost focus or was minimised).</summary>
    public bool AppPaused { get; private set; }

    /// <summary>Counts reparentings, so caches of what an object's ancestors hold know when to look again.</summary>
    internal int HierarchyVersion;

    public IReadOnlyList<SceneObject> Roots
    {
        get
        {
            CompactRoots();
            return _roots;
        }
    }

    /// <summary>Makes the world current for this thread again (when several exist, as in some tests).</summary>
    public void MakeCurrent() => CurrentWorld.Value = this;

    /// <summary>Leaves this flow of execution with no current world, so what is built next (a scene list,
    /// say) belongs to the next world made here rather than to the last one.</summary>
    public static void LeaveCurrent() => CurrentWorld.Value = null;

    // Services living in other folders plug into the frame through these partial methods, each
    // implemented once, in the service's own partial file (World.Physics.cs, World.Tweens.cs, ...).
    // A service's property there is created lazily so a world costs nothing for services it never uses.
    partial void StepPhysicsWorld(float step);
    partial void AdvanceTweens();
    partial void AfterInput();
    partial void AfterSceneLoad();

    /// <summary>Called by the scene director once a scene is built.</summary>
    internal void SceneBuilt() => AfterSceneLoad();

    /// <summary>Raised at the start of a scene load, before the old scene's objects are destroyed.</summary>
    public event Action? SceneUnloading;

    // ---------------------------------------------------------------- objects

    /// <summary>Creates an active object in this world, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, this);
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
        else AddRoot(o);
        return o;
    }

    public SceneObject Create(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = Create(name, parent);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>Clones <paramref name="original"/> (a template or a live object) into this world.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        // The copy's bookkeeping is kept for the next copy: its map and list grow to the largest tree
        // copied and then cost nothing. Create hooks may copy again, so each copy in progress has its own.
        var scratch = _cloneScratch.Count > 0 ? _cloneScratch.Pop() : new CloneScratch();
        try
        {
            var components = scratch.Components;
            var clone = Cloner.Clone(original, this, scratch.Map, components);
            scratch.Map.Clear();
            if (parent != null) clone.Transform.SetParent(parent.Transform, keepWorld: false);
            else AddRoot(clone);
            clone.SetPose(position, rotation);
            SceneObject.SetInitialActivity(clone, original.ActiveSelf);
            RefreshSubtreeActivity(clone);
            for (int i = 0; i < components.Count; i++) Register(components[i]);
            return clone;
        }
        finally
        {
            scratch.Map.Clear();
            scratch.Components.Clear();
            _cloneScratch.Push(scratch);
        }
    }

    private sealed class CloneScratch
    {
        public readonly CloneMap Map = new();
        public readonly List<Component> Components = new();
    }

    private readonly Stack<CloneScratch> _cloneScratch = new();

    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null) =>
        Instantiate(original, original.Transform.Position, original.Transform.Rotation, parent);

    private static void RefreshSubtreeActivity(SceneObject o)
    {
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            SceneObject.SetInitialActivity(c, c.ActiveSelf);
            RefreshSubtreeActivity(c);
        }
    }

    /// <summary>Destroys an object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject? target)
    {
        if (target == null || target.IsDestroyed || target.DestroyPending || target.World != this) return;
        target.DestroyPending = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys an object after <paramref name="delay"/> scaled seconds.</summary>
    public void Destroy(SceneObject? target, float delay)
    {
        if (target == null) return;
        if (delay <= 0) { Destroy(target); return; }
        _timedDestroy.Add((target, Clock.Now + delay));
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.DestroyPending) return;
        component.DestroyPending = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Finds the first live, active object with the given name anywhere in the world.</summary>
    public SceneObject? FindByName(string name)
    {
        CompactRoots();
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (!r.IsAlive) continue;
            var found = FindActive(r, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive) return null;
        if (o.Name == name) return o;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var found = FindActive(o.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Adds every live, active object carrying <paramref name="tag"/> to <paramref name="results"/>.</summary>
    public void FindWithTag(string tag, List<SceneObject> results)
    {
        CompactRoots();
        for (int i = 0; i < _roots.Count; i++) CollectTag(_roots[i], tag, results);
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive) return;
        if (o.Tag == tag) results.Add(o);
        for (int i = 0; i < o.ChildCount; i++) CollectTag(o.GetChild(i), tag, results);
    }

    /// <summary>The first live component of type T on an active object, searching every root in order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        CompactRoots();
        for (int i = 0; i < _roots.Count; i++)
        {
            if (!_roots[i].IsAlive) continue;
            var c = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        CompactRoots();
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i].IsAlive) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    // ---------------------------------------------------------------- registration and activity

    internal void Register(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Hooks = ComponentTypes.HooksOf(c);
        if (c.Owner.ActiveInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            Guard(c, static x => x.OnCreate());
            if (c.IsDestroyed || !c.Owner.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled) Enable(c);
    }

    private void Enable(Component c)
    {
        c.EnabledCalled = true;
        if ((c.Hooks & HookMask.Frame) != 0) _frame.Add(c);
        if ((c.Hooks & HookMask.PhysicsStep) != 0) _physics.Add(c);
        if ((c.Hooks & HookMask.AfterFrame) != 0) _afterFrame.Add(c);
        if ((c.Hooks & HookMask.AppPaused) != 0) _appPause.Add(c);
        if (!c.Started)
        {
            // Enabled again before its start: its first entry, which sets its place, may be parked.
            if (c.StartQueued) _parkedMayStart = true;
            c.StartQueued = true;
            _pendingStart.Add(c);
            _startsQueued = true;
        }
        Guard(c, static x => x.OnEnabled());
    }

    private void Disable(Component c)
    {
        c.EnabledCalled = false;
        _frame.Remove(c);
        _physics.Remove(c);
        _afterFrame.Remove(c);
        _appPause.Remove(c);
        Guard(c, static x => x.OnDisabled());
    }

    internal void OnObjectActivated(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++) if (list[i].Registered) Activate(list[i]);
    }

    internal void OnObjectDeactivated(SceneObject o)
    {
        Sequences.StopAllOn(o);
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i].EnabledCalled) Disable(list[i]);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Registered || c.IsDestroyed || !c.Owner.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else if (c.EnabledCalled) Disable(c);
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="realSeconds"/> (clamped to <see cref="Clock.MaxFrame"/>).</summary>
    public void Step(float realSeconds)
    {
        if (CurrentWorld.Value != this) CurrentWorld.Value = this;
        _inFrame = true;
        try
        {
            Clock.BeginFrame(realSeconds);
            Pointer.Poll(Clock.FrameCount, Screen);
            // Objects a scene load made at the end of the last frame start before the UI sees this
            // frame's input, so a press on a freshly loaded scene's first frame reaches its panels.
            RunStarts();
            AfterInput();

            _physicsAccumulator += Clock.Delta;
            int steps = 0;
            float frameDelta = Clock.Delta;
            while (_physicsAccumulator >= Clock.PhysicsStep - 1e-6f && steps < 8)
            {
                _physicsAccumulator -= Clock.PhysicsStep;
                steps++;
                Clock.Delta = Clock.PhysicsStep;
                RunHook(_physics, static c => c.OnPhysicsStep());
                StepPhysicsWorld(Clock.PhysicsStep);
            }
            if (steps == 8) _physicsAccumulator = 0;
            Clock.Delta = frameDelta;

            RunStarts();
            RunHook(_frame, static c => c.OnFrame());
            Sequences.Advance(endOfFrameSlot: false);
            AdvanceTweens();
            RunHook(_afterFrame, static c => c.OnAfterFrame());
            Sequences.Advance(endOfFrameSlot: true);
            FlushDestruction();
            if (Scenes.ApplyPending()) RunStarts();
        }
        finally
        {
            _inFrame = false;
        }
    }

    public bool InFrame => _inFrame;

    private void RunStarts()
    {
        // Only an enabling can make a pending component ready, so without one there is nothing to do.
        if (!_startsQueued) return;
        int from = _parkedMayStart ? 0 : _parkedStarts;
        // Index loop: starts may create objects whose components join this same pass.
        for (int i = from; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, OnStartHook);
        }
        // What is left of the walked part was hidden when its turn came; it joins the parked ones.
        int kept = from;
        for (int i = from; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (!c.Started && !c.IsDestroyed) _pendingStart[kept++] = c;
        }
        _pendingStart.RemoveRange(kept, _pendingStart.Count - kept);
        _parkedStarts = kept;
        _startsQueued = _parkedMayStart = false;
    }

    private static readonly Action<Component> OnStartHook = static x => x.OnStart();

    /// <summary>Drops the pending starts of destroyed components, keeping the rest in order.</summary>
    private void DropDestroyedStarts()
    {
        int kept = 0, parked = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed) continue;
            if (i < _parkedStarts) parked++;
            _pendingStart[kept++] = c;
        }
        _pendingStart.RemoveRange(kept, _pendingStart.Count - kept);
        _parkedStarts = parked;
    }

    private void RunHook(HookList list, Action<Component> hook)
    {
        var items = list.Items;
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c == null || !c.Started || c.IsDestroyed) continue;
            Guard(c, hook);
        }
        list.Compact();
    }

    private void Guard(Component c, Action<Component> hook)
    {
        if (RethrowFailures) { hook(c); return; }
        try { hook(c); }
        catch (Exception e)
        {
            FailureCount++;
            Log.Error($"{c} failed: {e}");
        }
    }

    internal void ReportHookFailure(Exception e)
    {
        FailureCount++;
        if (RethrowFailures) throw new InvalidOperationException("A sequence or tween callback failed.", e);
    }

    private static readonly Action<Component> PausedHook = static c => c.OnAppPaused(true);
    private static readonly Action<Component> ResumedHook = static c => c.OnAppPaused(false);

    /// <summary>Tells every component that the application was paused or resumed.</summary>
    public void SetAppPaused(bool paused)
    {
        if (AppPaused == paused) return;
        AppPaused = paused;
        if (paused) CompleteStoreWrites();
        var items = _appPause.Items;
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c == null || c.IsDestroyed) continue;
            Guard(c, paused ? PausedHook : ResumedHook);
        }
        _appPause.Compact();
    }

    // ---------------------------------------------------------------- destruction and scene changes

    private void FlushDestruction()
    {
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].At > Clock.Now + 1e-6f) continue;
            var t = _timedDestroy[i].Target;
            _timedDestroy.RemoveAt(i);
            Destroy(t);
        }
        // Destroy hooks may ask for more destruction; keep going until the queues are empty.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
            _componentDestroyQueue.Clear();
            int n = _destroyQueue.Count;
            for (int i = 0; i < n; i++) DestroyNow(_destroyQueue[i]);
            _destroyQueue.RemoveRange(0, n);
        }
        CompactRoots();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) Disable(c);
        Sequences.StopAllOf(c);
        c.IsDestroyed = true;
        Guard(c, static x => x.OnDestroyed());
        c.Owner.RemoveComponent(c);
    }

    /// <summary>
    /// Destroys an object and its subtree. Every component that joined the world gets its destroyed
    /// hook, even when its object never became active and so never ran its create hook: code may
    /// already have used it (a hidden face painted before it shows), and the destroyed hook is where
    /// a component gives back what it took from the world.
    /// </summary>
    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        DestroySubtree(o);
        o.DestroyPending = false;
        // Only the top of the subtree leaves its parent; inside it the links stay and go with it.
        if (o.Parent != null && !o.Parent.IsDestroyed) o.Transform.SetParent(null, keepWorld: false);
        RemoveRoot(o);
    }

    private void DestroySubtree(SceneObject o)
    {
        // Children first so that a parent's destroy hook still sees a consistent tree.
        for (int i = o.ChildCount - 1; i >= 0; i--)
        {
            var child = o.GetChild(i);
            if (child.IsDestroyed) continue;
            DestroySubtree(child);
            child.DestroyPending = false;
        }
        if (o.ActiveInHierarchy) OnObjectDeactivated(o);
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (c.Registered) Guard(c, static x => x.OnDestroyed());
        }
        o.IsDestroyed = true;
    }

    /// <summary>Destroys every root not kept across loads, at once (part of a scene load).</summary>
    internal void UnloadScene()
    {
        SceneUnloading?.Invoke();
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            var r = _roots[i];
            if (r == null || Scenes.IsKept(r)) continue;
            r.DestroyPending = true;
            DestroyNow(r);
        }
        _destroyQueue.Clear();
        _timedDestroy.Clear();
        DropDestroyedStarts();
        CompactRoots();
    }

    internal void AddRoot(SceneObject o)
    {
        if (o.RootSlot >= 0) return;
        o.RootSlot = _roots.Count;
        _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        int slot = o.RootSlot;
        if (slot < 0) return;
        _roots[slot] = null!;
        o.RootSlot = -1;
        _rootHoles = true;
    }

    private void CompactRoots()
    {
        if (!_rootHoles) return;
        int kept = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (r == null) continue;
            r.RootSlot = kept;
            _roots[kept++] = r;
        }
        _roots.RemoveRange(kept, _roots.Count - kept);
        _rootHoles = false;
    }

    /// <summary>Sets the scene list and loads its first scene right away.</summary>
    public void Run(SceneList list, string? firstScene = null)
    {
        Scenes.Use(list);
        if (list.Count == 0) return;
        if (firstScene != null) Scenes.Load(firstScene); else Scenes.Load(0);
        if (Scenes.ApplyPending()) RunStarts();
    }

    /// <summary>
    /// Frame-hook lists tolerate removal while they are walked: a removed component's slot goes null
    /// until compaction, which keeps the order of the rest. Hooks therefore run in the order their
    /// components were enabled; one enabled again goes to the end.
    /// </summary>
    private sealed class HookList
    {
        public readonly List<Component?> Items = new();
        private readonly HookKind _kind;
        private bool _holes;

        public HookList(HookKind kind) { _kind = kind; }

        public void Add(Component c)
        {
            ref int slot = ref c.HookSlot(_kind);
            if (slot >= 0) return;
            slot = Items.Count;
            Items.Add(c);
        }

        public void Remove(Component c)
        {
            ref int slot = ref c.HookSlot(_kind);
            if (slot < 0) return;
            Items[slot] = null;
            slot = -1;
            _holes = true;
        }

        public void Compact()
        {
            if (!_holes) return;
            int kept = 0;
            for (int i = 0; i < Items.Count; i++)
            {
                var c = Items[i];
                if (c == null) continue;
                c.HookSlot(_kind) = kept;
                Items[kept++] = c;
            }
            Items.RemoveRange(kept, Items.Count - kept);
            _holes = false;
        }
    }
}
