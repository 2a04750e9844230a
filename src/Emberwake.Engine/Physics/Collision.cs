using System.Numerics;

namespace Emberwake.Engine.Physics;

/// <summary>
/// What <see cref="Component.OnCollisionEnter"/> and <see cref="Component.OnCollisionExit"/> receive: the other side, the contact points (normals point
/// from the other collider toward this one) and the velocity of this body relative to the other at impact.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider collider, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        ThisCollider = collider;
        Collider = other;
        _contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>This object's collider that was hit.</summary>
    public Collider ThisCollider { get; }

    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public int ContactCount => _contacts.Length;

    public ContactPoint GetContact(int index) => _contacts[index];

    /// <summary>This body's velocity minus the other's when they met; its length is the impact speed.</summary>
    public Vector3 RelativeVelocity { get; }
}
