using Emberwake.Engine;
using Emberwake.Framework.DataBank;

namespace Emberwake.Content.Scenes;

/// <summary>The scene's bindings of data-bank events and values to handlers, one listener component each.</summary>
public static class Wire
{
    /// <summary>When the data-bank event <paramref name="eventName"/> is raised, call <paramref name="call"/> on <paramref name="target"/>.</summary>
    public static void Event<TTarget>(SceneObject on, string eventName, TTarget target, Action<TTarget> call) where TTarget : class
    {
        var listener = on.AddComponent<EventListener>();
        listener.eventName = new EventAccessor(eventName);
        listener.OnInvoked.AddPersistentListener(target, call);
    }

    /// <summary>When <paramref name="data"/> changes, call <paramref name="call"/> with the new value.</summary>
    public static void Value<TListener, TData, T, TTarget>(SceneObject on, TData data, TTarget target, Action<TTarget, T> call)
        where TListener : ScriptableDataListenerBase<TData, T>, new()
        where TData : ScriptableData<T>
        where TTarget : class
    {
        var listener = on.AddComponent<TListener>();
        listener.m_data = data;
        listener.OnChanged.AddPersistentListener(target, call);
    }
}
