using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// Room made ahead: every array a step fills by the number of bodies or touching pairs, sized at once, so
/// the first burst of a level (or of a process) grows nothing while it plays.
/// </summary>
internal sealed partial class Simulation
{
    // Cells an awake collider may take (a box of about a cell's size), and the refill's slack over that.
    private const int CellsPerAwake = 6;
    private const int GridSlack = 1024;

    /// <summary>
    /// Sizes everything a step needs for up to <paramref name="bodies"/> bodies (awake or asleep),
    /// <paramref name="pairs"/> touching pairs and <paramref name="colliders"/> colliders in the world at once
    /// (those in it now included).
    /// </summary>
    public void Reserve(int bodies, int pairs, int colliders)
    {
        bodies = Math.Max(bodies, 0);
        pairs = Math.Max(pairs, 0);
        colliders = Math.Max(colliders, ColliderCount);
        int ids = IdsFor(colliders);
        int joining = colliders - ColliderCount;
        _bodies.EnsureCapacity(bodies);
        _awake.EnsureCapacity(bodies);
        _dynamic.EnsureCapacity(bodies);
        _toWake.EnsureCapacity(bodies);
        _toSleep.EnsureCapacity(bodies);
        _wakeQueue.EnsureCapacity(bodies);
        _removed.EnsureCapacity(bodies);
        _pendingFreeIds.EnsureCapacity(bodies);
        _freeIds.EnsureCapacity(bodies);
        Events.EnsureCapacity(Math.Max(64, pairs / 2));
        if (_proxies.Length < ids) Array.Resize(ref _proxies, ids);

        EnsureSlots(bodies + 1);
        EnsureIslandRoom(bodies);
        EnsureGroupRoom(pairs);
        EnsureAwakeGridMarks(bodies);
        if (_contacts.Length < pairs) Array.Resize(ref _contacts, pairs);
        int rows = pairs * Manifold.Capacity;
        if (_constraints.Length < rows) Array.Resize(ref _constraints, rows);

        _pairs.Reserve(pairs, Math.Max(bodies, joining));
        _dynamicGrid.Reserve(bodies * CellsPerAwake * 2 + GridSlack, 64);
        _staticGrid.Reserve(bodies * CellsPerAwake + GridSlack, 64);
        _staticTree.Reserve(colliders, ids);

        // Pair finding's slices, each with room for its share of the pairs twice over.
        int slices = Math.Clamp((bodies + PairsPerChunk - 1) / PairsPerChunk, 1, MaxPairChunks);
        int share = (int)Math.Min(int.MaxValue / 4, (long)pairs * 2 / slices + 16);
        _hitRoom = Math.Max(_hitRoom, (int)BitOperations.RoundUpToPowerOf2((uint)share));
        for (int k = 0; k < slices; k++) (_pairChunks[k] ??= new PairChunk()).Fit(_hitRoom);

        int threads = Math.Clamp(WorkerThreads, 1, 64);
        if (_visitMarks.Length < threads) Array.Resize(ref _visitMarks, threads);
        for (int t = 0; t < threads; t++) (_visitMarks[t] ??= new VisitMarks()).Fit(_proxies.Length, bodies);
        EnsureScratch(threads, bodies);
    }

    /// <summary>Ids the query tree has room for without growing.</summary>
    public int TreeIdRoom => _staticTree.IdRoom;

    /// <summary>Colliders in the world now.</summary>
    public int ColliderCount => _nextId - _freeIds.Count - _pendingFreeIds.Count;

    /// <summary>
    /// The ids <paramref name="colliders"/> colliders in the world at once can take. Free ids are taken first and
    /// a new one only once every id below it is held or waiting for the next step to free it, so they stay below
    /// the colliders plus the ids waiting now, or below what has been handed out already.
    /// </summary>
    public int IdsFor(int colliders) => Math.Max(_nextId, colliders + _pendingFreeIds.Count);
}
