using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>Relays each change of a typed value asset to an authored bindable event (not the current value at enable).</summary>
public abstract class ScriptableDataListenerBase<TData, T> : Behaviour
    where TData : ScriptableData<T>
{
    public TData? m_data;
    public BindableEvent<T> OnChanged = new();

    // Made with the component, so enabling and disabling with the screens allocates nothing, the first time too.
    [NonSerialized] private readonly Action<T> _relay;

    protected ScriptableDataListenerBase() => _relay = Relay;

    protected override void OnEnable()
    {
        if (m_data is not null)
        {
            m_data.OnValueChange += _relay;
        }
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroyed() => Unregister();

    protected virtual void Relay(T value) => OnChanged?.Invoke(value);

    private void Unregister()
    {
        if (m_data is not null)
        {
            m_data.OnValueChange -= _relay;
        }
    }
}
