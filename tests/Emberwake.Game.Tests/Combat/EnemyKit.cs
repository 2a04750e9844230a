/*
 * Builds enemies, soldier models, bullets and skins in code, so the combat tests need no content.
 * Skin joins a Model, an animation controller and a weapon whose projectile comes from Shot; Spawn
 * copies a fresh Template and then applies such a skin to the copy. Tests rely on the exact
 * numbers used here, such as 10 life, 5 power and the muzzle position.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Game.Combat;
using Emberwake.Game.Creatures;
using Emberwake.Game.Tests.Creatures;

namespace Emberwake.Game.Tests.Combat;

/// <summary>An enemy template and a soldier skin built in code, like the content's.</summary>
internal static class EnemyKit
{
    /// <summary>
    /// The order matters: Model creates the limbs in this order, and tests compare found bodies
    /// with it and pick limbs by index.
    /// </summary>
    public static readonly string[] LimbNames = ["Hips", "Chest", "Head", "ArmL", "ArmR", "Legs"];

    public static Enemy Template()
    {
        var root = SceneObject.CreateTemplate("Enemy");
        var health = root.AddComponent<Health>();
        health.amount = 10;
        var damageable = root.AddComponent<Damageable>();
        damageable.health = health;
        var enemy = root.AddComponent<Enemy>();
        enemy.damageable = damageable;
        enemy.col = root.AddComponent<CapsuleCollider>();
        enemy.animations = root.AddComponent<CreatureAnimations>();
        enemy.graphics = new SceneObject("Graphics", root.Transform).AddComponent<EnemyGraphics>();
        // The handler receives the enemy as its argument and captures nothing. Tests kill spawned
        // copies and expect the copy's own OnKilled to run, so capturing the local variable here
        // would be risky.
        damageable.onKilled.AddPersistentListener(enemy, e => e.OnKilled());
        return enemy;
    }

    /// <summary>A soldier model: animator, events, a six-limb ragdoll (off), a body fire and a muzzle at (0, 1.5, 0.5).</summary>
    public static EnemySkin Model(string name = "Soldier", bool withRagdoll = true)
    {
        var root = SceneObject.CreateTemplate(name);
        var skin = root.AddComponent<EnemySkin>();
        skin.animator = root.AddComponent<Animator>();
        skin.animationEvents = root.AddComponent<AnimationEvents>();
        skin.aimBone = AvatarIKGoal.RightHand;
        var muzzle = new SceneObject("Muzzle", root.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 1.5f, 0.5f);
        skin.projectileSlot = muzzle.Transform;
        var fire = new SceneObject("BodyFire", root.Transform);
        skin.fireBody = fire.AddComponent<ParticleSystem>();
        if (withRagdoll)
        {
            var ragdoll = root.AddComponent<Ragdoll>();
            ragdoll.animator = skin.animator;
            var parts = new List<RagdollPart>();
            for (var i = 0; i < LimbNames.Length; i++)
            {
                var limb = new SceneObject(LimbNames[i], root.Transform);
                // Stacks the limbs 0.3 apart, from 0.3 for the hips to 1.8 for the legs; the
                // heights only keep them distinct and are not anatomical.
                limb.Transform.LocalPosition = new Vector3(0f, 0.3f * (i + 1), 0f);
                var body = limb.AddComponent<RigidBody>();
                // Kinematic bodies and disabled colliders are the ragdoll's off state, so the
                // limbs neither fall nor collide while the enemy lives.
                body.IsKinematic = true;
                var box = limb.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.3f, 0.3f, 0.3f);
                box.Enabled = false;
                parts.Add(new RagdollPart(body, box));
            }

            ragdoll.parts = [.. parts];
            skin.ragdoll = ragdoll;
        }

        return skin;
    }

    public static Projectile Shot()
    {
        var template = SceneObject.CreateTemplate("Bullet");
        template.AddComponent<RigidBody>().IsKinematic = true;
        var sphere = template.AddComponent<SphereCollider>();
        sphere.Radius = 0.1f;
        var shot = template.AddComponent<Projectile>();
        shot.collider = sphere;
        return shot;
    }

    public static EnemySkinData Skin(string name = "Soldier", bool withRagdoll = true, float fireRate = 2f)
    {
        var data = DataAsset.Create<EnemySkinData>(name);
        data.model = Model(name + " model", withRagdoll);
        data.controller = CreatureKit.Controller(name);
        data.weapon = new WeaponData
        {
            power = 5,
            fireRate = fireRate,
            projectileSpeed = 10f,
            projectileLifeTime = 2f,
            projectileTemplate = Shot(),
            projectileLayer = 3,
        };
        return data;
    }

    /// <summary>
    /// The rotation is nullable because a default Quaternion is all zeros, which is no rotation at
    /// all; null becomes Identity. The skin goes onto the copy, so the template stays without one.
    /// </summary>
    public static Enemy Spawn(EnemySkinData skin, Vector3 position = default, Quaternion? rotation = null)
    {
        var enemy = SceneObject.Instantiate(Template(), position, rotation ?? Quaternion.Identity);
        enemy.SetSkin(skin);
        return enemy;
    }
}
