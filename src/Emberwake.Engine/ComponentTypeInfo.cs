/*
 * Reflects over a component type once, recording its execution order and which parameterless
 * callbacks it overrides, then serves that immutable result from a cache shared by all threads.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Emberwake.Engine;

/// <summary>What the engine needs to know about a component type, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    private ComponentTypeInfo(Type type)
    {
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.OnLateUpdate));
        HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep));
        HasStart = Overrides(type, nameof(Component.OnStart));
    }

    public int Order { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasPhysicsStep { get; }

    public bool HasStart { get; }

    /// <summary>
    /// Racing threads may each build an instance, but GetOrAdd hands all of them the one it stored.
    /// </summary>
    public static ComponentTypeInfo Get(Type type) => s_cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base counts, as its declaring type is not
        // Component; a method that hides the callback with new fails the base-definition test.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }
}
