using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Physics;

namespace Emberwake.Game.Combat;

/// <summary>Switches a model between animated (animator on, kinematic limbs, colliders off) and physical.</summary>
public sealed class Ragdoll : Behaviour
{
    public Animator? animator;
    public int layer;
    public RagdollPart[] parts = [];

    /// <summary>Whether the limbs are physical: read from the first part's collider (false without parts).</summary>
    public bool IsEnabled
    {
        get => parts.Length > 0 && parts[0].collider is { Enabled: true };
        set
        {
            if (animator is not null)
            {
                animator.Enabled = !value;
            }

            foreach (var part in parts)
            {
                if (part.body is not null)
                {
                    part.body.IsKinematic = !value;
                }

                if (part.collider is not null)
                {
                    part.collider.Enabled = value;
                }
            }
        }
    }

    public RigidBody?[] Bodies
    {
        get
        {
            var bodies = new RigidBody?[parts.Length];
            for (var i = 0; i < parts.Length; i++)
            {
                bodies[i] = parts[i].body;
            }

            return bodies;
        }
    }

    public RigidBody? Root => parts.Length > 0 ? parts[0].body : null;

    public void Enable() => IsEnabled = true;

    public void Disable() => IsEnabled = false;

    /// <summary>Authoring: every body on this object and its active descendants with a collider beside it becomes a part, on <see cref="layer"/>.</summary>
    public void FindBodies()
    {
        var found = new List<RagdollPart>();
        foreach (var body in SceneObject.GetComponentsInChildren<RigidBody>())
        {
            var collider = body.SceneObject.GetComponent<Collider>();
            if (collider is null)
            {
                continue;
            }

            body.SceneObject.Layer = layer;
            found.Add(new RagdollPart(body, collider));
        }

        parts = [.. found];
    }
}
