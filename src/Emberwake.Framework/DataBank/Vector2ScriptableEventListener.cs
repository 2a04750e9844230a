/*
 * Extends the base relay so that handlers needing one axis can bind to a plain float.
 */
using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>Relays the payload, then its components in x, y order.</summary>
public class Vector2ScriptableEventListener : ScriptableEventListenerBase<Vector2ScriptableEvent, Vector2>
{
    public BindableEvent<float> OnInvokedWithX = new();
    public BindableEvent<float> OnInvokedWithY = new();

    protected override void Relay(Vector2 value)
    {
        base.Relay(value);
        // A payload of (3, 4) sends 3 here, then 4 below.
        OnInvokedWithX?.Invoke(value.X);
        OnInvokedWithY?.Invoke(value.Y);
    }
}
