using System.Collections.Concurrent;
using System.Reflection;
using Emberwake.Engine.Physics.Internal;

namespace Emberwake.Engine.Physics;

/// <summary>Delivery of a step's trigger and collision messages to the components of both objects.</summary>
public sealed partial class PhysicsWorld
{
    private static readonly ConcurrentDictionary<Type, bool> s_wantsCollision = new();

    private void Dispatch()
    {
        if (Sim.Events.Count == 0) return;
        _dispatching.Clear();
        _dispatching.AddRange(Sim.Events);
        for (int i = 0; i < _dispatching.Count; i++)
        {
            var e = _dispatching[i];
            var a = e.A.Owner;
            var b = e.B.Owner;
            if (a == null || b == null) continue;
            switch (e.Kind)
            {
                case PhysicsEventKind.TriggerEnter:
                    SendTrigger(a, b, true);
                    SendTrigger(b, a, true);
                    break;
                case PhysicsEventKind.TriggerExit:
                    SendTrigger(a, b, false);
                    SendTrigger(b, a, false);
                    break;
                default:
                    SendCollision(a, b, e, false);
                    SendCollision(b, a, e, true);
                    break;
            }
        }

        _dispatching.Clear();
    }

    /// <summary>The components of the collider's object, then of its body's object when that is another one.</summary>
    private void GatherReceivers(Collider target)
    {
        _receivers.Clear();
        if (!target.IsAlive) return;
        var own = target.SceneObject;
        _receivers.AddRange(own.Components);
        var body = target.Proxy?.Body?.Owner ?? target.FindLiveBody();
        if (body != null && body.IsAlive && body.SceneObject != own) _receivers.AddRange(body.SceneObject.Components);
    }

    private void SendTrigger(Collider target, Collider other, bool enter)
    {
        GatherReceivers(target);
        if (enter)
        {
            ComponentMessages.Send(_receivers, ComponentMessage.TriggerEnter, other, static (c, o) => c.OnTriggerEnter(o));
        }
        else
        {
            ComponentMessages.Send(_receivers, ComponentMessage.TriggerExit, other, static (c, o) => c.OnTriggerExit(o));
        }
    }

    private void SendCollision(Collider target, Collider other, in PhysicsEvent e, bool targetIsB)
    {
        GatherReceivers(target);

        // The record is made only when someone reads it.
        if (ComponentMessages.AnyReceives(_receivers, ComponentMessage.CollisionEnter))
        {
            var collision = MakeCollision(target, other, e, targetIsB);
            ComponentMessages.Send(_receivers, ComponentMessage.CollisionEnter, collision, static (c, col) => c.OnCollisionEnter(col));
        }
    }

    private static Collision MakeCollision(Collider target, Collider other, in PhysicsEvent e, bool targetIsB)
    {
        // Manifold normals run from A to B; the receiver sees them pointing at itself.
        var m = e.Manifold;
        var contacts = new ContactPoint[m.Count];
        float sign = targetIsB ? 1f : -1f;
        for (int i = 0; i < m.Count; i++)
        {
            var p = m.Items[i];
            contacts[i] = new ContactPoint(p.Position, p.Normal * sign, -p.Depth, target, other);
        }

        return new Collision(target, other, contacts, e.RelativeVelocity * sign);
    }
}
