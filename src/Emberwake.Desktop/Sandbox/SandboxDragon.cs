/*
 * Makes two things in code: dragon data with one skin asset for each entry of the look table, and
 * a dragon template to clone. For the data, each look goes through a builder that joins a model,
 * an animator controller and a fire profile. The template gets a body, a collider and graphics,
 * then two fires of different reach hung on the graphics. Neither side reads the other's result,
 * so either may be built first.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Game.Combat;
using Emberwake.Game.Creatures;

namespace Emberwake.Desktop.Sandbox;

/// <summary>
/// A dragon built the way content builds one: form assets whose model templates carry the skin, a dragon
/// template with its two fires, cloned into the scene. Models are primitives.
/// </summary>
public static class SandboxDragon
{
    /// <summary>The layer the dragon's own colliders sit on, so its fire does not splash on it.</summary>
    public const int DragonLayer = Layers.IgnoreRaycast;

    /// <summary>
    /// Colours and scale for one form. Skin and Belly are baked into the body mesh, Wings tints a
    /// material, and the three fire colours run through the profile's gradients from a particle's
    /// birth to its end.
    /// </summary>
    public readonly record struct FormLook(string Name, ColorRgba Skin, ColorRgba Belly, ColorRgba Wings, float Scale, ColorRgba FireHot, ColorRgba FireMid, ColorRgba FireCool);

    /// <summary>
    /// Order matters: the index here becomes the index in skinsByEvolutionRank, so Hatchling is 0,
    /// Drake 1 and Wyrm 2. Inserting a look shifts the rank of those after it.
    /// </summary>
    public static readonly FormLook[] Looks =
    [
        new("Hatchling", ColorRgba.FromHex("#F28C28"), ColorRgba.FromHex("#FFE0A0"), ColorRgba.FromHex("#E8642A"), 1f,
            new ColorRgba(1f, 0.85f, 0.4f), new ColorRgba(1f, 0.42f, 0.06f), new ColorRgba(0.8f, 0.12f, 0.04f)),
        new("Drake", ColorRgba.FromHex("#C8283C"), ColorRgba.FromHex("#FF9A7A"), ColorRgba.FromHex("#8E1C30"), 1.3f,
            new ColorRgba(0.85f, 0.97f, 1f), new ColorRgba(0.25f, 0.6f, 1f), new ColorRgba(0.1f, 0.15f, 0.7f)),
        new("Wyrm", ColorRgba.FromHex("#6A2C91"), ColorRgba.FromHex("#F2C14E"), ColorRgba.FromHex("#4A1E6A"), 1.6f,
            new ColorRgba(1f, 0.85f, 1f), new ColorRgba(0.85f, 0.3f, 1f), new ColorRgba(0.35f, 0.1f, 0.7f)),
    ];

    public static DragonData Data()
    {
        var data = DataAsset.Create<DragonData>("Sandbox dragon");
        var forms = new DragonSkinData?[Looks.Length];
        for (var i = 0; i < Looks.Length; i++)
        {
            forms[i] = Form(Looks[i]);
        }

        data.skinsByEvolutionRank = forms;
        return data;
    }

    private static DragonSkinData Form(FormLook look)
    {
        var form = DataAsset.Create<DragonSkinData>(look.Name);
        form.model = Model(look);
        form.controller = Controller(look.Name);
        form.fireBreathProfile = Profile(look);
        return form;
    }

    /// <summary>
    /// Flight makes a new controller on each call, so the rename and the parameters stay with this
    /// form. It has the one Fly state and no transition is added here, so setting these parameters
    /// does not by itself stop the wing beat.
    /// </summary>
    private static AnimatorController Controller(string name)
    {
        var controller = SandboxAnimations.Flight();
        controller.Name = name;
        controller.AddFloat("ForwardSpeed");
        controller.AddFloat("SideSpeed");
        controller.AddTrigger("Attack");
        controller.AddBool("Win");
        controller.AddBool("IsDead");
        controller.AddBool("Grounded");
        controller.AddBool(DragonSkin.FireBreathParameter);
        return controller;
    }

    private static FireBreathProfile Profile(FormLook look)
    {
        var profile = DataAsset.Create<FireBreathProfile>(look.Name + " fire");
        profile.color = new Gradient();
        // The first list holds colours and the second opacity, each as a value and then its time
        // in the particle's life. Flames start at 0.8 alpha, still have 0.7 at 0.4 of their life
        // and are gone at 1.
        profile.color.SetKeys(
            [new(look.FireHot, 0f), new(look.FireMid, 0.35f), new(look.FireCool, 1f)],
            [new(0.8f, 0f), new(0.7f, 0.4f), new(0f, 1f)]);
        profile.glow = new Gradient();
        profile.glow.SetKeys([new(look.FireMid, 0f), new(look.FireCool, 1f)], [new(0.35f, 0f), new(0f, 1f)]);
        profile.embers = new Gradient();
        profile.embers.SetKeys([new(look.FireHot, 0f), new(look.FireMid, 1f)], [new(1f, 0f), new(0f, 1f)]);
        profile.startFire = profile.glow;
        profile.smoke = profile.glow;
        profile.lightColor = look.FireMid;
        return profile;
    }

    /// <summary>
    /// The model: a skin root with the animator (its clip beats the wings by name), a body that the aim turns
    /// towards the target, and the mouth on the body's snout.
    /// </summary>
    private static DragonSkin Model(FormLook look)
    {
        var root = SceneObject.CreateTemplate(look.Name + " model");
        root.Transform.LocalScale = new Vector3(look.Scale);
        var skin = root.AddComponent<DragonSkin>();
        skin.animator = root.AddComponent<Animator>();

        var material = new Material(look.Name);
        var wings = new Material(look.Name + " wings") { Color = look.Wings };
        var body = SceneKit.Model("Body", SandboxModels.DragonBody(look.Skin, look.Belly), material, Vector3.Zero, root.Transform, shadow: true);
        var wing = SandboxModels.Wing(ColorRgba.White);
        // The wing names must match those in SandboxAnimations.Flight, or the clip has nothing to
        // turn. Both wings hang on the root, not the body, so the aim can turn the body without
        // turning them.
        var right = SceneKit.Model("Right wing", wing, wings, new Vector3(0.35f, 0.25f, 0.1f), root.Transform);
        var left = SceneKit.Model("Left wing", wing, wings, new Vector3(-0.35f, 0.25f, 0.1f), root.Transform);
        left.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        skin.renderers = [body.GetComponent<MeshRenderer>(), right.GetComponent<MeshRenderer>(), left.GetComponent<MeshRenderer>()];

        var mouth = new SceneObject("Mouth", body.Transform);
        // Just clear of the snout: its box is centred at z 1.32 and is 0.3 deep, so its front is
        // at 1.47. As a child of the body, the mouth turns with the aim.
        mouth.Transform.LocalPosition = new Vector3(0f, 0.3f, 1.5f);
        skin.fireBreathPosition = mouth.Transform;

        skin.aim = root.AddComponent<AimConstraint>();
        skin.aim.Bones = [body.Transform];
        skin.aim.MaxAngle = 40f;
        return skin;
    }

    /// <summary>The dragon template: creature, animations, a kinematic body, and the graphics with both fires.</summary>
    public static Dragon Template()
    {
        var root = SceneObject.CreateTemplate("Dragon");
        root.Tag = FireBreath.PlayerTag;
        root.Layer = DragonLayer;
        var dragon = root.AddComponent<Dragon>();
        var animations = root.AddComponent<CreatureAnimations>();
        animations.transformVelocity = root.AddComponent<TransformVelocity>();
        dragon.animations = animations;
        dragon.body = root.AddComponent<RigidBody>();
        dragon.body.IsKinematic = true;
        dragon.body.UseGravity = false;
        root.AddComponent<SphereCollider>().Radius = 0.8f;

        var graphicsObject = new SceneObject("Graphics", root.Transform) { Layer = DragonLayer };
        var graphics = graphicsObject.AddComponent<DragonGraphics>();
        dragon.graphics = graphics;
        // One builder, two reaches. Speed 9 with a life of 0.45 to 0.65 seconds carries a flame
        // about 3.4 to 6.4 units, and speed 15 about 5.7 to 10.7 in a narrower cone, unless it
        // hits something.
        var normal = Fire("Fire", graphicsObject.Transform, speed: 9f, angle: 9f);
        var longRange = Fire("Fire long range", graphicsObject.Transform, speed: 15f, angle: 5f);
        graphics.fireBreath = normal.main;
        graphics.fireBreathLongRange = longRange.main;
        graphics.fireBreaths = [normal, longRange];
        return dragon;
    }

    private static FireBreath Fire(string name, Transform parent, float speed, float angle)
    {
        var obj = new SceneObject(name, parent);
        var flames = obj.AddComponent<ParticleSystem>();
        flames.Main.PlayOnAwake = false;
        flames.Main.StartLifetime = new ParticleRange(0.45f, 0.65f);
        flames.Main.StartSpeed = new ParticleRange(speed * 0.85f, speed * 1.1f);
        flames.Main.StartSize = new ParticleRange(0.45f, 0.7f);
        // Room to spare: 130 a second, each living at most 0.65 seconds, is about 85 alive at
        // once, so the cap does not thin the stream.
        flames.Main.MaxParticles = 300;
        // World space leaves flames already in the air where they are when the dragon turns or
        // moves.
        flames.Main.SimulationSpace = ParticleSimulationSpace.World;
        flames.Emission.RateOverTime = 130f;
        flames.Shape.ShapeType = ParticleShapeType.Cone;
        flames.Shape.Angle = angle;
        flames.Shape.Radius = 0.12f;
        flames.ColorOverLifetime.Enabled = true;
        flames.SizeOverLifetime.Enabled = true;
        flames.SizeOverLifetime.Curve = ParticleCurve.Linear(0.5f, 1.8f);
        flames.Collision.Enabled = true;
        // The shift turns the layer number into one bit of the mask, so flames hit the default
        // layer and pass through the dragon's.
        flames.Collision.CollidesWith = new LayerMask(1 << Layers.Default);
        flames.Collision.SendCollisionMessages = true;
        flames.Collision.Response = ParticleCollisionResponse.Bounce;
        flames.Collision.Bounciness = 0.1f;
        flames.Collision.Dampen = 0.6f;
        flames.Collision.Radius = 0.25f;

        var glow = new SceneObject("Glow", obj.Transform).AddComponent<ParticleSystem>();
        glow.Main.PlayOnAwake = false;
        glow.Main.StartLifetime = new ParticleRange(0.3f, 0.45f);
        // Slower and shorter-lived than the flames, so the glow stays near its source: at speed 9
        // it travels about 1.6 to 3.2 units.
        glow.Main.StartSpeed = new ParticleRange(speed * 0.6f, speed * 0.8f);
        glow.Main.StartSize = new ParticleRange(1.1f, 1.5f);
        glow.Main.SimulationSpace = ParticleSimulationSpace.World;
        glow.Emission.RateOverTime = 30f;
        glow.Shape.Angle = angle;
        glow.ColorOverLifetime.Enabled = true;

        var embers = new SceneObject("Embers", obj.Transform).AddComponent<ParticleSystem>();
        embers.Main.PlayOnAwake = false;
        embers.Main.StartLifetime = new ParticleRange(0.5f, 0.9f);
        embers.Main.StartSpeed = new ParticleRange(speed * 0.7f, speed);
        embers.Main.StartSize = new ParticleRange(0.08f, 0.16f);
        embers.Main.GravityModifier = 0.4f;
        embers.Main.SimulationSpace = ParticleSimulationSpace.World;
        embers.Emission.RateOverTime = 40f;
        // Twice the flames' angle, so embers scatter out of the jet, and the gravity set above
        // pulls them down.
        embers.Shape.Angle = angle * 2f;
        embers.ColorOverLifetime.Enabled = true;

        var light = obj.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Range = 8f;
        light.Intensity = 1.6f;

        var breath = obj.AddComponent<FireBreath>();
        breath.main = flames;
        breath.glow = glow;
        breath.embers = embers;
        breath.pointLight = light;
        return breath;
    }
}
