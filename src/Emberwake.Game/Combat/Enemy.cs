using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Audio;
using Emberwake.Game.Creatures;
using Emberwake.Game.Flow;
using Emberwake.Game.Utils;

namespace Emberwake.Game.Combat;

/// <summary>
/// An armed creature placed in the level. Track enemies only stand and burn; end-sequence enemies aim at the
/// player within their own forward-up plane and fire when their attack clip reaches its "Attack" event. At
/// death the body burns and falls as a ragdoll, and the whole enemy moves to the "Ragdoll" layer. Content binds
/// <see cref="OnKilled"/> to the damageable's kill event.
/// </summary>
public class Enemy : Creature<EnemyGraphics, EnemySkinData, EnemySkin>
{
    public const string AimName = "Aim";

    [NonSerialized]
    private ProjectileData _projectileData;
    [NonSerialized]
    private SceneObject? _aimTarget;
    [NonSerialized]
    private bool _aimAtPlayer;
    [NonSerialized]
    private float _lastAttackTime;
    [NonSerialized]
    private Action? _onAttack;
    [NonSerialized]
    private EnemySkin? _listenedSkin;

    public Damageable? damageable;
    public Collider? col;
    public Vector3 killExplosionForceMin = new(-5f, 5f, -5f);
    public Vector3 killExplosionForceMax = new(5f, 10f, 5f);
    public Vector3ScriptableData? playerPosition;

    /// <summary>Placed on the end-sequence platform (set by the level loading).</summary>
    public bool IsEndSequence { get; set; }

    public IDamageable? Damageable => damageable;

    public ProjectileData ProjectileData => _projectileData;

    public Transform? AimTarget => _aimTarget?.Transform;

    public bool IsAimingAtPlayer => _aimAtPlayer;

    /// <summary>True once the weapon's fire rate has passed since the last attack (a rate of 0 always allows).</summary>
    public bool CanAttack => Time.GameTime - _lastAttackTime >= (SkinData?.Weapon.FireRate ?? 0f);

    public override void SetSkin(EnemySkinData skin)
    {
        if (_listenedSkin.IsAlive() && _onAttack is not null)
        {
            _listenedSkin!.onAttack.RemoveListener(_onAttack);
        }

        base.SetSkin(skin);
        _listenedSkin = graphics?.Skin;
        if (_listenedSkin is not null)
        {
            _onAttack ??= OnAttack;
            _listenedSkin.onAttack.AddListener(_onAttack);
        }

        Ignite(false);
        _projectileData = default;
        _projectileData.InitFromWeaponData(skin.Weapon);
    }

    public void SetAimAtPlayer(bool aim)
    {
        _aimAtPlayer = aim;
        SetAim(AimTarget);
    }

    public void SetAim(Transform? target) => graphics?.Skin?.SetAim(target);

    /// <summary>Plays the attack; the projectile leaves at the clip's "Attack" event. The caller checks <see cref="CanAttack"/>.</summary>
    public void Attack()
    {
        animations?.Attack();
        _lastAttackTime = (float)Time.GameTime;
    }

    /// <summary>The reaction to the damageable's death: body fire, no aim, ragdoll thrown from the last hit.</summary>
    public void OnKilled()
    {
        if (col is not null)
        {
            col.Enabled = false;
        }

        Ignite(true);
        SetAim(null);
        Kill(damageable is not null ? damageable.LastDamagePosition : Transform.Position);
        Enabled = false;
    }

    protected override void OnCreate()
    {
        _aimTarget = new SceneObject(AimName);
        _aimTarget.Transform.SetParent(Transform, worldPositionStays: true);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var state = GameManager.HasInstance ? GameManager.Instance!.State : GameManager.GameState.Menu;
        if (!IsEndSequence && state == GameManager.GameState.EndSequence)
        {
            Enabled = false;
            return;
        }

        if (damageable is not null && !damageable.IsDead && _aimAtPlayer && _aimTarget is not null
            && state == GameManager.GameState.EndSequence && playerPosition is not null)
        {
            Aim(playerPosition.Value);
        }
    }

    /// <summary>Puts the aim point on the player, flattened onto this enemy's forward-up plane.</summary>
    private void Aim(Vector3 player)
    {
        var p = Transform.Position;
        var right = Transform.Right;
        var d = player - p;
        d -= Vector3.Dot(d, right) * right;
        if (d.LengthSquared() < 1e-12f)
        {
            return;
        }

        var aim = _aimTarget!.Transform;
        aim.SetPositionAndRotation(p + d, MathEx.LookRotation(d, Transform.Up));
    }

    private void OnAttack() => Fire();

    private void Fire()
    {
        var template = SkinData?.Weapon.ProjectileTemplate;
        var slot = graphics?.Skin?.ProjectileSlot;
        if (!template.IsAlive() || slot is null || _aimTarget is null)
        {
            Log.Warning("Enemy {0} has no projectile or slot to fire", Name);
            return;
        }

        Projectile.Get(template!, slot.Position, _aimTarget.Transform.Rotation)?.Initialize(_projectileData);
        GameSounds.Play(SoundCue.SoldierShot);
    }

    private void Ignite(bool enable) => graphics?.Skin?.Ignite(enable);

    private void Kill(Vector3 position)
    {
        var impulse = killExplosionForceMin.RandomTo(killExplosionForceMax);
        graphics?.Skin?.RagdollExplosion(impulse, position);
        var layer = Layers.NameToLayer(DeadZone.RagdollLayerName);
        if (layer < 0)
        {
            Log.Error("No layer named {0}", DeadZone.RagdollLayerName);
            return;
        }

        Transform.SetLayerToHierarchy(layer);
    }
}
