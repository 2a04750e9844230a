/*
 * Assembles the dragon scene entirely in code and leaves the running of it to components. Build
 * lays out the surroundings, makes the crate, places the dragon, then hands both to one
 * DragonShowcase, which drives the fire, the evolutions and the restarts from its own updates. The
 * crate's Health, Damageable, SandboxCrate and particle burst are wired to each other here, so a
 * kill reaches SandboxCrate.OnKilled through the onKilled event. The HUD comes last because its
 * label reads from the finished showcase.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.UI;
using Emberwake.Game.Combat;

namespace Emberwake.Desktop.Sandbox;

/// <summary>
/// The dragon at work (<c>--sandbox dragon</c>): a dragon made from form assets hovers before a crate,
/// evolves through its forms with the shape-shift while its fire, recoloured per form, burns the crate until
/// it bursts; then the scene starts over.
/// </summary>
public static class DragonSandboxScene
{
    public const string Name = "DragonSandbox";

    /// <summary>The name <c>--sandbox</c> takes for this scene.</summary>
    public const string CommandName = "dragon";

    public static readonly Vector3 DragonPosition = new(0f, 2.6f, 0f);
    /// <summary>
    /// Half the crate's height of 1.8 is 0.9, so at this y it rests exactly on the ground at y = 0;
    /// change the two together. Its near face is at z = 6.5 - 0.9 = 5.6.
    /// </summary>
    public static readonly Vector3 CrateCentre = new(0f, 0.9f, 6.5f);
    public static readonly Vector3 CrateSize = new(1.8f, 1.8f, 1.8f);
    public const int CrateLife = 300;

    public static readonly Vector3 CameraPosition = new(10f, 4.8f, 0.5f);
    public static readonly Vector3 CameraTarget = new(0f, 1.8f, 3.6f);
    public const float FieldOfView = 50f;

    public static void Build(Scene scene)
    {
        _ = scene;
        SceneKit.SkyAndSun();
        var grass = new Material("Grass") { Color = SandboxModels.Grass };
        SceneKit.Model("Ground", MeshPrimitives.Plane(200f, 200f, 1, 1), grass, new Vector3(0f, 0f, 20f));
        SceneKit.MainCamera(CameraPosition, CameraTarget, FieldOfView);

        var crate = BuildCrate();
        // The dragon has to be in its place before the showcase starts: OnStart takes this
        // position as the centre of the hover.
        var dragon = SceneObject.Instantiate(SandboxDragon.Template(), DragonPosition, Quaternion.Identity);
        var director = new SceneObject("Showcase").AddComponent<DragonShowcase>();
        director.dragon = dragon;
        director.data = SandboxDragon.Data();
        director.crate = crate;
        // The aim point is the crate's own transform, so the fire is directed at the middle of the
        // box and not at its base.
        director.aimTarget = crate.Transform;
        BuildHud(director);
    }

    private static SandboxCrate BuildCrate()
    {
        var box = SceneKit.Model("Crate", MeshPrimitives.Box(CrateSize, ColorRgba.White), new Material("Timber") { Color = SandboxModels.Timber }, CrateCentre, shadow: true);
        var solid = box.AddComponent<BoxCollider>();
        solid.Size = CrateSize;
        var health = box.AddComponent<Health>();
        // Both values start at CrateLife, so the crate begins at full life.
        health.amount = CrateLife;
        health.current = CrateLife;
        var damageable = box.AddComponent<Damageable>();
        damageable.health = health;
        var crate = box.AddComponent<SandboxCrate>();
        crate.damageable = damageable;
        crate.look = box.GetComponent<MeshRenderer>();
        crate.solid = solid;
        crate.killedEffect = KilledEffect(box.Transform);
        // The crate is passed as the listener's argument, which lets the lambda be static and
        // capture nothing.
        damageable.onKilled.AddPersistentListener(crate, static c => c.OnKilled());
        return crate;
    }

    /// <summary>Sparks and splinters thrown up and out when the crate bursts.</summary>
    private static ParticleSystem KilledEffect(Transform crate)
    {
        var obj = new SceneObject("Crate burst", crate);
        // Emitters shoot along their +z; a turn of -90 degrees about x points that axis straight
        // up.
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var burst = obj.AddComponent<ParticleSystem>();
        // The burst stays quiet until it is played for the kill, and without looping each play
        // gives one burst.
        burst.Main.PlayOnAwake = false;
        burst.Main.Looping = false;
        burst.Main.Duration = 0.2f;
        burst.Main.StartLifetime = new ParticleRange(0.8f, 1.4f);
        burst.Main.StartSpeed = new ParticleRange(4f, 9f);
        burst.Main.StartSize = new ParticleRange(0.25f, 0.6f);
        burst.Main.GravityModifier = 1f;
        // In world space, sparks already thrown don't follow the crate's transform.
        burst.Main.SimulationSpace = ParticleSimulationSpace.World;
        // With no steady rate, the 90 particles released at time 0 are the whole effect.
        burst.Emission.RateOverTime = 0f;
        burst.Emission.SetBursts(new ParticleBurst(0f, 90));
        burst.Shape.ShapeType = ParticleShapeType.Cone;
        burst.Shape.Angle = 55f;
        burst.Shape.Radius = 0.8f;
        burst.ColorOverLifetime.Enabled = true;
        burst.ColorOverLifetime.Gradient = new Gradient(new ColorRgba(1f, 0.8f, 0.4f), new ColorRgba(0.5f, 0.3f, 0.15f, 0f));
        return burst;
    }

    private static void BuildHud(DragonShowcase director)
    {
        var canvas = SceneKit.Canvas("HUD").Transform;
        var shade = new ColorRgba(0.08f, 0.1f, 0.16f, 0.55f);
        var banner = SceneKit.Panel("Banner", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(620f, 56f), shade, 18f);
        SceneKit.Label("Title", banner.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 40f), "Dragon sandbox: evolve, breathe fire, burn", 28f, TextAlignment.Center, ColorRgba.White);
        var form = SceneKit.Label("Form", canvas, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -22f), new Vector2(420f, 40f), string.Empty, 32f, TextAlignment.Left, ColorRgba.White);
        // The text starts empty and is filled by this component once the dragon has a form.
        form.SceneObject.AddComponent<DragonShowcaseLabel>().Set(director, form);
    }
}
