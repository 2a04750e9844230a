using Emberwake.Engine.Physics;

namespace Emberwake.Engine;

/// <summary>
/// A piece of behaviour or data on one scene object. Hooks run in this order, each only on types that
/// override it:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, the first time its object is active in a live scene;</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled;</item>
/// <item><see cref="OnStart"/> once, at the start of the frame after it was first enabled, before its first update;</item>
/// <item>every frame: <see cref="OnPhysicsStep"/> per fixed step, <see cref="OnUpdate"/>, then <see cref="OnLateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> each time it stops being active and enabled (also before destruction);</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame it was destroyed in, if it was ever created.</item>
/// </list>
/// Within a step, lower <see cref="ExecutionOrderAttribute"/> values run first; ties run in the order the components started running (hierarchy order within one activation).
/// </summary>
public abstract class Component : EngineObject
{
    // Engine bookkeeping; the clone copies none of these.
    internal SceneObject? _owner;
    internal bool _created;
    internal bool _live;
    internal bool _started;
    internal bool _destroyed;
    internal bool _pendingStart;

    // Set when its destruction begins: from then on nothing (its own or another's hooks) can enable it again.
    internal bool _dying;
    internal int _sequence;

    // Found once per type; kept here so that rebuilding the frame lists does no lookups.
    internal readonly ComponentTypeInfo _typeInfo;

    // Its places in the per-frame hook lists while it runs.
    internal HookSlots _hooks;

    protected Component()
    {
        _typeInfo = ComponentTypeInfo.Get(GetType());
        for (var i = 0; i < HookSlots.Kinds; i++)
        {
            _hooks[i].Index = HookSlot.None;
        }
    }

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>Where this component is in its lifecycle.</summary>
    public ComponentStage Stage =>
        _destroyed ? ComponentStage.Destroyed
        : _live ? (_started ? ComponentStage.Started : ComponentStage.Enabled)
        : _created ? (_started ? ComponentStage.Disabled : ComponentStage.Created)
        : ComponentStage.Dormant;

    /// <summary>True while the engine treats this component as running (between OnEnable and OnDisable).</summary>
    internal virtual bool WantsLive => !_dying && _owner is { ActiveInHierarchy: true, _destroying: false };

    public bool CompareTag(string tag) => string.Equals(SceneObject.Tag, tag, StringComparison.Ordinal);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    public virtual void OnTriggerEnter(Collider other)
    {
    }

    public virtual void OnTriggerExit(Collider other)
    {
    }

    public virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>The two colliders stopped touching (or one of them left the world); the record has no contact points.</summary>
    public virtual void OnCollisionExit(Collision collision)
    {
    }

    public virtual void OnParticleCollision(SceneObject other)
    {
    }

    public virtual void OnParticleSystemStopped()
    {
    }

    public virtual void OnAnimatorIK(int layer)
    {
    }
}
