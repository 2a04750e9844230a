using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>
/// Steps every enabled <see cref="ParticleSystem"/> of one engine, once per frame with the scaled frame
/// time. Each update first moves all systems (emission, motion, collision against the physics world), then
/// delivers their messages (collision reports, stop actions), so a handler sees every system moved and may
/// stop, clear, enable or disable systems freely. Nothing is allocated per frame.
/// </summary>
public sealed class ParticleWorld
{
    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly List<ParticleSystem?> _systems = [];

    // The copy of a hit or stopped system's components; made with room for an effect's few, not at the first hit.
    private readonly List<Component> _receivers = new(16);

    // Systems move one after another, so one gathering serves them all and grows only once.
    private readonly ParticleColliderSet _colliders = new();
    private PhysicsParticleQuery? _physicsQuery;
    private bool _updating;
    private bool _holes;

    /// <summary>Systems enabled now.</summary>
    public int SystemCount { get; private set; }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the enabled systems, for the renderer:
    /// each one's <see cref="ParticleSystem.LiveParticles"/> is what to draw. Allocates nothing once the list
    /// has grown.</summary>
    public void GetSystems(List<ParticleSystem> into)
    {
        into.Clear();
        // As much room as the world keeps (made at a level's load), so a caller's list never grows mid-play.
        into.EnsureCapacity(_systems.Capacity);
        foreach (var system in _systems)
        {
            if (system is not null)
            {
                into.Add(system);
            }
        }
    }

    /// <summary>Replaces the physics world as what particles collide with (tests, benchmarks).</summary>
    internal IParticleCollisionQuery? CollisionQueryOverride { get; set; }

    public void Update(float deltaTime)
    {
        var host = EngineHost.Current;
        var gravity = host?.Physics.Gravity ?? DefaultGravity;
        var query = CollisionQueryOverride;
        if (query is null && host is not null)
        {
            _physicsQuery ??= new PhysicsParticleQuery();
            _physicsQuery.World = host.Physics;
            query = _physicsQuery;
        }

        _updating = true;
        try
        {
            for (var i = 0; i < _systems.Count; i++)
            {
                _systems[i]?.Simulate(deltaTime, gravity, query, _colliders);
            }

            for (var i = 0; i < _systems.Count; i++)
            {
                _systems[i]?.Dispatch(_receivers);
            }
        }
        finally
        {
            _updating = false;
            _receivers.Clear();
            if (_holes)
            {
                Compact();
            }
        }
    }

    /// <summary>Makes room for <paramref name="systems"/> systems enabled beside those enabled now, so that
    /// enabling them (a burst of pooled effects) allocates nothing.</summary>
    public void ReserveRoom(int systems) => _systems.EnsureCapacity(_systems.Count + Math.Max(0, systems));

    /// <summary>Makes room to gather <paramref name="colliders"/> colliders around a colliding system, so a first
    /// hit against a pile allocates nothing.</summary>
    public void ReserveCollisionRoom(int colliders) => _colliders.Reserve(colliders);

    internal void Register(ParticleSystem system)
    {
        if (system.WorldIndex >= 0)
        {
            return;
        }

        system.WorldIndex = _systems.Count;
        _systems.Add(system);
        SystemCount++;
    }

    internal void Unregister(ParticleSystem system)
    {
        var index = system.WorldIndex;
        if (index < 0 || index >= _systems.Count || _systems[index] != system)
        {
            return;
        }

        system.WorldIndex = -1;
        SystemCount--;
        if (_updating)
        {
            // The update loops are walking the list: leave a hole and close it afterwards.
            _systems[index] = null;
            _holes = true;
            return;
        }

        var last = _systems.Count - 1;
        if (index != last)
        {
            var moved = _systems[last];
            _systems[index] = moved;
            if (moved is not null)
            {
                moved.WorldIndex = index;
            }
        }

        _systems.RemoveAt(last);
    }

    private void Compact()
    {
        _holes = false;
        var write = 0;
        for (var read = 0; read < _systems.Count; read++)
        {
            var system = _systems[read];
            if (system is null)
            {
                continue;
            }

            system.WorldIndex = write;
            _systems[write++] = system;
        }

        _systems.RemoveRange(write, _systems.Count - write);
    }
}
