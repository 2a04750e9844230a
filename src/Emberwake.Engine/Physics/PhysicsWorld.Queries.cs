using System.Numerics;
using Emberwake.Engine.Physics.Internal;

namespace Emberwake.Engine.Physics;

/// <summary>
/// Queries. Hits come back nearest first; a buffer of n entries holds the n nearest hits and the count
/// returned never exceeds it. A ray that starts inside a collider does not hit that collider; a swept sphere
/// that starts overlapping one reports it at distance 0 with the collider's point nearest the start.
/// </summary>
public sealed partial class PhysicsWorld
{
    private ProxyHit[] _scratch = new ProxyHit[64];

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics3D.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var span = Scratch(1);
        int n = Sim.Raycast(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), span);
        hit = n > 0 ? ToHit(span[0]) : default;
        span.Clear();
        return n > 0;
    }

    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics3D.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results == null || results.Length == 0) return 0;
        var span = Scratch(results.Length);
        int n = Sim.Raycast(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), span);
        for (int i = 0; i < n; i++) results[i] = ToHit(span[i]);
        span.Clear();
        return n;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics3D.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var span = Scratch(1);
        int n = Sim.SphereCast(origin, radius, direction, maxDistance, layerMask, HitsTriggers(triggers), span);
        hit = n > 0 ? ToHit(span[0]) : default;
        span.Clear();
        return n > 0;
    }

    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics3D.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results == null || results.Length == 0) return 0;
        var span = Scratch(results.Length);
        int n = Sim.SphereCast(origin, radius, direction, maxDistance, layerMask, HitsTriggers(triggers), span);
        for (int i = 0; i < n; i++) results[i] = ToHit(span[i]);
        span.Clear();
        return n;
    }

    /// <summary>Colliders touching the sphere, nearest surface first, into the caller's buffer.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results,
        int layerMask = Physics3D.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results == null || results.Length == 0) return 0;
        var span = Scratch(results.Length);
        int n = Sim.OverlapSphere(center, radius, layerMask, HitsTriggers(triggers), span);
        int written = 0;
        for (int i = 0; i < n; i++)
        {
            var owner = span[i].Proxy.Owner;
            if (owner != null) results[written++] = owner;
        }

        span.Clear();
        return written;
    }

    /// <summary>As <see cref="OverlapSphereNonAlloc"/>, into a new array (allocates; not for every frame).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics3D.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider[256];
        int n = OverlapSphereNonAlloc(center, radius, buffer, layerMask, triggers);
        return buffer.AsSpan(0, n).ToArray();
    }

    private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    // Callers clear what they used: a hit left behind would keep a destroyed collider, and its whole
    // unloaded scene, reachable.
    private Span<ProxyHit> Scratch(int n)
    {
        if (_scratch.Length < n) _scratch = new ProxyHit[Math.Max(n, _scratch.Length * 2)];
        return _scratch.AsSpan(0, n);
    }

    private static RaycastHit ToHit(in ProxyHit h) => new()
    {
        Point = h.Point,
        Normal = h.Normal,
        Distance = h.Distance,
        TriangleIndex = h.Triangle,
        Collider = h.Proxy.Owner,
    };
}
