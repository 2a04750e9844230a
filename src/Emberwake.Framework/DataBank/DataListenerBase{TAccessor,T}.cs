using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>
/// Relays each change of a keyed value (reached through its accessor) to an authored bindable event,
/// and passes reads and writes through to the accessor.
/// </summary>
public abstract class DataListenerBase<TAccessor, T> : Behaviour
    where TAccessor : DataAccessor<T>
{
    public TAccessor? dataName;
    public BindableEvent<T> OnValueChange = new();

    /// <summary>The accessor's value; without an accessor, reading logs an error and gives the default.</summary>
    public T Value
    {
        get
        {
            if (dataName is null)
            {
                Log.Error("{0} has no data accessor to read", Name);
                return default!;
            }

            return dataName.Value;
        }

        set
        {
            if (dataName is null)
            {
                Log.Error("{0} has no data accessor to write", Name);
                return;
            }

            dataName.Value = value;
        }
    }

    public bool TryGetValue(out T value)
    {
        if (dataName is null)
        {
            value = default!;
            return false;
        }

        return dataName.TryGetValue(out value);
    }

    protected override void OnEnable()
    {
        if (dataName is not null)
        {
            dataName.OnValueChange += _relay ??= Relay;
        }
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroyed() => Unregister();

    private void Unregister()
    {
        if (dataName is not null)
        {
            dataName.OnValueChange -= _relay ??= Relay;
        }
    }

    private void Relay(T value) => OnValueChange?.Invoke(value);

    // Made once, so enabling and disabling with the screens allocates nothing.
    [NonSerialized] private Action<T>? _relay;
}
