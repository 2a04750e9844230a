using Emberwake.Engine;

namespace Emberwake.Framework.DataBank;

/// <summary>
/// An event asset with a payload, keyed by its name. Each invocation reaches the typed callbacks, then
/// the raw ones with the payload boxed.
/// </summary>
public class ScriptableEvent<T> : BaseScriptableEvent, IEvent<T>
{
    /// <summary>The authored payload of <see cref="Invoke()"/>; invoking never changes it.</summary>
    public T m_eventValue = default!;

    private static readonly List<Component> Scratch = [];

    public override void Invoke() => Invoke(m_eventValue);

    public virtual event Action<T> OnInvoked
    {
        add => EventProvider<T>.RegisterEvent(Name, value);
        remove => EventProvider<T>.UnregisterEvent(Name, value);
    }

    public virtual void Invoke(T value)
    {
        var name = Name;
        EventProvider<T>.Invoke(name, value);

        // Checked first so that a value payload is boxed only for someone.
        if (EventProvider<object?>.HasCallbacks(name))
        {
            EventProvider<object?>.Invoke(name, value);
        }
    }

    /// <summary>Invokes with the object's component of type T; nothing if it has none.</summary>
    public void Invoke(SceneObject sceneObject)
    {
        if (sceneObject is null)
        {
            return;
        }

        // T is unconstrained (it may be a value type), so the typed component lookup cannot be used.
        var components = Scratch;
        sceneObject.GetComponents(components);
        T? found = default;
        var any = false;
        for (var i = 0; i < components.Count && !any; i++)
        {
            if (components[i] is T component)
            {
                found = component;
                any = true;
            }
        }

        components.Clear();
        if (any)
        {
            Invoke(found!);
        }
    }

    /// <summary>Invokes with the object when it is a T; nothing otherwise.</summary>
    public void Invoke(EngineObject engineObject)
    {
        if (engineObject is T value)
        {
            Invoke(value);
        }
    }
}
