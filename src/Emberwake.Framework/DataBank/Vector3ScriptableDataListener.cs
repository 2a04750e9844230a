/*
 * Extends the base change relay with one float event per axis, so a handler can bind to a single
 * component.
 */
using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>Relays each change, then its components in x, y, z order.</summary>
public class Vector3ScriptableDataListener : ScriptableDataListenerBase<Vector3ScriptableData, Vector3>
{
    public BindableEvent<float> OnXChanged = new();
    public BindableEvent<float> OnYChanged = new();
    public BindableEvent<float> OnZChanged = new();

    protected override void Relay(Vector3 value)
    {
        base.Relay(value);
        // Axes are not compared with earlier values, so a change in Z alone still raises X and Y.
        OnXChanged?.Invoke(value.X);
        OnYChanged?.Invoke(value.Y);
        OnZChanged?.Invoke(value.Z);
    }
}
