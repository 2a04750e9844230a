/*
 * Assembles the player template in code and wires its components to one another through their
 * fields. Template builds the root, then calls Fire twice under the "Graphics" object with
 * different speeds and ranges. Each call makes five particle systems and a light and hands them to
 * a FireBreath on the same object as the main flames, which is where Template finds it again.
 * SharedValues only passes through, to give each breath its PlayerTouchingScreen value.
 */
using System.Numerics;
using Emberwake.Content.Assets;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Game.Combat;
using Emberwake.Game.Creatures;
using Emberwake.Game.Players;

namespace Emberwake.Content.Templates;

/// <summary>
/// The player's dragon without a form (the player gives it one): a kinematic body tagged "Player" that
/// collects gems, a health the soldiers' shots wear down, and under its graphics the two fires (the run's
/// long-range jet and the arena's short one), each a flame system with glow, start, smoke and embers and a
/// light, whose <see cref="FireBreath"/> damages what the flames touch.
/// </summary>
public static class DragonRig
{
    public const string PlayerTag = "Player";

    public static Dragon Template(SharedValues values)
    {
        var root = SceneObject.CreateTemplate("Dragon");
        root.Tag = PlayerTag;
        root.Layer = GameLayers.Player;
        var dragon = root.AddComponent<Dragon>();
        dragon.animations = root.AddComponent<CreatureAnimations>();
        dragon.body = root.AddComponent<RigidBody>();
        // Kinematic and without gravity, so physics forces do not move the body; its position has
        // to be set by code.
        dragon.body.IsKinematic = true;
        dragon.body.UseGravity = false;
        var hitBox = root.AddComponent<SphereCollider>();
        hitBox.Radius = 1.2f;
        root.AddComponent<EvolvePointCollector>();
        var health = root.AddComponent<Health>();
        // Both values are set together so that the dragon starts with full health.
        health.amount = 100;
        health.current = 100;
        root.AddComponent<Damageable>().health = health;

        var graphicsObject = new SceneObject("Graphics", root.Transform);
        var graphics = graphicsObject.AddComponent<DragonGraphics>();
        dragon.graphics = graphics;
        graphics.fireBreath = Fire("Fire", graphicsObject.Transform, values, speed: 12f, range: 7f);
        graphics.fireBreathLongRange = Fire("Fire long range", graphicsObject.Transform, values, speed: 20f, range: 14f);
        // Fire returns the flame system, so the FireBreath is fetched from the same object. The
        // short fire comes first and the long-range one second.
        graphics.fireBreaths = [graphics.fireBreath.SceneObject.GetComponent<FireBreath>(), graphics.fireBreathLongRange.SceneObject.GetComponent<FireBreath>()];
        return dragon;
    }

    private static ParticleSystem Fire(string name, Transform parent, SharedValues values, float speed, float range)
    {
        // Range divided by speed is the time a flame needs to cross the range: 7 / 12 is about
        // 0.58 seconds for the short fire, 14 / 20 is 0.7 for the long one. Changing the speed
        // alone therefore keeps the reach.
        var main = Effects.Emitter(name, parent, range / speed, speed, 1.1f, 260);
        // None of the five systems starts by itself; the fire stays out until something plays
        // them.
        main.Main.PlayOnAwake = false;
        // The jet flies with the dragon: in world space the flames would trail behind it at its own speed.
        main.Main.SimulationSpace = ParticleSimulationSpace.Local;
        main.Emission.RateOverTime = 90f;
        main.Shape.Angle = 9f;
        main.Shape.Radius = 0.15f;
        main.SizeOverLifetime.Enabled = true;
        main.SizeOverLifetime.Curve = ParticleCurve.Linear(0.4f, 1.8f);
        main.Collision.SendCollisionMessages = true;
        main.Collision.Response = ParticleCollisionResponse.Kill;
        // Each layer number becomes one bit of the mask. Ground is included here, so flames end at
        // the floor, while the breath's raycastMask below leaves it out.
        main.Collision.CollidesWith = (1 << GameLayers.Obstacle) | (1 << GameLayers.Enemy) | (1 << GameLayers.Ground);
        main.Collision.Radius = 0.3f;

        // Lives as long as the flames but moves at 0.8 of their speed, so the glow covers about
        // 80% of the range: 5.6 of 7.
        var glow = Effects.Emitter("Glow", main.Transform, range / speed, speed * 0.8f, 2.2f, 80);
        glow.Main.PlayOnAwake = false;
        glow.Main.SimulationSpace = ParticleSimulationSpace.Local;
        glow.Emission.RateOverTime = 25f;
        glow.Shape.Angle = 6f;
        var start = Effects.Emitter("Start", main.Transform, 0.15f, 2f, 0.7f, 40);
        start.Main.PlayOnAwake = false;
        start.Main.SimulationSpace = ParticleSimulationSpace.Local;
        start.Emission.RateOverTime = 40f;
        // Smoke and embers are not switched to local space as the three systems above are; they
        // keep the space that Emitter gives them.
        var smoke = Effects.Emitter("Smoke", main.Transform, 1.2f, speed * 0.4f, 1.2f, 60);
        smoke.Main.PlayOnAwake = false;
        smoke.Main.StartDelay = 0.1f;
        smoke.Emission.RateOverTime = 12f;
        smoke.Shape.Angle = 14f;
        var embers = Effects.Emitter("Embers", main.Transform, 0.9f, speed * 0.7f, 0.18f, 80);
        embers.Main.PlayOnAwake = false;
        embers.Main.GravityModifier = 0.4f;
        embers.Emission.RateOverTime = 30f;
        embers.Shape.Angle = 20f;

        var light = main.SceneObject.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Range = range;
        light.Intensity = 2f;
        light.Color = new ColorRgba(1f, 0.6f, 0.25f);

        var breath = main.SceneObject.AddComponent<FireBreath>();
        breath.main = main;
        breath.glow = glow;
        breath.startFire = start;
        breath.smoke = smoke;
        breath.embers = embers;
        breath.pointLight = light;
        // The same range sets the flames' reach, the light and the breath, so what is seen and
        // what is hit stay in step.
        breath.range = range;
        breath.radius = 1.2f;
        breath.damage = 15;
        breath.raycastMask = (1 << GameLayers.Obstacle) | (1 << GameLayers.Enemy);
        breath.playerTouchingScreen = values.PlayerTouchingScreen;
        return main;
    }
}
