/*
 * Assembles dragons and their forms for tests. Template wires the body, the graphics and both
 * fires, Dragon clones it into a live object, and Form makes a skin with a mouth, an aim
 * constraint and a fire colour. A test passes a form to SetSkin when it needs a model, because a
 * fresh dragon has none.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Game.Combat;
using Emberwake.Game.Creatures;

namespace Emberwake.Game.Tests.Creatures;

/// <summary>A dragon with two fires under its graphics and forms whose mouths sit at different heights.</summary>
public static class DragonKit
{
    /// <summary>A live dragon cloned from a template, as content makes them (its fields are set before it wakes).</summary>
    public static Dragon Dragon() => SceneObject.Instantiate(Template());

    public static Dragon Template()
    {
        var root = SceneObject.CreateTemplate("Dragon");
        root.Tag = "Player";
        var dragon = root.AddComponent<Dragon>();
        dragon.animations = root.AddComponent<CreatureAnimations>();
        dragon.body = root.AddComponent<RigidBody>();
        // The dragon is held in place while alive: kinematic, without gravity, until SetDead(true)
        // releases it.
        dragon.body.IsKinematic = true;
        dragon.body.UseGravity = false;
        root.AddComponent<SphereCollider>();
        var graphicsObject = new SceneObject("Graphics", root.Transform);
        var graphics = graphicsObject.AddComponent<DragonGraphics>();
        dragon.graphics = graphics;
        graphics.fireBreath = Fire("Fire", graphicsObject.Transform);
        graphics.fireBreathLongRange = Fire("Fire long range", graphicsObject.Transform);
        // Holds the breath components of the same two fires, so it must change together with the
        // two fields above.
        graphics.fireBreaths = [graphics.fireBreath.SceneObject.GetComponent<FireBreath>(), graphics.fireBreathLongRange.SceneObject.GetComponent<FireBreath>()];
        return dragon;
    }

    private static ParticleSystem Fire(string name, Transform parent)
    {
        var fire = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        fire.Main.PlayOnAwake = false;
        // With 60 particles a second living one second, flames last long enough to be seen after a
        // stop.
        fire.Main.StartLifetime = 1f;
        fire.Emission.RateOverTime = 60f;
        fire.ColorOverLifetime.Enabled = true;
        var breath = fire.SceneObject.AddComponent<FireBreath>();
        breath.main = fire;
        return fire;
    }

    public static DragonSkinData Form(string name, float mouthHeight, ColorRgba fireColor)
    {
        var material = CreatureKit.Material(name);
        var skin = CreatureKit.Model<DragonSkin>(name + " model", material);
        var mouth = new SceneObject("Mouth", skin.Transform);
        // The offset of 1 along Z makes the mouth move sideways when the dragon turns, which the
        // follow test relies on.
        mouth.Transform.LocalPosition = new Vector3(0f, mouthHeight, 1f);
        skin.fireBreathPosition = mouth.Transform;
        var head = new SceneObject("Head", skin.Transform);
        skin.aim = skin.SceneObject.AddComponent<AimConstraint>();
        skin.aim.Bones = [head.Transform];
        // Both ends of the gradient have one colour, so Evaluate gives it at any time.
        var data = new DragonSkinData
        {
            model = skin,
            controller = CreatureKit.Controller(name),
            fireBreathProfile = new FireBreathProfile { color = new Gradient(fireColor, fireColor) },
        };
        data.Name = name;
        return data;
    }
}
