using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Game.Utils;

namespace Emberwake.Game.Combat;

/// <summary>
/// A trigger volume below the level: a falling limb of a dead enemy (on the "Ragdoll" layer) removes the whole
/// enemy, any other falling body removes only itself.
/// </summary>
public sealed class DeadZone : Behaviour
{
    public const string RagdollLayerName = "Ragdoll";

    public override void OnTriggerEnter(Collider other)
    {
        var sceneObject = other.SceneObject;
        if (sceneObject.Layer == Layers.NameToLayer(RagdollLayerName) && sceneObject.TryGetComponentInParent(out Enemy? enemy))
        {
            enemy.SceneObject.SetActive(false);
            return;
        }

        var body = other.AttachedRigidBody;
        if (body is not null)
        {
            body.SceneObject.SetActive(false);
        }
    }
}
