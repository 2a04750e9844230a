using Emberwake.Engine.Physics.Internal;

namespace Emberwake.Engine.Physics;

/// <summary>
/// Delivery of a step's trigger and collision messages to the components of both objects. A side whose
/// collider was switched off or destroyed earlier in the same dispatch hears nothing more from that step, and
/// no message reaches a component that is not running (see <see cref="ComponentMessages"/>).
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<(Collider Target, Collider Other)> _unheardEnters = new(8);
    private int _dispatchSerial;
    private bool _inDispatch;

    private void Dispatch()
    {
        if (Sim.Events.Count == 0) return;
        _dispatching.Clear();
        _dispatching.AddRange(Sim.Events);
        _dispatchSerial++;
        _inDispatch = true;
        try
        {
            DispatchAll();
        }
        finally
        {
            _inDispatch = false;
            _dispatching.Clear();
        }
    }

    /// <summary>Called when a collider leaves the world; during a dispatch that silences its side for the rest of it.</summary>
    private void MuteIfDispatching(Collider collider)
    {
        if (_inDispatch) collider._mutedDispatch = _dispatchSerial;
    }

    private void DispatchAll()
    {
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
    }

    private bool Muted(Collider target) =>
        target._mutedDispatch == _dispatchSerial || !target.IsAlive || (EngineHost.Current?.Lifecycle.IsDestroyRequested(target) ?? false);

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

    /// <summary>
    /// A side that was silenced before it heard a pair's enter must not hear that pair's exit either, so every
    /// listener sees enters and exits in pairs. Returns true when the message is to be dropped.
    /// </summary>
    private bool Withhold(Collider target, Collider other, bool enter)
    {
        if (enter)
        {
            if (!Muted(target)) return false;
            _unheardEnters.Add((target, other));
            return true;
        }

        for (int i = 0; i < _unheardEnters.Count; i++)
        {
            if (_unheardEnters[i].Target == target && _unheardEnters[i].Other == other)
            {
                _unheardEnters.RemoveAt(i);
                return true;
            }
        }

        return Muted(target);
    }

    private void SendTrigger(Collider target, Collider other, bool enter)
    {
        if (Withhold(target, other, enter)) return;
        GatherReceivers(target);
        if (enter)
        {
            ComponentMessages.Send(_receivers, ComponentMessage.TriggerEnter, other, ComponentMessageCalls.TriggerEnter);
        }
        else
        {
            ComponentMessages.Send(_receivers, ComponentMessage.TriggerExit, other, ComponentMessageCalls.TriggerExit);
        }
    }

    private void SendCollision(Collider target, Collider other, in PhysicsEvent e, bool targetIsB)
    {
        var message = e.Kind == PhysicsEventKind.CollisionExit ? ComponentMessage.CollisionExit : ComponentMessage.CollisionEnter;
        if (Withhold(target, other, message == ComponentMessage.CollisionEnter)) return;
        GatherReceivers(target);

        // The record is made only when someone reads it.
        if (!ComponentMessages.AnyReceives(_receivers, message)) return;
        var collision = MakeCollision(target, other, e, targetIsB);
        if (message == ComponentMessage.CollisionEnter)
        {
            ComponentMessages.Send(_receivers, message, collision, ComponentMessageCalls.CollisionEnter);
        }
        else
        {
            ComponentMessages.Send(_receivers, message, collision, ComponentMessageCalls.CollisionExit);
        }
    }

    private static Collision MakeCollision(Collider target, Collider other, in PhysicsEvent e, bool targetIsB)
    {
        // Manifold normals run from A to B; the receiver sees them pointing at itself.
        var m = e.Manifold;
        var contacts = m.Count == 0 ? [] : new ContactPoint[m.Count];
        float sign = targetIsB ? 1f : -1f;
        for (int i = 0; i < m.Count; i++)
        {
            var p = m.Items[i];
            contacts[i] = new ContactPoint(p.Position, p.Normal * sign, -p.Depth, target, other);
        }

        return new Collision(target, other, contacts, e.RelativeVelocity * sign);
    }
}
