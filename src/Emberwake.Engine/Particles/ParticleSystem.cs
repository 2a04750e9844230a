using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>
/// A CPU-simulated particle emitter on a scene object, stepped by the host's <see cref="ParticleWorld"/>
/// once per frame (after animation, before late updates) while its object is active.
/// <para>Playing: <see cref="Play"/> starts a run (after <see cref="ParticleMainModule.StartDelay"/>), or
/// the object's activation does with <see cref="ParticleMainModule.PlayOnAwake"/>. <see cref="IsPlaying"/>
/// turns false at once when <see cref="Stop"/> is called (live particles may still be finishing), and for a
/// non-looping run at the first update after its duration is over and its last particle has died.
/// <see cref="IsEmitting"/> turns false at <see cref="Stop"/> and when a non-looping run's duration ends.</para>
/// <para>Stop action: at the first update in which a run has stopped (either way) and has no live particle
/// left, <see cref="ParticleMainModule.StopAction"/> runs once: nothing, deactivate the object, destroy it,
/// or send <c>OnParticleSystemStopped()</c> to the components of its object.</para>
/// <para>Deactivating the object (or destroying it) stops and clears the system without a stop action; a
/// system told to play while inactive starts when it is activated. Settings are plain data and are copied
/// when the object is cloned; run state is not.</para>
/// <para>Randomness: each run draws its seed from <c>GameRandom</c>, so seeded games replay exactly.</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    // Reused by the with-children calls; those send no messages, so they never nest.
    private static readonly List<ParticleSystem> s_family = [];

    private readonly ParticleMainModule _main = new();
    private readonly ParticleEmissionModule _emission = new();
    private readonly ParticleShapeModule _shape = new();
    private readonly ParticleColorOverLifetimeModule _colorOverLifetime = new();
    private readonly ParticleSizeOverLifetimeModule _sizeOverLifetime = new();
    private readonly ParticleCollisionModule _collision = new();

    [NonSerialized] private ParticleSimulation? _simulation;
    [NonSerialized] private ParticleWorld? _world;
    [NonSerialized] private bool _stopDue;
    [NonSerialized] private bool _collisionsDue;
    [NonSerialized] private int _worldIndex = -1;

    public ParticleMainModule Main => _main;

    public ParticleEmissionModule Emission => _emission;

    public ParticleShapeModule Shape => _shape;

    public ParticleColorOverLifetimeModule ColorOverLifetime => _colorOverLifetime;

    public ParticleSizeOverLifetimeModule SizeOverLifetime => _sizeOverLifetime;

    public ParticleCollisionModule Collision => _collision;

    /// <summary>See the class notes for when this turns false.</summary>
    public bool IsPlaying => Simulation.IsPlaying;

    public bool IsEmitting => Simulation.IsEmitting;

    public int ParticleCount => Simulation.Count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => Simulation.Time;

    /// <summary>The live particles as of the last update (world positions, sizes, colours), for drawing.
    /// A view of the system's own buffer: valid until the next update, and never allocated.</summary>
    public ReadOnlySpan<LiveParticle> LiveParticles => Simulation.LiveParticles;

    internal int WorldIndex
    {
        get => _worldIndex;
        set => _worldIndex = value;
    }

    // Created on first use so that a clone builds its own over its copied settings.
    private ParticleSimulation Simulation => _simulation ??= new ParticleSimulation(
        _main, _emission, _shape, _colorOverLifetime, _sizeOverLifetime, _collision);

    /// <summary>Starts a run unless one is going (a run still playing out its last particles keeps doing so).</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlayOne();
            return;
        }

        foreach (var system in Family())
        {
            system.PlayOne();
        }

        s_family.Clear();
    }

    /// <summary>Stops emitting; with <see cref="ParticleStopBehaviour.StopEmittingAndClear"/> also removes the
    /// live particles at once. The stop action follows once no particle is left.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehaviour stopBehaviour = ParticleStopBehaviour.StopEmitting)
    {
        var clear = stopBehaviour == ParticleStopBehaviour.StopEmittingAndClear;
        if (!withChildren)
        {
            Simulation.Stop(clear);
            return;
        }

        foreach (var system in Family())
        {
            system.Simulation.Stop(clear);
        }

        s_family.Clear();
    }

    /// <summary>Removes the live particles; a playing system goes on emitting.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            Simulation.Clear();
            return;
        }

        foreach (var system in Family())
        {
            system.Simulation.Clear();
        }

        s_family.Clear();
    }

    /// <summary>Sizes this system's buffers for its settings now, so that its first run does not allocate.</summary>
    public void Reserve() => Simulation.Reserve();

    /// <summary>Fills <paramref name="into"/> (cleared first) with the last update's collisions against
    /// <paramref name="other"/> and returns their number; meant for <c>OnParticleCollision(other)</c>.</summary>
    public int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> into) =>
        Simulation.GetCollisionEvents(other, into);

    protected internal override void OnEnable()
    {
        var world = EngineHost.Current?.Particles;
        if (world is null)
        {
            Log.Error("No particle world for {0}", Name);
            return;
        }

        _world = world;
        world.Register(this);
        if (_main.PlayOnAwake)
        {
            PlayOne();
        }
    }

    protected internal override void OnDisable()
    {
        _world?.Unregister(this);
        _world = null;
        _simulation?.Reset();
        _stopDue = false;
        _collisionsDue = false;
    }

    /// <summary>The world's simulation pass: advance by <paramref name="dt"/> and note which messages are due.</summary>
    internal void Simulate(float dt, Vector3 gravity, IParticleCollisionQuery? query, ParticleColliderSet colliders)
    {
        var simulation = Simulation;
        if (!simulation.HasWork)
        {
            return;
        }

        _stopDue |= simulation.Step(dt, Transform.LocalToWorldMatrix, gravity, query, colliders);
        _collisionsDue = simulation.CollisionEvents.Length > 0 && _collision.SendCollisionMessages;
    }

    /// <summary>The world's message pass, after every system has moved: collision reports, then the stop action.</summary>
    internal void Dispatch(List<Component> receivers)
    {
        if (_collisionsDue)
        {
            _collisionsDue = false;
            var events = Simulation.CollisionEvents;
            for (var i = 0; i < events.Length && IsAlive; i++)
            {
                var other = events[i].Other;
                if (other.IsAlive() && Simulation.IsFirstEventFor(i))
                {
                    SendCollision(receivers, other);
                }
            }
        }

        if (_stopDue)
        {
            _stopDue = false;
            RunStopAction(receivers);
        }
    }

    private void PlayOne() => Simulation.Play((uint)GameRandom.Range(1, int.MaxValue));

    /// <summary>This system, then the systems on its active descendants, depth first.</summary>
    private List<ParticleSystem> Family()
    {
        s_family.Clear();
        s_family.Add(this);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(s_family);
        }

        return s_family;
    }

    private void SendCollision(List<Component> receivers, SceneObject other)
    {
        Gather(receivers);
        ComponentMessages.Send(receivers, ComponentMessage.ParticleCollision, other, ComponentMessageCalls.ParticleCollision);
        receivers.Clear();
    }

    private void RunStopAction(List<Component> receivers)
    {
        if (!IsAlive)
        {
            return;
        }

        switch (_main.StopAction)
        {
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                SceneObject.Destroy(SceneObject);
                break;
            case ParticleStopAction.Callback:
                Gather(receivers);
                ComponentMessages.Send(receivers, ComponentMessage.ParticleSystemStopped, 0, ComponentMessageCalls.ParticleSystemStopped);
                receivers.Clear();
                break;
        }
    }

    /// <summary>A copy of the object's components, so a handler may add or remove some.</summary>
    private void Gather(List<Component> receivers)
    {
        receivers.Clear();
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            receivers.Add(components[i]);
        }
    }
}
