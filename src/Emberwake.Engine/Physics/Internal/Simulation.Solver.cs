using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>Sequential impulses with friction, restitution, a positional bias and warm starting.</summary>
internal sealed partial class Simulation
{
    private ContactConstraint[] _constraints = new ContactConstraint[1024];
    private int _constraintCount;
    private Vector4[] _v = new Vector4[256];
    private Vector4[] _w = new Vector4[256];
    private float[] _invMass = new float[256];
    private Mat3[] _invInertia = new Mat3[256];
    private int _fixedSlot;
    private (int Start, int Count)[] _groups = new (int, int)[512];
    private int _groupCount;

    private void Solve(float dt)
    {
        int n = _awake.Count;
        if (_v.Length < n + 1)
        {
            int size = Math.Max(n + 1, _v.Length * 2);
            Array.Resize(ref _v, size);
            Array.Resize(ref _w, size);
            Array.Resize(ref _invMass, size);
            Array.Resize(ref _invInertia, size);
        }

        for (int i = 0; i < n; i++)
        {
            var b = _awake[i];
            _v[i] = new Vector4(b.Velocity, 0f);
            _w[i] = new Vector4(b.AngularVelocity, 0f);
            _invMass[i] = b.InvMass;
            _invInertia[i] = b.InvInertiaWorld;
        }

        // The shared slot for scenery and sleeping bodies: no mass, no motion.
        _fixedSlot = n;
        _v[n] = Vector4.Zero;
        _w[n] = Vector4.Zero;
        _invMass[n] = 0f;
        _invInertia[n] = default;

        BuildConstraints(dt);
        BuildJoints(dt);
        WarmStart();
        for (int it = 0; it < SolverIterations; it++)
        {
            if (_joints.Count > 0) IterateJoints();
            Iterate();
        }
        StoreImpulses();

        for (int i = 0; i < n; i++)
        {
            var b = _awake[i];
            if (!b.IsDynamic) continue;
            b.Velocity = Xyz(_v[i]);
            b.AngularVelocity = ClampAngular(Xyz(_w[i]), b.MaxAngularVelocity);
        }
    }

    private int SolverIndex(ColliderProxy p) => p.Body != null && p.Body.AwakeIndex >= 0 ? p.Body.AwakeIndex : _fixedSlot;

    private void BuildConstraints(float dt)
    {
        _constraintCount = 0;
        _groupCount = 0;
        var slots = _pairs.Slots;
        for (int k = 0; k < _contactSlots.Count; k++)
        {
            int s = _contactSlots[k];
            ref var slot = ref slots[s];
            var a = slot.A!;
            var b = slot.B!;
            int ia = SolverIndex(a), ib = SolverIndex(b);
            Vector3 pa = ia != _fixedSlot ? a.Body!.Position : Vector3.Zero;
            Vector3 pb = ib != _fixedSlot ? b.Body!.Position : Vector3.Zero;
            float friction = MathF.Sqrt(a.Friction * b.Friction);
            float restitution = MathF.Max(a.Bounciness, b.Bounciness);
            float invMa = _invMass[ia], invMb = _invMass[ib];
            ref readonly var iA = ref _invInertia[ia];
            ref readonly var iB = ref _invInertia[ib];
            if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
            _groups[_groupCount++] = (_constraintCount, slot.Manifold.Count);
            Vector3 lastNormal = default, t1 = default, t2 = default;
            for (int i = 0; i < slot.Manifold.Count; i++)
            {
                ref var mp = ref slot.Manifold.Items[i];
                if (_constraintCount == _constraints.Length) Array.Resize(ref _constraints, _constraints.Length * 2);
                ref var c = ref _constraints[_constraintCount++];
                c.BodyA = ia;
                c.BodyB = ib;
                c.Slot = s;
                c.Point = i;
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

                float bias = MathF.Min(Baumgarte / dt * MathF.Max(mp.Depth - Slop, 0f), MaxDepenetrationSpeed);
                if (restitution > 0f)
                {
                    // The approach speed matters only to bouncy pairs.
                    var rel = Xyz(_v[ib]) + Vector3.Cross(Xyz(_w[ib]), rb) - Xyz(_v[ia]) - Vector3.Cross(Xyz(_w[ia]), ra);
                    float vn = Vector3.Dot(rel, normal);
                    if (vn < -BounceThreshold) bias = MathF.Max(bias, -restitution * vn);
                }
                c.Bias = bias;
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

    private static float InverseOf(float k) => k > 1e-12f ? 1f / k : 0f;

    private void WarmStart()
    {
        for (int i = 0; i < _constraintCount; i++)
        {
            ref var c = ref _constraints[i];
            if (c.Pn == 0f && c.Pt1 == 0f && c.Pt2 == 0f) continue;
            var impulse = c.Normal * c.Pn + c.Tangent1 * c.Pt1 + c.Tangent2 * c.Pt2;
            _v[c.BodyA] -= impulse * c.InvMassA;
            _w[c.BodyA] -= c.IaRaN * c.Pn + c.IaRaT1 * c.Pt1 + c.IaRaT2 * c.Pt2;
            _v[c.BodyB] += impulse * c.InvMassB;
            _w[c.BodyB] += c.IbRbN * c.Pn + c.IbRbT1 * c.Pt1 + c.IbRbT2 * c.Pt2;
        }
    }

    private void Iterate()
    {
        var v = _v;
        var w = _w;
        var constraints = _constraints;
        var groups = _groups;
        for (int g = 0; g < _groupCount; g++)
        {
            // One pair's points share both bodies: keep their velocities in registers across the points.
            var (start, count) = groups[g];
            int ia = constraints[start].BodyA, ib = constraints[start].BodyB;
            Vector4 va = v[ia], wa = w[ia], vb = v[ib], wb = w[ib];
            for (int i = start; i < start + count; i++)
            {
                ref var c = ref constraints[i];

                // Friction first, bounded by the normal impulse of the previous pass.
                float limit = c.Friction * c.Pn;
                var dv = vb - va;
                float vt1 = Vector4.Dot(dv, c.Tangent1) + Vector4.Dot(wb, c.RbT1) - Vector4.Dot(wa, c.RaT1);
                float vt2 = Vector4.Dot(dv, c.Tangent2) + Vector4.Dot(wb, c.RbT2) - Vector4.Dot(wa, c.RaT2);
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

                float vn = Vector4.Dot(vb - va, c.Normal) + Vector4.Dot(wb, c.RbN) - Vector4.Dot(wa, c.RaN);
                float oldN = c.Pn;
                float pn = NonNegative(oldN + (c.Bias - vn) * c.NormalMass);
                c.Pn = pn;
                float dn = pn - oldN;
                va -= c.Normal * (dn * c.InvMassA);
                wa -= c.IaRaN * dn;
                vb += c.Normal * (dn * c.InvMassB);
                wb += c.IbRbN * dn;
            }

            v[ia] = va;
            w[ia] = wa;
            v[ib] = vb;
            w[ib] = wb;
        }

        // Immovable sides must stay still whatever was added to their shared slot.
        v[_fixedSlot] = Vector4.Zero;
        w[_fixedSlot] = Vector4.Zero;
    }

    private void BuildJoints(float dt)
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
            var worldA = j.A.Position + j.RA;
            Vector3 worldB;
            if (j.B != null)
            {
                j.RB = Vector3.Transform(j.LocalAnchorB, j.B.Rotation);
                worldB = j.B.Position + j.RB;
            }
            else
            {
                j.RB = Vector3.Zero;
                worldB = j.LocalAnchorB;
            }

            // Columns of K: the anchor's velocity change per unit impulse along each axis.
            float m = _invMass[ia] + _invMass[ib];
            ref readonly var iA = ref _invInertia[ia];
            ref readonly var iB = ref _invInertia[ib];
            var ra = j.RA;
            var rb = j.RB;
            j.Mass = Mat3.FromColumns(
                JointColumn(Vector3.UnitX, m, iA, iB, ra, rb),
                JointColumn(Vector3.UnitY, m, iA, iB, ra, rb),
                JointColumn(Vector3.UnitZ, m, iA, iB, ra, rb)).Inverse();
            j.Bias = (worldA - worldB) * (Baumgarte / dt);
        }
    }

    private static Vector3 JointColumn(Vector3 e, float m, in Mat3 iA, in Mat3 iB, Vector3 ra, Vector3 rb) =>
        e * m + Vector3.Cross(iA.Mul(Vector3.Cross(ra, e)), ra) + Vector3.Cross(iB.Mul(Vector3.Cross(rb, e)), rb);

    private void IterateJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            int ia = j.SolverA, ib = j.SolverB;
            if (ia == _fixedSlot && ib == _fixedSlot) continue;
            var cdot = Xyz(_v[ib]) + Vector3.Cross(Xyz(_w[ib]), j.RB) - Xyz(_v[ia]) - Vector3.Cross(Xyz(_w[ia]), j.RA);
            var impulse = j.Mass.Mul(j.Bias - cdot);
            _v[ia] = new Vector4(Xyz(_v[ia]) - impulse * _invMass[ia], 0f);
            _w[ia] = new Vector4(Xyz(_w[ia]) - _invInertia[ia].Mul(Vector3.Cross(j.RA, impulse)), 0f);
            _v[ib] = new Vector4(Xyz(_v[ib]) + impulse * _invMass[ib], 0f);
            _w[ib] = new Vector4(Xyz(_w[ib]) + _invInertia[ib].Mul(Vector3.Cross(j.RB, impulse)), 0f);
        }

        _v[_fixedSlot] = Vector4.Zero;
        _w[_fixedSlot] = Vector4.Zero;
    }

    private void StoreImpulses()
    {
        var slots = _pairs.Slots;
        for (int i = 0; i < _constraintCount; i++)
        {
            ref var c = ref _constraints[i];
            ref var mp = ref slots[c.Slot].Manifold.Items[c.Point];
            mp.NormalImpulse = c.Pn;
            mp.TangentImpulse1 = c.Pt1;
            mp.TangentImpulse2 = c.Pt2;
        }
    }
}
