/*
 * Covers an enemy from spawning to removal: skin setup, attack timing, aiming, death with or
 * without a ragdoll, dead zones and spawners, together with the animation event and IK helpers it
 * depends on. Enemies mostly come from EnemyKit, while the fixture supplies the shared parameters,
 * the game manager and the player position asset. Tests change those inputs, step the host so that
 * updates run, and then read the enemy, its skin or the log.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Logging;
using Emberwake.Engine.Physics;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Combat;

public sealed class EnemyTests : IDisposable
{
    private readonly TestHost _host;
    private readonly GameParams _params;
    private readonly GameManager _manager;
    private readonly Vector3ScriptableData _playerPosition;

    public EnemyTests()
    {
        // The registry is static and outlives a test, so it is cleared before the host and the
        // assets are created; entries left by another test could otherwise be picked up.
        DataBankRegistry.Reset();
        _host = new TestHost();
        _params = DataAsset.Create<GameParams>("GameParams");
        _params.Init();
        _manager = new SceneObject("GameManager").AddComponent<GameManager>();
        _playerPosition = DataAsset.Create<Vector3ScriptableData>("PlayerPosition");
    }

    public void Dispose()
    {
        // The host goes first, so that objects being torn down can still reach the registry.
        _host.Dispose();
        DataBankRegistry.Reset();
    }

    private Enemy Fighter(Vector3 player)
    {
        var enemy = EnemyKit.Spawn(EnemyKit.Skin());
        enemy.playerPosition = _playerPosition;
        // Puts the enemy in the end-sequence role, the one that aims at the player. Tests of the
        // other role switch this off again before the first step.
        enemy.IsEndSequence = true;
        _playerPosition.Value = player;
        return enemy;
    }

    [Fact]
    public void A_skin_brings_its_weapon_data_a_hidden_fire_and_an_ik_helper()
    {
        var enemy = EnemyKit.Spawn(EnemyKit.Skin());
        var skin = enemy.graphics!.Skin!;

        Assert.Equal(new ProjectileData { power = 5, speed = 10f, lifeTime = 2f, layer = 3 }, enemy.ProjectileData);
        Assert.False(skin.fireBody!.SceneObject.ActiveSelf);
        Assert.NotNull(skin.animator!.SceneObject.GetComponent<AnimatorIKUtils>());
        Assert.Equal(Vector3.Zero, enemy.AimTarget!.Position);
        // The aim target is a child of the enemy, so it starts at the enemy's own position, here
        // the origin.
        Assert.Same(enemy.Transform, enemy.AimTarget.Parent);
    }

    [Fact]
    public void An_attack_waits_the_fire_rate_measured_in_game_time()
    {
        var enemy = EnemyKit.Spawn(EnemyKit.Skin(fireRate: 2f));
        Assert.False(enemy.CanAttack);
        // 200 frames at 60 a second are about 3.3 s, enough for the 2 s wait while still bounding
        // a test that would never finish.
        _host.RunUntil(() => enemy.CanAttack, 200);
        Assert.True(_host.Engine.Time.GameTime >= 2.0);

        enemy.Attack();
        var attackedAt = _host.Engine.Time.GameTime;
        _host.RunUntil(() => enemy.CanAttack, 200);

        // The lower bound allows for rounding in the summed time. The upper one allows one and a
        // half frames, 2.025 s in all, since readiness is only seen on whole frames.
        Assert.InRange(_host.Engine.Time.GameTime - attackedAt, 2.0 - 1e-4, 2.0 + (1.5 / 60.0));
        Assert.True(EnemyKit.Spawn(EnemyKit.Skin(fireRate: 0f)).CanAttack);
    }

    [Fact]
    public void A_track_enemy_stops_its_own_update_when_the_end_sequence_starts_and_never_aims()
    {
        var enemy = Fighter(new Vector3(3f, 2f, 10f));
        enemy.IsEndSequence = false;
        // Aiming is requested although the role forbids it, so the unmoved aim target at the end
        // shows that the role wins over the request.
        enemy.SetAimAtPlayer(true);
        _host.Step();
        Assert.True(enemy.Enabled);

        _manager.OnEndSequenceReached();
        _host.Step();

        Assert.False(enemy.Enabled);
        Assert.Equal(Vector3.Zero, enemy.AimTarget!.Position);
    }

    [Fact]
    public void An_end_sequence_enemy_aims_within_its_own_plane_and_fires_at_the_attack_event()
    {
        var enemy = Fighter(new Vector3(3f, 2f, 10f));
        enemy.SetAimAtPlayer(true);
        _manager.OnEndSequenceReached();
        _host.Step();

        var aim = enemy.AimTarget!;
        // The player stands at x = 3, but the enemy keeps its own x of 0 and takes only height and
        // depth, which gives (0, 2, 10).
        Assert.Equal(new Vector3(0f, 2f, 10f), aim.Position);
        Assert.Same(aim, enemy.graphics!.Skin!.IKUtils!.GetTarget(AvatarIKGoal.RightHand));

        // Played by hand, because the shot hangs on the animation event and not on the attack
        // timer.
        enemy.graphics.Skin.animationEvents!.PlayEvent("Attack");

        var shot = SceneObject.FindFirstObjectOfType<Projectile>();
        Assert.NotNull(shot);
        Assert.Equal(new Vector3(0f, 1.5f, 0.5f), shot.Transform.Position);
        // The direction runs from the enemy's origin to the aim point. Measured from the muzzle it
        // would be (0, 0.5, 9.5), which is clearly flatter and would fail the tolerance.
        var direction = Vector3.Normalize(new Vector3(0f, 2f, 10f));
        Assert.True(Vector3.Distance(direction, shot.Transform.Forward) < 1e-4f);
        Assert.Equal(5, shot.data.power);
        Assert.True(shot.collider!.Enabled);
    }

    [Fact]
    public void Without_aiming_at_the_player_the_limb_keeps_the_last_aim_point()
    {
        var enemy = Fighter(new Vector3(0f, 0f, 10f));
        enemy.SetAimAtPlayer(true);
        _manager.OnEndSequenceReached();
        _host.Step();

        enemy.SetAimAtPlayer(false);
        // The player moves only after aiming is off, so an aim target that still followed would
        // end at (0, 5, 5).
        _playerPosition.Value = new Vector3(0f, 5f, 5f);
        _host.Step();

        Assert.Equal(new Vector3(0f, 0f, 10f), enemy.AimTarget!.Position);
        Assert.Same(enemy.AimTarget, enemy.graphics!.Skin!.AimTarget);
    }

    [Fact]
    public void Death_burns_drops_the_aim_throws_every_limb_alike_and_moves_the_enemy_to_the_ragdoll_layer()
    {
        var enemy = Fighter(Vector3.Zero);
        enemy.SetAimAtPlayer(true);
        _host.Step();
        var skin = enemy.graphics!.Skin!;

        // 50 damage against 10 life kills in one hit, which takes the damage path and the kill
        // path together.
        enemy.damageable!.Damage(50, new Vector3(0f, 1f, 0f));

        Assert.False(enemy.col!.Enabled);
        Assert.False(enemy.Enabled);
        Assert.True(skin.fireBody!.SceneObject.ActiveSelf);
        Assert.True(skin.fireBody.IsPlaying);
        Assert.Null(skin.IKUtils!.GetTarget(AvatarIKGoal.RightHand));
        var ragdoll = skin.ragdoll!;
        Assert.True(ragdoll.IsEnabled);
        Assert.False(skin.animator!.Enabled);
        Assert.Equal(6, ragdoll.Bodies.Length);
        var ragdollLayer = Layers.NameToLayer("Ragdoll");
        // Inactive children count as well, so no part of the body may stay on its old layer, not
        // even a switched-off one.
        Assert.All(enemy.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(ragdollLayer, t.SceneObject.Layer));

        var velocities = ragdoll.Bodies.Select(b => b!.Velocity / b.Mass).Distinct().ToArray();
        // Distinct leaves a single value only if the six limbs were thrown exactly alike. The
        // throw is random, so the test can check only its ranges: sideways within 5 either way,
        // upwards between 5 and 10.
        var impulse = Assert.Single(velocities);
        Assert.InRange(impulse.X, -5f, 5f);
        Assert.InRange(impulse.Y, 5f, 10f);
        Assert.InRange(impulse.Z, -5f, 5f);

        // The fire is moved to the ragdoll's root during an update, so its position is right only
        // after a step, even though the enemy component itself is already disabled.
        _host.Step();
        Assert.Equal(ragdoll.Root!.Transform.Position, skin.fireBody.Transform.Position);
    }

    [Fact]
    public void The_ragdoll_explosion_gives_every_limb_the_same_impulse()
    {
        var live = SceneObject.Instantiate(EnemyKit.Model("Probe"));

        // A fixed impulse replaces the random one used at death, so that the exact value can be
        // compared on each limb.
        live.RagdollExplosion(new Vector3(1f, 7f, -2f), live.Transform.Position);

        Assert.True(live.ragdoll!.IsEnabled);
        Assert.All(live.ragdoll.Bodies, b => Assert.Equal(new Vector3(1f, 7f, -2f), b!.Velocity / b.Mass));
    }

    [Fact]
    public void A_skin_without_ragdoll_is_hidden_at_death()
    {
        var enemy = EnemyKit.Spawn(EnemyKit.Skin(withRagdoll: false));

        enemy.damageable!.Kill();

        // With no ragdoll to fall over, the model is switched off, while the enemy object still
        // moves to the ragdoll layer.
        Assert.False(enemy.graphics!.Skin!.SceneObject.ActiveSelf);
        Assert.Equal(Layers.NameToLayer("Ragdoll"), enemy.SceneObject.Layer);
    }

    [Fact]
    public void A_ragdoll_without_parts_is_off_and_has_no_root_and_find_bodies_collects_the_limbs()
    {
        var empty = new SceneObject("Empty").AddComponent<Ragdoll>();
        Assert.False(empty.IsEnabled);
        Assert.Null(empty.Root);

        var model = SceneObject.Instantiate(EnemyKit.Model());
        var ragdoll = model.ragdoll!;
        // Emptied first, so the parts checked below can only come from FindBodies, which also has
        // to put the limbs on the layer set here.
        ragdoll.parts = [];
        ragdoll.layer = Layers.NameToLayer("Ragdoll");
        ragdoll.FindBodies();

        Assert.Equal(EnemyKit.LimbNames, ragdoll.parts.Select(p => p.body!.SceneObject.Name));
        Assert.All(ragdoll.parts, p => Assert.Same(p.body!.SceneObject, p.collider!.SceneObject));
        Assert.All(ragdoll.parts, p => Assert.Equal(ragdoll.layer, p.body!.SceneObject.Layer));
    }

    [Fact]
    public void A_dead_zone_removes_a_dead_enemy_whole_and_other_bodies_alone()
    {
        var zone = new SceneObject("DeadZone").AddComponent<DeadZone>();
        var enemy = EnemyKit.Spawn(EnemyKit.Skin());
        enemy.damageable!.Kill();
        // One limb of the corpse stands for the whole: the zone must find the dead enemy above it
        // and switch off the enemy, not just this limb.
        var limb = enemy.graphics!.Skin!.ragdoll!.parts[2].collider!;
        var living = EnemyKit.Spawn(EnemyKit.Skin("Living"));
        var plank = new SceneObject("Plank");
        var plankChild = new SceneObject("PlankMesh", plank.Transform);
        plank.AddComponent<RigidBody>();
        // The collider sits on a child of the rigid body. The zone switches off the body's object,
        // so the child keeps its own active flag.
        var plankCollider = plankChild.AddComponent<BoxCollider>();
        // Has neither a rigid body nor an enemy above it, so the zone must leave it alone.
        var rock = new SceneObject("Rock").AddComponent<BoxCollider>();

        zone.OnTriggerEnter(limb);
        zone.OnTriggerEnter(living.col!);
        zone.OnTriggerEnter(plankCollider);
        zone.OnTriggerEnter(rock);

        Assert.False(enemy.SceneObject.ActiveSelf);
        Assert.True(living.SceneObject.ActiveSelf);
        Assert.False(plank.ActiveSelf);
        Assert.True(plankChild.ActiveSelf);
        Assert.True(rock.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Animation_events_relay_by_name_once_per_callback_and_log_only_when_debugging()
    {
        var events = new SceneObject("Soldier").AddComponent<AnimationEvents>();
        var journal = new List<string>();
        events.onEventPlayed.AddListener(n => journal.Add("played " + n));
        Action attack = () => journal.Add("attack");
        events.AddListener("Attack", attack);
        // The same callback is added twice on purpose; it must still run once per event.
        events.AddListener("Attack", attack);
        // Removes the callback while the event is being played. The first Attack still logs it,
        // the second does not, and changing the list during the call must not throw.
        events.AddListener("Attack", () => events.RemoveListener("Attack", attack));

        events.PlayEvent("Step");
        events.PlayEvent("Attack");
        events.PlayEvent("Attack");
        Assert.DoesNotContain(_host.Messages(LogLevel.Info), m => m.StartsWith("Animation Event"));
        events.debug = true;
        events.PlayEvent("Step");

        Assert.Equal(["played Step", "played Attack", "attack", "played Attack", "played Step"], journal);
        Assert.Contains("Animation Event Step played on Soldier", _host.Messages(LogLevel.Info));
    }

    [Fact]
    public void Waiting_for_an_event_ends_when_it_plays_or_when_the_timeout_runs_out()
    {
        var soldier = new SceneObject("Soldier");
        var events = soldier.AddComponent<AnimationEvents>();
        var waiter = soldier.AddComponent<Probe>();
        var done = 0;
        waiter.StartRoutine(Then(events.SetTriggerAndWaitEvent("Attack", "Attack", 0f), () => done++));
        // The two waits add 1 and 10, so the total tells which has ended. A timeout of 0 means
        // waiting without limit, while this one gives up after 0.5 s because its event never
        // plays.
        waiter.StartRoutine(Then(events.SetTriggerAndWaitEvent("Attack", "Never", 0.5f), () => done += 10));

        _host.Step(5);
        Assert.Equal(0, done);
        events.PlayEvent("Attack");
        _host.Step(2);
        Assert.Equal(1, done);
        // Takes the total past 0.5 s; the seven frames so far are only about 0.12 s.
        _host.StepSeconds(0.6f);

        Assert.Equal(11, done);
        // Both endings, by event and by timeout, must take their listener away again, or each wait
        // would leave one behind.
        Assert.Equal(0, events.ListenerCount("Attack"));
        Assert.Equal(0, events.ListenerCount("Never"));

        static System.Collections.IEnumerator Then(System.Collections.IEnumerator first, Action after)
        {
            yield return first;
            after();
        }
    }

    [Fact]
    public void Ik_helper_drives_the_position_weight_from_its_targets()
    {
        var holder = new SceneObject("Soldier");
        var animator = holder.AddComponent<Animator>();
        var ik = holder.AddComponent<AnimatorIKUtils>();
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(1f, 2f, 3f);
        ik.SetTarget(AvatarIKGoal.RightHand, target);
        ik.SetTarget(AvatarIKGoal.LeftHand, null);
        // A leftover weight that the helper has to clear to 0, because the left hand has a null
        // target.
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0.5f);

        ik.OnAnimatorIK(0);

        Assert.Equal(new Vector3(1f, 2f, 3f), animator.GetIKPosition(AvatarIKGoal.RightHand));
        Assert.Equal(1f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
    }

    [Fact]
    public void A_spawner_places_an_enemy_of_a_random_or_chosen_skin_as_its_child()
    {
        _params.enemyTemplate = EnemyKit.Template();
        var soldier = EnemyKit.Skin("Soldier");
        var archer = EnemyKit.Skin("Archer");
        // A list of one makes the random choice certain, so the first spawn can be checked
        // exactly.
        _params.enemies = [soldier];
        var point = new SceneObject("Spawner");
        point.Transform.Position = new Vector3(4f, 1f, 2f);
        var spawner = point.AddComponent<EnemySpawner>();

        var first = spawner.Spawn()!;
        spawner.spawnRandomSkin = false;
        spawner.skinData = archer;
        var second = spawner.Spawn()!;

        Assert.Same(soldier, first.SkinData);
        Assert.Same(archer, second.SkinData);
        Assert.Same(point.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(4f, 1f, 2f), first.Transform.Position);
    }

    [Fact]
    public void A_spawner_without_template_or_skin_logs_and_does_not_crash()
    {
        var spawner = new SceneObject("Spawner").AddComponent<EnemySpawner>();
        Assert.Null(spawner.Spawn());

        _params.enemyTemplate = EnemyKit.Template();
        // A missing template gives null, but a missing skin still gives an enemy, only without
        // skin data. Each case logs one error, hence the two counted below.
        var enemy = spawner.Spawn();

        Assert.NotNull(enemy);
        Assert.Null(enemy.SkinData);
        Assert.Equal(2, _host.Messages(LogLevel.Error).Count(m => m.StartsWith("EnemySpawner")));
    }
}
