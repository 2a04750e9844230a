using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Framework.Pool;
using Emberwake.Game.Utils;

namespace Emberwake.Game.Combat;

/// <summary>
/// A pooled shot: flies straight along its forward axis, damages the first damageable its trigger touches and
/// goes back to its pool, or goes back when its lifetime runs out. What it can touch is set by the layer it is
/// given. Content gives it a kinematic body so that its trigger meets static targets.
/// </summary>
public class Projectile : Poolable<Projectile>
{
    [NonSerialized]
    private float _lifeTime;
    [NonSerialized]
    private bool _damaged;
    [NonSerialized]
    private bool _inFlight;
    public ProjectileData data;
    public Collider? collider;
    public ParticlePlayer? damageFx;

    public bool IsDamaged => _damaged;

    public float LifeTime => _lifeTime;

    public void Initialize(ProjectileData projectileData)
    {
        data = projectileData;
        _lifeTime = data.lifeTime;
        _damaged = false;
        _inFlight = true;
        if (collider is null)
        {
            Log.Error("Projectile {0} has no collider", Name);
            return;
        }

        collider.SceneObject.Layer = data.layer;
        collider.Enabled = true;
        collider.IsTrigger = true;
    }

    public override void OnReleased()
    {
        base.OnReleased();
        _lifeTime = 0f;
        _damaged = false;
        _inFlight = false;
        if (collider is not null)
        {
            collider.Enabled = false;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        // Several colliders can be entered in one step; only the first may hit and hand the shot back.
        if (!_inFlight || _damaged || !other.SceneObject.TryGetComponentInParent(out IDamageable? damageable))
        {
            return;
        }

        _damaged = true;
        _inFlight = false;
        var position = Transform.Position;
        damageable.Damage(data.power, position);
        if (damageFx.IsAlive())
        {
            VardoPool.Spawn(damageFx.SceneObject, position, damageFx.Transform.LocalRotation);
        }

        Return();
    }

    protected override void OnCreate()
    {
        // A shot that was never initialised touches nothing.
        if (collider is not null)
        {
            collider.Enabled = false;
        }
    }

    protected override void OnUpdate()
    {
        // A shot left visible by its pool, or never initialised, does not fly.
        if (_damaged || !_inFlight)
        {
            return;
        }

        var dt = Time.DeltaTime;
        Transform.Position += Transform.Forward * (data.speed * dt);
        _lifeTime -= dt;
        if (_lifeTime <= 0f)
        {
            _inFlight = false;
            Return();
        }
    }
}
