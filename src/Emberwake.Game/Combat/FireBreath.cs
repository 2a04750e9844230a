using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Creatures;
using Emberwake.Game.Flow;
using Emberwake.Game.Utils;

namespace Emberwake.Game.Combat;

/// <summary>
/// Turns a fire effect into damage, at most one damaging pass per <see cref="delayBetweenDamage"/> (one timer
/// for every target), and reports each target its hit kills. <see cref="GameParams.BreathCollisionType"/> picks
/// the detection: the collisions of <see cref="main"/>'s particles (this component must sit on main's scene
/// object to hear them) or a sphere swept along the breath's forward axis while the finger is down.
/// Colliders tagged "Ground" are never hit and objects tagged "Player" never damaged.
/// </summary>
public class FireBreath : Destroyer
{
    public const int MaxHits = 16;
    public const string GroundTag = "Ground";
    public const string PlayerTag = "Player";

    [NonSerialized]
    private RaycastHit[] _hits = [];
    [NonSerialized]
    private List<ParticleCollisionEvent> _collisions = [];
    [NonSerialized]
    private float _timeSinceLastCollision;

    public ParticleSystem? main;
    public ParticleSystem? glow;
    public ParticleSystem? startFire;
    public ParticleSystem? smoke;
    public ParticleSystem? embers;
    public Light? pointLight;
    public bool useDelay = true;
    public float delayBetweenDamage = 0.1f;
    public int damage = 5;
    public float range = 10f;
    public float radius = 1f;
    public LayerMask raycastMask = LayerMask.Nothing;
    public BoolScriptableData? playerTouchingScreen;

    /// <summary>Seconds since the breath last dealt, or tried to deal, damage.</summary>
    public float TimeSinceLastCollision => _timeSinceLastCollision;

    private static BreathCollisionType Mode => GameParams.Instance?.BreathCollisionType ?? BreathCollisionType.Particles;

    private bool IsWaiting => useDelay && _timeSinceLastCollision < delayBetweenDamage;

    /// <summary>Recolours the fire's particle systems and light for a dragon form.</summary>
    public void ApplyProfile(FireBreathProfile? profile)
    {
        if (profile is null)
        {
            Log.Warning("FireBreath {0} was given no profile", Name);
            return;
        }

        ApplyColor(main, profile.color);
        ApplyColor(glow, profile.glow);
        ApplyColor(startFire, profile.startFire);
        ApplyColor(smoke, profile.smoke);
        ApplyColor(embers, profile.embers);
        if (pointLight is not null)
        {
            pointLight.Color = profile.lightColor;
        }
    }

    protected override void OnCreate()
    {
        _hits = new RaycastHit[MaxHits];
        _collisions = new(32);
    }

    protected override void OnUpdate()
    {
        _timeSinceLastCollision += Time.DeltaTime;
        var mode = Mode;
        if (main is null)
        {
            return;
        }

        var collision = main.Collision;
        if (collision.Enabled && mode != BreathCollisionType.Particles)
        {
            collision.Enabled = false;
        }
        else if (!collision.Enabled && mode == BreathCollisionType.Particles)
        {
            collision.Enabled = true;
        }

        if (IsWaiting || playerTouchingScreen is null || !playerTouchingScreen.Value || !main.IsPlaying || mode != BreathCollisionType.Raycast)
        {
            return;
        }

        Sweep();
    }

    public override void OnParticleCollision(SceneObject other)
    {
        if (Mode != BreathCollisionType.Particles || IsWaiting || main is null)
        {
            return;
        }

        var count = main.GetCollisionEvents(other, _collisions);
        if (count > 0)
        {
            var point = _collisions[0].Intersection;
            // The events name what was hit; kept, they would hold it alive after its level is gone.
            _collisions.Clear();
            if (!other.TryGetComponentInParent(out IDamageable? damageable))
            {
                return;
            }

            Damage(damageable, point);
        }

        _timeSinceLastCollision = 0f;
    }

    private void Sweep()
    {
        var count = Physics3D.SphereCastNonAlloc(
            Transform.Position, radius, Transform.Forward, _hits, range, raycastMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            var collider = _hits[i].Collider;
            if (collider is null || collider.SceneObject.CompareTag(GroundTag))
            {
                continue;
            }

            if (collider.SceneObject.TryGetComponentInParent(out IDamageable? damageable))
            {
                Damage(damageable, _hits[i].Point);
                _timeSinceLastCollision = 0f;
            }
        }

        // Drop the references so a destroyed target is not kept alive by the buffer.
        Array.Clear(_hits, 0, count);
    }

    private void Damage(IDamageable damageable, Vector3 position)
    {
        if (damageable.SceneObject.CompareTag(PlayerTag) || damageable.IsDead)
        {
            return;
        }

        damageable.Damage(damage, position);
        if (damageable.IsDead)
        {
            OnDestroying(damageable);
        }
    }

    private static void ApplyColor(ParticleSystem? system, Gradient gradient)
    {
        if (system is not null)
        {
            system.ColorOverLifetime.Gradient = gradient;
        }
    }
}
