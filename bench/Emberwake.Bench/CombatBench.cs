/*
 * Compares engine ticks with the fire breath off, sweeping by raycast and colliding by particles,
 * and separately times a single pooled shot. Setup builds one world that the benchmarks share: the
 * breath, eight crates, a shot template and a target off to the side. Step selects the detection
 * mode by writing it to the shared parameter asset and then ticks the host. ShotHit needs no tick,
 * because it calls the projectile's trigger handler itself.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;

namespace Emberwake.Bench;

/// <summary>
/// Steady combat frames: a fire breath burning a row of crates in each detection mode, and a shot fired from a
/// warm pool into a target. The breath frames must allocate what the idle frame does (nothing), and the shot 0 B.
/// <c>dotnet run -c Release --project bench/Emberwake.Bench -- --filter '*CombatBench*' --job short</c>
/// </summary>
[MemoryDiagnoser]
public class CombatBench
{
    private const float Frame = 1f / 60f;

    private EngineHost _host = null!;
    private GameParams _params = null!;
    private FireBreath _breath = null!;
    private SceneObject _shotTemplate = null!;
    private Damageable _target = null!;
    private Collider _targetCollider = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The registry is static and outlives the host, so it is emptied before the data assets
        // are created and again in Cleanup.
        DataBankRegistry.Reset();
        _host = new EngineHost();
        _params = DataAsset.Create<GameParams>("GameParams");
        _params.Init();
        var touching = DataAsset.Create<BoolScriptableData>("PlayerTouchingScreen");
        touching.Value = true;

        var fire = new SceneObject("Fire");
        // The object is assembled while inactive, so the breath's fields are all assigned before
        // SetActive(true) below.
        fire.SetActive(false);
        var main = fire.AddComponent<ParticleSystem>();
        main.Main.StartSpeed = 20f;
        main.Main.StartLifetime = 1f;
        // At 120 births a second and a 1 s lifetime, about 120 particles are alive at most. At
        // speed 20 they can travel 20 units, past the farthest crate at z = 10.
        main.Emission.RateOverTime = 120f;
        main.Shape.Angle = 10f;
        main.Collision.SendCollisionMessages = true;
        main.Collision.Response = ParticleCollisionResponse.Kill;
        _breath = fire.AddComponent<FireBreath>();
        _breath.main = main;
        _breath.playerTouchingScreen = touching;
        _breath.raycastMask = LayerMask.Everything;
        _breath.useDelay = false;
        fire.SetActive(true);

        for (var i = 0; i < 8; i++)
        {
            var crate = new SceneObject("Crate" + i);
            // Crates cycle through x = -1, 0, 1 while z grows by one: crate 4 stands at x = 0, z =
            // 7.
            crate.Transform.Position = new Vector3((i % 3) - 1f, 0f, 3f + i);
            var health = crate.AddComponent<Health>();
            // Health this large keeps the crates alive through the whole run; a crate that died
            // would change the scene being measured.
            health.Amount = int.MaxValue;
            crate.AddComponent<Damageable>().health = health;
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 2f, 0.8f);
        }

        _shotTemplate = SceneObject.CreateTemplate("Shot");
        _shotTemplate.AddComponent<RigidBody>().IsKinematic = true;
        var sphere = _shotTemplate.AddComponent<SphereCollider>();
        sphere.Radius = 0.2f;
        _shotTemplate.AddComponent<Projectile>().collider = sphere;
        var target = new SceneObject("Target");
        // At 50 units to the side, the target is beyond the 20 units a breath particle can travel.
        target.Transform.Position = new Vector3(50f, 0f, 0f);
        var targetHealth = target.AddComponent<Health>();
        targetHealth.Amount = int.MaxValue;
        _target = target.AddComponent<Damageable>();
        _target.health = targetHealth;
        _targetCollider = target.AddComponent<BoxCollider>();

        // Alternating the modes gives each 60 warm-up ticks, so neither is measured cold.
        for (var i = 0; i < 120; i++)
        {
            Step(i % 2 == 0 ? BreathCollisionType.Raycast : BreathCollisionType.Particles);
        }

        // Fires one shot so that the pool already holds an instance when measuring starts.
        ShotHit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        DataBankRegistry.Reset();
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame()
    {
        // The breath is off for this tick only. It must be enabled again, since the other frames
        // rely on it; the two toggles are part of the measured time.
        _breath.Enabled = false;
        _host.Tick(Frame);
        _breath.Enabled = true;
    }

    [Benchmark]
    public void SweepFrame() => Step(BreathCollisionType.Raycast);

    [Benchmark]
    public void ParticleFrame() => Step(BreathCollisionType.Particles);

    /// <summary>A shot from the warm pool that hits at once and goes back.</summary>
    [Benchmark]
    public void ShotHit()
    {
        var shot = Projectile.Get(_shotTemplate, _target.Transform.Position, Quaternion.Identity);
        if (shot is null)
        {
            return;
        }

        // The shot needs its data before the hit is delivered. No tick runs in between, so neither
        // speed nor lifeTime comes into play.
        shot.Initialize(new ProjectileData { power = 1, speed = 10f, lifeTime = 2f });
        shot.OnTriggerEnter(_targetCollider);
    }

    private void Step(BreathCollisionType mode)
    {
        // The mode has to be written before the tick that is meant to use it.
        _params.breathCollisionType = mode;
        _host.Tick(Frame);
    }
}
