namespace Emberwake.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/> (true by default).</summary>
    UseGlobal,

    Ignore,

    Collide,
}
