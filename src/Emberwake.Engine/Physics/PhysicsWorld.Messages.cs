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
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsAlive) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Log.Error("{0} failed in {1} on {2}: {3}", c.GetType().Name, enter ? "OnTriggerEnter" : "OnTriggerExit", c.Name, ex);
            }
        }
    }

    private void SendCollision(Collider target, Collider other, in PhysicsEvent e, bool targetIsB)
    {
        GatherReceivers(target);
        Collision? collision = null;
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsAlive || !WantsCollision(c.GetType())) continue;
            collision ??= MakeCollision(target, other, e, targetIsB);
            try
            {
                c.OnCollisionEnter(collision);
            }
            catch (Exception ex)
            {
                Log.Error("{0} failed in {1} on {2}: {3}", c.GetType().Name, "OnCollisionEnter", c.Name, ex);
            }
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

    private static bool WantsCollision(Type type) => s_wantsCollision.GetOrAdd(type, static t =>
    {
        var m = t.GetMethod(nameof(Component.OnCollisionEnter), BindingFlags.Instance | BindingFlags.Public, [typeof(Collision)]);
        return m != null && m.DeclaringType != typeof(Component);
    });
}
