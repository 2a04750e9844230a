/*
 * Runs whole combat exchanges through the real physics, particle and pool code instead of calling
 * damage methods directly. One scenario burns a tower until it shatters and checks what gets
 * reported; the other has a soldier shoot the dragon. Each builds its objects in code, tells the
 * game manager which phase has been reached, then steps the host until the outcome shows or a
 * frame limit runs out. The data bank registry is shared static state, so it is reset before and
 * after each test.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.Pool;
using Emberwake.Game.Combat;
using Emberwake.Game.Flow;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Combat;

/// <summary>The combat pieces working together through the real physics, particles and pool.</summary>
public sealed class CombatScenarioTests : IDisposable
{
    private readonly TestHost _host;
    private readonly GameParams _params;
    private readonly GameManager _manager;

    public CombatScenarioTests()
    {
        DataBankRegistry.Reset();
        _host = new TestHost();
        _params = DataAsset.Create<GameParams>("GameParams");
        _params.Init();
        _manager = new SceneObject("GameManager").AddComponent<GameManager>();
    }

    public void Dispose()
    {
        _host.Dispose();
        DataBankRegistry.Reset();
    }

    /// <summary>
    /// Both ways of detecting a fire hit must lead to the same outcome, so every assertion is
    /// shared between them.
    /// </summary>
    [Theory]
    [InlineData(BreathCollisionType.Raycast)]
    [InlineData(BreathCollisionType.Particles)]
    public void The_fire_burns_a_tower_with_a_soldier_on_it_and_reports_the_tower_once(BreathCollisionType mode)
    {
        _params.breathCollisionType = mode;
        var touching = DataAsset.Create<BoolScriptableData>("PlayerTouchingScreen");
        // Stands for a finger held on the screen, and it stays true for the whole run.
        touching.Value = true;
        var fire = new SceneObject("Fire");
        // The fire and the tower are each assembled while inactive, so their components find their
        // references already set when they go live.
        fire.SetActive(false);
        var main = fire.AddComponent<ParticleSystem>();
        // Speed 20 for one second gives a reach of about 20 units, and zero angle and radius keep
        // the particles on one line. The tower's box is one unit deep around z = 4, so its near
        // face is at 3.5, well within reach.
        main.Main.StartSpeed = 20f;
        main.Main.StartLifetime = 1f;
        main.Emission.RateOverTime = 120f;
        main.Shape.Angle = 0f;
        main.Shape.Radius = 0f;
        main.Collision.SendCollisionMessages = true;
        main.Collision.Response = ParticleCollisionResponse.Kill;
        var breath = fire.AddComponent<FireBreath>();
        breath.main = main;
        breath.playerTouchingScreen = touching;
        breath.raycastMask = LayerMask.Everything;
        fire.SetActive(true);

        var tower = new SceneObject("Tower");
        tower.SetActive(false);
        tower.Transform.Position = new Vector3(0f, 0f, 4f);
        var health = tower.AddComponent<Health>();
        health.amount = 20;
        var damageable = tower.AddComponent<Damageable>();
        damageable.health = health;
        var obstacle = tower.AddComponent<Obstacle>();
        obstacle.damageable = damageable;
        obstacle.usePreShatteredPieces = true;
        // This link carries the kill from the damageable to the obstacle, which is what the wait
        // on IsDestroyed depends on.
        damageable.onKilled.AddPersistentListener(obstacle, o => o.OnKilled());
        var intact = new SceneObject("Intact", tower.Transform);
        var intactBox = intact.AddComponent<BoxCollider>();
        intactBox.Size = new Vector3(1f, 4f, 1f);
        obstacle.toHideWhenDestroyed = intact;
        obstacle.colliders = [intactBox];
        var pieces = new SceneObject("Pieces", tower.Transform);
        for (var i = 0; i < 4; i++)
        {
            var piece = new SceneObject("Plank" + i, pieces.Transform);
            piece.Transform.LocalPosition = new Vector3(0f, i, 0f);
            piece.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
            piece.AddComponent<BoxCollider>();
            piece.AddComponent<RigidBody>();
        }

        obstacle.piecesRoot = pieces;
        var remains = new SceneObject("Remains", tower.Transform);
        remains.AddComponent<MeshCollider>();
        obstacle.combinedPieces = remains;
        var dustTemplate = SceneObject.CreateTemplate("Dust");
        dustTemplate.AddComponent<ParticleSystem>();
        obstacle.destroyedFx = dustTemplate.AddComponent<ParticlePlayer>();
        var soldierSpot = new SceneObject("Spot", tower.Transform);
        soldierSpot.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        tower.SetActive(true);
        // Parented to the spot on the tower, at world (0, 4, 4), so that the obstacle can count
        // the soldier among its enemies.
        var soldier = SceneObject.Instantiate(EnemyKit.Template(), soldierSpot.Transform.Position, Quaternion.Identity, soldierSpot.Transform);
        soldier.SetSkin(EnemyKit.Skin());
        _manager.OnLevelLoaded();

        // Both listeners write to one list, so the assertion checks their order as well as their
        // number: the broadcast comes first, then the breath's own event.
        var reported = new List<string>();
        breath.onDestructableDestroyed.AddListener(d => reported.Add(d.Name));
        DamageableEvents.Destroyed += d => reported.Add("broadcast " + d.Name);
        _host.RunUntil(() => obstacle.IsDestroyed, 300);
        // The fire keeps burning for 30 more frames, which gives a repeated report the chance to
        // show up.
        _host.Step(30);

        Assert.Equal(["broadcast Tower", "Tower"], reported);
        Assert.Equal([soldier], obstacle.Enemies);
        Assert.False(intact.ActiveSelf);
        // Four planks were authored, but the obstacle is expected to hold two, both released from
        // kinematic so that physics moves them.
        Assert.Equal(2, obstacle.ShatteredPieces.Count);
        Assert.All(obstacle.ShatteredPieces, p => Assert.False(p.IsKinematic));
        Assert.Equal(1, CountSpawned<ParticlePlayer>());
    }

    [Fact]
    public void An_end_sequence_soldier_shoots_the_dragon_through_the_physics()
    {
        var dragon = CombatFixture.Target("Dragon", 100, new Vector3(0f, 2f, 10f));
        dragon.SceneObject.Tag = "Player";
        // Kinematic, so the body takes part in collisions without falling or being pushed from the
        // point the soldier aims at.
        dragon.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        dragon.SceneObject.AddComponent<SphereCollider>().Radius = 2f;
        var position = DataAsset.Create<Vector3ScriptableData>("PlayerPosition");
        // The soldier aims by this asset, so it must match the dragon's actual position.
        position.Value = new Vector3(0f, 2f, 10f);
        var soldier = EnemyKit.Spawn(EnemyKit.Skin());
        soldier.playerPosition = position;
        soldier.IsEndSequence = true;
        soldier.col!.Enabled = false;
        soldier.SetAimAtPlayer(true);
        _manager.OnEndSequenceReached();
        _host.Step();

        // Raises the attack event by hand, so the shot does not depend on an animation clip
        // reaching its marker. The projectile then has up to 120 frames to arrive.
        soldier.graphics!.Skin!.animationEvents!.PlayEvent("Attack");
        _host.RunUntil(() => dragon.Life < 100, 120);

        // One hit costs 5 life.
        Assert.Equal(95, dragon.Life);
        // The projectile is already switched off after its hit, so the search has to include
        // inactive objects.
        var shot = SceneObject.FindFirstObjectOfType<Projectile>(includeInactive: true)!;
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Equal(3, shot.SceneObject.Layer);
    }

    /// <summary>
    /// Inactive objects are included so that an effect that has already been switched off still
    /// counts.
    /// </summary>
    private static int CountSpawned<T>() where T : class
    {
        var found = new List<T>();
        SceneObject.FindObjectsOfType(found, includeInactive: true);
        return found.Count;
    }
}
