using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// A bounding-volume tree over the colliders that do not move on their own (scenery, static bodies,
/// sleepers), for casts and overlaps. Built top-down with binned surface-area splits when many colliders
/// changed at once (a level loading), patched a leaf at a time after that, and built again, lazily at the
/// next query, once the patches add up. One collider per leaf; nodes live in flat arrays.
/// </summary>
internal sealed partial class StaticTree
{
    /// <summary>
    /// An inner node with both children's bounds, so a visit tests the two without reading either child.
    /// A child is a node index, or a leaf written as the bitwise complement of its proxy id.
    /// </summary>
    /// <remarks>
    /// The minimum corners come first, then the maximum ones, each corner padded by an int to 16 bytes, so
    /// a node loads as two 256-bit rows: both children's minimums, then both maximums.
    /// </remarks>
    public struct Node
    {
        public Vector3 LeftMin;
        public int Left;
        public Vector3 RightMin;
        public int Right;
        public Vector3 LeftMax;

        /// <summary>The slot this node sits in: its parent's index times two plus its side, or −1 at the root.</summary>
        public int Slot;
        public Vector3 RightMax;

        /// <summary>Inner nodes on the longest way down from here, this one included; a traversal stack needs no more.</summary>
        public int Height;
    }

    /// <summary>The root reference of an empty tree.</summary>
    public const int None = int.MinValue;

    private Node[] _nodes = new Node[128];
    private int _nodeCount;
    private int _freeNode = -1;
    private int _root = None;
    private Vector3 _rootMin, _rootMax;

    // The members, densely, so a build reads them in one pass.
    private int[] _itemProxy = new int[128];
    private Aabb[] _itemBounds = new Aabb[128];
    private int _itemCount;
    private int[] _itemOf = new int[128];
    private int[] _leafSlot = new int[128];

    private bool _dirty;
    private int _patches;
    private int[] _stack = new int[64];
    private float[] _stackDistance = new float[64];

    public StaticTree()
    {
        Array.Fill(_itemOf, -1);
    }

    public Node[] Nodes => _nodes;

    /// <summary>The root reference (a node, a leaf, or <see cref="None"/>). Call <see cref="EnsureBuilt"/> first.</summary>
    public int Root => _root;

    public Aabb RootBounds => new(_rootMin, _rootMax);

    /// <summary>A traversal stack deep enough for the tree as it stands, with a distance per entry.</summary>
    public int[] Stack => _stack;

    public float[] StackDistance => _stackDistance;

    private bool Contains(int proxy) => (uint)proxy < (uint)_itemOf.Length && _itemOf[proxy] >= 0;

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
        if (_root == None) _dirty = true;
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

    /// <summary>
    /// Patched leaves lose a little of the build's quality (a tree grown one leaf at a time casts about a fifth
    /// slower); after a full turnover's worth of patches it is built again.
    /// </summary>
    private void Patched()
    {
        if (++_patches > 64 + _itemCount) _dirty = true;
    }

    /// <summary>Room for <paramref name="items"/> members with ids below <paramref name="ids"/>, so sleepers joining mid-play grow nothing.</summary>
    /// <remarks>The id tables are made exactly <paramref name="ids"/> long: growing them by doubling from whatever
    /// they had would make the room depend on the sizes that came before, not on what is needed.</remarks>
    public void Reserve(int items, int ids)
    {
        if (ids > _itemOf.Length) ResizeIds(ids);
        if (_itemProxy.Length < items)
        {
            Array.Resize(ref _itemProxy, items);
            Array.Resize(ref _itemBounds, items);
        }

        // A tree of n leaves has n - 1 inner nodes; patches leave a few freed ones behind.
        if (_nodes.Length < items) Array.Resize(ref _nodes, items);
        ReserveBuild(items);
    }

    /// <summary>How many ids the tree has room for without growing.</summary>
    public int IdRoom => _itemOf.Length;

    public void EnsureBuilt()
    {
        if (!_dirty) return;
        Build();
    }

    private void GrowIds(int proxy)
    {
        if (proxy < _itemOf.Length) return;
        ResizeIds(Math.Max(_itemOf.Length * 2, proxy + 1));
    }

    private void ResizeIds(int size)
    {
        int old = _itemOf.Length;
        Array.Resize(ref _itemOf, size);
        Array.Resize(ref _leafSlot, size);
        Array.Fill(_itemOf, -1, old, size - old);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int AllocateNode()
    {
        if (_freeNode >= 0)
        {
            int n = _freeNode;
            _freeNode = _nodes[n].Left;
            return n;
        }

        if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodeCount * 2);
        return _nodeCount++;
    }

    private void FreeNode(int n)
    {
        _nodes[n].Left = _freeNode;
        _freeNode = n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float HalfArea(Vector3 min, Vector3 max)
    {
        var e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    private static float UnionArea(Vector3 min, Vector3 max, in Aabb b) => HalfArea(Vector3.Min(min, b.Min), Vector3.Max(max, b.Max));

    /// <summary>Puts a child and its bounds in a slot (a node's side, or the root).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetSlot(int slot, int child, Vector3 min, Vector3 max)
    {
        if (slot < 0)
        {
            _root = child;
            _rootMin = min;
            _rootMax = max;
        }
        else
        {
            ref var n = ref _nodes[slot >> 1];
            if ((slot & 1) == 0)
            {
                n.Left = child;
                n.LeftMin = min;
                n.LeftMax = max;
            }
            else
            {
                n.Right = child;
                n.RightMin = min;
                n.RightMax = max;
            }
        }

        if (child >= 0) _nodes[child].Slot = slot;
        else _leafSlot[~child] = slot;
    }

    /// <summary>Walks down to the sibling that grows the tree's area least, then joins the leaf to it.</summary>
    private void InsertLeaf(int proxy, in Aabb box)
    {
        if (_root == None)
        {
            SetSlot(-1, ~proxy, box.Min, box.Max);
            return;
        }

        int slot = -1, child = _root;
        Vector3 min = _rootMin, max = _rootMax;
        while (child >= 0)
        {
            ref var n = ref _nodes[child];
            float combined = UnionArea(min, max, box);
            float cost = 2f * combined;
            float inherited = 2f * (combined - HalfArea(min, max));
            float costLeft = ChildCost(n.Left, n.LeftMin, n.LeftMax, box) + inherited;
            float costRight = ChildCost(n.Right, n.RightMin, n.RightMax, box) + inherited;
            if (cost < costLeft && cost < costRight) break;
            if (costLeft <= costRight)
            {
                slot = child * 2;
                min = n.LeftMin;
                max = n.LeftMax;
                child = n.Left;
            }
            else
            {
                slot = child * 2 + 1;
                min = n.RightMin;
                max = n.RightMax;
                child = n.Right;
            }
        }

        int joined = AllocateNode();
        SetSlot(joined * 2, child, min, max);
        SetSlot(joined * 2 + 1, ~proxy, box.Min, box.Max);
        _nodes[joined].Height = 1 + HeightOf(child);
        SetSlot(slot, joined, Vector3.Min(min, box.Min), Vector3.Max(max, box.Max));
        Refit(slot);
        EnsureStack(HeightOf(_root));
    }

    private int HeightOf(int child) => child >= 0 ? _nodes[child].Height : 0;

    private static float ChildCost(int child, Vector3 min, Vector3 max, in Aabb box)
    {
        float union = UnionArea(min, max, box);
        return child < 0 ? union : union - HalfArea(min, max);
    }

    private void RemoveLeaf(int proxy)
    {
        int slot = _leafSlot[proxy];
        if (slot < 0)
        {
            _root = None;
            return;
        }

        // The sibling takes the parent's place.
        int parent = slot >> 1;
        ref var n = ref _nodes[parent];
        int up = n.Slot;
        if ((slot & 1) == 0) SetSlot(up, n.Right, n.RightMin, n.RightMax);
        else SetSlot(up, n.Left, n.LeftMin, n.LeftMax);
        FreeNode(parent);
        Refit(up);
    }

    /// <summary>After a slot's bounds changed: each node above it gets its new bounds in its own slot, and its height.</summary>
    private void Refit(int slot)
    {
        while (slot >= 0)
        {
            ref var n = ref _nodes[slot >> 1];
            n.Height = 1 + Math.Max(HeightOf(n.Left), HeightOf(n.Right));
            var min = Vector3.Min(n.LeftMin, n.RightMin);
            var max = Vector3.Max(n.LeftMax, n.RightMax);
            slot = n.Slot;
            if (slot < 0)
            {
                _rootMin = min;
                _rootMax = max;
            }
            else if ((slot & 1) == 0)
            {
                _nodes[slot >> 1].LeftMin = min;
                _nodes[slot >> 1].LeftMax = max;
            }
            else
            {
                _nodes[slot >> 1].RightMin = min;
                _nodes[slot >> 1].RightMax = max;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnsureStack(int height)
    {
        if (_stack.Length > height) return;
        Array.Resize(ref _stack, height * 2);
        Array.Resize(ref _stackDistance, height * 2);
    }
}
