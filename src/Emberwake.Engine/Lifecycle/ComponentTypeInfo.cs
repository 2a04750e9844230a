/*
 * Works out by reflection which Component hooks and messages a type overrides, along with its
 * execution order. Get is the way in: a type's first request runs the private constructor, and
 * later ones return the cached instance. Lifecycle reads the per-frame flags to choose the hook
 * lists a component joins, so a type without an override is never walked for that hook.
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
        // A subclass takes its base class's order unless it declares its own; with no attribute
        // the order is 0.
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.OnLateUpdate));
        HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep));
        HasStart = Overrides(type, nameof(Component.OnStart));
        _messages = 0;
        foreach (var message in Enum.GetValues<ComponentMessage>())
        {
            if (OverridesMessage(type, message))
            {
                // The enum value is the bit position, so a message numbered 3 sets 8; values must
                // stay within 0..31 or bits would collide.
                _messages |= 1 << (int)message;
            }
        }
    }

    private readonly int _messages;

    public int Order { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasPhysicsStep { get; }

    public bool HasStart { get; }

    /// <summary>True when the type overrides the handler of <paramref name="message"/>, so sending it there does something.</summary>
    public bool Receives(ComponentMessage message) => (_messages & (1 << (int)message)) != 0;

    public static ComponentTypeInfo Get(Type type) => s_cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool OverridesMessage(Type type, ComponentMessage message)
    {
        // A null parameter means the handler takes no arguments. Values without an arm fall
        // through to OnAnimatorIK, so a new message needs its own arm.
        var (name, parameter) = message switch
        {
            ComponentMessage.TriggerEnter => (nameof(Component.OnTriggerEnter), typeof(Physics.Collider)),
            ComponentMessage.TriggerExit => (nameof(Component.OnTriggerExit), typeof(Physics.Collider)),
            ComponentMessage.CollisionEnter => (nameof(Component.OnCollisionEnter), typeof(Physics.Collision)),
            ComponentMessage.CollisionExit => (nameof(Component.OnCollisionExit), typeof(Physics.Collision)),
            ComponentMessage.ParticleCollision => (nameof(Component.OnParticleCollision), typeof(SceneObject)),
            ComponentMessage.ParticleSystemStopped => (nameof(Component.OnParticleSystemStopped), null),
            _ => (nameof(Component.OnAnimatorIK), typeof(int)),
        };
        var info = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, parameter is null ? Type.EmptyTypes : [parameter]);
        return info is not null && info.DeclaringType != typeof(Component);
    }

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate class counts, since DeclaringType is then
        // that class. A method that merely hides the hook with new is its own base definition, so
        // it doesn't count.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }
}
