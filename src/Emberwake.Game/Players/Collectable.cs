using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Framework.Pool;
using Emberwake.Game.Utils;

namespace Emberwake.Game.Players;

/// <summary>A pickup with a trigger volume: the first collector on a body that flies through it takes it, once.</summary>
public class Collectable : Behaviour
{
    public ParticlePlayer? collectedFx;

    public bool IsCollected { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        // Several colliders of one body can enter in the same step, before the deactivation takes effect.
        if (IsCollected)
        {
            return;
        }

        var body = other.AttachedRigidBody;
        if (body is null || !body.TryGetComponentInChildren<ICollector>(out var collector))
        {
            return;
        }

        OnPickup(collector);
    }

    public virtual void OnPickup(ICollector collector)
    {
        IsCollected = true;
        collector.OnCollecting(this);
        if (collectedFx is not null)
        {
            var fx = collectedFx.SceneObject;
            VardoPool.Spawn(fx, Transform.Position, Transform.Rotation * fx.Transform.LocalRotation);
        }

        SceneObject.SetActive(false);
    }
}
