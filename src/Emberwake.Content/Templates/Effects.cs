/*
 * Builds particle effect objects in code, with no assets behind them. Emitter makes the bare
 * system and sets the ranges, cap and world space shared by the effects here. Burst, DamageSmoke
 * and Trail then set emission and a gradient from Ramp, and all but the flames also get a size
 * curve. One-shot effects go through Burst, which hands back a ParticlePlayer on a parentless
 * template, while DamageSmoke and Trail hang a system under the caller's transform. Nothing is
 * cached, so each call builds new objects.
 */
using System.Globalization;
using System.Numerics;
using Emberwake.Content.Loading;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Framework.Pool;

namespace Emberwake.Content.Templates;

/// <summary>The particle effects: fire, smoke that grows with damage, bursts, hit sparks, pickup sparkles and trails.</summary>
public static class Effects
{
    /// <summary>A colour ramp over a particle's life from hex colours, fading out at the end.</summary>
    public static Gradient Ramp(IReadOnlyList<string> colors, float startAlpha = 1f)
    {
        // Spreads the colours evenly over the life: three colours get keys at 0, 0.5 and 1. A
        // single colour takes its key at 0, which also avoids dividing by zero, and an empty list
        // gives plain white.
        var gradient = new Gradient();
        var count = Math.Max(1, colors.Count);
        var keys = new GradientColorKey[count];
        for (var i = 0; i < count; i++)
        {
            var color = colors.Count == 0 ? ColorRgba.White : ColorRgba.FromHex(colors[i]);
            keys[i] = new GradientColorKey(color, count == 1 ? 0f : i / (float)(count - 1));
        }

        // Alpha eases to 80% of the start by 0.6 of the life, then drops to nothing: a start of
        // 0.7 gives 0.56 at 0.6 and 0 at the end.
        gradient.SetKeys(keys, [new GradientAlphaKey(startAlpha, 0f), new GradientAlphaKey(startAlpha * 0.8f, 0.6f), new GradientAlphaKey(0f, 1f)]);
        return gradient;
    }

    /// <summary>A particle system on a new object under <paramref name="parent"/>, emitting along the object's +z.</summary>
    public static ParticleSystem Emitter(string name, Transform? parent, float lifetime, float speed, float size, int max)
    {
        // Without a parent the object becomes a template of its own; with one it is an ordinary
        // child that belongs to the parent's template.
        var obj = parent is null ? SceneObject.CreateTemplate(name) : new SceneObject(name, parent);
        var burst = obj.AddComponent<ParticleSystem>();
        // The given lifetime, speed and size are upper limits. Each particle varies below them, so
        // a lifetime of 1 gives 0.75 to 1, and callers can treat the figure as the longest life.
        burst.Main.StartLifetime = new ParticleRange(lifetime * 0.75f, lifetime);
        burst.Main.StartSpeed = new ParticleRange(speed * 0.7f, speed);
        burst.Main.StartSize = new ParticleRange(size * 0.7f, size);
        burst.Main.MaxParticles = max;
        // In world space, particles already emitted stay behind when the object moves, which the
        // projectile trail depends on.
        burst.Main.SimulationSpace = ParticleSimulationSpace.World;
        // Switched on here without a gradient, so each caller has to assign one.
        burst.ColorOverLifetime.Enabled = true;
        return burst;
    }

    /// <summary>A one-shot burst, pooled: bright pieces flying out in every direction.</summary>
    public static ParticlePlayer Burst(string name, IReadOnlyList<string> colors, int count, float size, float speed, float duration)
    {
        // The cap is the burst count plus 8, so the whole burst fits.
        var burst = Emitter(name, null, duration, speed, size, count + 8);
        burst.Main.Looping = false;
        burst.Main.PlayOnAwake = false;
        burst.Main.Duration = duration;
        burst.Main.GravityModifier = 0.6f;
        burst.Emission.RateOverTime = 0f;
        // With the rate at zero, the burst at time 0 is the sole source of particles.
        burst.Emission.SetBursts(new ParticleBurst(0f, count));
        burst.Shape.ShapeType = ParticleShapeType.Sphere;
        burst.Shape.Radius = 0.6f * size;
        burst.ColorOverLifetime.Gradient = Ramp(colors);
        burst.SizeOverLifetime.Enabled = true;
        burst.SizeOverLifetime.Curve = ParticleCurve.Linear(1f, 0.2f);

        // The smoke is a child of the burst and so belongs to the same pooled object. It is
        // slower, larger and longer-lived than the bright pieces, and swells while they shrink.
        var smoke = Emitter("Smoke", burst.Transform, duration * 1.6f, speed * 0.25f, size * 1.6f, 24);
        smoke.Main.Looping = false;
        smoke.Main.PlayOnAwake = false;
        smoke.Main.Duration = duration;
        smoke.Emission.RateOverTime = 0f;
        smoke.Emission.SetBursts(new ParticleBurst(0f, 12));
        smoke.Shape.ShapeType = ParticleShapeType.Sphere;
        smoke.Shape.Radius = 0.8f * size;
        smoke.ColorOverLifetime.Gradient = Ramp(["#3A3430", "#6A6460"], 0.7f);
        smoke.SizeOverLifetime.Enabled = true;
        smoke.SizeOverLifetime.Curve = ParticleCurve.Linear(0.8f, 2.2f);

        var player = burst.SceneObject.AddComponent<ParticlePlayer>();
        // The smoke is emitted at time 0 and lives at most 1.6 times the duration, so this delay
        // covers its last particle. For the hit spark that is 0.4 * 1.6 = 0.64 seconds. Raise it
        // together with the smoke's lifetime, or the smoke is cut short.
        player.delayBeforeRelease = duration * 1.6f;
        return player;
    }

    public static ParticlePlayer Explosion(string formName, ExplosionFile explosion) =>
        Burst(formName + " explosion", explosion.Color, explosion.Particles, explosion.Size, explosion.Speed, explosion.Duration);

    /// <summary>Small sparks where a shot or the fire strikes.</summary>
    public static ParticlePlayer HitSpark() => Burst("Hit spark", ["#FFFFFF", "#FFD060", "#FF6010"], 14, 0.35f, 6f, 0.4f);

    /// <summary>The sparkle of a picked-up gem.</summary>
    public static ParticlePlayer PickupSparkle() => Burst("Pickup sparkle", ["#FFFFFF", "#FFE070", "#FF9A2E"], 18, 0.3f, 4f, 0.5f);

    /// <summary>Smoke rising from an obstacle, thicker for a higher <paramref name="strength"/> (a damage group each).</summary>
    public static ParticleSystem DamageSmoke(Transform parent, Vector3 position, float strength, float width)
    {
        // Strength scales size, rate and opacity together: 0 gives size 0.9, rate 4 and alpha
        // 0.55, and 1 gives 1.4, 12 and 0.75. The invariant culture keeps the name the same on
        // every machine.
        var smoke = Emitter("Damage smoke " + strength.ToString("0.0", CultureInfo.InvariantCulture), parent, 1.8f, 1.8f, 0.9f + (0.5f * strength), 40);
        smoke.Transform.LocalPosition = position;
        // A quarter turn back about x points the emitter's +z straight up.
        smoke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        smoke.Main.PlayOnAwake = false;
        smoke.Emission.RateOverTime = 4f + (8f * strength);
        smoke.Shape.Angle = 18f;
        smoke.Shape.Radius = width * 0.4f;
        smoke.ColorOverLifetime.Gradient = Ramp(["#2E2A28", "#5E5A58"], 0.55f + (0.2f * strength));
        smoke.SizeOverLifetime.Enabled = true;
        smoke.SizeOverLifetime.Curve = ParticleCurve.Linear(1f, 2.8f);

        // Flames licking at the base once the obstacle is badly hurt.
        if (strength > 0.5f)
        {
            // The test is strict, so a strength of 0.5 has no flames. As a child of the smoke, the
            // flames share its position and upward turn.
            var flames = Emitter("Flames", smoke.Transform, 0.6f, 2f, 0.8f, 30);
            flames.Main.PlayOnAwake = false;
            flames.Emission.RateOverTime = 14f * strength;
            flames.Shape.Angle = 12f;
            flames.Shape.Radius = width * 0.35f;
            flames.ColorOverLifetime.Gradient = Ramp(["#FFE070", "#FF8A20", "#C02808"]);
        }

        return smoke;
    }

    /// <summary>A trail behind a projectile in flight.</summary>
    public static ParticleSystem Trail(Transform parent, string color)
    {
        var trail = Emitter("Trail", parent, 0.35f, 0.2f, 0.3f, 40);
        trail.Emission.RateOverTime = 0f;
        // Emission depends on distance, six particles per unit travelled, so a shot at rest leaves
        // no trail.
        trail.Emission.RateOverDistance = 6f;
        trail.ColorOverLifetime.Gradient = Ramp([color, "#FFFFFF"], 0.8f);
        trail.SizeOverLifetime.Enabled = true;
        trail.SizeOverLifetime.Curve = ParticleCurve.Linear(1f, 0.1f);
        return trail;
    }
}
