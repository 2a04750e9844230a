using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// A bounding-volume tree over the colliders that do not move on their own (scenery, static bodies,
/// sleepers), for casts and overlaps. Built top-down with binned surface-area splits when many colliders
/// changed at once (a level loading), patched a leaf at a time after that, and built again, lazily at the
/// next query, once the patches add up. One collider per leaf; nodes live in flat arrays.
/// </summary>
internal sealed class StaticTree
{
    /// <summary>An internal node's children, or a leaf's proxy id with <see cref="Right"/> set to <see cref="Leaf"/>.</summary>
    /// <remarks>The ints share 16-byte rows with the bounds so a node's bounds load as two vectors; no value
    /// stored there reads as a non-finite float.</remarks>
    public struct Node
    {
        public Vector3 Min;
        public int Left;
        public Vector3 Max;
        public int Right;

        public readonly bool IsLeaf => Right == Leaf;
    }

    /// <summary>Marks a leaf. Its bits read as the float −0, so a full-row load stays finite.</summary>
    public const int Leaf = int.MinValue;

    private const int Bins = 16;

    private Node[] _nodes = new Node[256];
    private int[] _parent = new int[256];
    private int _nodeCount;
    private int _freeNode = -1;
    private int _root = -1;

    // The members, densely, so a build reads them in one pass.
    private int[] _itemProxy = new int[128];
    private Aabb[] _itemBounds = new Aabb[128];
    private int _itemCount;
    private int[] _itemOf = new int[128];
    private int[] _leafOf = new int[128];

    private bool _dirty;
    private int _patches;
    private int _maxDepth;
    private int[] _stack = new int[64];
    private float[] _stackDistance = new float[64];

    // Build scratch, kept between builds.
    private int[] _order = new int[128];
    private Vector3[] _centroid = new Vector3[128];
    private int[] _work = new int[192];
    private readonly int[] _binCount = new int[Bins];
    private readonly Aabb[] _binBounds = new Aabb[Bins];
    private readonly float[] _rightCost = new float[Bins];

    public StaticTree()
    {
        Array.Fill(_itemOf, -1);
        Array.Fill(_leafOf, -1);
    }

    public Node[] Nodes => _nodes;

    /// <summary>The root node, or −1 when empty. Call <see cref="EnsureBuilt"/> first.</summary>
    public int Root => _root;

    public int Count => _itemCount;

    /// <summary>A traversal stack deep enough for the tree as it stands, with a distance per entry.</summary>
    public int[] Stack => _stack;

    public float[] StackDistance => _stackDistance;

    public bool Contains(int proxy) => (uint)proxy < (uint)_itemOf.Length && _itemOf[proxy] >= 0;

    public void Insert(int proxy, in Aabb bounds)
    {
        if (Contains(proxy))
        {
            Move(proxy, bounds);
            return;
        }

        GrowIds(proxy);
        if (_itemCount == _itemProxy.Length)
        {
            Array.Resize(ref _itemProxy, _itemCount * 2);
            Array.Resize(ref _itemBounds, _itemCount * 2);
        }

        _itemOf[proxy] = _itemCount;
        _itemProxy[_itemCount] = proxy;
        _itemBounds[_itemCount] = bounds;
        _itemCount++;

        // An empty tree is built whole at the next query (a level loading); a built one takes the leaf in place.
        if (_root < 0) _dirty = true;
        if (_dirty) return;
        InsertLeaf(proxy, bounds);
        Patched();
    }

    public void Remove(int proxy)
    {
        if (!Contains(proxy)) return;
        int item = _itemOf[proxy];
        int last = --_itemCount;
        if (item != last)
        {
            int moved = _itemProxy[last];
            _itemProxy[item] = moved;
            _itemBounds[item] = _itemBounds[last];
            _itemOf[moved] = item;
        }

        _itemOf[proxy] = -1;
        if (_dirty) return;
        RemoveLeaf(proxy);
        Patched();
    }

    public void Move(int proxy, in Aabb bounds)
    {
        if (!Contains(proxy)) return;
        _itemBounds[_itemOf[proxy]] = bounds;
        if (_dirty) return;
        RemoveLeaf(proxy);
        InsertLeaf(proxy, bounds);
        Patched();
    }

    /// <summary>Patched leaves lose the build's quality bit by bit; past a share of the tree it is built again.</summary>
    private void Patched()
    {
        if (++_patches > 64 + _itemCount / 4) _dirty = true;
    }

    public void EnsureBuilt()
    {
        if (!_dirty) return;
        Build();
    }

    private void GrowIds(int proxy)
    {
        if (proxy < _itemOf.Length) return;
        int size = Math.Max(_itemOf.Length * 2, proxy + 1);
        int old = _itemOf.Length;
        Array.Resize(ref _itemOf, size);
        Array.Resize(ref _leafOf, size);
        Array.Fill(_itemOf, -1, old, size - old);
        Array.Fill(_leafOf, -1, old, size - old);
    }

    private int AllocateNode()
    {
        if (_freeNode >= 0)
        {
            int n = _freeNode;
            _freeNode = _nodes[n].Left;
            return n;
        }

        if (_nodeCount == _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodeCount * 2);
            Array.Resize(ref _parent, _nodeCount * 2);
        }

        return _nodeCount++;
    }

    private void FreeNode(int n)
    {
        _nodes[n].Left = _freeNode;
        _nodes[n].Right = 0;
        _freeNode = n;
    }

    private static float HalfArea(Vector3 min, Vector3 max)
    {
        var e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    private static float UnionArea(in Node n, in Aabb b) => HalfArea(Vector3.Min(n.Min, b.Min), Vector3.Max(n.Max, b.Max));

    /// <summary>Walks down to the sibling that grows the tree's area least, then joins the leaf to it.</summary>
    private void InsertLeaf(int proxy, in Aabb box)
    {
        int leaf = AllocateNode();
        _nodes[leaf] = new Node { Min = box.Min, Max = box.Max, Left = proxy, Right = Leaf };
        _leafOf[proxy] = leaf;
        if (_root < 0)
        {
            _root = leaf;
            _parent[leaf] = -1;
            return;
        }

        int index = _root;
        int depth = 1;
        while (!_nodes[index].IsLeaf)
        {
            ref var n = ref _nodes[index];
            float area = HalfArea(n.Min, n.Max);
            float combined = UnionArea(n, box);
            float cost = 2f * combined;
            float inherited = 2f * (combined - area);
            float costLeft = ChildCost(_nodes[n.Left], box) + inherited;
            float costRight = ChildCost(_nodes[n.Right], box) + inherited;
            if (cost < costLeft && cost < costRight) break;
            index = costLeft <= costRight ? n.Left : n.Right;
            depth++;
        }

        int sibling = index;
        int oldParent = _parent[sibling];
        int parent = AllocateNode();
        _nodes[parent] = new Node
        {
            Min = Vector3.Min(_nodes[sibling].Min, box.Min),
            Max = Vector3.Max(_nodes[sibling].Max, box.Max),
            Left = sibling,
            Right = leaf,
        };
        _parent[parent] = oldParent;
        _parent[sibling] = parent;
        _parent[leaf] = parent;
        if (oldParent < 0) _root = parent;
        else if (_nodes[oldParent].Left == sibling) _nodes[oldParent].Left = parent;
        else _nodes[oldParent].Right = parent;
        Refit(oldParent);
        EnsureStack(depth + 1);
    }

    private static float ChildCost(in Node child, in Aabb box)
    {
        float union = UnionArea(child, box);
        return child.IsLeaf ? union : union - HalfArea(child.Min, child.Max);
    }

    private void RemoveLeaf(int proxy)
    {
        int leaf = _leafOf[proxy];
        _leafOf[proxy] = -1;
        if (leaf < 0) return;
        if (leaf == _root)
        {
            _root = -1;
            FreeNode(leaf);
            return;
        }

        int parent = _parent[leaf];
        int grand = _parent[parent];
        int sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        _parent[sibling] = grand;
        if (grand < 0) _root = sibling;
        else if (_nodes[grand].Left == parent) _nodes[grand].Left = sibling;
        else _nodes[grand].Right = sibling;
        FreeNode(parent);
        FreeNode(leaf);
        Refit(grand);
    }

    private void Refit(int index)
    {
        while (index >= 0)
        {
            ref var n = ref _nodes[index];
            n.Min = Vector3.Min(_nodes[n.Left].Min, _nodes[n.Right].Min);
            n.Max = Vector3.Max(_nodes[n.Left].Max, _nodes[n.Right].Max);
            index = _parent[index];
        }
    }

    private void EnsureStack(int depth)
    {
        if (depth > _maxDepth) _maxDepth = depth;
        if (_stack.Length >= _maxDepth + 1) return;
        Array.Resize(ref _stack, _maxDepth * 2);
        Array.Resize(ref _stackDistance, _maxDepth * 2);
    }

    /// <summary>Top-down build over every member: binned surface-area splits along the widest spread of centres.</summary>
    private void Build()
    {
        _dirty = false;
        _patches = 0;
        _maxDepth = 0;
        _nodeCount = 0;
        _freeNode = -1;
        _root = -1;
        int n = _itemCount;
        if (n == 0) return;
        if (_nodes.Length < 2 * n)
        {
            _nodes = new Node[2 * n];
            _parent = new int[2 * n];
        }

        if (_order.Length < n)
        {
            _order = new int[n];
            _centroid = new Vector3[n];
        }

        for (int i = 0; i < n; i++)
        {
            _order[i] = i;
            _centroid[i] = (_itemBounds[i].Min + _itemBounds[i].Max) * 0.5f;
        }

        // Work items are (node, begin, end, depth); every node is made before its range is split.
        _root = AllocateNode();
        _parent[_root] = -1;
        int top = 0;
        Push(ref top, _root, 0, n, 1);
        while (top > 0)
        {
            top -= 4;
            int node = _work[top], begin = _work[top + 1], end = _work[top + 2], depth = _work[top + 3];
            EnsureStack(depth);
            if (end - begin == 1)
            {
                int item = _order[begin];
                int proxy = _itemProxy[item];
                _nodes[node] = new Node { Min = _itemBounds[item].Min, Max = _itemBounds[item].Max, Left = proxy, Right = Leaf };
                _leafOf[proxy] = node;
                continue;
            }

            int mid = Split(begin, end, out var bounds);
            int left = AllocateNode(), right = AllocateNode();
            _nodes[node] = new Node { Min = bounds.Min, Max = bounds.Max, Left = left, Right = right };
            _parent[left] = node;
            _parent[right] = node;
            Push(ref top, left, begin, mid, depth + 1);
            Push(ref top, right, mid, end, depth + 1);
        }
    }

    private void Push(ref int top, int node, int begin, int end, int depth)
    {
        if (top + 4 > _work.Length) Array.Resize(ref _work, _work.Length * 2);
        _work[top] = node;
        _work[top + 1] = begin;
        _work[top + 2] = end;
        _work[top + 3] = depth;
        top += 4;
    }

    /// <summary>Reorders the range around the cheapest of the bin planes and returns where the right half starts.</summary>
    private int Split(int begin, int end, out Aabb bounds)
    {
        bounds = Aabb.Empty;
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (int i = begin; i < end; i++)
        {
            int item = _order[i];
            bounds.Encapsulate(_itemBounds[item]);
            cmin = Vector3.Min(cmin, _centroid[item]);
            cmax = Vector3.Max(cmax, _centroid[item]);
        }

        var spread = cmax - cmin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        float lo = Component(cmin, axis), extent = Component(spread, axis);
        int mid = begin + (end - begin) / 2;

        // Centres all in one place: any even split is as good as another.
        if (!(extent > 1e-6f * (MathF.Abs(lo) + 1f))) return mid;

        float scale = Bins * (1f - 1e-5f) / extent;
        Array.Clear(_binCount);
        Array.Fill(_binBounds, Aabb.Empty);
        for (int i = begin; i < end; i++)
        {
            int item = _order[i];
            int b = Math.Clamp((int)((Component(_centroid[item], axis) - lo) * scale), 0, Bins - 1);
            _binCount[b]++;
            _binBounds[b].Encapsulate(_itemBounds[item]);
        }

        var acc = Aabb.Empty;
        int accCount = 0;
        for (int b = Bins - 1; b > 0; b--)
        {
            acc.Encapsulate(_binBounds[b]);
            accCount += _binCount[b];
            _rightCost[b] = accCount == 0 ? 0f : accCount * HalfArea(acc.Min, acc.Max);
        }

        acc = Aabb.Empty;
        accCount = 0;
        float best = float.MaxValue;
        int bestPlane = -1;
        for (int b = 0; b < Bins - 1; b++)
        {
            acc.Encapsulate(_binBounds[b]);
            accCount += _binCount[b];
            if (accCount == 0 || accCount == end - begin) continue;
            float cost = accCount * HalfArea(acc.Min, acc.Max) + _rightCost[b + 1];
            if (cost < best)
            {
                best = cost;
                bestPlane = b;
            }
        }

        if (bestPlane < 0) return mid;

        // Partition: bins up to the plane to the left.
        int l = begin, r = end - 1;
        while (l <= r)
        {
            int item = _order[l];
            int b = Math.Clamp((int)((Component(_centroid[item], axis) - lo) * scale), 0, Bins - 1);
            if (b <= bestPlane)
            {
                l++;
            }
            else
            {
                _order[l] = _order[r];
                _order[r] = item;
                r--;
            }
        }

        return l > begin && l < end ? l : mid;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
