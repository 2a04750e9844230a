/*
 * Fires pooled Projectiles through a stepped engine and checks their flight, their hits and their
 * return to the pool. Each shot comes from one template through Projectile.Get and does nothing
 * until Initialize gives it power, speed, lifetime and layer. Fire does both and counts returns in
 * _releases, which tests compare with the position of the shot and the life of the target. Changes
 * to the template have to be made before the first shot is taken, so that the instance carries
 * them.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Framework.Pool;
using Emberwake.Game.Combat;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Combat;

public sealed class ProjectileTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly SceneObject _template;
    private int _releases;

    public ProjectileTests()
    {
        _template = SceneObject.CreateTemplate("Shot");
        // Kinematic, so gravity and contacts do not move the shot and its position comes from its
        // own speed.
        _template.AddComponent<RigidBody>().IsKinematic = true;
        var sphere = _template.AddComponent<SphereCollider>();
        sphere.Radius = 0.2f;
        _template.AddComponent<Projectile>().collider = sphere;
    }

    public void Dispose() => _host.Dispose();

    private Projectile Fire(float speed, float lifeTime, int power = 1, Vector3 at = default, Quaternion? rotation = null)
    {
        var shot = Projectile.Get(_template, at, rotation ?? Quaternion.Identity)!;
        // A reused shot still carries the counter added by an earlier Fire. Without the removal
        // one return would be counted twice.
        shot.onReleased.RemoveAllListeners();
        shot.onReleased.AddListener(() => _releases++);
        shot.Initialize(new ProjectileData { power = power, speed = speed, lifeTime = lifeTime, layer = 3 });
        return shot;
    }

    private static Collider Box(string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var box = new SceneObject(name, parent);
        // Set after parenting and in world space, so boxes on a target are placed with the same
        // coordinates as free ones.
        box.Transform.Position = position;
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        return collider;
    }

    [Fact]
    public void Weapon_data_copies_power_speed_lifetime_and_layer()
    {
        // Starts with a power of 9 to show that the copy replaces existing values. The fire rate
        // has no counterpart in the result.
        var data = new ProjectileData { power = 9 };
        data.InitFromWeaponData(new WeaponData { power = 4, fireRate = 2f, projectileSpeed = 12f, projectileLifeTime = 3f, projectileLayer = 7 });

        Assert.Equal(new ProjectileData { power = 4, speed = 12f, lifeTime = 3f, layer = 7 }, data);
    }

    [Fact]
    public void A_shot_flies_its_lifetime_along_its_forward_axis_and_goes_back_after_its_last_move()
    {
        // Raised so that the ticks of half a second below are not cut short.
        _host.Engine.Time.MaximumDeltaTime = 1f;
        var shot = Fire(speed: 10f, lifeTime: 2f, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));

        var xs = new List<float>();
        var released = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            _host.Engine.Tick(0.5f);
            xs.Add(shot.Transform.Position.X);
            released.Add(_releases);
        }

        // The quarter turn about y points the shot's forward z axis along x, and 10 units a second
        // give 5 per tick. The fourth tick uses up the 2 seconds, yet the shot still moves to 20
        // before it is returned.
        Assert.Equal([5f, 10f, 15f, 20f], xs.Select(x => MathF.Round(x, 3)));
        Assert.Equal([0, 0, 0, 1], released);
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.False(shot.collider!.Enabled);
        Assert.Equal(3, shot.SceneObject.Layer);
    }

    /// <summary>
    /// Zero and negative lifetimes behave alike. One step of 1/60 second at speed 60 moves the shot
    /// by 1 before it goes back.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_shot_without_lifetime_moves_once_and_goes_back_in_its_first_update(float lifeTime)
    {
        var shot = Fire(speed: 60f, lifeTime: lifeTime);

        _host.Step();

        Assert.Equal(1f, shot.Transform.Position.Z, 3);
        Assert.Equal(1, _releases);
    }

    /// <summary>
    /// The wall has no Damageable. Twenty steps of 0.5 carry the shot to about 10, well past the
    /// wall at 2 and within its lifetime.
    /// </summary>
    [Fact]
    public void A_shot_flies_through_what_cannot_be_damaged()
    {
        Box("Wall", new Vector3(0f, 0f, 2f), new Vector3(4f, 4f, 0.5f));
        var shot = Fire(speed: 30f, lifeTime: 1f);

        _host.Step(20);

        Assert.True(shot.Transform.Position.Z > 9f);
        Assert.Equal(0, _releases);
    }

    [Fact]
    public void A_lethal_shot_kills_and_goes_back_in_the_same_call()
    {
        var target = CombatFixture.Target("Soldier", 3, new Vector3(0f, 0f, 2f));
        target.SceneObject.AddComponent<BoxCollider>().Size = Vector3.One;
        var shot = Fire(speed: 30f, lifeTime: 2f, power: 5);
        var releasesAtKill = -1;
        // Reads the counter during the kill: 0 here and 1 right after the loop means that damage
        // is dealt first and the return follows before the step ends.
        target.onKilled.AddListener(() => releasesAtKill = _releases);

        _host.RunUntil(() => target.IsDead, 60);

        Assert.Equal(0, releasesAtKill);
        Assert.Equal(1, _releases);
        Assert.Equal(shot.Transform.Position, target.LastDamagePosition);
    }

    /// <summary>
    /// The boxes meet at x = 0, on the line of flight, so a shot of radius 0.2 enters both at once.
    /// One hit of 2 leaves 8 of 10; a second would leave 6.
    /// </summary>
    [Fact]
    public void Two_colliders_of_one_target_entered_in_one_step_give_one_hit_and_one_return()
    {
        var soldier = CombatFixture.Target("Soldier", 10, new Vector3(0f, 0f, 3f));
        soldier.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        Box("Left", new Vector3(-0.3f, 0f, 3f), new Vector3(0.6f, 2f, 1f), soldier.Transform);
        Box("Right", new Vector3(0.3f, 0f, 3f), new Vector3(0.6f, 2f, 1f), soldier.Transform);
        // Keeps the returned shot active, so a second hit or further movement would be visible.
        // Standing still must come from the release itself.
        _template.GetComponent<Projectile>()!.deactivateOnRelease = false;
        var shot = Fire(speed: 30f, lifeTime: 2f, power: 2);

        _host.Step(30);
        var stoppedAt = shot.Transform.Position;
        _host.Step(10);

        Assert.Equal(8, soldier.Life);
        Assert.Equal(1, _releases);
        Assert.Equal(stoppedAt, shot.Transform.Position);
    }

    [Fact]
    public void A_hit_plays_the_pooled_hit_effect_where_the_shot_was()
    {
        var fxTemplate = SceneObject.CreateTemplate("Spark");
        // A rotation unlike that of the shot, so the last check shows that the effect keeps the
        // rotation of its template.
        fxTemplate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        fxTemplate.AddComponent<ParticleSystem>();
        var fx = fxTemplate.AddComponent<ParticlePlayer>();
        _template.GetComponent<Projectile>()!.damageFx = fx;
        var target = CombatFixture.Target("Crate", 10, new Vector3(0f, 0f, 2f));
        target.SceneObject.AddComponent<BoxCollider>().Size = Vector3.One;
        Fire(speed: 30f, lifeTime: 2f);

        _host.RunUntil(() => target.Life < 10, 60);

        var spark = SceneObject.FindFirstObjectOfType<ParticlePlayer>();
        Assert.NotNull(spark);
        Assert.Equal(target.LastDamagePosition, spark.Transform.Position);
        Assert.Equal(fxTemplate.Transform.LocalRotation, spark.Transform.Rotation);
    }

    /// <summary>
    /// Taking a shot from the pool leaves its collider off and gives it no motion; both wait for
    /// Initialize.
    /// </summary>
    [Fact]
    public void A_shot_taken_from_the_pool_but_never_initialised_touches_nothing_and_stays_put()
    {
        var shot = Projectile.Get(_template, Vector3.Zero, Quaternion.Identity)!;

        _host.Step(5);

        Assert.False(shot.collider!.Enabled);
        Assert.Equal(Vector3.Zero, shot.Transform.Position);
    }

    [Fact]
    public void A_returned_shot_is_reused_and_flies_again_once_initialised()
    {
        var first = Fire(speed: 60f, lifeTime: 0.05f);
        // A lifetime of 0.05 seconds is about three steps, so five are enough for the shot to be
        // back in the pool before the next is taken.
        _host.Step(5);

        var second = Fire(speed: 60f, lifeTime: 1f);
        _host.Step();

        Assert.Same(first, second);
        // Measured from the origin again, so the reused shot keeps neither its old position nor
        // its spent lifetime.
        Assert.Equal(1f, second.Transform.Position.Z, 3);
        Assert.True(second.collider!.Enabled);
        Assert.True(second.collider.IsTrigger);
    }
}
