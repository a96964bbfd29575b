using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Glowline.Engine.Physics;

/// <summary>
/// The physics of one world: it moves bodies, finds contacts and answers ray casts.
///
/// Each physics step: bodies integrate, colliders whose transform or shape changed get their world
/// shape refreshed, the pairs of overlapping boxes with at least one body are found, solid contacts
/// push non-kinematic bodies apart, and trigger contacts that began or ended are dispatched. A
/// contact also ends at once when either collider is disabled, destroyed or its object deactivated.
///
/// Nothing is polled: colliders hear of their transform's changes through a <see cref="MoveLog"/>,
/// and of their shape's, their trigger flag's and their body's from the setters, so a sync resyncs
/// only those. Kinematic bodies that nothing pushes are skipped by the steps, and while no shape
/// changed the last step's candidate pairs are used again, so a world at rest costs its contacts.
///
/// Shapes live in two bounding-volume trees: one for colliders without a body, which are refitted
/// where one moved and rebuilt only when that set changes, and one for colliders with a body,
/// refitted where a walk or query needs it and rebuilt now and then. Pairs come from walking the
/// body tree against itself and against the static tree, so their cost grows with the count, not
/// with count × log. The walk is made with the bodies' boxes grown by a margin, and its pairs serve
/// the next steps too, tested box against box, until a body leaves its grown box or the set of
/// shapes changes. Pairs are then checked in slot order whatever the trees' shape, so contacts and
/// push-outs come out as a search of every pair would give them. Ray casts see the shapes as of the last sync: the
/// first query of each frame (and after each physics step) syncs again, which costs a compare per
/// collider when nothing moved; a caller that moves something and casts again in the same frame
/// calls <see cref="SyncTransforms"/> in between.
/// </summary>
public sealed class PhysicsWorld
{
    private struct Pair
    {
        public Collider A, B;
        public Body? BodyA, BodyB;
        public int Stamp;
        public bool Began;
        // The next pair of A and of B (-1: none): each collider's pairs form a chain from the head
        // at its slot, so a contact is found, and one that leaves ends its contacts, by a walk of a
        // few pairs rather than a search of them all or a hashed lookup.
        public int NextOfA, NextOfB;

        public readonly int NextOf(Collider c) => A == c ? NextOfA : NextOfB;
    }

    private struct ContactEvent
    {
        public bool Begin;
        public Collider A, B;
        public Body? BodyA, BodyB;
    }

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Body> _bodies = new();
    // By body slot: whether the next step has work for the body (see Body.NeedsIntegration).
    private bool[] _integrates = new bool[64];
    private ShapeProxy[] _proxies = new ShapeProxy[64];
    // The proxies' boxes and groups again, by slot, packed tight: the trees refit and rebuild from
    // them, and reading the wide proxy would cost a cache line each once thousands of colliders move.
    private Aabb[] _boxes = new Aabb[64];
    private ProxyGroup[] _groups = new ProxyGroup[64];
    private readonly MoveLog _moves = new();
    private readonly List<Collider> _resync = new();
    // By slot: the step in which the shape was last rebuilt. Only a shape rebuilt in the current step
    // can have moved since the last one ended, so only it can sweep; its centre at that end is kept
    // when it is first rebuilt in a step, which spares setting every centre at each step's end.
    private int[] _rebuiltIn = new int[64];
    private int _stepIndex = 1;
    // By slot: how far the shape swept since the last step, worked out when it was rebuilt (where its
    // proxy is at hand), valid while _rebuiltIn is the current step.
    private Vector3[] _sweeps = new Vector3[64];
    // Whether _found still holds the candidate pairs of the shapes as they are now.
    private bool _pairsCurrent;
    // The candidate pairs of the bodies' boxes grown by PairMargin, sorted, with each body's grown
    // box by slot. While every body's box stays inside its grown one and nothing else changed, they
    // hold every pair that can overlap, so a step finds its pairs by testing these instead of
    // walking the trees; a body that leaves its grown box, or any other change, drops them.
    private long[] _near = new long[128];
    private int _nearCount;
    private Aabb[] _grown = new Aabb[64];
    private bool _nearValid;
    // Steps served by the current near pairs, and steps still to go without them after a set that
    // served one step only (where something changes at every step, building them only costs).
    private int _nearAge, _nearBackoff;
    // The moving tree is refitted only where a walk or a query needs it, not at every sync.
    private bool _movingRefitDue;
    private readonly ProxyTree _staticTree = new();
    private readonly ProxyTree _movingTree = new();
    private int[] _items = new int[64];
    private int[] _staticItems = new int[64];
    private long[] _found = new long[128];
    private int _foundCount;
    // Set when a tree's set of proxies changed (slots moved, a collider came or went, gained or lost its body).
    private bool _staticStale = true, _movingStale = true;
    private int _staticRefits, _movingRefits;
    private bool _dirty = true;
    private int _syncedFrame = -1;

    private readonly List<Pair> _pairs = new();
    private readonly List<int> _leaving = new();
    // By collider slot: the latest of its pairs (-1: none), the head of its chain (see Pair).
    private int[] _firstPair = new int[64];
    private readonly List<ContactEvent> _events = new();
    private bool _dispatching;
    private int _stamp;

    internal PhysicsWorld(World world) { _world = world; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    /// <summary>Trigger contacts currently in progress.</summary>
    public int ContactCount => _pairs.Count;

    // ---------------------------------------------------------------- membership

    internal void Add(Collider c)
    {
        if (c.Slot >= 0 && c.Slot < _colliders.Count && _colliders[c.Slot] == c) return;
        c.Slot = _colliders.Count;
        c.BuiltVersion = c.BodyHierarchy = -1;
        _colliders.Add(c);
        if (_proxies.Length < _colliders.Count)
        {
            Array.Resize(ref _proxies, _proxies.Length * 2);
            Array.Resize(ref _boxes, _proxies.Length);
            Array.Resize(ref _groups, _proxies.Length);
            Array.Resize(ref _rebuiltIn, _proxies.Length);
            Array.Resize(ref _sweeps, _proxies.Length);
            Array.Resize(ref _items, _proxies.Length);
            Array.Resize(ref _staticItems, _proxies.Length);
            Array.Resize(ref _firstPair, _proxies.Length);
            Array.Resize(ref _grown, _proxies.Length);
            // Pair lists grow with the colliders, room for a couple each, so play rarely grows them.
            if (_found.Length < 2 * _proxies.Length) Array.Resize(ref _found, 2 * _proxies.Length);
            if (_near.Length < 2 * _proxies.Length) _near = new long[2 * _proxies.Length];
            _staticStale = _movingStale = true;
        }
        _proxies[c.Slot] = default; // (re)appearing somewhere is not a sweep from where it was
        _groups[c.Slot] = ProxyGroup.None;
        _rebuiltIn[c.Slot] = 0;
        _firstPair[c.Slot] = -1;
        if (c.Moves == null) c.Moves = _moves.Watch(c.Pose, c);
        else c.Moves.Start();
        Resync(c);
        _pairsCurrent = false;
        _dirty = true;
    }

    internal void Remove(Collider c)
    {
        int slot = c.Slot;
        if (slot < 0 || slot >= _colliders.Count || _colliders[slot] != c) return;
        if (_firstPair[slot] >= 0)
        {
            // Ended from the last pair to the first, as a search from the end meets them; while the
            // collider still holds its slot, so the chains stay whole as they are relinked.
            _leaving.Clear();
            for (int i = _firstPair[slot]; i >= 0; i = _pairs[i].NextOf(c)) _leaving.Add(i);
            _leaving.Sort();
            for (int k = _leaving.Count - 1; k >= 0; k--) RemovePairAt(_leaving[k]);
        }
        int last = _colliders.Count - 1;
        if (_proxies[slot].Group != ProxyGroup.None || _proxies[last].Group != ProxyGroup.None)
        {
            _staticStale |= _proxies[slot].Group == ProxyGroup.Static || _proxies[last].Group == ProxyGroup.Static;
            _movingStale |= _proxies[slot].Group == ProxyGroup.Moving || _proxies[last].Group == ProxyGroup.Moving;
        }
        if (slot != last)
        {
            _colliders[slot] = _colliders[last];
            _colliders[slot].Slot = slot;
            _proxies[slot] = _proxies[last];
            _boxes[slot] = _boxes[last];
            _groups[slot] = _groups[last];
            _rebuiltIn[slot] = _rebuiltIn[last];
            _sweeps[slot] = _sweeps[last];
            _firstPair[slot] = _firstPair[last];
        }
        _colliders.RemoveAt(last);
        _proxies[last] = default;
        _groups[last] = ProxyGroup.None;
        c.Slot = -1;
        c.Moves?.Stop();
        _pairsCurrent = false;
        DropNearPairs();
        _dirty = true;
        Dispatch();
    }

    internal void AddBody(Body b)
    {
        if (b.Slot >= 0) return;
        b.Slot = _bodies.Count;
        _bodies.Add(b);
        if (_integrates.Length < _bodies.Count) Array.Resize(ref _integrates, _integrates.Length * 2);
        _integrates[b.Slot] = true;
        BodyChangedUnder(b.Owner);
        _dirty = true;
    }

    internal void RemoveBody(Body b)
    {
        int slot = b.Slot;
        if (slot < 0) return;
        int last = _bodies.Count - 1;
        if (slot != last)
        {
            _bodies[slot] = _bodies[last];
            _bodies[slot].Slot = slot;
            _integrates[slot] = _integrates[last];
        }
        _bodies.RemoveAt(last);
        b.Slot = -1;
        BodyChangedUnder(b.Owner);
        _dirty = true;
    }

    internal void WakeBody(Body b)
    {
        int slot = b.Slot;
        if (slot < _bodies.Count && _bodies[slot] == b) _integrates[slot] = true;
    }

    /// <summary>A body came or went on <paramref name="o"/>: the colliders on it and below look for theirs again.</summary>
    private void BodyChangedUnder(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c && IsListed(c))
            {
                c.BodyHierarchy = -1;
                Resync(c);
            }
        for (int i = 0; i < o.ChildCount; i++) BodyChangedUnder(o.GetChild(i));
    }

    private bool IsListed(Collider c) => c.Slot >= 0 && c.Slot < _colliders.Count && _colliders[c.Slot] == c;

    /// <summary>Has the collider's shape, trigger flag and body read again at the next sync.</summary>
    internal void Resync(Collider c)
    {
        if (c.ResyncQueued || !IsListed(c)) return;
        c.ResyncQueued = true;
        _resync.Add(c);
    }

    /// <summary>The nearest enabled body on <paramref name="o"/> or an ancestor.</summary>
    internal static Body? FindBody(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var list = o.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Body b && b.EnabledCalled && !b.IsDestroyed) return b;
        }
        return null;
    }

    /// <summary>The collider's body, looked up again only after a body came or went above it or objects were reparented.</summary>
    private Body? BodyOf(Collider c)
    {
        int hierarchy = _world.HierarchyVersion;
        if (c.BodyHierarchy != hierarchy)
        {
            c.CachedBody = FindBody(c.Owner);
            c.BodyHierarchy = hierarchy;
        }
        return c.CachedBody;
    }

    internal Aabb BoundsOf(Collider c)
    {
        EnsureSynced();
        return c.Slot >= 0 ? _proxies[c.Slot].Bounds : default;
    }

    // ---------------------------------------------------------------- the step

    internal void Step(float step)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (!_integrates[i]) continue;
            var b = _bodies[i];
            if (b.EnabledCalled) b.Integrate(step, Gravity);
            _integrates[i] = b.NeedsIntegration;
        }

        SyncTransforms();
        _stamp++;
        if (!_pairsCurrent) FindPairs();
        int current = -1;
        var currentSweep = Vector3.Zero;
        for (int k = 0; k < _foundCount; k++)
        {
            int i = (int)(_found[k] >> 32), j = (int)(_found[k] & 0xffffffff);
            if (i != current)
            {
                current = i;
                currentSweep = SweepAt(i);
            }
            Consider(i, j, currentSweep);
        }
        _stepIndex++;
        for (int i = _pairs.Count - 1; i >= 0; i--)
            if (_pairs[i].Stamp != _stamp) RemovePairAt(i);
        // Push-outs and contact handlers may move things; the next query syncs again.
        _dirty = true;
        Dispatch();
    }

    /// <summary>
    /// Candidate pairs are every pair of overlapping boxes with at least one body: the near pairs that
    /// still overlap, or, while there are none, those of a walk of the trees against each other (see
    /// _near). A collider that moved far enough to be swept also looks along its
    /// way, which can find a pair twice; the pairs are then considered in slot order, once each, so
    /// the outcome does not hang on how the trees were split.
    /// </summary>
    private void FindPairs()
    {
        _foundCount = 0;
        if (!_nearValid)
        {
            if (_nearBackoff > 0)
            {
                _nearBackoff--;
                WalkPairs(0);
                if (_foundCount > 1) Array.Sort(_found, 0, _foundCount);
            }
            else BuildNearPairs();
        }
        if (_nearValid)
        {
            // Sorted already, and each once.
            _nearAge++;
            for (int k = 0; k < _nearCount; k++)
            {
                long key = _near[k];
                if (_boxes[(int)(key >> 32)].Overlaps(_boxes[(int)(key & 0xffffffff)])) Found(key);
            }
        }
        bool swept = false;
        for (int k = 0; k < _movingTree.ItemCount; k++)
        {
            int i = _movingTree.ItemAt(k);
            var sweep = SweepAt(i);
            if (sweep == Vector3.Zero) continue;
            if (!swept) RefitMovingTree();
            ref var p = ref _proxies[i];
            var query = Aabb.Union(p.Bounds, new Aabb(p.Bounds.Min - sweep, p.Bounds.Max - sweep));
            var visitor = new SweepCollector(this, i);
            _staticTree.Query(query, ref visitor);
            _movingTree.Query(query, ref visitor);
            swept = true;
        }
        if (swept)
        {
            Array.Sort(_found, 0, _foundCount);
            _foundCount = DropRepeats(_found, _foundCount);
        }
        // Swept pairs hang on this step's moves; the next step without changes finds the plain ones only.
        _pairsCurrent = !swept;
    }

    /// <summary>How far the bodies' boxes are grown for the near pairs: a few steps of a brisk walk.</summary>
    private const float PairMargin = 0.25f;

    /// <summary>The walks of the trees against each other, with the bodies' boxes grown by <paramref name="grow"/>, into _found.</summary>
    private void WalkPairs(float grow)
    {
        RefitMovingTree();
        var bodyPairs = new BodyPairCollector(this);
        _movingTree.QueryPairs(ref bodyPairs, grow);
        var staticPairs = new StaticPairCollector(this);
        _movingTree.QueryPairs(_staticTree, ref staticPairs, grow);
    }

    private void BuildNearPairs()
    {
        WalkPairs(PairMargin);
        if (_foundCount > 1) Array.Sort(_found, 0, _foundCount);
        if (_near.Length < _foundCount) _near = new long[_found.Length];
        Array.Copy(_found, _near, _foundCount);
        _nearCount = _foundCount;
        _foundCount = 0;
        for (int k = 0; k < _movingTree.ItemCount; k++)
        {
            int i = _movingTree.ItemAt(k);
            _grown[i] = _boxes[i].Grown(PairMargin);
        }
        _nearValid = true;
        _nearAge = 0;
    }

    private void DropNearPairs()
    {
        if (!_nearValid) return;
        _nearValid = false;
        if (_nearAge <= 1) _nearBackoff = 8;
    }

    private void RefitMovingTree()
    {
        if (!_movingRefitDue) return;
        _movingTree.RefitAll();
        _movingRefitDue = false;
    }

    /// <summary>Brings the world shape of every collider that moved or changed up to date with its transform now.</summary>
    public void SyncTransforms()
    {
        bool anyMoved = false;
        // A collider both moved and edited is read twice; the second finds nothing new.
        var moved = _moves.TakeMovedUnread();
        for (int k = 0; k < moved.Length; k++)
        {
            var w = moved[k];
            w.Reported = false;
            // Watches of colliders stop when they leave, so each one here is listed; reading the
            // shape works the pose out (Collider.RefreshShape).
            var c = Unsafe.As<Collider>(w.Subject!);
            anyMoved |= ResyncNow(c, c.Slot);
        }
        for (int k = 0; k < _resync.Count; k++)
        {
            var c = _resync[k];
            c.ResyncQueued = false;
            if (c.Slot >= 0) anyMoved |= ResyncNow(c, c.Slot);
        }
        _resync.Clear();
        int count = _colliders.Count;
        // Refits keep a tree correct but let it loosen; a rebuild now and then keeps queries short.
        if (_staticStale || _staticRefits > _staticTree.ItemCount + 8)
        {
            int statics = 0;
            for (int i = 0; i < count; i++)
                if (_groups[i] == ProxyGroup.Static) _staticItems[statics++] = i;
            _staticTree.Build(_boxes, _staticItems, statics);
            _staticStale = false;
            _staticRefits = 0;
            _pairsCurrent = false;
        }
        if (_movingStale || (anyMoved && _movingRefits >= MovingRefitsPerBuild))
        {
            int moving = 0;
            for (int i = 0; i < count; i++)
                if (_groups[i] == ProxyGroup.Moving) _items[moving++] = i;
            _movingTree.Build(_boxes, _items, moving);
            _movingRefitDue = false;
            _movingStale = false;
            _movingRefits = 0;
            _pairsCurrent = false;
        }
        else if (anyMoved)
        {
            _movingRefitDue = true;
            _movingRefits++;
        }
        _dirty = false;
        _syncedFrame = _world.Clock.FrameCount;
    }

    /// <summary>Reads the collider at <paramref name="i"/> again: its shape if its transform or settings
    /// changed, its trigger flag and its body. True when it has a body and its shape was rebuilt.</summary>
    private bool ResyncNow(Collider c, int i)
    {
        ref var p = ref _proxies[i];
        var center = p.Center;
        bool valid = p.Valid;
        bool rebuilt = c.RefreshShape(ref p);
        if (rebuilt)
        {
            if (_rebuiltIn[i] != _stepIndex)
            {
                _rebuiltIn[i] = _stepIndex;
                p.LastCenter = center;
                p.HasLast = valid;
            }
            _sweeps[i] = SweepOf(p);
        }
        _boxes[i] = p.Bounds;
        p.Collider = c;
        p.IsTrigger = c.IsTrigger;
        var body = BodyOf(c);
        var group = !p.Valid ? ProxyGroup.None : body == null ? ProxyGroup.Static : ProxyGroup.Moving;
        p.Body = body;
        if (group != p.Group)
        {
            _staticStale |= group == ProxyGroup.Static || p.Group == ProxyGroup.Static;
            _movingStale |= group == ProxyGroup.Moving || p.Group == ProxyGroup.Moving;
            p.Group = group;
            _groups[i] = group;
            _pairsCurrent = false;
            DropNearPairs();
        }
        else if (rebuilt && group == ProxyGroup.Static)
        {
            if (!_staticStale) { _staticTree.Refit(i); _staticRefits++; }
            DropNearPairs();
        }
        else if (rebuilt && group == ProxyGroup.Moving && _nearValid && !_grown[i].Contains(p.Bounds)) DropNearPairs();
        if (rebuilt) _pairsCurrent = false;
        if (!p.Valid && !c.ReportedBadShape)
        {
            c.ReportedBadShape = true;
            Log.Error($"{c} has a shape that is not a finite size or position; it takes no part in physics until fixed.");
        }
        return rebuilt && group == ProxyGroup.Moving;
    }

    private const int MovingRefitsPerBuild = 15;

    private void EnsureSynced()
    {
        if (_dirty || _syncedFrame != _world.Clock.FrameCount) SyncTransforms();
    }

    /// <summary>Farthest a collider may jump in one step and still be swept; farther is a teleport.</summary>
    private const float MaxSweep = 5f;
    private const int MaxSweepSamples = 32;

    /// <summary>How far a collider moved since the last step, when that is far enough to skip past a
    /// thin trigger (more than its own smallest half-size) and not so far that it was a teleport.</summary>
    private Vector3 SweepAt(int i) => _rebuiltIn[i] == _stepIndex ? _sweeps[i] : Vector3.Zero;

    private static Vector3 SweepOf(in ShapeProxy p)
    {
        if (!p.HasLast) return Vector3.Zero;
        var d = p.Center - p.LastCenter;
        float len = d.Length();
        return len > Reach(p) && len <= MaxSweep ? d : Vector3.Zero;
    }

    private static float Reach(in ShapeProxy p) =>
        MathF.Max(p.Kind == ShapeKind.Sphere ? p.Radius : MathF.Min(p.Half.X, MathF.Min(p.Half.Y, p.Half.Z)), 1e-3f);

    /// <summary>Gathers overlapping pairs of two bodies, lower slot first, as a sweep's lookup keeps them.</summary>
    private readonly struct BodyPairCollector : IPairVisitor
    {
        private readonly PhysicsWorld _owner;

        public BodyPairCollector(PhysicsWorld owner) { _owner = owner; }

        public void Visit(int a, int b)
        {
            if (a < b) _owner.Found(a, b);
            else _owner.Found(b, a);
        }
    }

    /// <summary>Gathers overlapping pairs of a body and a static collider, the body first.</summary>
    private readonly struct StaticPairCollector : IPairVisitor
    {
        private readonly PhysicsWorld _owner;

        public StaticPairCollector(PhysicsWorld owner) { _owner = owner; }

        public void Visit(int body, int other) => _owner.Found(body, other);
    }

    /// <summary>Gathers what the swept box of proxy <see cref="_self"/>, which belongs to a body, overlaps.</summary>
    private readonly struct SweepCollector : IOverlapVisitor
    {
        private readonly PhysicsWorld _owner;
        private readonly int _self;

        public SweepCollector(PhysicsWorld owner, int self) { _owner = owner; _self = self; }

        public void Visit(int other)
        {
            // A pair of two bodies is found from both sides; keep the lookup from the lower slot.
            if (other == _self || (other < _self && _owner._proxies[other].Group == ProxyGroup.Moving)) return;
            _owner.Found(_self, other);
        }
    }

    private void Found(int self, int other) => Found(((long)self << 32) | (uint)other);

    private void Found(long key)
    {
        if (_foundCount == _found.Length) Array.Resize(ref _found, _found.Length * 2);
        _found[_foundCount++] = key;
    }

    /// <summary>Removes repeated entries from the sorted <paramref name="keys"/>[0..count); returns the new count.</summary>
    private static int DropRepeats(long[] keys, int count)
    {
        int kept = count > 0 ? 1 : 0;
        for (int k = 1; k < count; k++)
            if (keys[k] != keys[kept - 1]) keys[kept++] = keys[k];
        return kept;
    }

    private void Consider(int i, int j, Vector3 sweep)
    {
        if (i == j) return;
        ref var a = ref _proxies[i];
        ref var b = ref _proxies[j];
        // A pair of two bodies is found from both sides; keep the lookup from the lower slot.
        if (b.Body != null && j < i) return;
        // Colliders of one body never touch each other.
        if (a.Body == b.Body) return;
        bool trigger = a.IsTrigger || b.IsTrigger;
        if (!trigger && !a.IsDynamic && !b.IsDynamic) return;
        if (Shapes.Overlap(a, b, out var normal, out var depth))
        {
            if (trigger) MarkContact(i, j);
            else Separate(a, b, normal, depth);
            return;
        }
        // A fast trigger contact may have been passed through between steps. A contact already in
        // progress is left to end; only a new one is looked for along the way.
        if (trigger && sweep != Vector3.Zero && PairOf(i, a.Collider, j, b.Collider) < 0 && SweptOverlap(a, b, sweep))
            MarkContact(i, j);
    }

    private static bool SweptOverlap(in ShapeProxy a, in ShapeProxy b, Vector3 sweep)
    {
        int samples = Math.Min(MaxSweepSamples, (int)MathF.Ceiling(sweep.Length() / Reach(a)));
        var moved = a;
        var from = a.Center - sweep;
        for (int k = 1; k < samples; k++)
        {
            moved.Center = from + sweep * (k / (float)samples);
            if (Shapes.Overlap(moved, b, out _, out _)) return true;
        }
        return false;
    }

    private static void Separate(in ShapeProxy a, in ShapeProxy b, Vector3 normal, float depth)
    {
        bool da = a.IsDynamic, db = b.IsDynamic;
        if (da && db)
        {
            float ma = a.Body!.Mass, mb = b.Body!.Mass;
            float shareA = mb / (ma + mb);
            a.Body.PushOut(-normal * (depth * shareA), -normal);
            b.Body.PushOut(normal * (depth * (1 - shareA)), normal);
        }
        else if (da) a.Body!.PushOut(-normal * depth, -normal);
        else b.Body!.PushOut(normal * depth, normal);
    }

    /// <summary>The index of the pair of the colliders at slots <paramref name="i"/> and <paramref name="j"/>, or -1.</summary>
    private int PairOf(int i, Collider x, int j, Collider y)
    {
        // Both chains are walked in step, so the cost is that of the shorter: a body among many
        // triggers, or a trigger many bodies touch, has a long chain, its partner a short one.
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        int p = _firstPair[i], q = _firstPair[j];
        while (p >= 0 && q >= 0)
        {
            ref readonly var a = ref pairs[p];
            if (a.A == y || a.B == y) return p;
            p = a.A == x ? a.NextOfA : a.NextOfB;
            ref readonly var b = ref pairs[q];
            if (b.A == x || b.B == x) return q;
            q = b.A == y ? b.NextOfA : b.NextOfB;
        }
        return -1;
    }

    private int PairOf(Collider x, Collider y) => IsListed(x) && IsListed(y) ? PairOf(x.Slot, x, y.Slot, y) : -1;

    private void MarkContact(int i, int j)
    {
        ref readonly var a = ref _proxies[i];
        ref readonly var b = ref _proxies[j];
        int index = PairOf(i, a.Collider, j, b.Collider);
        if (index >= 0)
        {
            CollectionsMarshal.AsSpan(_pairs)[index].Stamp = _stamp;
            return;
        }
        int added = _pairs.Count;
        _pairs.Add(new Pair
        {
            A = a.Collider, B = b.Collider, BodyA = a.Body, BodyB = b.Body, Stamp = _stamp,
            NextOfA = _firstPair[i], NextOfB = _firstPair[j],
        });
        _firstPair[i] = added;
        _firstPair[j] = added;
        _events.Add(new ContactEvent { Begin = true, A = a.Collider, B = b.Collider, BodyA = a.Body, BodyB = b.Body });
    }

    private void RemovePairAt(int i)
    {
        var p = _pairs[i];
        Relink(p.A, i, p.NextOfA);
        Relink(p.B, i, p.NextOfB);
        int last = _pairs.Count - 1;
        if (i != last)
        {
            var moved = _pairs[last];
            Relink(moved.A, last, i);
            Relink(moved.B, last, i);
            _pairs[i] = moved;
        }
        _pairs.RemoveAt(last);
        // A contact whose begin was never delivered ends silently (its pending begin finds no pair).
        if (p.Began) _events.Add(new ContactEvent { Begin = false, A = p.A, B = p.B, BodyA = p.BodyA, BodyB = p.BodyB });
    }

    /// <summary>In <paramref name="c"/>'s chain of pairs, makes the link to pair <paramref name="from"/> lead to <paramref name="to"/>.</summary>
    private void Relink(Collider c, int from, int to)
    {
        ref int head = ref _firstPair[c.Slot];
        if (head == from) { head = to; return; }
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        for (int i = head; i >= 0;)
        {
            ref var p = ref pairs[i];
            if (p.A == c)
            {
                if (p.NextOfA == from) { p.NextOfA = to; return; }
                i = p.NextOfA;
            }
            else
            {
                if (p.NextOfB == from) { p.NextOfB = to; return; }
                i = p.NextOfB;
            }
        }
    }

    /// <summary>Whether a trigger contact between the two colliders is in progress.</summary>
    public bool AreTouching(Collider a, Collider b) =>
        PairOf(a, b) is int i and >= 0 && _pairs[i].Began;

    // ---------------------------------------------------------------- dispatch

    /// <summary>Delivers queued contact events. Handlers may end contacts (switching colliders off);
    /// the events that causes join the same pass.</summary>
    private void Dispatch()
    {
        if (_dispatching || _events.Count == 0) return;
        _dispatching = true;
        try
        {
            for (int k = 0; k < _events.Count; k++)
            {
                var e = _events[k];
                if (e.Begin)
                {
                    // The pair may have ended since (a handler switched a collider off).
                    int index = PairOf(e.A, e.B);
                    if (index < 0) continue;
                    CollectionsMarshal.AsSpan(_pairs)[index].Began = true;
                }
                Deliver(e.A, e.BodyA, e.B, e.Begin);
                Deliver(e.B, e.BodyB, e.A, e.Begin);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private void Deliver(Collider self, Body? body, Collider other, bool begin)
    {
        var owner = self.Owner;
        DeliverTo(owner, other, begin);
        if (body != null && body.Owner != owner) DeliverTo(body.Owner, other, begin);
    }

    private void DeliverTo(SceneObject o, Collider other, bool begin)
    {
        if (!IsLive(o)) return;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.EnabledCalled || c.IsDestroyed || (c.Hooks & HookMask.Trigger) == 0) continue;
            if (_world.RethrowFailures) Invoke(c, other, begin);
            else
            {
                try { Invoke(c, other, begin); }
                catch (Exception e)
                {
                    Log.Error($"{c} failed in a contact with {other}: {e}");
                    _world.ReportHookFailure(e);
                }
            }
        }
    }

    private static void Invoke(Component c, Collider other, bool begin)
    {
        if (begin) c.OnTriggerBegin(other); else c.OnTriggerEnd(other);
    }

    /// <summary>Active, and neither it nor an ancestor is being destroyed.</summary>
    private static bool IsLive(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        for (SceneObject? p = o; p != null; p = p.Parent)
            if (!p.IsAlive) return false;
        return true;
    }

    // ---------------------------------------------------------------- ray casts

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>. A ray that
    /// starts inside a shape does not hit that shape.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, bool hitTriggers = true)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        EnsureSynced();
        RefitMovingTree();
        var nearest = new NearestHit(_proxies, origin, direction, hitTriggers);
        _staticTree.Raycast(origin, direction, maxDistance, ref nearest);
        _movingTree.Raycast(origin, direction, nearest.Collider != null ? nearest.Distance : maxDistance, ref nearest);
        if (nearest.Collider == null) return false;
        hit = new RayHit(nearest.Collider, origin + direction * nearest.Distance, nearest.Normal, nearest.Distance);
        return true;
    }

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first,
    /// into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RayHit> results, bool hitTriggers = true)
    {
        results.Clear();
        if (!PrepareRay(origin, ref direction, maxDistance)) return 0;
        EnsureSynced();
        RefitMovingTree();
        var all = new AllHits(_proxies, origin, direction, hitTriggers, results);
        _staticTree.Raycast(origin, direction, maxDistance, ref all);
        _movingTree.Raycast(origin, direction, maxDistance, ref all);
        // Insertion sort: hit lists are short, and it allocates nothing.
        for (int i = 1; i < results.Count; i++)
        {
            var item = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Distance > item.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
        return results.Count;
    }

    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (!float.IsFinite(len) || len < 1e-12f || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z) || float.IsNaN(maxDistance))
        {
            Log.Error($"Ray cast ignored: origin {origin}, direction {direction}, distance {maxDistance} is not a usable ray.");
            return false;
        }
        if (maxDistance <= 0) return false;
        direction /= len;
        return true;
    }

    private static bool Usable(in ShapeProxy p, bool hitTriggers) => (hitTriggers || !p.IsTrigger) && p.Collider.IsAlive;

    private struct NearestHit : IRayVisitor
    {
        private readonly ShapeProxy[] _proxies;
        private readonly Vector3 _origin, _dir;
        private readonly bool _hitTriggers;
        public Collider? Collider;
        public float Distance;
        public Vector3 Normal;

        public NearestHit(ShapeProxy[] proxies, Vector3 origin, Vector3 dir, bool hitTriggers)
        {
            _proxies = proxies; _origin = origin; _dir = dir; _hitTriggers = hitTriggers;
            Collider = null; Distance = 0; Normal = default;
        }

        public float Visit(int proxy, float maxDistance)
        {
            ref readonly var p = ref _proxies[proxy];
            if (!Usable(p, _hitTriggers) || !Shapes.Ray(p, _origin, _dir, maxDistance, out float t, out var n)) return maxDistance;
            Collider = p.Collider;
            Distance = t;
            Normal = n;
            return t;
        }
    }

    private readonly struct AllHits : IRayVisitor
    {
        private readonly ShapeProxy[] _proxies;
        private readonly Vector3 _origin, _dir;
        private readonly bool _hitTriggers;
        private readonly List<RayHit> _results;

        public AllHits(ShapeProxy[] proxies, Vector3 origin, Vector3 dir, bool hitTriggers, List<RayHit> results)
        {
            _proxies = proxies; _origin = origin; _dir = dir; _hitTriggers = hitTriggers; _results = results;
        }

        public float Visit(int proxy, float maxDistance)
        {
            ref readonly var p = ref _proxies[proxy];
            if (Usable(p, _hitTriggers) && Shapes.Ray(p, _origin, _dir, maxDistance, out float t, out var n))
                _results.Add(new RayHit(p.Collider, _origin + _dir * t, n, t));
            return maxDistance;
        }
    }
}
