using System.Numerics;
using System.Runtime.CompilerServices;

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
    private Vector3[] _from = [];
    private int _count;
    private ParticleCollisionEvent[] _events = [];
    private int _eventCount;
    private ParticleRandom _random = new(1);
    private ParticleColliderSet? _colliders;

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
            if (Advance(i, dt))
            {
                i++;
            }
            else
            {
                RemoveAt(i);
            }
        }

        if (_emitting)
        {
            Emit(dt, origin);
        }

        _lastOrigin = origin;
        _hasLastOrigin = true;

        if (_collide && _count > 0)
        {
            _colliders ??= new ParticleColliderSet();
            _colliders.Clear();
            var pad = new Vector3(_radius);
            _query!.Gather(_sweptMin - pad, _sweptMax + pad, _mask, _colliders);
            if (_colliders.Count > 0)
            {
                CollideAll(_colliders);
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

        if (Advance(_count, MathF.Max(0f, dt - birth)))
        {
            _count++;
        }
    }

    /// <summary>Ages, accelerates and moves particle <paramref name="index"/> and writes its render entry;
    /// false when it died. With collision on, remembers where it came from for the ray pass.</summary>
    private bool Advance(int index, float step)
    {
        ref var p = ref _particles[index];
        p.Age += step;
        if ((p.Age + Slack) * p.InverseLifetime >= 1f)
        {
            return false;
        }

        p.Velocity += _gravity * step;
        var from = p.Position;
        p.Position += p.Velocity * step;
        WriteLive(index);
        if (_collide)
        {
            var worldFrom = _local ? Vector3.Transform(from, _toWorld) : from;
            var worldTo = _live[index].Position;
            _from[index] = worldFrom;
            _sweptMin = Vector3.Min(_sweptMin, Vector3.Min(worldFrom, worldTo));
            _sweptMax = Vector3.Max(_sweptMax, Vector3.Max(worldFrom, worldTo));
        }

        return true;
    }

    private void RemoveAt(int index)
    {
        _count--;
        _particles[index] = _particles[_count];
        _live[index] = _live[_count];
        _from[index] = _from[_count];
    }

    /// <summary>Casts each particle's motion of this step against the gathered colliders. The bounds test is
    /// written out here because most particles are near none of them and should cost no call.</summary>
    private void CollideAll(ParticleColliderSet set)
    {
        var colliders = set.Items;
        var colliderCount = set.Count;
        var pad = new Vector3(_radius);
        var i = 0;
        while (i < _count)
        {
            var from = _from[i];
            var to = _live[i].Position;
            var min = Vector3.Min(from, to) - pad;
            var max = Vector3.Max(from, to) + pad;
            var near = false;
            for (var c = 0; c < colliderCount; c++)
            {
                ref readonly var collider = ref colliders[c];
                if (max.X >= collider.BoundsMin.X && max.Y >= collider.BoundsMin.Y && max.Z >= collider.BoundsMin.Z
                    && min.X <= collider.BoundsMax.X && min.Y <= collider.BoundsMax.Y && min.Z <= collider.BoundsMax.Z)
                {
                    near = true;
                    break;
                }
            }

            if (near && set.Raycast(from, to, _radius, out var hit) && !Collide(i, in hit))
            {
                RemoveAt(i);
                continue;
            }

            i++;
        }

        set.Clear();
    }

    /// <summary>Records the hit and kills or bounces the particle; false when it died.</summary>
    private bool Collide(int index, in ParticleRayHit hit)
    {
        ref var p = ref _particles[index];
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

            // A particle resting on a surface is damped every frame; flush what is left before it decays
            // into denormal floats, whose arithmetic is many times slower.
            velocity = FlushTiny(velocity);
        }

        // Stop short of the surface by the particle's radius, on the side it came from.
        var from = _from[index];
        var back = from - hit.Point;
        var backLength = back.Length();
        var rest = backLength > _radius ? hit.Point + (back * (_radius / backLength)) : from;
        p.Position = _local ? Vector3.Transform(rest, _toLocal) : rest;
        p.Velocity = _local ? Vector3.TransformNormal(velocity, _toLocal) : velocity;
        _live[index].Position = rest;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 FlushTiny(Vector3 v) => new(
        MathF.Abs(v.X) < 1e-6f ? 0f : v.X,
        MathF.Abs(v.Y) < 1e-6f ? 0f : v.Y,
        MathF.Abs(v.Z) < 1e-6f ? 0f : v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteLive(int index)
    {
        ref readonly var p = ref _particles[index];
        ref var live = ref _live[index];
        live.Position = _local ? Vector3.Transform(p.Position, _toWorld) : p.Position;
        var color = p.StartColor;
        var size = p.StartSize;
        if (_colorOn | _sizeOn)
        {
            // Both tables share the age steps, so one look-up position serves both.
            var x = MathF.Min(p.Age * p.InverseLifetime, 1f) * ParticleLifetimeTable.Segments;
            var i = Math.Min((int)x, ParticleLifetimeTable.Segments - 1);
            var f = x - i;
            if (_colorOn)
            {
                var table = _colorOverLifetime.Table;
                var a = table[i];
                color *= a + ((table[i + 1] - a) * f);
            }

            if (_sizeOn)
            {
                var table = _sizeOverLifetime.Table;
                var a = table[i];
                size *= a + ((table[i + 1] - a) * f);
            }
        }

        live.Size = size;
        live.Color = new ColorRgba(color.X, color.Y, color.Z, color.W);
    }
}
