/*
 * Extends the base relay with one float event per axis, so a handler can bind to a single
 * component of the payload.
 */
using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>Relays the payload, then its components in x, y, z order.</summary>
public class Vector3ScriptableEventListener : ScriptableEventListenerBase<Vector3ScriptableEvent, Vector3>
{
    public BindableEvent<float> OnInvokedWithX = new();
    public BindableEvent<float> OnInvokedWithY = new();
    public BindableEvent<float> OnInvokedWithZ = new();

    protected override void Relay(Vector3 value)
    {
        base.Relay(value);
        // A null event is skipped without stopping the later axes; (1, 2, 3) sends 1, 2, then 3.
        OnInvokedWithX?.Invoke(value.X);
        OnInvokedWithY?.Invoke(value.Y);
        OnInvokedWithZ?.Invoke(value.Z);
    }
}
