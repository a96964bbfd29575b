using System.Numerics;

namespace Glowline.Engine.Physics;

/// <summary>Receives the proxies whose bounds overlap a query box.</summary>
internal interface IOverlapVisitor
{
    void Visit(int proxy);
}

/// <summary>Receives the proxies whose bounds a ray enters; returns the distance still worth searching.</summary>
internal interface IRayVisitor
{
    float Visit(int proxy, float maxDistance);
}

/// <summary>
/// Bounding-volume tree over the proxies' world boxes, rebuilt at every sync (median split on the
/// widest axis of the centres). Building is O(n log n) and a query visits O(log n) nodes, so pair
/// finding and ray casts stay cheap with hundreds of colliders. Visitors are generic structs, so
/// queries allocate nothing.
/// </summary>
internal sealed class ProxyTree
{
    private const int LeafSize = 4;
    private const int MaxDepth = 96;

    private struct Node
    {
        public Aabb Bounds;
        public int Left, Right;   // child nodes, for inner nodes
        public int Start, Count;  // item range, for leaves (Count > 0)
    }

    private Node[] _nodes = new Node[16];
    private int _nodeCount;
    private int[] _items = new int[16];
    private int _itemCount;
    private Vector3[] _centers = new Vector3[16];
    private ShapeProxy[] _proxies = Array.Empty<ShapeProxy>();

    public int ItemCount => _itemCount;

    public void Build(ShapeProxy[] proxies, int count)
    {
        _proxies = proxies;
        if (_items.Length < count) _items = new int[Grow(_items.Length, count)];
        if (_centers.Length < count) _centers = new Vector3[Grow(_centers.Length, count)];
        _itemCount = 0;
        for (int i = 0; i < count; i++)
        {
            if (!proxies[i].Valid) continue;
            _items[_itemCount++] = i;
            _centers[i] = proxies[i].Bounds.Center;
        }
        if (_nodes.Length < 2 * _itemCount) _nodes = new Node[Grow(_nodes.Length, 2 * _itemCount)];
        _nodeCount = 0;
        if (_itemCount > 0) BuildNode(0, _itemCount, 0);
    }

    private static int Grow(int current, int needed)
    {
        int n = Math.Max(current, 16);
        while (n < needed) n *= 2;
        return n;
    }

    private int BuildNode(int start, int count, int depth)
    {
        int index = _nodeCount++;
        var bounds = _proxies[_items[start]].Bounds;
        var cMin = _centers[_items[start]];
        var cMax = cMin;
        for (int i = start + 1; i < start + count; i++)
        {
            int item = _items[i];
            bounds = Aabb.Union(bounds, _proxies[item].Bounds);
            cMin = Vector3.Min(cMin, _centers[item]);
            cMax = Vector3.Max(cMax, _centers[item]);
        }
        if (count <= LeafSize || depth >= MaxDepth)
        {
            _nodes[index] = new Node { Bounds = bounds, Start = start, Count = count };
            return index;
        }
        var spread = cMax - cMin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        int half = count / 2;
        // Equal centres need no ordering: any split of them is as good as another.
        if ((axis == 0 ? spread.X : axis == 1 ? spread.Y : spread.Z) > 0) Select(start, start + count - 1, start + half, axis);
        int left = BuildNode(start, half, depth + 1);
        int right = BuildNode(start + half, count - half, depth + 1);
        _nodes[index] = new Node { Bounds = bounds, Left = left, Right = right };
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
                {
                    int item = _items[i];
                    if (_proxies[item].Bounds.Overlaps(box)) visitor.Visit(item);
                }
                continue;
            }
            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }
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
                {
                    int item = _items[i];
                    if (_proxies[item].Bounds.RayEntry(origin, inv, maxDistance) >= 0)
                        maxDistance = visitor.Visit(item, maxDistance);
                }
                continue;
            }
            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }
    }
}
