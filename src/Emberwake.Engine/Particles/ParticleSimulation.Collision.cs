using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Particles;

/// <summary>Collision: each particle's motion of a step against the colliders gathered around the system.</summary>
internal sealed partial class ParticleSimulation
{
    /// <summary>Casts each particle's motion of this step against the gathered colliders. The bounds test is
    /// written out here because most particles are near none of them and should cost no call.</summary>
    private void CollideAll(ParticleColliderSet set)
    {
        var starts = _from;
        var live = _live;
        var radius = _radius;
        var i = 0;
        while (i < _count)
        {
            var from = starts[i];
            var to = live[i].Position;
            if (set.MayHit(from, to, radius) && set.Raycast(from, to, radius, out var hit) && !Collide(i, in hit))
            {
                RemoveAt(i);
                continue;
            }

            i++;
        }

        set.Clear();
    }

    /// <summary>Records the hit and kills or bounces the particle; false when it died.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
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
}
