/*
 * Turns elapsed time and emitter movement into new particles at the end of the live range of the
 * particle array. Emit uses up the start delay, then walks the rest of the step through one or
 * more cycles, firing bursts and the time rate, and finally handles distance emission. Both rates
 * pass through Due, which carries fractions between steps in their own remainder fields. Spawn
 * fills the slot at _count and counts it only if Advance keeps the particle alive.
 */
using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>Emission: the cycle timeline, bursts, rates over time and distance, and new particles.</summary>
internal sealed partial class ParticleSimulation
{
    private void Emit(float dt, Vector3 origin)
    {
        var emitDt = dt;
        var frameOffset = 0f;
        // A delay ending mid-step leaves the rest for emission: with 0.03 s left and dt 0.1,
        // emission covers 0.07 s and births are offset by 0.03.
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
        // A step longer than the cycle wraps through several passes; the cap bounds that work, and
        // time left beyond it is dropped.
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
                // The window is half-open, so a burst on a step boundary fires once, in the later
                // step. The cycle's last segment also includes its end, since no later segment
                // would reach a burst set at exactly the duration.
                if (burst.Time >= start && (burst.Time < end || (ends && burst.Time <= duration)))
                {
                    var birth = frameOffset + MathF.Min(segment, burst.Time - start);
                    for (var k = 0; k < burst.Count && _count < _particles.Length; k++)
                    {
                        Spawn(dt, birth, atPoint: false, origin);
                    }
                }
            }

            if (rate > 0f && segment > 0f)
            {
                var before = _rateRemainder;
                var n = Due(before + (rate * segment), out _rateRemainder);
                for (var k = 1; k <= n; k++)
                {
                    // With 0.3 carried over, rate 10 and a 0.1 s segment, the amount is 1.3: one
                    // particle, born (1 - 0.3) / 10 = 0.07 s in, with 0.3 carried on.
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

        // Runs even when a non-looping cycle has just ended above, and spans the whole dt rather
        // than the time left after the delay.
        var perUnit = enabled ? _emission.RateOverDistance : 0f;
        if (perUnit > 0f && _hasLastOrigin)
        {
            var delta = origin - _lastOrigin;
            var wanted = perUnit * delta.Length();
            if (wanted > 0f)
            {
                var before = _distanceRemainder;
                var n = Due(before + wanted, out _distanceRemainder);
                for (var k = 1; k <= n; k++)
                {
                    // Spread along the path moved this frame, each born when the emitter passed its point.
                    var f = Math.Clamp((k - before) / wanted, 0f, 1f);
                    Spawn(dt, dt * f, atPoint: true, _lastOrigin + (delta * f));
                }
            }
        }
    }

    /// <summary>Whole particles due from an accumulated <paramref name="amount"/>, at most the room left; what
    /// does not fit is dropped rather than owed (a huge rate or a teleport must not flood later frames).</summary>
    private int Due(float amount, out float remainder)
    {
        var room = _particles.Length - _count;
        if (!float.IsFinite(amount))
        {
            remainder = 0f;
            return 0;
        }

        var whole = amount + Slack;
        // With room for 5 and 12.4 due, 5 are returned and the remainder is cleared.
        if (!(whole < room))
        {
            remainder = 0f;
            return Math.Max(0, room);
        }

        var n = (int)whole;
        remainder = amount - n;
        return n;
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
            // The point is in world space, so it is converted before joining the local shape
            // offset.
            p.Position = atPoint ? shapePosition + Vector3.Transform(point, _toLocal) : shapePosition;
            p.Velocity = direction * speed;
        }
        else
        {
            var from = atPoint ? point : _toWorld.Translation;
            p.Position = from + Vector3.TransformNormal(shapePosition, _toWorld);
            var worldDirection = Vector3.TransformNormal(direction, _toWorld);
            var length = worldDirection.Length();
            // Dividing by the transformed length keeps the transform's scale out of the speed; a
            // direction collapsed to zero gives a motionless particle.
            p.Velocity = length > 0f ? worldDirection * (speed / length) : Vector3.Zero;
        }

        p.Age = 0f;
        p.InverseLifetime = 1f / lifetime;
        p.StartSize = _main.StartSize.Sample(ref _random);
        p.StartColor = _startColor;

        // A particle born at 0.07 of a 0.1 s step advances 0.03 s. If its lifetime is shorter,
        // _count stays put and the next spawn overwrites the slot.
        if (Advance(_count, MathF.Max(0f, dt - birth)))
        {
            _count++;
        }
    }
}
