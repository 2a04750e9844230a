/*
 * Runs one physics step, from queued changes to contacts and messages. Step first settles what was
 * queued between steps (removed colliders, bodies to wake, moved scenery). StepBodies then loads
 * the awake bodies into the solver's arrays, finds touching pairs, retires those not found again,
 * solves, and updates sleep and the awake grid. Pair finding has two halves: slices note hits in
 * their own PairChunk, perhaps on several threads, and ApplyHits then writes them to the pair
 * cache and contact list one after another. A pair's LastStep, set to _step when it is found,
 * links finding to retiring, so that order must hold.
 */
using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

internal sealed partial class Simulation
{
    private ContactRef[] _contacts = new ContactRef[1024];
    /// <summary>
    /// Entries of _contacts past this count are left over from earlier steps; FindPairs sets it
    /// back to zero and AddContact raises it.
    /// </summary>
    private int _contactCount;
    private int _pairStamp;

    /// <summary>Advances the world by <paramref name="dt"/>; messages of the step are left in <see cref="Events"/>.</summary>
    public void Step(float dt)
    {
        // Cleared before the dt test, so a call with zero or negative dt drops the last step's
        // messages but keeps queued removals, wakes and moves for the next real step.
        Events.Clear();
        if (dt <= 0f) return;
        _step++;
        // The order matters: removals and the joint pass both add to _toWake, so they come before
        // ApplyWakes. MarkMoved needs the raised _step, since it stamps scenery with it for
        // RetirePairs.
        ProcessRemovals();
        WakeJointPartners();
        ApplyWakes();
        MarkMoved();

        PrepareWorkers();
        _pool?.Begin();
        try
        {
            StepBodies(dt);
        }
        finally
        {
            // Also runs when a step throws, so each Begin is matched by an End.
            _pool?.End();
        }
    }

    private void StepBodies(float dt)
    {
        int n = _awake.Count;
        // One slot more than there are awake bodies. With 3 awake, slots 0 to 2 are theirs and
        // slot 3 is the shared one that PrepareBodies fills with zeros.
        EnsureSlots(n + 1);
        _fixedSlot = n;
        // At least one sub-step, so a SolverIterations of zero or less cannot cause a division by
        // zero. With dt 0.02 and 5 iterations, _h is 0.004 and _invH is 250.
        _substeps = Math.Max(1, SolverIterations);
        _h = dt / _substeps;
        _invH = 1f / _h;
        PrepareBodies(dt);

        // Shapes were placed at the end of the last step; only what changed since has marked the grid dirty.
        EnsureDynamicGrid();
        FindPairs();
        RetirePairs();
        Solve();
        UpdateSleep();
        UpdateAwakeGrid();
    }

    private void ProcessRemovals()
    {
        var slots = _pairs.Slots;
        for (int r = 0; r < _removed.Count; r++)
        {
            var pairs = _removed[r].Pairs;
            // Walked from the end because removing a pair changes this list; the index is checked
            // again in case the list has lost more than one entry since the last pass.
            for (int k = pairs.Count - 1; k >= 0; k--)
            {
                if (k >= pairs.Count) continue;
                int s = pairs[k];
                ref var slot = ref slots[s];
                if (!slot.Used || !slot.IsStale) continue;
                // Queued before the slot is removed, because the message takes both sides from it.
                QueueExit(ref slot);
                // A removed collider has Id -1, which no longer equals the id kept in the slot. If
                // 4 was removed from the pair 4 and 9, only the body of 9 is woken.
                if (!slot.IsTrigger)
                {
                    // Whatever rested on a removed collider must fall.
                    if (slot.A!.Id == slot.IdA && slot.A.Body != null) _toWake.Add(slot.A.Body);
                    if (slot.B!.Id == slot.IdB && slot.B.Body != null) _toWake.Add(slot.B.Body);
                }

                _pairs.Remove(s);
            }

            // Gone for good (not put back since): its list goes back to the pool for the next collider.
            if (_removed[r].Id < 0) _pairs.TakeBackList(_removed[r]);
        }

        _removed.Clear();
        // Ids are released only now that the old owners' pairs have been dealt with; any earlier,
        // a new collider could take an id that an old pair still carries.
        foreach (int id in _pendingFreeIds) _freeIds.Push(id);
        _pendingFreeIds.Clear();
    }

    /// <summary>Jointed bodies sleep and wake together, or an awake limb would pull on a frozen one.</summary>
    private void WakeJointPartners()
    {
        // The loop only queues, so AwakeIndex does not change while it runs. In a chain A-B-C with
        // just A awake, this pass queues B, and C follows in a later pass once B is awake.
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.B == null) continue;
            if (j.A.AwakeIndex >= 0 && j.B.Sleeping && j.B.IsDynamic) _toWake.Add(j.B);
            else if (j.B.AwakeIndex >= 0 && j.A.Sleeping && j.A.IsDynamic) _toWake.Add(j.A);
        }
    }

    private void ApplyWakes()
    {
        // Count is read on each pass, so a body appended while waking others is handled too. A
        // body queued twice does no harm: the second Wake finds it awake and only resets its
        // timer.
        for (int i = 0; i < _toWake.Count; i++) Wake(_toWake[i]);
        _toWake.Clear();
    }

    private void MarkMoved()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var p = _moved[i];
            // The list itself stays filled for FindMovedSceneryPairs, which clears it.
            // Reactivating puts the collider's dormant pairs before RetirePairs again, and
            // MovedStep makes it end those that no longer touch instead of leaving them dormant.
            p.QueuedMoved = false;
            p.MovedStep = _step;
            ReactivatePairsOf(p);
        }
    }

    private void PrepareBodies(float dt)
    {
        // Kept in a field because the overload that does the work gets only an index range.
        _stepDt = dt;
        RunJob(Job.Prepare, _awake.Count);

        // The shared slot for scenery and sleeping bodies: no mass, no motion.
        int n = _fixedSlot;
        _g.V[n] = _g.W[n] = _g.Dp[n] = _g.Dth[n] = _g.GravityStep[n] = Vector4.Zero;
        _g.InvMass[n] = 0f;
        _g.InvInertia[n] = default;
        _g.Moves[n] = false;
        _g.Pos[n] = Vector3.Zero;
    }

    /// <summary>Forces and damping, then the body's row in the solver's arrays.</summary>
    private void PrepareBodies(int begin, int end)
    {
        float dt = _stepDt;
        for (int i = begin; i < end; i++)
        {
            var b = _awake[i];
            PrepareBody(b, dt);
            // Loaded after PrepareBody, so the solver starts from velocities that already hold
            // this step's forces and damping.
            LoadBody(b, i);
        }
    }

    private static void PrepareBody(BodyState b, float dt)
    {
        if (!b.IsDynamic)
        {
            // A body that is not dynamic gets the velocity that reaches its target in one step:
            // 0.1 units away with dt 0.02 gives 5 units per second. Without a target it gets zero,
            // so a velocity set from outside does not last.
            b.Velocity = b.HasMoveTarget ? (b.MoveTarget - b.Position) / dt : Vector3.Zero;
            b.AngularVelocity = b.HasRotateTarget ? AngularVelocityTo(b.Rotation, b.RotateTarget, dt) : Vector3.Zero;
            b.LinearAccel = Vector3.Zero;
            b.AngularAccel = Vector3.Zero;
            return;
        }

        // Gravity is added a sub-step at a time by the solver.
        var v = b.Velocity + b.LinearAccel * dt;
        var w = b.AngularVelocity + b.AngularAccel * dt;
        b.LinearAccel = Vector3.Zero;
        b.AngularAccel = Vector3.Zero;
        // Dividing by 1 + dt * drag can only shrink the velocity, however large the drag. With dt
        // 0.02 and drag 5 the factor is 1 / 1.1, about 0.91; a factor of 1 - dt * drag would turn
        // negative once the product passed 1.
        if (b.Drag > 0f) v *= 1f / (1f + dt * b.Drag);
        if (b.AngularDrag > 0f) w *= 1f / (1f + dt * b.AngularDrag);
        b.Velocity = v;
        b.AngularVelocity = ClampAngular(w, b.MaxAngularVelocity);
        b.UpdateWorldInertia();
    }

    /// <summary>
    /// Scales the vector down to length max and keeps its direction: (0, 0, 10) with max 7 becomes
    /// (0, 0, 7). Comparing squares avoids a root for slow bodies, and a zero vector never reaches
    /// the division.
    /// </summary>
    internal static Vector3 ClampAngular(Vector3 w, float max)
    {
        float len2 = w.LengthSquared();
        return len2 > max * max ? w * (max / MathF.Sqrt(len2)) : w;
    }

    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float dt)
    {
        var q = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // q and -q are the same turn, but with W at or above zero the angle is at most half a
        // turn. A target 270 degrees ahead is therefore reached by turning 90 degrees back.
        if (q.W < 0f) q = -q;
        float sinHalf = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z);
        // Without a measurable turn there is no axis to divide out. Otherwise the axis is scaled
        // by angle / dt: a quarter turn in 0.02 seconds gives about 78.5 radians per second.
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, q.W);
        return new Vector3(q.X, q.Y, q.Z) / sinHalf * (angle / dt);
    }

    private const int PairsPerChunk = 32;
    private const int MaxPairChunks = 64;
    private readonly PairChunk[] _pairChunks = new PairChunk[MaxPairChunks];
    private int _pairChunkCount;
    private VisitMarks[] _visitMarks = new VisitMarks[1];

    // Room for findings in every slice: twice the most any slice has needed, a power of two.
    private int _hitRoom = 64;

    /// <summary>
    /// Each awake collider against the awake grid and the scenery grid, in slices that may run on several
    /// threads: a slice only reads the world and its own pairs' cached contacts, and notes what it found; the
    /// notes are then applied to the pair cache slice by slice, in collider order, as one thread would.
    /// </summary>
    private void FindPairs()
    {
        _contactCount = 0;
        int n = _dynamic.Count;
        // The number of slices follows the number of colliders, not of threads: 100 colliders make
        // 4, 5000 are held at 64, and none still make one empty slice.
        _pairChunkCount = Math.Clamp((n + PairsPerChunk - 1) / PairsPerChunk, 1, MaxPairChunks);
        for (int k = 0; k < _pairChunkCount; k++)
        {
            (_pairChunks[k] ??= new PairChunk()).Fit(_hitRoom);
        }

        int threads = _pool?.Count ?? 1;
        // Marks belong to a worker, not to a slice: a worker runs its slices one after another and
        // can reuse the same arrays, which are as long as the proxy and awake lists.
        if (_visitMarks.Length < threads) Array.Resize(ref _visitMarks, threads);
        for (int t = 0; t < threads; t++) (_visitMarks[t] ??= new VisitMarks()).Fit(_proxies.Length, n);

        RunJob(Job.Pairs, _pairChunkCount, 2);
        // Must wait until all slices are done, because it creates and reactivates pairs in the
        // cache that the slices read.
        for (int k = 0; k < _pairChunkCount; k++) ApplyHits(_pairChunks[k]);
        FindMovedSceneryPairs();
    }

    private void FindPairsIn(int begin, int end, int worker)
    {
        int n = _dynamic.Count;
        var marks = _visitMarks[worker];
        for (int k = begin; k < end; k++)
        {
            var chunk = _pairChunks[k];
            chunk.Marks = marks;
            // Each slice ends where the next begins, so each collider falls in exactly one: 100
            // colliders in 4 slices give 0-25, 25-50, 50-75 and 75-100. The long product cannot
            // overflow for int counts.
            int from = (int)((long)n * k / _pairChunkCount), to = (int)((long)n * (k + 1) / _pairChunkCount);
            for (int i = from; i < to; i++) FindPairsOf(chunk, i);
        }
    }

    private void FindPairsOf(PairChunk chunk, int i)
    {
        var p = _dynamic[i];
        // A new number per collider makes all older marks invalid at once, so the arrays need no
        // clearing. The collider marks itself first, so it never becomes its own candidate.
        int stamp = ++chunk.Marks.Stamp;
        chunk.Marks.ProxyStamps[p.Id] = stamp;
        var range = _dynamicGrid.RangeOf(p.Bounds);
        if (range.Oversized)
        {
            // Covering too many cells, it is tested against all registered colliders, awake or
            // not. The scan takes in the scenery as well, hence the return before the static grid.
            for (int id = 0; id < _nextId; id++)
            {
                var q = _proxies[id];
                if (q != null && chunk.Marks.ProxyStamps[id] != stamp) Candidate(chunk, p, q, i, stamp);
            }

            return;
        }

        VisitAwake(chunk, range, p, i, stamp);
        var staticRange = _staticGrid.RangeOf(p.Bounds);
        if (staticRange.Oversized) VisitOversizedStatics(chunk, p, i, stamp);
        else VisitGrid(chunk, _staticGrid, staticRange, p, i, stamp);
    }

    private void ApplyHits(PairChunk chunk)
    {
        var slots = _pairs.Slots;
        // 50 hits need room for 100, so 64 becomes 128. The larger size reaches the chunks at the
        // next FindPairs, through Fit.
        if (chunk.HitCount * 2 > _hitRoom) _hitRoom = (int)BitOperations.RoundUpToPowerOf2((uint)chunk.HitCount * 2);
        for (int h = 0; h < chunk.HitCount; h++)
        {
            ref var hit = ref chunk.Hits[h];
            // WakeOnly has no case below, as queuing the body is its whole effect. The body is not
            // woken on the spot: ApplyWakes has already run in this step, and the awake list is in
            // use.
            if (hit.Wake != null) _toWake.Add(hit.Wake);
            switch (hit.Kind)
            {
                case PairHitKind.Reused:
                    // Its step mark was set where it was found; only waking a dormant pair touches the cache.
                    if (hit.WasDormant) _pairs.Reactivate(hit.Slot);
                    AddContact(hit.Slot, hit.BodyA, hit.BodyB, hit.Rows);
                    break;
                case PairHitKind.Trigger:
                    TouchPair(hit.A, hit.B, true, ref hit.Manifold);
                    break;
                case PairHitKind.Unsolved:
                    TouchPair(hit.A, hit.B, false, ref hit.Manifold, solve: false);
                    break;
                case PairHitKind.Fresh:
                    TouchPair(hit.A, hit.B, false, ref hit.Manifold);
                    // Fetched again because TouchPair may have created the pair. The contacts are
                    // cached only after it has stored the manifold in the slot, since
                    // CacheContacts reads them from there.
                    slots = _pairs.Slots;
                    CacheContacts(ref slots[_pairs.Find(hit.A, hit.B)], hit.A, hit.B);
                    break;
            }

            slots = _pairs.Slots;
            // Chunks live on between steps, so references left here would keep removed colliders
            // and bodies in memory.
            hit.A = null!;
            hit.B = null!;
            hit.Wake = null;
        }
    }

    /// <summary>Moved or new scenery against sleeping bodies: triggers start overlapping, solids wake what they reach.</summary>
    private void FindMovedSceneryPairs()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var p = _moved[i];
            // Skips colliders removed after they were queued and those that belong to a body; just
            // scenery is handled here.
            if (p.Id < 0 || p.Body != null) continue;
            int stamp = ++_pairStamp;
            p.Stamp = stamp;
            var range = _staticGrid.RangeOf(p.Bounds);
            var entries = _staticGrid.Entries;
            if (!range.Oversized)
            {
                for (int x = range.X0; x <= range.X1; x++)
                    for (int y = range.Y0; y <= range.Y1; y++)
                        for (int z = range.Z0; z <= range.Z1; z++)
                            for (int e = _staticGrid.Head(x, y, z); e >= 0; e = entries[e].Next)
                                MovedCandidate(p, _proxies[entries[e].Proxy], stamp);
            }

            var oversized = _staticGrid.Oversized;
            for (int k = 0; k < oversized.Count; k++) MovedCandidate(p, _proxies[oversized[k]], stamp);
        }

        _moved.Clear();
    }

    private void MovedCandidate(ColliderProxy p, ColliderProxy? q, int stamp)
    {
        if (q == null || q.Stamp == stamp) return;
        q.Stamp = stamp;
        // The static grid holds scenery and static bodies as well as sleepers, and only the
        // sleepers matter here. The bounds and layer tests spare the costlier shape test.
        if (q.Body == null || q.Body.IsStatic || !p.Bounds.Overlaps(q.Bounds) || !LayersCollide(p.Layer, q.Layer)) return;
        var a = p.Id < q.Id ? p : q;
        var b = p.Id < q.Id ? q : p;
        var m = default(Manifold);
        if (!Narrowphase.Collide(a.Shape, b.Shape, ref m)) return;
        // A solid touch makes no pair yet: the sleeping body is queued to wake, and its contact is
        // found once it searches as an awake body. A trigger pair is recorded at once, which also
        // marks it as found for this step.
        if (p.IsTrigger || q.IsTrigger) TouchPair(a, b, true, ref m);
        else if (q.Body.IsDynamic) _toWake.Add(q.Body);
    }

    private void VisitAwake(PairChunk chunk, in GridRange range, ColliderProxy p, int index, int stamp)
    {
        var entries = _dynamicGrid.Entries;
        var stamps = chunk.Marks.DynamicStamps;
        var proxyStamps = chunk.Marks.ProxyStamps;
        var own = p.Bounds;
        for (int x = range.X0; x <= range.X1; x++)
            for (int y = range.Y0; y <= range.Y1; y++)
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    for (int e = _dynamicGrid.Head(x, y, z); e >= 0; e = entries[e].Next)
                    {
                        // Each awake pair is handled once, by the one that comes first. The awake grid keeps
                        // each chain running from high indices to low: past the first lower one, none is higher.
                        ref readonly var entry = ref entries[e];
                        int j = entry.Proxy;
                        // For index 4 and a chain 9, 7, 4, 2, the loop takes 9 and 7 and stops at
                        // 4. If the descending order were lost, this break would skip pairs
                        // without notice.
                        if (j <= index) break;
                        if (stamps[j] == stamp) continue;
                        // Stamped before the bounds test, so a collider that fails it is not
                        // tested again in the next cell both share.
                        stamps[j] = stamp;
                        if (!own.Overlaps(entry.Bounds)) continue;
                        var q = _dynamic[j];
                        proxyStamps[q.Id] = stamp;
                        Candidate(chunk, p, q, index, stamp);
                    }
                }

        var oversized = _dynamicGrid.Oversized;
        for (int k = 0; k < oversized.Count; k++)
        {
            int j = oversized[k];
            // An oversized collider skips those with lower indices, so each of them has to look
            // for it in this list.
            if (j > index && stamps[j] != stamp) Candidate(chunk, p, _dynamic[j], index, stamp);
        }
    }

    private void VisitOversizedStatics(PairChunk chunk, ColliderProxy p, int index, int stamp)
    {
        // A huge awake collider: test every sleeping or static collider once.
        for (int id = 0; id < _nextId; id++)
        {
            var q = _proxies[id];
            if (q != null && q.InStaticGrid && chunk.Marks.ProxyStamps[id] != stamp) Candidate(chunk, p, q, index, stamp);
        }
    }

    private void VisitGrid(PairChunk chunk, HashGrid grid, in GridRange range, ColliderProxy p, int index, int stamp)
    {
        var entries = grid.Entries;
        for (int x = range.X0; x <= range.X1; x++)
            for (int y = range.Y0; y <= range.Y1; y++)
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    for (int e = grid.Head(x, y, z); e >= 0; e = entries[e].Next)
                    {
                        var q = _proxies[entries[e].Proxy];
                        // A collider spanning several cells turns up in each; Candidate sets the
                        // stamp, so it gets through once.
                        if (q != null && chunk.Marks.ProxyStamps[q.Id] != stamp) Candidate(chunk, p, q, index, stamp);
                    }
                }

        var oversized = grid.Oversized;
        for (int k = 0; k < oversized.Count; k++)
        {
            var q = _proxies[oversized[k]];
            if (q != null && chunk.Marks.ProxyStamps[q.Id] != stamp) Candidate(chunk, p, q, index, stamp);
        }
    }

    private void Candidate(PairChunk chunk, ColliderProxy p, ColliderProxy q, int index, int stamp)
    {
        chunk.Marks.ProxyStamps[q.Id] = stamp;
        // Each pair of awake colliders is handled once, by the one that comes first.
        if (q.DynamicIndex >= 0 && q.DynamicIndex < index) return;
        // The cheap tests come first. The shape test is reached only by pairs whose bounds meet,
        // whose bodies differ and whose layers and joints allow contact.
        if (!p.Bounds.Overlaps(q.Bounds)) return;
        if (p.Body == q.Body) return;
        if (!LayersCollide(p.Layer, q.Layer)) return;
        if (q.Body != null && p.Body!.NoCollide.Count > 0 && p.Body.NoCollide.Contains(q.Body)) return;
        // The lower id is side A, here and in MovedCandidate, so a pair is looked up in the same
        // order whichever side found it.
        var a = p.Id < q.Id ? p : q;
        var b = p.Id < q.Id ? q : p;
        Manifold m;
        if (p.IsTrigger || q.IsTrigger)
        {
            m = default;
            if (Narrowphase.Collide(a.Shape, b.Shape, ref m)) Note(chunk, PairHitKind.Trigger, a, b, ref m, null);
            return;
        }

        var pb = p.Body!;
        var qb = q.Body;
        bool qAwakeDynamic = qb != null && qb.IsDynamic && qb.AwakeIndex >= 0;
        bool qSleepingDynamic = qb != null && qb.IsDynamic && qb.Sleeping;
        if (!pb.IsDynamic && !qAwakeDynamic)
        {
            // A moving kinematic body wakes what it runs into. Against scenery or a sleeping body it touches
            // without a response, so the contact messages (walls that report the player) still come.
            var wake = qSleepingDynamic && IsMoving(pb) ? qb : null;
            m = default;
            // WakeOnly covers a sleeper whose bounds are reached before its shape is touched. Two
            // kinematic bodies match neither branch and leave no note.
            if ((qb == null || qb.IsStatic || qSleepingDynamic) && Narrowphase.Collide(a.Shape, b.Shape, ref m)) Note(chunk, PairHitKind.Unsolved, a, b, ref m, wake);
            else if (wake != null) Note(chunk, PairHitKind.WakeOnly, a, b, ref m, wake);
            return;
        }

        int cached = _pairs.Find(a, b);
        if (cached >= 0 && TryReuseContacts(ref _pairs.Slots[cached], a, b))
        {
            // Only this slice handles this pair, so it may mark the pair's step itself.
            ref var slot = ref _pairs.Slots[cached];
            slot.LastStep = _step;
            ref var hit = ref chunk.Add();
            hit.Kind = PairHitKind.Reused;
            // TryReuseContacts has already rewritten the contacts inside the slot, so the hit
            // carries the slot's number and needs no manifold of its own.
            hit.Slot = cached;
            hit.BodyA = SolverIndex(a);
            hit.BodyB = SolverIndex(b);
            hit.Rows = slot.Manifold.Count;
            hit.WasDormant = slot.Dormant;
            return;
        }

        // Made only here: most resting pairs reuse their contacts and never need a fresh manifold.
        m = default;
        if (!Narrowphase.Collide(a.Shape, b.Shape, ref m)) return;
        Note(chunk, PairHitKind.Fresh, a, b, ref m, qSleepingDynamic && IsEnergetic(pb) ? qb : null);
    }

    private void AddContact(int slot, int bodyA, int bodyB, int rows)
    {
        // Must not be called from a slice, since neither the count nor the resize is guarded
        // against other threads. A full list doubles, from 1024 to 2048 at first, and keeps that
        // size for later steps.
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        ref var c = ref _contacts[_contactCount++];
        c.Slot = slot;
        c.BodyA = bodyA;
        c.BodyB = bodyB;
        c.Rows = rows;
    }

    private static void Note(PairChunk chunk, PairHitKind kind, ColliderProxy a, ColliderProxy b, ref Manifold m, BodyState? wake)
    {
        ref var hit = ref chunk.Add();
        hit.Kind = kind;
        hit.A = a;
        hit.B = b;
        hit.Manifold = m;
        hit.Wake = wake;
    }

    /// <summary>
    /// Compared with squared speeds, so the limit is 0.0001 per second.
    /// </summary>
    private bool IsMoving(BodyState b) => b.Velocity.LengthSquared() > 1e-8f || b.AngularVelocity.LengthSquared() > 1e-8f;

    /// <summary>
    /// The factor 4 applies to squares, so the limits are twice the sleep speeds: 0.24 and 0.4 at
    /// the defaults. A body slow enough to be near sleep thus does not wake the sleeper it touches.
    /// </summary>
    private bool IsEnergetic(BodyState b) =>
        b.Velocity.LengthSquared() > SleepLinearSpeed * SleepLinearSpeed * 4f
        || b.AngularVelocity.LengthSquared() > SleepAngularSpeed * SleepAngularSpeed * 4f;

    /// <summary>
    /// Marks the pair as found in this step and sends the enter message only when the slot is
    /// created. A pair that lay dormant while its body slept is reactivated without a second enter.
    /// With solve false the pair and its messages exist, but the solver gets no contact.
    /// </summary>
    private void TouchPair(ColliderProxy a, ColliderProxy b, bool trigger, ref Manifold m, bool solve = true)
    {
        int s = _pairs.Find(a, b);
        bool created = false;
        if (s < 0)
        {
            s = _pairs.Create(a, b, trigger);
            created = true;
        }
        else if (_pairs.Slots[s].Dormant)
        {
            _pairs.Reactivate(s);
        }

        ref var slot = ref _pairs.Slots[s];
        slot.LastStep = _step;
        if (trigger)
        {
            if (created) QueueEvent(PhysicsEventKind.TriggerEnter, a, b);
            return;
        }

        // Must come before the assignment below, which overwrites the old contacts whose impulses
        // are carried over.
        WarmStartFrom(ref slot.Manifold, ref m);
        slot.Manifold = m;
        if (solve) AddContact(s, SolverIndex(a), SolverIndex(b), m.Count);
        if (created) QueueCollision(a, b, ref m);
    }

    private const float ReuseDistance = 0.002f;
    /// <summary>
    /// Cosine of half the angle: 0.99999 allows a relative turn of about 0.009 radians, or half a
    /// degree.
    /// </summary>
    private const float ReuseCosHalfAngle = 0.99999f;

    /// <summary>
    /// Scenery gets the identity frame, so its contacts are cached in world space and its movement
    /// does not show in the relative pose. Refresh raises ShapeVersion for that case, which voids
    /// the cache.
    /// </summary>
    private static void Frame(ColliderProxy p, out Vector3 position, out Quaternion rotation)
    {
        if (p.Body != null)
        {
            position = p.Body.Position;
            rotation = p.Body.Rotation;
        }
        else
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
        }
    }

    /// <summary>Resting pairs keep their contacts while the two barely move relative to each other.</summary>
    private static bool TryReuseContacts(ref PairSlot slot, ColliderProxy a, ColliderProxy b)
    {
        if (!slot.HasCache || slot.IsTrigger || slot.ShapeVersionA != a.ShapeVersion || slot.ShapeVersionB != b.ShapeVersion) return false;

        // Only between bodies at rest: a body that rocks or creeps gets fresh contacts every step, or carried
        // contacts can hold it in a slow wobble that never settles.
        if (!Resting(a.Body) || !Resting(b.Body)) return false;
        Frame(a, out var pa, out var qa);
        Frame(b, out var pb, out var qb);
        var inv = Quaternion.Conjugate(qa);
        var relPos = Vector3.Transform(pb - pa, inv);
        var relRot = inv * qb;
        // Compared with the pose at caching time, which reuse does not update, so many tiny shifts
        // cannot add up unnoticed.
        if (Vector3.DistanceSquared(relPos, slot.RelativePosition) > ReuseDistance * ReuseDistance) return false;
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        if (MathF.Abs(Quaternion.Dot(relRot, slot.RelativeRotation)) < ReuseCosHalfAngle) return false;
        for (int i = 0; i < slot.Manifold.Count; i++)
        {
            ref var mp = ref slot.Manifold.Items[i];
            ref var local = ref slot.Local[i];
            var onA = pa + Vector3.Transform(local.OnA, qa);
            var onB = pb + Vector3.Transform(local.OnB, qb);
            mp.Normal = Vector3.Transform(local.Normal, qa);
            mp.Position = (onA + onB) * 0.5f;
            // Depth is the overlap of the two anchors along the normal. Anchors at +0.002 and
            // -0.002 give 0.004; if B moves 0.001 along the normal, 0.003 is left. The impulses
            // are not touched, so the solver can start from them.
            mp.Depth = Vector3.Dot(onA - onB, mp.Normal);
        }

        return true;
    }

    private const float ReuseSpeed = 0.05f;
    private const float ReuseSpin = 0.1f;

    /// <summary>
    /// Scenery has no body and counts as resting.
    /// </summary>
    private static bool Resting(BodyState? b) =>
        b == null || (b.Velocity.LengthSquared() < ReuseSpeed * ReuseSpeed && b.AngularVelocity.LengthSquared() < ReuseSpin * ReuseSpin);

    private static void CacheContacts(ref PairSlot slot, ColliderProxy a, ColliderProxy b)
    {
        Frame(a, out var pa, out var qa);
        Frame(b, out var pb, out var qb);
        var inv = Quaternion.Conjugate(qa);
        slot.RelativePosition = Vector3.Transform(pb - pa, inv);
        slot.RelativeRotation = inv * qb;
        slot.ShapeVersionA = a.ShapeVersion;
        slot.ShapeVersionB = b.ShapeVersion;
        var invB = Quaternion.Conjugate(qb);
        for (int i = 0; i < slot.Manifold.Count; i++)
        {
            ref var mp = ref slot.Manifold.Items[i];
            // Splits the contact into one anchor per side, half the depth either way along the
            // normal, each stored in its own side's frame. TryReuseContacts rebuilds position and
            // depth from the two.
            var half = mp.Normal * (mp.Depth * 0.5f);
            slot.Local[i].OnA = Vector3.Transform(mp.Position + half - pa, inv);
            slot.Local[i].OnB = Vector3.Transform(mp.Position - half - pb, invB);
            slot.Local[i].Normal = Vector3.Transform(mp.Normal, inv);
        }

        slot.HasCache = true;
    }

    private static void WarmStartFrom(ref Manifold old, ref Manifold fresh)
    {
        for (int i = 0; i < fresh.Count; i++)
        {
            ref var np = ref fresh.Items[i];
            for (int k = 0; k < old.Count; k++)
            {
                ref var op = ref old.Items[k];
                // The limit is 0.05 squared. The first old contact within that distance is taken,
                // not the nearest, and a new contact without a match keeps the impulses it came
                // with.
                if (Vector3.DistanceSquared(op.Position, np.Position) > 0.0025f) continue;
                np.NormalImpulse = op.NormalImpulse;
                np.TangentImpulse1 = op.TangentImpulse1;
                np.TangentImpulse2 = op.TangentImpulse2;
                break;
            }
        }
    }

    private void RetirePairs()
    {
        var active = _pairs.Active;
        var slots = _pairs.Slots;
        // Backwards, because removing a pair or making it dormant takes it out of the list being
        // walked.
        for (int k = active.Count - 1; k >= 0; k--)
        {
            int s = active[k];
            ref var slot = ref slots[s];
            if (slot.LastStep == _step) continue;
            // A pair not found again has ended only if one side was able to notice: an awake body,
            // or scenery moved in this step. When a box falls asleep on the floor nobody searches
            // for the pair, so it goes dormant without an exit.
            if (slot.IsStale || IsActiveSide(slot.A) || IsActiveSide(slot.B))
            {
                QueueExit(ref slot);
                _pairs.Remove(s);
            }
            else
            {
                _pairs.MakeDormant(s);
            }
        }
    }

    /// <summary>The pair stops touching: every pair that sent an enter sends one exit.</summary>
    private void QueueExit(ref PairSlot slot)
    {
        if (slot.IsTrigger)
        {
            QueueEvent(PhysicsEventKind.TriggerExit, slot.A!, slot.B!);
            return;
        }

        var va = slot.A!.Body?.Velocity ?? Vector3.Zero;
        var vb = slot.B!.Body?.Velocity ?? Vector3.Zero;
        Events.Add(new PhysicsEvent { Kind = PhysicsEventKind.CollisionExit, A = slot.A, B = slot.B, RelativeVelocity = vb - va });
    }

    private void QueueEvent(PhysicsEventKind kind, ColliderProxy a, ColliderProxy b)
    {
        Events.Add(new PhysicsEvent { Kind = kind, A = a, B = b });
    }

    private void QueueCollision(ColliderProxy a, ColliderProxy b, ref Manifold m)
    {
        var va = a.Body?.Velocity ?? Vector3.Zero;
        var vb = b.Body?.Velocity ?? Vector3.Zero;
        // Taken before the solver runs, so this is the speed of the impact, seen from A: A at 2
        // and B at -1 along an axis give -3.
        Events.Add(new PhysicsEvent { Kind = PhysicsEventKind.CollisionEnter, A = a, B = b, Manifold = m, RelativeVelocity = vb - va });
    }
}
