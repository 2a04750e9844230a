using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>Relays each change, then <see cref="OnTrue"/> or <see cref="OnFalse"/> by the new value.</summary>
public class BoolScriptableDataListener : ScriptableDataListenerBase<BoolScriptableData, bool>
{
    public BindableEvent OnTrue = new();
    public BindableEvent OnFalse = new();

    protected override void Relay(bool value)
    {
        base.Relay(value);
        if (value)
        {
            OnTrue?.Invoke();
        }
        else
        {
            OnFalse?.Invoke();
        }
    }
}
