/*
 * Forwards static calls to the physics world of whichever engine is current, keeping no state of
 * its own. Each member fetches that world anew and, when there is none, returns a fixed fallback
 * or does nothing. Casts skip one layer by default while overlaps include them all, so the same
 * scene can answer the two differently.
 */
using System.Numerics;

namespace Emberwake.Engine.Physics;

/// <summary>
/// Physics queries and settings of the current engine (<see cref="EngineHost.Current"/>). Without an engine
/// every query finds nothing. See <see cref="PhysicsWorld"/> for the order of hits and what counts as a hit.
/// </summary>
public static class Physics3D
{
    /// <summary>
    /// In two's complement -1 has all 32 bits set, one for each layer from 0 to 31.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>
    /// Looked up on each access rather than cached, so a change of current engine takes effect at
    /// the next call.
    /// </summary>
    private static PhysicsWorld? World => EngineHost.Current?.Physics;

    public static Vector3 Gravity
    {
        get => World?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set
        {
            // Without a world the value is dropped, not kept for an engine that starts later; the
            // getter goes on returning its fallback.
            if (World != null) World.Gravity = value;
        }
    }

    public static bool QueriesHitTriggers
    {
        // The fallback matches the value a new PhysicsWorld starts with.
        get => World?.QueriesHitTriggers ?? true;
        set
        {
            if (World != null) World.QueriesHitTriggers = value;
        }
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The null-conditional call below may be skipped, so hit needs a value first; a miss
        // without a world leaves it at default.
        hit = default;
        return World?.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers) ?? false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Only entries below the returned count belong to this query; later ones keep what they held
    /// before. A null or empty buffer gives 0.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers) ?? 0;

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return World?.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers) ?? false;
    }

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, triggers) ?? 0;

    /// <summary>
    /// The mask defaults to every layer, so colliders on the layer that casts skip are found here
    /// unless the caller passes another mask.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers) ?? 0;

    /// <summary>
    /// The world collects into a buffer of 256, so at most that many colliders come back. The
    /// result is an empty array, not null, when there is no world.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.OverlapSphere(center, radius, layerMask, triggers) ?? [];

    /// <summary>Stops (or restores) contacts and trigger messages between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World?.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>
    /// False means that a name was unknown or that there is no world; in both cases the layer
    /// matrix is unchanged.
    /// </summary>
    public static bool IgnoreLayerCollision(string layer1, string layer2, bool ignore = true) => World?.IgnoreLayerCollision(layer1, layer2, ignore) ?? false;

    /// <summary>
    /// Without a world the pair is reported as not ignored.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World?.GetIgnoreLayerCollision(layer1, layer2) ?? false;
}
