using System.Numerics;

namespace Glowline.Engine.Physics;

/// <summary>Receives the proxies whose bounds overlap a query box.</summary>
internal interface IOverlapVisitor
{
    void Visit(int proxy);
}

/// <summary>Receives pairs of proxies whose bounds overlap.</summary>
internal interface IPairVisitor
{
    void Visit(int a, int b);
}

/// <summary>Receives the proxies whose bounds a ray enters; returns the distance still worth searching.</summary>
internal interface IRayVisitor
{
    float Visit(int proxy, float maxDistance);
}

/// <summary>
/// Bounding-volume tree over some of the proxies' world boxes (median split on the widest axis of the
/// centres). Building is O(n log n) and a query visits O(log n) nodes, so pair finding and ray casts
/// stay cheap with thousands of colliders. A proxy whose box changed is refitted in place (its leaf
/// and the nodes above it), so a tree outlives the steps in which only some of its proxies move.
/// Visitors are generic structs, so queries allocate nothing.
/// </summary>
internal sealed class ProxyTree
{
    private const int LeafSize = 8;
    private const int MaxDepth = 96;

    private struct Node
    {
        public Aabb Bounds;
        public int Parent;        // -1 for the root
        public int Left, Right;   // child nodes, for inner nodes
        public int Start, Count;  // item range, for leaves (Count > 0)
    }

    private Node[] _nodes = new Node[16];
    private int _nodeCount;
    private int[] _items = new int[16];
    // The items' boxes beside them in tree order, so a query reads memory in a row.
    private Aabb[] _itemBounds = new Aabb[16];
    private int _itemCount;
    private Vector3[] _centers = new Vector3[16];
    private int[] _leafOf = new int[16];
    // The boxes of all proxies by slot, owned by the physics world; the tree reads the ones it holds.
    private Aabb[] _boxes = Array.Empty<Aabb>();

    public int ItemCount => _itemCount;

    /// <summary>The proxy slot at position <paramref name="k"/> in tree order (neighbours lie near each other).</summary>
    public int ItemAt(int k) => _items[k];

    /// <summary>Builds the tree over the boxes at the slots <paramref name="items"/>[0..count) of <paramref name="boxes"/>.</summary>
    public void Build(Aabb[] boxes, int[] items, int count)
    {
        _boxes = boxes;
        if (_items.Length < count)
        {
            _items = new int[Grow(_items.Length, count)];
            _itemBounds = new Aabb[_items.Length];
        }
        if (_centers.Length < boxes.Length) _centers = new Vector3[Grow(_centers.Length, boxes.Length)];
        if (_leafOf.Length < boxes.Length) _leafOf = new int[Grow(_leafOf.Length, boxes.Length)];
        Array.Copy(items, _items, count);
        _itemCount = count;
        for (int i = 0; i < count; i++) _centers[items[i]] = boxes[items[i]].Center;
        if (_nodes.Length < 2 * _itemCount) _nodes = new Node[Grow(_nodes.Length, 2 * _itemCount)];
        _nodeCount = 0;
        if (_itemCount > 0) BuildNode(0, _itemCount, 0, -1);
        for (int i = 0; i < count; i++) _itemBounds[i] = boxes[_items[i]];
    }

    public void Clear()
    {
        _itemCount = 0;
        _nodeCount = 0;
    }

    /// <summary>Takes in the new box of the proxy at <paramref name="item"/>, which the tree holds.</summary>
    public void Refit(int item)
    {
        int n = _leafOf[item];
        FitLeaf(n);
        for (n = _nodes[n].Parent; n >= 0; n = _nodes[n].Parent)
            _nodes[n].Bounds = Aabb.Union(_nodes[_nodes[n].Left].Bounds, _nodes[_nodes[n].Right].Bounds);
    }

    /// <summary>Takes in the new boxes of every proxy the tree holds, keeping its shape.</summary>
    public void RefitAll()
    {
        // Children are made after their parent, so walking backwards meets children first.
        for (int n = _nodeCount - 1; n >= 0; n--)
        {
            ref var node = ref _nodes[n];
            if (node.Count > 0) FitLeaf(n);
            else node.Bounds = Aabb.Union(_nodes[node.Left].Bounds, _nodes[node.Right].Bounds);
        }
    }

    private void FitLeaf(int n)
    {
        ref var node = ref _nodes[n];
        var bounds = _itemBounds[node.Start] = _boxes[_items[node.Start]];
        for (int i = node.Start + 1; i < node.Start + node.Count; i++)
        {
            _itemBounds[i] = _boxes[_items[i]];
            bounds = Aabb.Union(bounds, _itemBounds[i]);
        }
        node.Bounds = bounds;
    }

    private static int Grow(int current, int needed)
    {
        int n = Math.Max(current, 16);
        while (n < needed) n *= 2;
        return n;
    }

    private int BuildNode(int start, int count, int depth, int parent)
    {
        int index = _nodeCount++;
        var bounds = _boxes[_items[start]];
        var cMin = _centers[_items[start]];
        var cMax = cMin;
        for (int i = start + 1; i < start + count; i++)
        {
            int item = _items[i];
            bounds = Aabb.Union(bounds, _boxes[item]);
            cMin = Vector3.Min(cMin, _centers[item]);
            cMax = Vector3.Max(cMax, _centers[item]);
        }
        if (count <= LeafSize || depth >= MaxDepth)
        {
            _nodes[index] = new Node { Bounds = bounds, Parent = parent, Start = start, Count = count };
            for (int i = start; i < start + count; i++) _leafOf[_items[i]] = index;
            return index;
        }
        var spread = cMax - cMin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        int half = count / 2;
        // Equal centres need no ordering: any split of them is as good as another.
        if ((axis == 0 ? spread.X : axis == 1 ? spread.Y : spread.Z) > 0) Select(start, start + count - 1, start + half, axis);
        _nodes[index] = new Node { Bounds = bounds, Parent = parent };
        int left = BuildNode(start, half, depth + 1, index);
        int right = BuildNode(start + half, count - half, depth + 1, index);
        _nodes[index].Left = left;
        _nodes[index].Right = right;
        return index;
    }

    private float Key(int item, int axis)
    {
        var c = _centers[item];
        return axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
    }

    /// <summary>Partially orders items[lo..hi] so that position k holds the median key (Hoare selection).</summary>
    private void Select(int lo, int hi, int k, int axis)
    {
        while (hi > lo)
        {
            float pivot = Key(_items[(lo + hi) >> 1], axis);
            int i = lo, j = hi;
            while (i <= j)
            {
                while (Key(_items[i], axis) < pivot) i++;
                while (Key(_items[j], axis) > pivot) j--;
                if (i <= j)
                {
                    (_items[i], _items[j]) = (_items[j], _items[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }


    public void Query<T>(in Aabb box, ref T visitor) where T : struct, IOverlapVisitor
    {
        if (_nodeCount == 0) return;
        Span<int> stack = stackalloc int[MaxDepth + 4];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref _nodes[stack[--top]];
            if (!node.Bounds.Overlaps(box)) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                    if (_itemBounds[i].Overlaps(box)) visitor.Visit(_items[i]);
                continue;
            }
            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }
    }

    /// <summary>Every pair of distinct items of this tree whose boxes, each grown by <paramref name="grow"/>
    /// (see <see cref="Aabb.Grown"/>), overlap, each once, in no set order.</summary>
    public void QueryPairs<T>(ref T visitor, float grow = 0) where T : struct, IPairVisitor
    {
        if (_nodeCount > 0) SelfPairs(0, ref visitor, grow);
    }

    /// <summary>Every item of this tree paired with every item of <paramref name="other"/> whose box
    /// overlaps its own grown by <paramref name="grow"/> (this tree's item first), in no set order.</summary>
    public void QueryPairs<T>(ProxyTree other, ref T visitor, float grow = 0) where T : struct, IPairVisitor
    {
        if (_nodeCount > 0 && other._nodeCount > 0) CrossPairs(0, other, 0, ref visitor, grow, 0);
    }

    // Walking two trees side by side visits only the node pairs that overlap, which for shapes spread
    // at a steady density grow with the count, where one query per item would add a log factor.
    // Grown boxes: a node's box grown as its items' are holds their grown boxes (rounding is
    // monotonic), so the walks prune grown nodes exactly as they would plain ones.
    private void SelfPairs<T>(int n, ref T visitor, float grow) where T : struct, IPairVisitor
    {
        ref readonly var node = ref _nodes[n];
        if (node.Count > 0)
        {
            int end = node.Start + node.Count;
            for (int i = node.Start; i < end; i++)
            {
                var box = _itemBounds[i].Grown(grow);
                for (int j = i + 1; j < end; j++)
                    if (box.Overlaps(_itemBounds[j].Grown(grow))) visitor.Visit(_items[i], _items[j]);
            }
            return;
        }
        SelfPairs(node.Left, ref visitor, grow);
        SelfPairs(node.Right, ref visitor, grow);
        CrossPairs(node.Left, this, node.Right, ref visitor, grow, grow);
    }

    private void CrossPairs<T>(int a, ProxyTree other, int b, ref T visitor, float growA, float growB) where T : struct, IPairVisitor
    {
        ref readonly var na = ref _nodes[a];
        ref readonly var nb = ref other._nodes[b];
        var boundsB = nb.Bounds.Grown(growB);
        if (!na.Bounds.Grown(growA).Overlaps(boundsB)) return;
        if (na.Count > 0 && nb.Count > 0)
        {
            int endA = na.Start + na.Count, endB = nb.Start + nb.Count;
            for (int i = na.Start; i < endA; i++)
            {
                var box = _itemBounds[i].Grown(growA);
                if (!box.Overlaps(boundsB)) continue;
                for (int j = nb.Start; j < endB; j++)
                    if (box.Overlaps(other._itemBounds[j].Grown(growB))) visitor.Visit(_items[i], other._items[j]);
            }
            return;
        }
        // Open the larger inner node, so both sides shrink at a like pace.
        if (nb.Count > 0 || (na.Count == 0 && Extent(na.Bounds) >= Extent(nb.Bounds)))
        {
            int left = na.Left, right = na.Right;
            CrossPairs(left, other, b, ref visitor, growA, growB);
            CrossPairs(right, other, b, ref visitor, growA, growB);
        }
        else
        {
            int left = nb.Left, right = nb.Right;
            CrossPairs(a, other, left, ref visitor, growA, growB);
            CrossPairs(a, other, right, ref visitor, growA, growB);
        }
    }

    private static float Extent(in Aabb box)
    {
        var size = box.Size;
        return size.X + size.Y + size.Z;
    }

    public void Raycast<T>(Vector3 origin, Vector3 dir, float maxDistance, ref T visitor) where T : struct, IRayVisitor
    {
        if (_nodeCount == 0) return;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Span<int> stack = stackalloc int[MaxDepth + 4];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref _nodes[stack[--top]];
            if (node.Bounds.RayEntry(origin, inv, maxDistance) < 0) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                    if (_itemBounds[i].RayEntry(origin, inv, maxDistance) >= 0)
                        maxDistance = visitor.Visit(_items[i], maxDistance);
                continue;
            }
            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }
    }
}
