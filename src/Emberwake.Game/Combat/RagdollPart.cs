using Emberwake.Engine.Physics;

namespace Emberwake.Game.Combat;

/// <summary>One limb of a ragdoll: its body and the collider on the same object.</summary>
[Serializable]
public struct RagdollPart
{
    public RigidBody? body;
    public Collider? collider;

    public RagdollPart(RigidBody? body, Collider? collider)
    {
        this.body = body;
        this.collider = collider;
    }
}
