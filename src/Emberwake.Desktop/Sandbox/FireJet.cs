using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Rendering;

namespace Emberwake.Desktop.Sandbox;

/// <summary>
/// A jet of fire aimed at a wall, with smoke rising where it strikes: two engine particle systems and a
/// flickering point light. The flames collide with the world, so they splash against the wall's collider.
/// </summary>
public sealed class FireJet : Behaviour
{
    public Light? Glow;
    public ParticleSystem? Flames;

    /// <summary>Builds the jet on a new object at <paramref name="position"/>, shooting along <paramref name="direction"/>.</summary>
    public static FireJet Create(Vector3 position, Vector3 direction, Vector3 smokeAt)
    {
        var root = new SceneObject("Fire jet");
        root.Transform.Position = position;
        // Emitters shoot along their +z.
        root.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(direction));

        var flames = root.AddComponent<ParticleSystem>();
        flames.Main.StartLifetime = new ParticleRange(0.55f, 0.9f);
        flames.Main.StartSpeed = new ParticleRange(5f, 8f);
        flames.Main.StartSize = new ParticleRange(0.7f, 1.1f);
        flames.Main.StartColor = ColorRgba.White;
        flames.Main.MaxParticles = 300;
        flames.Emission.RateOverTime = 110f;
        flames.Shape.ShapeType = ParticleShapeType.Cone;
        flames.Shape.Angle = 12f;
        flames.Shape.Radius = 0.25f;
        flames.ColorOverLifetime.Enabled = true;
        var fire = new Gradient();
        fire.SetKeys(
            [new(new ColorRgba(1f, 0.82f, 0.35f), 0f), new(new ColorRgba(1f, 0.42f, 0.06f), 0.35f), new(new ColorRgba(0.8f, 0.12f, 0.04f), 1f)],
            [new(0.75f, 0f), new(0.7f, 0.35f), new(0f, 1f)]);
        flames.ColorOverLifetime.Gradient = fire;
        flames.SizeOverLifetime.Enabled = true;
        flames.SizeOverLifetime.Curve = ParticleCurve.Linear(0.6f, 1.7f);
        flames.Collision.Enabled = true;
        flames.Collision.Response = ParticleCollisionResponse.Bounce;
        flames.Collision.Bounciness = 0.15f;
        flames.Collision.Dampen = 0.45f;
        flames.Collision.Radius = 0.3f;

        var smokeObject = new SceneObject("Smoke", root.Transform);
        smokeObject.Transform.Position = smokeAt;
        smokeObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var smoke = smokeObject.AddComponent<ParticleSystem>();
        smoke.Main.StartLifetime = new ParticleRange(1.6f, 2.4f);
        smoke.Main.StartSpeed = new ParticleRange(1.6f, 2.6f);
        smoke.Main.StartSize = new ParticleRange(1.2f, 1.7f);
        smoke.Main.MaxParticles = 60;
        smoke.Emission.RateOverTime = 14f;
        smoke.Shape.Angle = 20f;
        smoke.ColorOverLifetime.Enabled = true;
        var soot = new Gradient();
        soot.SetKeys(
            [new(new ColorRgba(0.16f, 0.15f, 0.15f), 0f), new(new ColorRgba(0.34f, 0.33f, 0.33f), 1f)],
            [new(0f, 0f), new(0.7f, 0.2f), new(0.35f, 0.6f), new(0f, 1f)]);
        smoke.ColorOverLifetime.Gradient = soot;
        smoke.SizeOverLifetime.Enabled = true;
        smoke.SizeOverLifetime.Curve = ParticleCurve.Linear(1f, 3.2f);

        var glow = root.AddComponent<Light>();
        glow.Kind = LightKind.Point;
        glow.Color = new ColorRgba(1f, 0.55f, 0.2f);
        glow.Range = 11f;
        var jet = root.AddComponent<FireJet>();
        jet.Glow = glow;
        jet.Flames = flames;
        return jet;
    }

    protected override void OnUpdate()
    {
        var t = Time.GameTime;
        // The jet breathes: stronger and weaker in a slow rhythm, and its light flickers with it.
        var strength = 0.75f + (0.25f * MathF.Sin(t * 1.7f));
        if (Flames.IsAlive())
        {
            Flames!.Emission.RateOverTime = 110f * strength;
        }

        if (Glow.IsAlive())
        {
            Glow!.Intensity = (2.2f + (0.6f * MathF.Sin(t * 23f)) + (0.4f * MathF.Sin(t * 37f))) * strength;
        }
    }
}
