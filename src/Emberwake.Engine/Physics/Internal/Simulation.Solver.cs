using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>Sequential impulses with friction, restitution, a positional bias and warm starting.</summary>
internal sealed partial class Simulation
{
    private ContactConstraint[] _constraints = new ContactConstraint[1024];
    private int _constraintCount;
    private Vector3[] _v = new Vector3[256];
    private Vector3[] _w = new Vector3[256];
    private float[] _invMass = new float[256];
    private Mat3[] _invInertia = new Mat3[256];

    private void Solve(float dt)
    {
        int n = _awake.Count;
        if (_v.Length < n)
        {
            int size = Math.Max(n, _v.Length * 2);
            Array.Resize(ref _v, size);
            Array.Resize(ref _w, size);
            Array.Resize(ref _invMass, size);
            Array.Resize(ref _invInertia, size);
        }

        for (int i = 0; i < n; i++)
        {
            var b = _awake[i];
            _v[i] = b.Velocity;
            _w[i] = b.AngularVelocity;
            _invMass[i] = b.InvMass;
            _invInertia[i] = b.InvInertiaWorld;
        }

        BuildConstraints(dt);
        WarmStart();
        for (int it = 0; it < SolverIterations; it++) Iterate();
        StoreImpulses();

        for (int i = 0; i < n; i++)
        {
            var b = _awake[i];
            if (!b.IsDynamic) continue;
            b.Velocity = _v[i];
            b.AngularVelocity = ClampAngular(_w[i], b.MaxAngularVelocity);
        }
    }

    private int SolverIndex(ColliderProxy p) => p.Body != null && p.Body.AwakeIndex >= 0 ? p.Body.AwakeIndex : -1;

    private void BuildConstraints(float dt)
    {
        _constraintCount = 0;
        var slots = _pairs.Slots;
        for (int k = 0; k < _contactSlots.Count; k++)
        {
            int s = _contactSlots[k];
            ref var slot = ref slots[s];
            var a = slot.A!;
            var b = slot.B!;
            int ia = SolverIndex(a), ib = SolverIndex(b);
            Vector3 pa = a.Body?.Position ?? Vector3.Zero, pb = b.Body?.Position ?? Vector3.Zero;
            float friction = MathF.Sqrt(a.Friction * b.Friction);
            float restitution = MathF.Max(a.Bounciness, b.Bounciness);
            for (int i = 0; i < slot.Manifold.Count; i++)
            {
                ref var mp = ref slot.Manifold.Items[i];
                if (_constraintCount == _constraints.Length) Array.Resize(ref _constraints, _constraints.Length * 2);
                ref var c = ref _constraints[_constraintCount++];
                c.BodyA = ia;
                c.BodyB = ib;
                c.Slot = s;
                c.Point = i;
                c.Normal = mp.Normal;
                c.RA = ia >= 0 ? mp.Position - pa : Vector3.Zero;
                c.RB = ib >= 0 ? mp.Position - pb : Vector3.Zero;
                c.Friction = friction;

                var rel = RelativeVelocity(ia, ib, c.RA, c.RB);
                var tangential = rel - c.Normal * Vector3.Dot(rel, c.Normal);
                c.Tangent1 = tangential.LengthSquared() > 1e-6f ? Vector3.Normalize(tangential) : Geometry.AnyPerpendicular(c.Normal);
                c.Tangent2 = Vector3.Cross(c.Normal, c.Tangent1);
                c.NormalMass = InverseOf(EffectiveMass(ia, ib, c.RA, c.RB, c.Normal));
                c.TangentMass1 = InverseOf(EffectiveMass(ia, ib, c.RA, c.RB, c.Tangent1));
                c.TangentMass2 = InverseOf(EffectiveMass(ia, ib, c.RA, c.RB, c.Tangent2));

                float vn = Vector3.Dot(rel, c.Normal);
                float bias = MathF.Min(Baumgarte / dt * MathF.Max(mp.Depth - Slop, 0f), MaxDepenetrationSpeed);
                if (restitution > 0f && vn < -BounceThreshold) bias = MathF.Max(bias, -restitution * vn);
                c.Bias = bias;
                c.Pn = mp.NormalImpulse;
                c.Pt1 = 0f;
                c.Pt2 = 0f;
            }
        }
    }

    private static float InverseOf(float k) => k > 1e-12f ? 1f / k : 0f;

    private Vector3 RelativeVelocity(int ia, int ib, Vector3 ra, Vector3 rb)
    {
        var va = ia >= 0 ? _v[ia] + Vector3.Cross(_w[ia], ra) : Vector3.Zero;
        var vb = ib >= 0 ? _v[ib] + Vector3.Cross(_w[ib], rb) : Vector3.Zero;
        return vb - va;
    }

    private float EffectiveMass(int ia, int ib, Vector3 ra, Vector3 rb, Vector3 n)
    {
        float k = 0f;
        if (ia >= 0)
        {
            var rn = Vector3.Cross(ra, n);
            k += _invMass[ia] + Vector3.Dot(rn, _invInertia[ia].Mul(rn));
        }

        if (ib >= 0)
        {
            var rn = Vector3.Cross(rb, n);
            k += _invMass[ib] + Vector3.Dot(rn, _invInertia[ib].Mul(rn));
        }

        return k;
    }

    private void ApplyImpulse(int ia, int ib, Vector3 ra, Vector3 rb, Vector3 impulse)
    {
        if (ia >= 0 && _invMass[ia] > 0f)
        {
            _v[ia] -= impulse * _invMass[ia];
            _w[ia] -= _invInertia[ia].Mul(Vector3.Cross(ra, impulse));
        }

        if (ib >= 0 && _invMass[ib] > 0f)
        {
            _v[ib] += impulse * _invMass[ib];
            _w[ib] += _invInertia[ib].Mul(Vector3.Cross(rb, impulse));
        }
    }

    private void WarmStart()
    {
        for (int i = 0; i < _constraintCount; i++)
        {
            ref var c = ref _constraints[i];
            if (c.Pn == 0f) continue;
            ApplyImpulse(c.BodyA, c.BodyB, c.RA, c.RB, c.Normal * c.Pn);
        }
    }

    private void Iterate()
    {
        for (int i = 0; i < _constraintCount; i++)
        {
            ref var c = ref _constraints[i];
            var rel = RelativeVelocity(c.BodyA, c.BodyB, c.RA, c.RB);

            // Friction first, bounded by the normal impulse of the previous pass.
            float limit = c.Friction * c.Pn;
            float dt1 = -Vector3.Dot(rel, c.Tangent1) * c.TangentMass1;
            float old1 = c.Pt1;
            c.Pt1 = Math.Clamp(old1 + dt1, -limit, limit);
            float dt2 = -Vector3.Dot(rel, c.Tangent2) * c.TangentMass2;
            float old2 = c.Pt2;
            c.Pt2 = Math.Clamp(old2 + dt2, -limit, limit);
            ApplyImpulse(c.BodyA, c.BodyB, c.RA, c.RB, c.Tangent1 * (c.Pt1 - old1) + c.Tangent2 * (c.Pt2 - old2));

            rel = RelativeVelocity(c.BodyA, c.BodyB, c.RA, c.RB);
            float dn = (c.Bias - Vector3.Dot(rel, c.Normal)) * c.NormalMass;
            float oldN = c.Pn;
            c.Pn = MathF.Max(oldN + dn, 0f);
            ApplyImpulse(c.BodyA, c.BodyB, c.RA, c.RB, c.Normal * (c.Pn - oldN));
        }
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
