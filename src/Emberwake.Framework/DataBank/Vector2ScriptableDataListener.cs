using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>Relays each change, then its components in x, y order.</summary>
public class Vector2ScriptableDataListener : ScriptableDataListenerBase<Vector2ScriptableData, Vector2>
{
    public BindableEvent<float> OnXChanged = new();
    public BindableEvent<float> OnYChanged = new();

    protected override void Relay(Vector2 value)
    {
        base.Relay(value);
        OnXChanged?.Invoke(value.X);
        OnYChanged?.Invoke(value.Y);
    }
}
