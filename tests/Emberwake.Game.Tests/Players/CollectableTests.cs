/*
 * Tests how pickups are collected. A body flies into a pickup's trigger volume, a collector found
 * on that body takes the pickup, and the pickup switches itself off. Pickup and Dragon build the
 * two sides, and FlyInto moves the body and steps the host so that physics can report the contact.
 * Other tests call OnPickup directly to look at the effect, or announce a loaded level to see a
 * cluster lift its copies.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Splines;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.Pool;
using Emberwake.Game.Flow;
using Emberwake.Game.Players;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Players;

/// <summary>Counts what it is handed, like a collector that is not the evolve-point one.</summary>
public sealed class CountingCollector : Behaviour, ICollector
{
    public List<Collectable> Taken { get; } = [];

    public void OnCollecting(Collectable collectable) => Taken.Add(collectable);
}

public sealed class CollectableTests : IDisposable
{
    private readonly TestHost _host;

    public CollectableTests()
    {
        // The registry is static, so it is cleared before and after each test to keep assets such
        // as PlayerHeight from carrying over.
        DataBankRegistry.Reset();
        _host = new TestHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        DataBankRegistry.Reset();
    }

    private static T Pickup<T>(Vector3 at) where T : Collectable, new()
    {
        var gem = new SceneObject("Gem");
        gem.Transform.Position = at;
        var volume = gem.AddComponent<SphereCollider>();
        // As a trigger the volume reports the overlap without pushing the body away.
        volume.IsTrigger = true;
        return gem.AddComponent<T>();
    }

    /// <summary>A kinematic body with a collider on itself and one on a child (a wing), both wide enough to reach the gem together.</summary>
    private static (RigidBody Body, List<float> Points) Dragon(Vector3 at)
    {
        var dragon = new SceneObject("Dragon");
        dragon.Transform.Position = at;
        var body = dragon.AddComponent<RigidBody>();
        body.IsKinematic = true;
        dragon.AddComponent<SphereCollider>();
        // Together with the collider above and the wing's below, this makes three that reach the
        // gem at nearly the same moment, since their centres are at most 0.3 apart.
        dragon.AddComponent<SphereCollider>().Center = new Vector3(0.3f, 0, 0);
        new SceneObject("Wing", dragon.Transform).AddComponent<SphereCollider>();
        var points = new List<float>();
        var collector = new SceneObject("Collector", dragon.Transform).AddComponent<EvolvePointCollector>();
        collector.onCollectedEvolvePoints.AddListener(points.Add);
        // The listener keeps adding to this same list, so the caller can read it after each
        // flight.
        return (body, points);
    }

    private void FlyInto(RigidBody body, Vector3 to)
    {
        body.MovePosition(to);
        // The move is carried out by physics, so the body arrives and the overlap is reported only
        // while the host steps.
        _host.Step(3);
    }

    [Fact]
    public void A_pickup_is_counted_once_however_many_colliders_of_the_body_touch_it()
    {
        var gem = Pickup<EvolvePointCollectable>(new Vector3(0, 0, 5));
        var other = Pickup<EvolvePointCollectable>(new Vector3(0, 0, 20));
        other.evolveAmount = 2.5f;
        var (body, points) = Dragon(Vector3.Zero);
        _host.Step(2);

        FlyInto(body, new Vector3(0, 0, 5));
        FlyInto(body, new Vector3(0, 0, 20));

        // The first gem keeps its default amount of 1 and the second was set to 2.5. If each
        // collider counted, the amounts would appear several times.
        Assert.Equal([1f, 2.5f], points);
        Assert.True(gem.IsCollected);
        Assert.False(gem.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The rock has a collider but no body, and the crate has a body but no collector. Both end up
    /// on the gem, so each missing part alone is enough to leave it.
    /// </summary>
    [Fact]
    public void Scenery_without_a_body_or_a_body_without_a_collector_leaves_the_pickup()
    {
        var gem = Pickup<EvolvePointCollectable>(new Vector3(0, 0, 5));
        var rock = new SceneObject("Rock");
        rock.AddComponent<BoxCollider>();
        var crate = new SceneObject("Crate").AddComponent<RigidBody>();
        crate.IsKinematic = true;
        crate.SceneObject.AddComponent<SphereCollider>();
        _host.Step(2);

        rock.Transform.Position = new Vector3(0, 0, 5);
        FlyInto(crate, new Vector3(0, 0, 5));

        Assert.False(gem.IsCollected);
        Assert.True(gem.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_first_collector_found_takes_the_pickup_and_a_plain_one_adds_no_points()
    {
        var gem = Pickup<EvolvePointCollectable>(new Vector3(0, 0, 5));
        var plain = Pickup<Collectable>(new Vector3(0, 0, 20));
        var dragon = new SceneObject("Dragon");
        var body = dragon.AddComponent<RigidBody>();
        body.IsKinematic = true;
        dragon.AddComponent<SphereCollider>();
        var first = new SceneObject("Mouth", dragon.Transform).AddComponent<CountingCollector>();
        var points = new List<float>();
        // Belly is added after Mouth, so the search meets the counting collector first. The empty
        // points list shows that the second collector is not asked as well.
        new SceneObject("Belly", dragon.Transform).AddComponent<EvolvePointCollector>().onCollectedEvolvePoints.AddListener(points.Add);
        _host.Step(2);

        FlyInto(body, new Vector3(0, 0, 5));
        Assert.Equal([gem], first.Taken);
        Assert.Empty(points);

        // The evolve-point collector ignores a pickup that is not worth points, which still disappears.
        var collector = new SceneObject("Collector").AddComponent<EvolvePointCollector>();
        collector.onCollectedEvolvePoints.AddListener(points.Add);
        // Called directly, because this collector sits on no body that could fly into the pickup.
        // It shares the points list, which therefore must stay empty.
        plain.OnPickup(collector);
        Assert.Empty(points);
        Assert.False(plain.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_pickup_effect_comes_from_the_pool_where_the_pickup_was_turned_by_the_template()
    {
        var template = SceneObject.CreateTemplate("Sparkle");
        template.AddComponent<ParticleSystem>();
        var fx = template.AddComponent<ParticlePlayer>();
        template.Transform.LocalRotation = MathEx.AngleAxis(90f, Vector3.UnitX);
        var gem = Pickup<EvolvePointCollectable>(new Vector3(2, 5, 7));
        gem.Transform.Rotation = MathEx.AngleAxis(90f, Vector3.UnitY);
        gem.collectedFx = fx;
        _host.Step();

        gem.OnPickup(new SceneObject("Collector").AddComponent<EvolvePointCollector>());

        var spawned = SceneObject.FindFirstObjectOfType<ParticlePlayer>()!;
        // The effect must be a copy and not the template itself, which has to stay unchanged for
        // later pickups.
        Assert.NotSame(fx, spawned);
        Assert.Equal(new Vector3(2, 5, 7), spawned.Transform.Position);
        // The template's turn about x is applied first and the gem's turn about y after it.
        // Swapping the factors gives a different orientation, which is why the two use different
        // axes. The check below allows a small angle for rounding.
        var expected = MathEx.AngleAxis(90f, Vector3.UnitY) * MathEx.AngleAxis(90f, Vector3.UnitX);
        Assert.True(MathEx.QuaternionAngle(expected, spawned.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_cluster_lifts_its_copies_to_the_flying_height_when_the_level_loads()
    {
        // Needed because the level load is announced through GameManager.Instance further down.
        new SceneObject("GameManager").AddComponent<GameManager>();
        var height = DataAsset.Create<FloatScriptableData>("PlayerHeight");
        height.m_editorValue = 5f;
        height.Enable();
        var track = new SceneObject("Track").AddComponent<SplinePath>();
        track.SetPoints([new SplinePoint(Vector3.Zero), new SplinePoint(new Vector3(0, 0, 100))]);
        var controller = new SceneObject("Gems").AddComponent<ObjectController>();
        controller.ObjectTemplate = SceneObject.CreateTemplate("Gem");
        controller.Count = 4;
        controller.From = 0.2;
        controller.To = 0.4;
        // Both offsets have the same Y, so the copies are spread sideways between -1 and 1 but all
        // sit at height 2. That makes the lift easy to measure.
        controller.MinOffset = new Vector2(-1f, 2f);
        controller.MaxOffset = new Vector2(1f, 2f);
        controller.Spline = track;
        var cluster = controller.SceneObject.AddComponent<CollectableCluster>();
        cluster.controller = controller;
        cluster.playerHeight = height;
        _host.Step();
        Assert.All(controller.Copies, c => Assert.Equal(2f, c.Transform.Position.Y, 4));

        GameManager.Instance!.OnLevelLoaded();

        // Only Y is replaced by the player height of 5; the sideways range is kept. The count
        // stays 4, so placing the copies anew must not leave the old ones behind.
        Assert.Equal(new Vector2(-1f, 5f), controller.MinOffset);
        Assert.Equal(new Vector2(1f, 5f), controller.MaxOffset);
        Assert.Equal(4, controller.Copies.Count);
        Assert.All(controller.Copies, c => Assert.Equal(5f, c.Transform.Position.Y, 4));
    }

    [Fact]
    public void Evolution_points_default_to_a_quarter()
    {
        Assert.Equal(0.25f, new SceneObject("Tower").AddComponent<EvolutionPoints>().Value);
    }
}
