using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>The engine-free part of a particle system: timeline, emission, integration, collision and the
/// render view. Buffers are sized from the settings and reused, so a step allocates nothing; dead particles
/// are removed by moving the last one into their slot.</summary>
internal sealed class ParticleSimulation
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
        _eventCount = 0;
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
    public bool Step(float dt, in Matrix4x4 localToWorld, Vector3 gravity, IParticleCollisionQuery? query)
    {
        _eventCount = 0;
        var origin = localToWorld.Translation;
        if (!HasWork)
        {
            return false;
        }

        dt = float.IsFinite(dt) ? MathF.Max(0f, dt) : 0f;
        EnsureCapacity();
        Prepare(localToWorld, gravity, query);

        var i = 0;
        while (i < _count)
        {
            if (Advance(ref _particles[i], dt))
            {
                WriteLive(i);
                i++;
            }
            else
            {
                _count--;
                _particles[i] = _particles[_count];
            }
        }

        if (_emitting)
        {
            Emit(dt, origin);
        }

        _lastOrigin = origin;
        _hasLastOrigin = true;

        if (_stopPending && !_emitting && _count == 0)
        {
            _playing = false;
            _stopPending = false;
            return true;
        }

        return false;
    }

    private void EnsureCapacity()
    {
        var max = _main.MaxParticles;
        if (_particles.Length != max)
        {
            var keep = Math.Min(_count, max);
            var particles = new ParticleState[max];
            Array.Copy(_particles, particles, keep);
            _particles = particles;
            _live = new LiveParticle[max];
            _count = keep;
        }

        if (_events.Length != _collision.MaxCollisionEvents)
        {
            _events = new ParticleCollisionEvent[_collision.MaxCollisionEvents];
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
        _colorOn = _colorOverLifetime.Enabled;
        _sizeOn = _sizeOverLifetime.Enabled;
        var c = _main.StartColor;
        _startColor = new Vector4(c.R, c.G, c.B, c.A);
    }

    private void Emit(float dt, Vector3 origin)
    {
        var emitDt = dt;
        var frameOffset = 0f;
        if (_delayLeft > 0f)
        {
            var wait = MathF.Min(_delayLeft, dt);
            _delayLeft -= wait;
            emitDt -= wait;
            frameOffset = wait;
        }

        if (emitDt <= 0f)
        {
            return;
        }

        var enabled = _emission.Enabled;
        var rate = enabled ? _emission.RateOverTime : 0f;
        var bursts = enabled ? _emission.Bursts : default;
        var duration = _main.Duration;
        var remaining = emitDt;
        for (var cycle = 0; cycle < MaxCyclesPerStep && remaining > 0f; cycle++)
        {
            var start = _time;
            var left = duration - start;
            var ends = remaining >= left - Slack;
            var segment = ends ? MathF.Max(0f, left) : remaining;
            var end = start + segment;

            for (var b = 0; b < bursts.Length; b++)
            {
                var burst = bursts[b];
                if (burst.Time >= start && (burst.Time < end || (ends && burst.Time <= duration)))
                {
                    var birth = frameOffset + MathF.Min(segment, burst.Time - start);
                    for (var k = 0; k < burst.Count; k++)
                    {
                        Spawn(dt, birth, atPoint: false, origin);
                    }
                }
            }

            if (rate > 0f && segment > 0f)
            {
                var before = _rateRemainder;
                var after = before + (rate * segment);
                var n = (int)(after + Slack);
                _rateRemainder = after - n;
                for (var k = 1; k <= n; k++)
                {
                    var birth = frameOffset + Math.Clamp((k - before) / rate, 0f, segment);
                    Spawn(dt, birth, atPoint: false, origin);
                }
            }

            frameOffset += segment;
            remaining -= segment;
            _time = end;
            if (ends)
            {
                if (_main.Looping)
                {
                    _time = 0f;
                }
                else
                {
                    _time = duration;
                    _emitting = false;
                    break;
                }
            }
        }

        var perUnit = enabled ? _emission.RateOverDistance : 0f;
        if (perUnit > 0f && _hasLastOrigin)
        {
            var delta = origin - _lastOrigin;
            var wanted = perUnit * delta.Length();
            if (wanted > 0f)
            {
                var before = _distanceRemainder;
                var after = before + wanted;
                var n = (int)(after + Slack);
                _distanceRemainder = after - n;
                for (var k = 1; k <= n; k++)
                {
                    // Spread along the path moved this frame, each born when the emitter passed its point.
                    var f = Math.Clamp((k - before) / wanted, 0f, 1f);
                    Spawn(dt, dt * f, atPoint: true, _lastOrigin + (delta * f));
                }
            }
        }
    }

    /// <summary>Emits one particle born <paramref name="birth"/> seconds into a step of <paramref name="dt"/>,
    /// then advances it to the end of the step.</summary>
    private void Spawn(float dt, float birth, bool atPoint, Vector3 point)
    {
        if (_count >= _particles.Length)
        {
            return;
        }

        _shape.Sample(ref _random, out var shapePosition, out var direction);
        var speed = _main.StartSpeed.Sample(ref _random);
        var lifetime = MathF.Max(1e-4f, _main.StartLifetime.Sample(ref _random));

        ref var p = ref _particles[_count];
        if (_local)
        {
            p.Position = atPoint ? shapePosition + Vector3.Transform(point, _toLocal) : shapePosition;
            p.Velocity = direction * speed;
        }
        else
        {
            var from = atPoint ? point : _toWorld.Translation;
            p.Position = from + Vector3.TransformNormal(shapePosition, _toWorld);
            var worldDirection = Vector3.TransformNormal(direction, _toWorld);
            var length = worldDirection.Length();
            p.Velocity = length > 0f ? worldDirection * (speed / length) : Vector3.Zero;
        }

        p.Age = 0f;
        p.InverseLifetime = 1f / lifetime;
        p.StartSize = _main.StartSize.Sample(ref _random);
        p.StartColor = _startColor;

        if (Advance(ref p, MathF.Max(0f, dt - birth)))
        {
            WriteLive(_count);
            _count++;
        }
    }

    /// <summary>Ages, accelerates, moves and collides one particle; false when it died.</summary>
    private bool Advance(ref ParticleState p, float step)
    {
        p.Age += step;
        if ((p.Age + Slack) * p.InverseLifetime >= 1f)
        {
            return false;
        }

        p.Velocity += _gravity * step;
        var next = p.Position + (p.Velocity * step);
        if (_collide)
        {
            var from = _local ? Vector3.Transform(p.Position, _toWorld) : p.Position;
            var to = _local ? Vector3.Transform(next, _toWorld) : next;
            var travel = to - from;
            var lengthSquared = travel.LengthSquared();
            if (lengthSquared > 1e-12f)
            {
                var length = MathF.Sqrt(lengthSquared);
                var direction = travel / length;
                if (_query!.Raycast(from, direction, length + _radius, _mask, out var hit))
                {
                    return Collide(ref p, in hit, from, direction);
                }
            }
        }

        p.Position = next;
        return true;
    }

    private bool Collide(ref ParticleState p, in ParticleRayHit hit, Vector3 from, Vector3 direction)
    {
        var velocity = _local ? Vector3.TransformNormal(p.Velocity, _toWorld) : p.Velocity;
        if (_recordEvents && _eventCount < _events.Length)
        {
            _events[_eventCount++] = new ParticleCollisionEvent(hit.Point, hit.Normal, velocity, hit.Other);
        }

        if (!_bounce)
        {
            return false;
        }

        var normal = hit.Normal;
        var into = Vector3.Dot(velocity, normal);
        if (into < 0f)
        {
            var normalPart = normal * into;
            velocity = ((velocity - normalPart) * (1f - _dampen)) - (normalPart * _bounciness);
        }

        var rest = from + (direction * MathF.Max(0f, hit.Distance - _radius));
        p.Position = _local ? Vector3.Transform(rest, _toLocal) : rest;
        p.Velocity = _local ? Vector3.TransformNormal(velocity, _toLocal) : velocity;
        return true;
    }

    private void WriteLive(int index)
    {
        ref readonly var p = ref _particles[index];
        ref var live = ref _live[index];
        var t = p.Age * p.InverseLifetime;
        live.Position = _local ? Vector3.Transform(p.Position, _toWorld) : p.Position;
        live.Size = _sizeOn ? p.StartSize * ParticleLifetimeTable.Sample(_sizeOverLifetime.Table, t) : p.StartSize;
        var color = _colorOn ? p.StartColor * ParticleLifetimeTable.Sample(_colorOverLifetime.Table, t) : p.StartColor;
        live.Color.R = color.X;
        live.Color.G = color.Y;
        live.Color.B = color.Z;
        live.Color.A = color.W;
    }
}
