using System.Numerics;
using Emberwake.Desktop.Rendering;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;

namespace Emberwake.Desktop.Sandbox;

/// <summary>
/// A jet of fire with smoke above it: a small CPU particle simulation drawn as additive and blended
/// sprites, with a flickering point light. Stands in until the engine's particle systems are drawn.
/// </summary>
public sealed class FireJet : Behaviour, ISpriteSource
{
    private const int MaxFlames = 240;
    private const int MaxSmoke = 60;

    public float FlameRate = 110f;
    public float SmokeRate = 10f;
    public Vector3 Direction = new(0.15f, 1f, 0.1f);
    public Light? Glow;

    private readonly Particle[] _flames = new Particle[MaxFlames];
    private readonly Particle[] _smoke = new Particle[MaxSmoke];
    private float _flameDebt;
    private float _smokeDebt;

    protected override void OnEnable() => SpriteSources.Add(this);

    protected override void OnDisable() => SpriteSources.Remove(this);

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        var origin = Transform.Position;
        var dir = Vector3.Normalize(Direction);
        // The jet breathes: stronger and weaker in a slow rhythm.
        var strength = 0.75f + (0.25f * MathF.Sin(Time.GameTime * 1.7f));
        _flameDebt += FlameRate * strength * dt;
        while (_flameDebt >= 1f)
        {
            _flameDebt -= 1f;
            Spawn(_flames, origin, (dir * GameRandom.Range(5f, 8f) * strength) + (GameRandom.InsideUnitSphere * 1.2f), GameRandom.Range(0.55f, 0.9f), GameRandom.Range(0.7f, 1.1f));
        }

        _smokeDebt += SmokeRate * dt;
        while (_smokeDebt >= 1f)
        {
            _smokeDebt -= 1f;
            Spawn(_smoke, origin + (dir * 3.5f), (dir * 2.2f) + (GameRandom.InsideUnitSphere * 0.5f), GameRandom.Range(1.6f, 2.4f), 1.2f);
        }

        Step(_flames, dt, drag: 1.6f, rise: 2f);
        Step(_smoke, dt, drag: 0.6f, rise: 0.8f);
        if (Glow.IsAlive())
        {
            Glow!.Intensity = (2.2f + (0.6f * MathF.Sin(Time.GameTime * 23f)) + (0.4f * MathF.Sin(Time.GameTime * 37f))) * strength;
        }
    }

    public void WriteSprites(SpriteBuffer additive, SpriteBuffer alpha, Quaternion cameraRotation)
    {
        for (var i = 0; i < _smoke.Length; i++)
        {
            ref var p = ref _smoke[i];
            if (p.Life <= 0f)
            {
                continue;
            }

            var k = p.Age / p.Life;
            var a = 0.35f * MathF.Sin(MathF.PI * k);
            alpha.Billboard(p.Position, p.Size * (1f + (2.2f * k)), p.Roll, cameraRotation, new Vector4(0.35f, 0.33f, 0.32f, a));
        }

        for (var i = 0; i < _flames.Length; i++)
        {
            ref var p = ref _flames[i];
            if (p.Life <= 0f)
            {
                continue;
            }

            var k = p.Age / p.Life;
            additive.Billboard(p.Position, p.Size * (0.6f + (1.1f * k)), p.Roll, cameraRotation, FlameColor(k));
        }
    }

    /// <summary>White-hot yellow at the nozzle, through orange to a fading red.</summary>
    private static Vector4 FlameColor(float k)
    {
        var hot = new Vector4(1f, 0.82f, 0.35f, 0.75f);
        var warm = new Vector4(1f, 0.42f, 0.06f, 0.7f);
        var cool = new Vector4(0.8f, 0.12f, 0.04f, 0f);
        return k < 0.35f ? Vector4.Lerp(hot, warm, k / 0.35f) : Vector4.Lerp(warm, cool, (k - 0.35f) / 0.65f);
    }

    private static void Spawn(Particle[] pool, Vector3 position, Vector3 velocity, float life, float size)
    {
        for (var i = 0; i < pool.Length; i++)
        {
            if (pool[i].Life <= 0f)
            {
                pool[i] = new Particle { Position = position, Velocity = velocity, Life = life, Size = size, Roll = GameRandom.Range(0f, 6.28f) };
                return;
            }
        }
    }

    private static void Step(Particle[] pool, float dt, float drag, float rise)
    {
        var damping = MathF.Exp(-drag * dt);
        for (var i = 0; i < pool.Length; i++)
        {
            ref var p = ref pool[i];
            if (p.Life <= 0f)
            {
                continue;
            }

            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p.Life = 0f;
                continue;
            }

            p.Velocity = (p.Velocity * damping) + new Vector3(0f, rise * dt, 0f);
            p.Position += p.Velocity * dt;
        }
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Roll;
    }
}
