using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// Sub-stepped soft contacts. Each step is cut into <see cref="SolverIterations"/> sub-steps; each sub-step
/// applies gravity, warm starts, runs one pass that pushes overlapping bodies apart through a stiff, heavily
/// damped spring, moves the bodies, then runs one relaxing pass without that push so the bodies do not keep
/// its speed. Overlap is measured again in every sub-step from how far the bodies moved since the step began,
/// so the contacts need not be found again.
/// Pairs are coloured so no two pairs of one colour share a moving body; a colour's pairs are then solved
/// in any order, or on several threads, with the same result.
/// </summary>
internal sealed partial class Simulation : IWorkerJob
{
    private const int MaxColours = 64;
    private const int Overflow = MaxColours;
    private const int MinParallelItems = 48;

    private ContactConstraint[] _constraints = new ContactConstraint[1024];
    private int _constraintCount;
    private ulong[] _colourMasks = new ulong[256];
    private int _fixedSlot;

    // By awake index; poses of the solver's bodies while it moves them, put back on the bodies when they are finished.
    private readonly SolverBodies _g = new();

    // Each thread's copy of the moderate island in hand.
    private SolverBodies[] _scratch = new SolverBodies[1];

    // Slots 0, 1, ...: an island's copied bodies in order, for the loops over them.
    private int[] _inOrder = Array.Empty<int>();
    private SolverGroup[] _groups = new SolverGroup[512];
    private int[] _groupColours = new int[512];
    private int _groupCount;
    private readonly int[] _colourStart = new int[MaxColours + 2];
    private readonly int[] _colourFill = new int[MaxColours + 1];
    private int _colourCount;
    private int _colour, _bodyBase;
    private int _substeps;

    private float _h, _invH, _stepDt;
    private Softness _softDynamic, _softStatic;
    private WorkerPool? _pool;


    private enum Job
    {
        Build,
        WarmStart,
        Push,
        Relax,
        Accelerate,
        Move,
        Store,
        Pairs,
        Islands,
        Prepare,
        Finish,
    }

    private void Solve()
    {
        _softDynamic = Softness.Of(MathF.Min(ContactHertz, 0.25f * _invH), ContactDampingRatio, _h);
        _softStatic = Softness.Of(MathF.Min(2f * ContactHertz, 0.25f * _invH), ContactDampingRatio, _h);
        BuildIslands();
        PrepareScratch();
        LayOutIslands();
        if (_joints.Count > 0) BuildJoints();

        // Islands of moderate size each run whole on one thread, with no waiting between: their pairs'
        // order, their rows, all sub-steps and the impulses kept for next step; each is work enough to
        // share out from two islands on. The few large ones are shared out by colour, sub-step by sub-step.
        RunJob(Job.Islands, _smallIslands, 2);
        if (_bigGroupStart < _groupCount || _bigBodyStart < _bodyOrderCount)
        {
            _colour = _bigGroupStart;
            RunJob(Job.Build, _groupCount - _bigGroupStart);
            SolveLargeIslands();
            _colour = _bigGroupStart;
            RunJob(Job.Store, _groupCount - _bigGroupStart);
        }

        // The rest: large islands' bodies, and kinematic ones, which small islands may have read until now.
        RunJob(Job.Finish, _restCount);
    }

    private void LoadBody(BodyState b, int i)
    {
        _g.V[i] = new Vector4(b.Velocity, 0f);
        _g.W[i] = new Vector4(b.AngularVelocity, 0f);
        _g.Dp[i] = Vector4.Zero;
        _g.Dth[i] = Vector4.Zero;
        _g.GravityStep[i] = b.IsDynamic && b.UseGravity ? new Vector4(Gravity * _h, 0f) : Vector4.Zero;
        _g.InvMass[i] = b.InvMass;
        _g.InvInertia[i] = b.InvInertiaWorld;
        _g.Moves[i] = b.IsDynamic;
        _g.Pos[i] = b.Position;
        _g.Rot[i] = b.Rotation;
    }

    /// <summary>
    /// The solver's velocities back on the bodies, sleep timers, and the shapes placed for the next step, for
    /// the bodies at <paramref name="order"/>[begin, end).
    /// </summary>
    private void FinishBodies(int[] order, int begin, int end, SolverBodies s, bool copied)
    {
        float dt = _stepDt;
        for (int k = begin; k < end; k++)
        {
            int i = order[k];
            var b = _awake[i];
            FinishBody(b, s, copied ? k - begin : i);
            UpdateSleepTimer(b, dt);
            var colliders = b.Colliders;
            for (int c = 0; c < colliders.Count; c++) PlaceAwake(colliders[c]);
        }
    }

    private static void FinishBody(BodyState b, SolverBodies s, int i)
    {
        if (b.IsDynamic)
        {
            b.Position = s.Pos[i];
            b.Rotation = s.Rot[i];
            b.Velocity = Xyz(s.V[i]);
            b.AngularVelocity = ClampAngular(Xyz(s.W[i]), b.MaxAngularVelocity);
            return;
        }

        // Kinematic bodies end exactly where they were sent; within the step they count as not moving.
        b.HasMoved = b.HasMoveTarget || b.HasRotateTarget;
        if (b.HasMoveTarget) b.Position = b.MoveTarget;
        if (b.HasRotateTarget) b.Rotation = Quaternion.Normalize(b.RotateTarget);
    }

    private void SolveIsland(int island, int worker)
    {
        int b0 = _islandBodyStart[island], b1 = _islandBodyStart[island + 1];
        int g0 = _islandGroupStart[island], g1 = _islandGroupStart[island + 1];
        int j0 = _islandJointStart[island], j1 = _islandJointStart[island + 1];
        OrderIslandPairs(island, g0, g1);

        // Solved in the thread's own copy of its bodies, unless joints (which name world slots) hold it together.
        bool copied = j1 == j0;
        var s = copied ? CopyIsland(_scratch[worker], b0, b1, g0, g1) : _g;
        var order = copied ? _inOrder : _bodyOrder;
        int o0 = copied ? 0 : b0, o1 = copied ? b1 - b0 : b1;
        BuildConstraints(s, g0, g1);
        for (int k = 0; k < _substeps; k++)
        {
            Accelerate(s, order, o0, o1);
            WarmStart(s, g0, g1);
            if (j1 > j0) IterateJoints(j0, j1, relax: false);
            Iterate(s, g0, g1, relax: false);
            Move(s, order, o0, o1);
            if (j1 > j0) IterateJoints(j0, j1, relax: true);
            Iterate(s, g0, g1, relax: true);
        }

        StoreImpulses(g0, g1);

        // Its bodies are done with: nothing else in this step reads or moves them.
        FinishBodies(_bodyOrder, b0, b1, s, copied);
    }

    /// <summary>The island's bodies into <paramref name="s"/> in order, then whatever else its pairs touch; its pairs renamed to match.</summary>
    private SolverBodies CopyIsland(SolverBodies s, int b0, int b1, int g0, int g1)
    {
        s.BeginCopy(b1 - b0 + 1);
        for (int k = b0; k < b1; k++) s.SlotOf(_g, _bodyOrder[k]);
        for (int g = g0; g < g1; g++)
        {
            ref var group = ref _groups[g];
            group.BodyA = s.SlotOf(_g, group.BodyA);
            group.BodyB = s.SlotOf(_g, group.BodyB);
        }

        return s;
    }

    /// <summary>A copy per thread, each able to take any moderate island of this step.</summary>
    private void PrepareScratch() => EnsureScratch(_pool?.Count ?? 1, _awake.Count);

    private void EnsureScratch(int threads, int bodies)
    {
        if (_scratch.Length < threads) Array.Resize(ref _scratch, threads);
        for (int t = 0; t < threads; t++)
        {
            var s = _scratch[t] ??= new SolverBodies();
            s.EnsureMap(bodies + 1);

            // The largest moderate island: one more body than pairs, and the fixed slot.
            s.Ensure(Math.Min(bodies, LargeIsland + 1) + 2);
        }

        if (_inOrder.Length < bodies)
        {
            _inOrder = new int[Math.Max(Math.Max(bodies, 256), _inOrder.Length * 2)];
            for (int i = 0; i < _inOrder.Length; i++) _inOrder[i] = i;
        }
    }

    private void SolveLargeIslands()
    {
        int bodies = _bodyOrderCount - _bigBodyStart;
        for (int s = 0; s < _substeps; s++)
        {
            _bodyBase = _bigBodyStart;
            RunJob(Job.Accelerate, bodies);
            ColourPasses(Job.WarmStart);
            if (_jointCount > _bigJointStart) IterateJoints(_bigJointStart, _jointCount, relax: false);
            ColourPasses(Job.Push);
            _bodyBase = _bigBodyStart;
            RunJob(Job.Move, bodies);
            if (_jointCount > _bigJointStart) IterateJoints(_bigJointStart, _jointCount, relax: true);
            ColourPasses(Job.Relax);
        }
    }

    private void EnsureSlots(int count)
    {
        if (_g.Capacity < count) _g.Ensure(count);
        if (_colourMasks.Length < _g.Capacity) Array.Resize(ref _colourMasks, _g.Capacity);
        _g.FixedSlot = count - 1;
    }

    private int SolverIndex(ColliderProxy p) => p.Body != null && p.Body.AwakeIndex >= 0 ? p.Body.AwakeIndex : _fixedSlot;

    private void ColourPasses(Job job)
    {
        for (int c = 0; c < _colourCount; c++)
        {
            int begin = _bigGroupStart + _colourStart[c], end = _bigGroupStart + _colourStart[c + 1];
            if (end == begin) continue;
            _colour = begin;
            if (c == Overflow) Execute((int)job, 0, end - begin, 0);
            else RunJob(job, end - begin);
        }

        // Immovable sides must stay still whatever was added to their shared slot.
        _g.V[_fixedSlot] = Vector4.Zero;
        _g.W[_fixedSlot] = Vector4.Zero;
    }

    private void RunJob(Job job, int items, int minParallel = MinParallelItems)
    {
        if (_pool == null || items < minParallel) Execute((int)job, 0, items, 0);
        else _pool.Run(this, (int)job, items);
    }

    public void Execute(int job, int begin, int end, int worker)
    {
        switch ((Job)job)
        {
            case Job.Build: BuildConstraints(_g, _colour + begin, _colour + end); break;
            case Job.WarmStart: WarmStart(_g, _colour + begin, _colour + end); break;
            case Job.Push: Iterate(_g, _colour + begin, _colour + end, relax: false); break;
            case Job.Relax: Iterate(_g, _colour + begin, _colour + end, relax: true); break;
            case Job.Accelerate: Accelerate(_g, _bodyOrder, _bodyBase + begin, _bodyBase + end); break;
            case Job.Move: Move(_g, _bodyOrder, _bodyBase + begin, _bodyBase + end); break;
            case Job.Prepare: PrepareBodies(begin, end); break;
            case Job.Finish: FinishBodies(_restOrder, begin, end, _g, copied: false); break;
            case Job.Islands:
                for (int i = begin; i < end; i++) SolveIsland(i, worker);
                break;
            case Job.Store: StoreImpulses(_colour + begin, _colour + end); break;
            case Job.Pairs: FindPairsIn(begin, end, worker); break;
        }
    }

    /// <summary>Starts, resizes or stops the worker threads to match <see cref="WorkerThreads"/>; small steps stay on the caller.</summary>
    private void PrepareWorkers()
    {
        int wanted = _awake.Count >= MinParallelItems ? Math.Clamp(WorkerThreads, 1, 64) : 1;
        if (wanted == 1)
        {
            if (_pool != null && WorkerThreads <= 1) ReleaseWorkers();
            return;
        }

        if (_pool != null && _pool.Count != wanted) ReleaseWorkers();
        _pool ??= new WorkerPool(wanted);
    }

    public void ReleaseWorkers()
    {
        _pool?.Dispose();
        _pool = null;
    }

    private void BuildConstraints(SolverBodies s, int begin, int end)
    {
        var slots = _pairs.Slots;
        for (int g = begin; g < end; g++)
        {
            ref readonly var group = ref _groups[g];
            ref var slot = ref slots[group.PairSlot];
            var a = slot.A!;
            var b = slot.B!;
            int ia = group.BodyA, ib = group.BodyB;
            Vector3 pa = s.Pos[ia], pb = s.Pos[ib];
            float friction = MathF.Sqrt(a.Friction * b.Friction);
            float restitution = MathF.Max(a.Bounciness, b.Bounciness);
            float invMa = s.InvMass[ia], invMb = s.InvMass[ib];
            // Copied out once: the rows written below could otherwise be taken to overwrite them.
            var iA = s.InvInertia[ia];
            var iB = s.InvInertia[ib];
            ref readonly var soft = ref (ia == s.FixedSlot || ib == s.FixedSlot || invMa == 0f || invMb == 0f ? ref _softStatic : ref _softDynamic);
            Vector3 lastNormal = default, t1 = default, t2 = default;
            for (int i = 0; i < group.Count; i++)
            {
                ref var mp = ref slot.Manifold.Items[i];
                ref var c = ref _constraints[group.Start + i];
                c.InvMassA = invMa;
                c.InvMassB = invMb;
                var normal = mp.Normal;
                c.Normal = new Vector4(normal, 0f);
                c.Friction = friction;
                var ra = mp.Position - pa;
                var rb = mp.Position - pb;

                // A tangent basis fixed by the normal, so last step's friction impulses still apply; a face
                // contact's points share their normal, so the basis is made once for them.
                if (i == 0 || normal.AsVector128().AsInt32() != lastNormal.AsVector128().AsInt32())
                {
                    t1 = Geometry.AnyPerpendicular(normal);
                    t2 = Vector3.Cross(normal, t1);
                    lastNormal = normal;
                }

                c.Tangent1 = new Vector4(t1, 0f);
                c.Tangent2 = new Vector4(t2, 0f);

                var raN = Vector3.Cross(ra, normal);
                var rbN = Vector3.Cross(rb, normal);
                var raT1 = Vector3.Cross(ra, t1);
                var rbT1 = Vector3.Cross(rb, t1);
                var raT2 = Vector3.Cross(ra, t2);
                var rbT2 = Vector3.Cross(rb, t2);
                var iaRaN = iA.Mul(raN);
                var ibRbN = iB.Mul(rbN);
                var iaRaT1 = iA.Mul(raT1);
                var ibRbT1 = iB.Mul(rbT1);
                var iaRaT2 = iA.Mul(raT2);
                var ibRbT2 = iB.Mul(rbT2);
                c.RaN = new Vector4(raN, 0f);
                c.RbN = new Vector4(rbN, 0f);
                c.RaT1 = new Vector4(raT1, 0f);
                c.RbT1 = new Vector4(rbT1, 0f);
                c.RaT2 = new Vector4(raT2, 0f);
                c.RbT2 = new Vector4(rbT2, 0f);
                c.IaRaN = new Vector4(iaRaN, 0f);
                c.IbRbN = new Vector4(ibRbN, 0f);
                c.IaRaT1 = new Vector4(iaRaT1, 0f);
                c.IbRbT1 = new Vector4(ibRbT1, 0f);
                c.IaRaT2 = new Vector4(iaRaT2, 0f);
                c.IbRbT2 = new Vector4(ibRbT2, 0f);
                c.NormalMass = InverseOf(invMa + invMb + Vector3.Dot(raN, iaRaN) + Vector3.Dot(rbN, ibRbN));
                c.TangentMass1 = InverseOf(invMa + invMb + Vector3.Dot(raT1, iaRaT1) + Vector3.Dot(rbT1, ibRbT1));
                c.TangentMass2 = InverseOf(invMa + invMb + Vector3.Dot(raT2, iaRaT2) + Vector3.Dot(rbT2, ibRbT2));
                c.Depth = mp.Depth;
                c.BiasRate = soft.BiasRate;
                c.MassScale = soft.MassScale;
                c.ImpulseScale = soft.ImpulseScale;

                float bounce = 0f;
                if (restitution > 0f)
                {
                    // The approach speed matters only to bouncy pairs.
                    var rel = Xyz(s.V[ib]) + Vector3.Cross(Xyz(s.W[ib]), rb) - Xyz(s.V[ia]) - Vector3.Cross(Xyz(s.W[ia]), ra);
                    float vn = Vector3.Dot(rel, normal);
                    if (vn < -BounceThreshold) bounce = -restitution * vn;
                }

                c.Bounce = bounce;
                c.Pn = mp.NormalImpulse;
                c.Pt1 = mp.TangentImpulse1;
                c.Pt2 = mp.TangentImpulse2;
            }
        }
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// <c>MathF.Max(x, 0f)</c> (NaN stays NaN, −0 becomes +0) in three instructions instead of the portable
    /// IEEE sequence; the solver's inner loop runs it once per contact and pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float NonNegative(float x)
    {
        if (!Sse.IsSupported || float.IsNaN(x)) return MathF.Max(x, 0f);
        return Sse.MaxScalar(Vector128.CreateScalarUnsafe(x), Vector128<float>.Zero).ToScalar();
    }

    /// <summary>
    /// The sum of the lanes. A row's three dot products are made one: products added lane-wise, then one
    /// horizontal sum, which is a shorter chain than three dot instructions and the solver waits on it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sum(Vector4 v) => Vector128.Sum(v.AsVector128());

    private static float InverseOf(float k) => k > 1e-12f ? 1f / k : 0f;

    private static void Accelerate(SolverBodies s, int[] order, int begin, int end)
    {
        var v = s.V;
        var g = s.GravityStep;
        for (int k = begin; k < end; k++)
        {
            int i = order[k];
            v[i] += g[i];
        }
    }

    private void Move(SolverBodies s, int[] order, int begin, int end)
    {
        float h = _h;
        for (int k = begin; k < end; k++)
        {
            int i = order[k];
            var v = s.V[i];
            var w = s.W[i];
            s.Dp[i] += v * h;
            s.Dth[i] += w * h;
            s.Pos[i] += Xyz(v) * h;
            if (w.LengthSquared() > 1e-12f)
            {
                var q = s.Rot[i];
                var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
                float half = 0.5f * h;
                s.Rot[i] = Quaternion.Normalize(new Quaternion(q.X + spin.X * half, q.Y + spin.Y * half, q.Z + spin.Z * half, q.W + spin.W * half));
            }
        }
    }

    private void WarmStart(SolverBodies s, int begin, int end)
    {
        var v = s.V;
        var w = s.W;
        var constraints = _constraints;
        for (int g = begin; g < end; g++)
        {
            ref readonly var group = ref _groups[g];
            int ia = group.BodyA, ib = group.BodyB;
            Vector4 va = v[ia], wa = w[ia], vb = v[ib], wb = w[ib];
            for (int i = group.Start; i < group.Start + group.Count; i++)
            {
                ref var c = ref constraints[i];
                var impulse = c.Normal * c.Pn + c.Tangent1 * c.Pt1 + c.Tangent2 * c.Pt2;
                va -= impulse * c.InvMassA;
                wa -= c.IaRaN * c.Pn + c.IaRaT1 * c.Pt1 + c.IaRaT2 * c.Pt2;
                vb += impulse * c.InvMassB;
                wb += c.IbRbN * c.Pn + c.IbRbT1 * c.Pt1 + c.IbRbT2 * c.Pt2;
            }

            v[ia] = va;
            w[ia] = wa;
            v[ib] = vb;
            w[ib] = wb;
        }
    }

    /// <summary>
    /// One pass over pairs [begin, end). Each pair's rows form one long chain of dependent sums, so two
    /// neighbouring pairs that share no moving body are run side by side: the processor works on both chains
    /// at once, and each pair still sees exactly the same numbers as when run alone.
    /// </summary>
    private void Iterate(SolverBodies s, int begin, int end, bool relax)
    {
        var groups = _groups;
        var moves = s.Moves;
        int g = begin;
        while (g < end)
        {
            if (g + 3 < end
                && Independent(groups[g], groups[g + 1], moves) && Independent(groups[g], groups[g + 2], moves) && Independent(groups[g], groups[g + 3], moves)
                && Independent(groups[g + 1], groups[g + 2], moves) && Independent(groups[g + 1], groups[g + 3], moves) && Independent(groups[g + 2], groups[g + 3], moves))
            {
                IterateFour(s, g, relax);
                g += 4;
                continue;
            }

            if (g + 1 < end && Independent(groups[g], groups[g + 1], moves))
            {
                IterateTwo(s, g, g + 1, relax);
                g += 2;
                continue;
            }

            IterateOne(s, g, relax);
            g++;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Independent(in SolverGroup x, in SolverGroup y, bool[] moves) => Apart(x.BodyA, y, moves) && Apart(x.BodyB, y, moves);

    /// <summary>Four pairs, no two sharing a moving body, side by side (see <see cref="Iterate"/>).</summary>
    private void IterateFour(SolverBodies s, int g, bool relax)
    {
        ref readonly var g0 = ref _groups[g];
        ref readonly var g1 = ref _groups[g + 1];
        ref readonly var g2 = ref _groups[g + 2];
        ref readonly var g3 = ref _groups[g + 3];
        Vector4 va0 = s.V[g0.BodyA], wa0 = s.W[g0.BodyA], vb0 = s.V[g0.BodyB], wb0 = s.W[g0.BodyB];
        Vector4 va1 = s.V[g1.BodyA], wa1 = s.W[g1.BodyA], vb1 = s.V[g1.BodyB], wb1 = s.W[g1.BodyB];
        Vector4 va2 = s.V[g2.BodyA], wa2 = s.W[g2.BodyA], vb2 = s.V[g2.BodyB], wb2 = s.W[g2.BodyB];
        Vector4 va3 = s.V[g3.BodyA], wa3 = s.W[g3.BodyA], vb3 = s.V[g3.BodyB], wb3 = s.W[g3.BodyB];
        var r0 = _constraints.AsSpan(g0.Start, g0.Count);
        var r1 = _constraints.AsSpan(g1.Start, g1.Count);
        var r2 = _constraints.AsSpan(g2.Start, g2.Count);
        var r3 = _constraints.AsSpan(g3.Start, g3.Count);
        float invH = _invH, slop = Slop, maxPush = MaxDepenetrationSpeed;
        {
            var d0 = s.Dp[g0.BodyB] - s.Dp[g0.BodyA];
            var d1 = s.Dp[g1.BodyB] - s.Dp[g1.BodyA];
            var d2 = s.Dp[g2.BodyB] - s.Dp[g2.BodyA];
            var d3 = s.Dp[g3.BodyB] - s.Dp[g3.BodyA];
            int rows = Math.Max(Math.Max(r0.Length, r1.Length), Math.Max(r2.Length, r3.Length));
            for (int i = 0; i < rows; i++)
            {
                if (i < r0.Length) NormalRow(ref r0[i], ref va0, ref wa0, ref vb0, ref wb0, d0, s.Dth[g0.BodyA], s.Dth[g0.BodyB], relax, invH, slop, maxPush);
                if (i < r1.Length) NormalRow(ref r1[i], ref va1, ref wa1, ref vb1, ref wb1, d1, s.Dth[g1.BodyA], s.Dth[g1.BodyB], relax, invH, slop, maxPush);
                if (i < r2.Length) NormalRow(ref r2[i], ref va2, ref wa2, ref vb2, ref wb2, d2, s.Dth[g2.BodyA], s.Dth[g2.BodyB], relax, invH, slop, maxPush);
                if (i < r3.Length) NormalRow(ref r3[i], ref va3, ref wa3, ref vb3, ref wb3, d3, s.Dth[g3.BodyA], s.Dth[g3.BodyB], relax, invH, slop, maxPush);
            }

            for (int i = 0; i < rows; i++)
            {
                if (i < r0.Length) FrictionRow(ref r0[i], ref va0, ref wa0, ref vb0, ref wb0);
                if (i < r1.Length) FrictionRow(ref r1[i], ref va1, ref wa1, ref vb1, ref wb1);
                if (i < r2.Length) FrictionRow(ref r2[i], ref va2, ref wa2, ref vb2, ref wb2);
                if (i < r3.Length) FrictionRow(ref r3[i], ref va3, ref wa3, ref vb3, ref wb3);
            }
        }

        // In the order the four would be run one after another: a slot two share is one neither moves.
        Store(s, g0.BodyA, g0.BodyB, va0, wa0, vb0, wb0);
        Store(s, g1.BodyA, g1.BodyB, va1, wa1, vb1, wb1);
        Store(s, g2.BodyA, g2.BodyB, va2, wa2, vb2, wb2);
        Store(s, g3.BodyA, g3.BodyB, va3, wa3, vb3, wb3);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store(SolverBodies s, int ia, int ib, Vector4 va, Vector4 wa, Vector4 vb, Vector4 wb)
    {
        s.V[ia] = va;
        s.W[ia] = wa;
        s.V[ib] = vb;
        s.W[ib] = wb;
    }

    /// <summary>The body is not one that <paramref name="other"/> moves.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Apart(int body, in SolverGroup other, bool[] moves) =>
        (body != other.BodyA && body != other.BodyB) || !moves[body];

    private void IterateOne(SolverBodies s, int g, bool relax)
    {
        ref readonly var group = ref _groups[g];
        int ia = group.BodyA, ib = group.BodyB;
        Vector4 va = s.V[ia], wa = s.W[ia], vb = s.V[ib], wb = s.W[ib];
        var ddp = s.Dp[ib] - s.Dp[ia];
        Vector4 tha = s.Dth[ia], thb = s.Dth[ib];
        var rows = _constraints.AsSpan(group.Start, group.Count);
        float invH = _invH, slop = Slop, maxPush = MaxDepenetrationSpeed;
        for (int i = 0; i < rows.Length; i++) NormalRow(ref rows[i], ref va, ref wa, ref vb, ref wb, ddp, tha, thb, relax, invH, slop, maxPush);
        for (int i = 0; i < rows.Length; i++) FrictionRow(ref rows[i], ref va, ref wa, ref vb, ref wb);
        s.V[ia] = va;
        s.W[ia] = wa;
        s.V[ib] = vb;
        s.W[ib] = wb;
    }

    private void IterateTwo(SolverBodies s, int g, int h, bool relax)
    {
        // One pair's points share both bodies: keep their velocities in registers across the points.
        ref readonly var first = ref _groups[g];
        ref readonly var second = ref _groups[h];
        int ia = first.BodyA, ib = first.BodyB, ja = second.BodyA, jb = second.BodyB;
        Vector4 va = s.V[ia], wa = s.W[ia], vb = s.V[ib], wb = s.W[ib];
        Vector4 ua = s.V[ja], xa = s.W[ja], ub = s.V[jb], xb = s.W[jb];
        var ddp = s.Dp[ib] - s.Dp[ia];
        var eep = s.Dp[jb] - s.Dp[ja];
        Vector4 tha = s.Dth[ia], thb = s.Dth[ib], sha = s.Dth[ja], shb = s.Dth[jb];
        var rows = _constraints.AsSpan(first.Start, first.Count);
        var other = _constraints.AsSpan(second.Start, second.Count);
        float invH = _invH, slop = Slop, maxPush = MaxDepenetrationSpeed;
        int both = Math.Min(rows.Length, other.Length);
        for (int i = 0; i < both; i++)
        {
            NormalRow(ref rows[i], ref va, ref wa, ref vb, ref wb, ddp, tha, thb, relax, invH, slop, maxPush);
            NormalRow(ref other[i], ref ua, ref xa, ref ub, ref xb, eep, sha, shb, relax, invH, slop, maxPush);
        }

        for (int i = both; i < rows.Length; i++) NormalRow(ref rows[i], ref va, ref wa, ref vb, ref wb, ddp, tha, thb, relax, invH, slop, maxPush);
        for (int i = both; i < other.Length; i++) NormalRow(ref other[i], ref ua, ref xa, ref ub, ref xb, eep, sha, shb, relax, invH, slop, maxPush);
        for (int i = 0; i < both; i++)
        {
            FrictionRow(ref rows[i], ref va, ref wa, ref vb, ref wb);
            FrictionRow(ref other[i], ref ua, ref xa, ref ub, ref xb);
        }

        for (int i = both; i < rows.Length; i++) FrictionRow(ref rows[i], ref va, ref wa, ref vb, ref wb);
        for (int i = both; i < other.Length; i++) FrictionRow(ref other[i], ref ua, ref xa, ref ub, ref xb);

        // Written in the order the two would be run one after the other: a slot both share is one neither moves.
        s.V[ia] = va;
        s.W[ia] = wa;
        s.V[ib] = vb;
        s.W[ib] = wb;
        s.V[ja] = ua;
        s.W[ja] = xa;
        s.V[jb] = ub;
        s.W[jb] = xb;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void NormalRow(
        ref ContactConstraint c, ref Vector4 va, ref Vector4 wa, ref Vector4 vb, ref Vector4 wb,
        Vector4 ddp, Vector4 tha, Vector4 thb, bool relax, float invH, float slop, float maxPush)
    {
        // Overlap now: at the step's start less how far the contact points moved apart since.
        float separation = Sum(ddp * c.Normal + thb * c.RbN - tha * c.RaN) - c.Depth;
        float target, massScale = 1f, impulseScale = 0f;
        if (separation > 0f)
        {
            // Apart within the step: they may close the gap, no more.
            target = -separation * invH;
        }
        else if (!relax)
        {
            target = MathF.Min(c.BiasRate * NonNegative(-separation - slop), maxPush);
            massScale = c.MassScale;
            impulseScale = c.ImpulseScale;
        }
        else
        {
            target = c.Bounce;
        }

        float vn = Sum((vb - va) * c.Normal + wb * c.RbN - wa * c.RaN);
        float oldN = c.Pn;
        float pn = NonNegative(oldN + (target - vn) * c.NormalMass * massScale - oldN * impulseScale);
        c.Pn = pn;
        float dn = pn - oldN;
        va -= c.Normal * (dn * c.InvMassA);
        wa -= c.IaRaN * dn;
        vb += c.Normal * (dn * c.InvMassB);
        wb += c.IbRbN * dn;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void FrictionRow(ref ContactConstraint c, ref Vector4 va, ref Vector4 wa, ref Vector4 vb, ref Vector4 wb)
    {
        float limit = c.Friction * c.Pn;
        var dv = vb - va;
        float vt1 = Sum(dv * c.Tangent1 + wb * c.RbT1 - wa * c.RaT1);
        float vt2 = Sum(dv * c.Tangent2 + wb * c.RbT2 - wa * c.RaT2);
        float old1 = c.Pt1, old2 = c.Pt2;
        float p1 = Math.Clamp(old1 - vt1 * c.TangentMass1, -limit, limit);
        float p2 = Math.Clamp(old2 - vt2 * c.TangentMass2, -limit, limit);
        c.Pt1 = p1;
        c.Pt2 = p2;
        float d1 = p1 - old1, d2 = p2 - old2;
        var impulse = c.Tangent1 * d1 + c.Tangent2 * d2;
        va -= impulse * c.InvMassA;
        wa -= c.IaRaT1 * d1 + c.IaRaT2 * d2;
        vb += impulse * c.InvMassB;
        wb += c.IbRbT1 * d1 + c.IbRbT2 * d2;
    }

    private void BuildJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            int ia = j.A.AwakeIndex >= 0 ? j.A.AwakeIndex : _fixedSlot;
            int ib = j.B != null && j.B.AwakeIndex >= 0 ? j.B.AwakeIndex : _fixedSlot;
            if (j.A.Id < 0 || (j.B != null && j.B.Id < 0)) ia = ib = _fixedSlot;
            j.SolverA = ia;
            j.SolverB = ib;
            if (ia == _fixedSlot && ib == _fixedSlot) continue;
            j.RA = Vector3.Transform(j.LocalAnchorA, j.A.Rotation);
            j.WorldA = j.A.Position + j.RA;
            if (j.B != null)
            {
                j.RB = Vector3.Transform(j.LocalAnchorB, j.B.Rotation);
                j.WorldB = j.B.Position + j.RB;
            }
            else
            {
                j.RB = Vector3.Zero;
                j.WorldB = j.LocalAnchorB;
            }

            // Columns of K: the anchor's velocity change per unit impulse along each axis.
            float m = _g.InvMass[ia] + _g.InvMass[ib];
            ref readonly var iA = ref _g.InvInertia[ia];
            ref readonly var iB = ref _g.InvInertia[ib];
            var ra = j.RA;
            var rb = j.RB;
            j.Mass = Mat3.FromColumns(
                JointColumn(Vector3.UnitX, m, iA, iB, ra, rb),
                JointColumn(Vector3.UnitY, m, iA, iB, ra, rb),
                JointColumn(Vector3.UnitZ, m, iA, iB, ra, rb)).Inverse();
        }
    }

    private static Vector3 JointColumn(Vector3 e, float m, in Mat3 iA, in Mat3 iB, Vector3 ra, Vector3 rb) =>
        e * m + Vector3.Cross(iA.Mul(Vector3.Cross(ra, e)), ra) + Vector3.Cross(iB.Mul(Vector3.Cross(rb, e)), rb);

    private void IterateJoints(int begin, int end, bool relax)
    {
        for (int k = begin; k < end; k++)
        {
            var j = _joints[_jointOrder[k]];
            int ia = j.SolverA, ib = j.SolverB;
            if (ia == _fixedSlot && ib == _fixedSlot) continue;
            var bias = Vector3.Zero;
            if (!relax)
            {
                // The anchors' gap now, from how far each body moved since the step began.
                var anchorA = j.WorldA + Xyz(_g.Dp[ia]) + Vector3.Cross(Xyz(_g.Dth[ia]), j.RA);
                var anchorB = j.WorldB + Xyz(_g.Dp[ib]) + Vector3.Cross(Xyz(_g.Dth[ib]), j.RB);
                bias = (anchorA - anchorB) * (Baumgarte * _invH);
            }

            var cdot = Xyz(_g.V[ib]) + Vector3.Cross(Xyz(_g.W[ib]), j.RB) - Xyz(_g.V[ia]) - Vector3.Cross(Xyz(_g.W[ia]), j.RA);
            var impulse = j.Mass.Mul(bias - cdot);
            _g.V[ia] = new Vector4(Xyz(_g.V[ia]) - impulse * _g.InvMass[ia], 0f);
            _g.W[ia] = new Vector4(Xyz(_g.W[ia]) - _g.InvInertia[ia].Mul(Vector3.Cross(j.RA, impulse)), 0f);
            _g.V[ib] = new Vector4(Xyz(_g.V[ib]) + impulse * _g.InvMass[ib], 0f);
            _g.W[ib] = new Vector4(Xyz(_g.W[ib]) + _g.InvInertia[ib].Mul(Vector3.Cross(j.RB, impulse)), 0f);
        }
    }

    private void StoreImpulses(int begin, int end)
    {
        var slots = _pairs.Slots;
        for (int g = begin; g < end; g++)
        {
            ref readonly var group = ref _groups[g];
            ref var manifold = ref slots[group.PairSlot].Manifold;
            for (int i = 0; i < group.Count; i++)
            {
                ref readonly var c = ref _constraints[group.Start + i];
                ref var mp = ref manifold.Items[i];
                mp.NormalImpulse = c.Pn;
                mp.TangentImpulse1 = c.Pt1;
                mp.TangentImpulse2 = c.Pt2;
            }
        }
    }
}
