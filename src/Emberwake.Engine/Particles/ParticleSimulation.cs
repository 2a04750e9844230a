using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>The engine-free part of a particle system: timeline, emission, integration, collision and the
/// render view. Buffers are sized from the settings and reused, so a step allocates nothing; dead particles
/// are removed by moving the last one into their slot.</summary>
internal sealed partial class ParticleSimulation
{
    // Frame steps such as 1/60 do not add up exactly; without this slack a rate of 10 over sixty such
    // frames would give 9 particles and a 1 s cycle would end a frame late.
    private const float Slack = 1e-4f;
    private const int MaxCyclesPerStep = 1000;

    private readonly ParticleMainModule _main;
    private readonly ParticleEmissionModule _emission;
    private readonly ParticleShapeModule _shape;
    private readonly ParticleColorOverLifetimeModule _colorOverLifetime;
    private readonly ParticleSizeOverLifetimeModule _sizeOverLifetime;
    private readonly ParticleCollisionModule _collision;

    private ParticleState[] _particles = [];
    private LiveParticle[] _live = [];
    private Vector3[] _from = [];
    private int _count;
    private ParticleCollisionEvent[] _events = [];
    private int _eventCount;
    private ParticleRandom _random = new(1);

    private float _time;
    private float _delayLeft;
    private float _rateRemainder;
    private float _distanceRemainder;
    private Vector3 _lastOrigin;
    private bool _hasLastOrigin;
    private bool _playing;
    private bool _emitting;
    private bool _stopPending;

    // Settings read once per step.
    private Matrix4x4 _toWorld;
    private Matrix4x4 _toLocal;
    private bool _local;
    private Vector3 _gravity;
    private IParticleCollisionQuery? _query;
    private bool _collide;
    private int _mask;
    private float _radius;
    private bool _bounce;
    private float _bounciness;
    private float _dampen;
    private bool _recordEvents;
    private bool _colorOn;
    private bool _sizeOn;
    private Vector4 _startColor;
    private Vector3 _sweptMin;
    private Vector3 _sweptMax;

    public ParticleSimulation(
        ParticleMainModule main,
        ParticleEmissionModule emission,
        ParticleShapeModule shape,
        ParticleColorOverLifetimeModule colorOverLifetime,
        ParticleSizeOverLifetimeModule sizeOverLifetime,
        ParticleCollisionModule collision)
    {
        _main = main;
        _emission = emission;
        _shape = shape;
        _colorOverLifetime = colorOverLifetime;
        _sizeOverLifetime = sizeOverLifetime;
        _collision = collision;
    }

    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public int Count => _count;

    /// <summary>Seconds into the current cycle (after the start delay).</summary>
    public float Time => _time;

    /// <summary>Whether a step can change anything: live particles, a running timeline, or a stop action due.</summary>
    public bool HasWork => _playing || _count > 0 || _stopPending;

    public ReadOnlySpan<LiveParticle> LiveParticles => new(_live, 0, _count);

    public ReadOnlySpan<ParticleCollisionEvent> CollisionEvents => new(_events, 0, _eventCount);

    /// <summary>Starts a new run unless one is going (a system that stopped emitting but still plays out its
    /// particles keeps doing so). <paramref name="seed"/> seeds the run's random draws.</summary>
    public void Play(uint seed)
    {
        if (_playing)
        {
            return;
        }

        _playing = true;
        _emitting = true;
        _stopPending = true;
        _time = 0f;
        _delayLeft = MathF.Max(0f, _main.StartDelay);
        _rateRemainder = 0f;
        _distanceRemainder = 0f;
        _hasLastOrigin = false;
        _random = new ParticleRandom(seed);
    }

    /// <summary>Stops emitting at once; the stop action follows at the first step with no live particles.</summary>
    public void Stop(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Stops and clears without any stop action (the system is being disabled).</summary>
    public void Reset()
    {
        Stop(clear: true);
        _stopPending = false;
        ForgetEvents();
    }

    // The events name the objects hit; stale ones beyond the count would keep those objects (and the
    // scenes they belong to) alive long after they are destroyed.
    private void ForgetEvents()
    {
        if (_eventCount > 0)
        {
            Array.Clear(_events, 0, _eventCount);
            _eventCount = 0;
        }
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the last step's events against
    /// <paramref name="other"/> and returns their number.</summary>
    public int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> into)
    {
        into.Clear();
        for (var i = 0; i < _eventCount; i++)
        {
            if (ReferenceEquals(_events[i].Other, other))
            {
                into.Add(_events[i]);
            }
        }

        return into.Count;
    }

    /// <summary>Whether event <paramref name="index"/> is the first of the last step against its object,
    /// so that each object is reported once.</summary>
    public bool IsFirstEventFor(int index)
    {
        var other = _events[index].Other;
        for (var i = 0; i < index; i++)
        {
            if (ReferenceEquals(_events[i].Other, other))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds. Returns true when the system has just
    /// finished (stopped, last particle gone), which is when its stop action is due.</summary>
    public bool Step(float dt, in Matrix4x4 localToWorld, Vector3 gravity, IParticleCollisionQuery? query, ParticleColliderSet colliders)
    {
        ForgetEvents();
        var origin = localToWorld.Translation;
        if (!HasWork)
        {
            return false;
        }

        dt = float.IsFinite(dt) ? MathF.Max(0f, dt) : 0f;
        EnsureCapacity();
        Prepare(localToWorld, gravity, query);

        MoveAll(dt);

        if (_emitting)
        {
            Emit(dt, origin);
        }

        _lastOrigin = origin;
        _hasLastOrigin = true;

        if (_collide && _count > 0)
        {
            colliders.Clear();
            var pad = new Vector3(_radius);
            _query!.Gather(_sweptMin - pad, _sweptMax + pad, _mask, colliders);
            colliders.Seal(_sweptMin - pad, _sweptMax + pad);
            if (colliders.Count > 0)
            {
                CollideAll(colliders);
            }
        }

        if (_stopPending && !_emitting && _count == 0)
        {
            _playing = false;
            _stopPending = false;
            return true;
        }

        return false;
    }

    /// <summary>Sizes the buffers a run needs now, so the first run allocates nothing.</summary>
    public void Reserve() => EnsureCapacity();

    private void EnsureCapacity()
    {
        var max = _main.MaxParticles;
        if (_particles.Length != max)
        {
            var keep = Math.Min(_count, max);
            var particles = new ParticleState[max];
            Array.Copy(_particles, particles, keep);
            _particles = particles;
            var live = new LiveParticle[max];
            Array.Copy(_live, live, keep);
            _live = live;
            _from = new Vector3[max];
            _count = keep;
        }

        // Only a system that reports its hits keeps room for them: effects that merely bounce would each
        // allocate a table on their first run, which a burst of them pays for in one frame. The room stays
        // while collision is off (the breath switches it by mode), so switching it back on allocates nothing.
        var events = _collision.SendCollisionMessages ? _collision.MaxCollisionEvents : 0;
        if (_events.Length != events)
        {
            _events = events == 0 ? [] : new ParticleCollisionEvent[events];
        }
    }

    private void Prepare(in Matrix4x4 localToWorld, Vector3 gravity, IParticleCollisionQuery? query)
    {
        _toWorld = localToWorld;
        _local = _main.SimulationSpace == ParticleSimulationSpace.Local;
        if (!Matrix4x4.Invert(localToWorld, out _toLocal))
        {
            _toLocal = Matrix4x4.Identity;
        }

        var g = gravity * _main.GravityModifier;
        _gravity = _local ? Vector3.TransformNormal(g, _toLocal) : g;

        _query = query;
        _collide = query is not null && _collision.Enabled;
        _mask = _collision.CollidesWith;
        _radius = _collision.Radius;
        _bounce = _collision.Response == ParticleCollisionResponse.Bounce;
        _bounciness = _collision.Bounciness;
        _dampen = _collision.Dampen;
        _recordEvents = _collision.SendCollisionMessages;
        _sweptMin = new Vector3(float.MaxValue);
        _sweptMax = new Vector3(float.MinValue);
        _colorOn = _colorOverLifetime.Enabled;
        if (_colorOn)
        {
            _colorOverLifetime.Refresh();
        }

        _sizeOn = _sizeOverLifetime.Enabled;
        var c = _main.StartColor;
        _startColor = new Vector4(c.R, c.G, c.B, c.A);
    }
}
