using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>Relays each invocation of a keyed event (reached through its accessor) to an authored bindable event.</summary>
public class EventListener : Behaviour
{
    public EventAccessor? eventName;
    public BindableEvent OnInvoked = new();

    public void Invoke() => eventName?.Invoke();

    protected override void OnEnable()
    {
        if (eventName is not null)
        {
            eventName.OnInvoked += Relay;
        }
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroyed() => Unregister();

    private void Unregister()
    {
        if (eventName is not null)
        {
            eventName.OnInvoked -= Relay;
        }
    }

    private void Relay() => OnInvoked?.Invoke();
}
