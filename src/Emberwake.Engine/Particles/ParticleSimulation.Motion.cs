using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Particles;

/// <summary>Motion: ageing, gravity, integration and the render entry of each particle.</summary>
internal sealed partial class ParticleSimulation
{
    /// <summary>Advances every live particle by <paramref name="dt"/>. The settings are held in locals so the
    /// loop keeps them in registers rather than reloading fields after every write through a reference.</summary>
    private void MoveAll(float dt)
    {
        var particles = _particles;
        var live = _live;
        var from = _from;
        var gravityStep = _gravity * dt;
        var local = _local;
        var collide = _collide;
        var toWorld = _toWorld;
        var colors = _colorOn ? _colorOverLifetime.Table : null;
        var sizes = _sizeOn ? _sizeOverLifetime.Table : null;
        var min = _sweptMin;
        var max = _sweptMax;
        var count = Math.Min(_count, particles.Length);
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            if (!Move(ref p, ref live[i], dt, gravityStep, local, toWorld, colors, sizes, out var start))
            {
                // The last particle takes this slot and is moved next; its render entry is rewritten then.
                count--;
                p = particles[count];
                continue;
            }

            if (collide)
            {
                from[i] = start;
                var end = live[i].Position;
                min = ParticleMath.Min(min, ParticleMath.Min(start, end));
                max = ParticleMath.Max(max, ParticleMath.Max(start, end));
            }

            i++;
        }

        _count = count;
        _sweptMin = min;
        _sweptMax = max;
    }

    /// <summary>Advances one particle (a new one, by the part of the step after its birth); false when it died.</summary>
    private bool Advance(int index, float step)
    {
        var colors = _colorOn ? _colorOverLifetime.Table : null;
        var sizes = _sizeOn ? _sizeOverLifetime.Table : null;
        if (!Move(ref _particles[index], ref _live[index], step, _gravity * step, _local, _toWorld, colors, sizes, out var start))
        {
            return false;
        }

        if (_collide)
        {
            _from[index] = start;
            var end = _live[index].Position;
            _sweptMin = ParticleMath.Min(_sweptMin, ParticleMath.Min(start, end));
            _sweptMax = ParticleMath.Max(_sweptMax, ParticleMath.Max(start, end));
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

    /// <summary>Ages, accelerates and moves one particle and writes its render entry (world position, size and
    /// colour with the over-lifetime tables applied); <paramref name="worldStart"/> is where it was, in world
    /// space. False when it died of age.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Move(
        ref ParticleState p,
        ref LiveParticle live,
        float step,
        Vector3 gravityStep,
        bool local,
        in Matrix4x4 toWorld,
        Vector4[]? colors,
        float[]? sizes,
        out Vector3 worldStart)
    {
        var age = p.Age + step;
        var t = age * p.InverseLifetime;
        if (t + (Slack * p.InverseLifetime) >= 1f)
        {
            worldStart = default;
            return false;
        }

        p.Age = age;
        var start = p.Position;
        var velocity = p.Velocity + gravityStep;
        var position = start + (velocity * step);
        p.Velocity = velocity;
        p.Position = position;
        if (local)
        {
            worldStart = Vector3.Transform(start, toWorld);
            live.Position = Vector3.Transform(position, toWorld);
        }
        else
        {
            worldStart = start;
            live.Position = position;
        }

        var color = p.StartColor;
        var size = p.StartSize;
        if (colors is not null || sizes is not null)
        {
            // Both tables share the age steps, so one look-up position serves both.
            var x = t * ParticleLifetimeTable.Segments;
            var i = Math.Min((int)x, ParticleLifetimeTable.Segments - 1);
            var f = x - i;
            if (colors is not null && (uint)(i + 1) < (uint)colors.Length)
            {
                var a = colors[i];
                color *= a + ((colors[i + 1] - a) * f);
            }

            if (sizes is not null && (uint)(i + 1) < (uint)sizes.Length)
            {
                var a = sizes[i];
                size *= a + ((sizes[i + 1] - a) * f);
            }
        }

        live.Size = size;
        live.Color = new ColorRgba(color.X, color.Y, color.Z, color.W);
        return true;
    }
}
