namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// The awake grid kept up to date rather than refilled: a collider that stays in the same cells has its
/// bounds rewritten in place by whichever thread finished its body; only those that changed cells are
/// moved, afterwards, in order. The grid comes out as a refill in index order would leave it, so pair
/// finding sees the same chains either way.
/// </summary>
internal sealed partial class Simulation
{
    private bool[] _awakeGridMoved = new bool[256];

    private void EnsureAwakeGridMarks()
    {
        int n = 0;
        for (int i = 0; i < _awake.Count; i++) n += _awake[i].Colliders.Count;
        if (!EnsureAwakeGridMarks(n)) Array.Clear(_awakeGridMoved);
    }

    /// <summary>Room to mark <paramref name="colliders"/> awake colliders; true when the marks were made anew (all clear).</summary>
    private bool EnsureAwakeGridMarks(int colliders)
    {
        if (_awakeGridMoved.Length >= colliders) return false;
        _awakeGridMoved = new bool[Math.Max(colliders, _awakeGridMoved.Length * 2)];
        return true;
    }

    /// <summary>Places an awake collider's shape for the next step; runs on the worker threads.</summary>
    private void PlaceAwake(ColliderProxy p)
    {
        p.UpdateShape();
        int i = p.DynamicIndex;
        if (i < 0 || _dynamicDirty) return;
        var range = _dynamicGrid.RangeOf(p.Bounds);
        if (!range.Oversized && range.SameAs(p.DynamicRange)) _dynamicGrid.UpdateBoundsAt(p.DynamicFirstEntry, range, p.Bounds);
        else _awakeGridMoved[i] = true;
    }

    /// <summary>Files again the awake colliders that changed cells this step, or refills the grid if the awake set changed.</summary>
    private void UpdateAwakeGrid()
    {
        // Moved colliders leave their old entries behind: refill once those outnumber the live ones, or the
        // room left to append in, so the entries grow only when the live ones need it.
        if (_dynamicDirty || _dynamicGrid.Unused > Math.Min(_dynamicGrid.Live + 1024, _dynamicGrid.Room))
        {
            _dynamicDirty = true;
            EnsureDynamicGrid();
            return;
        }

        var moved = _awakeGridMoved;
        for (int i = 0; i < _dynamic.Count; i++)
        {
            if (!moved[i]) continue;
            moved[i] = false;
            var p = _dynamic[i];
            _dynamicGrid.Remove(i, p.DynamicRange);
            FileAwake(p, i);
        }
    }

    private void FileAwake(ColliderProxy p, int index)
    {
        var range = _dynamicGrid.RangeOf(p.Bounds);
        p.DynamicFirstEntry = _dynamicGrid.AppendOrdered(index, p.Bounds, range);
        p.DynamicRange = range;
        EncapsulateAwake(p);
    }

    /// <summary>
    /// Grows the space casts are clipped to by the cells an awake collider is filed in, which hold it for as
    /// long as it stays in them.
    /// </summary>
    private void EncapsulateAwake(ColliderProxy p)
    {
        var r = p.DynamicRange;
        if (r.Oversized)
        {
            _worldBounds.Encapsulate(p.Bounds);
            return;
        }

        float c = _dynamicGrid.CellSize;
        _worldBounds.Encapsulate(new Aabb(new System.Numerics.Vector3(r.X0, r.Y0, r.Z0) * c, new System.Numerics.Vector3(r.X1 + 1, r.Y1 + 1, r.Z1 + 1) * c));
    }
}
