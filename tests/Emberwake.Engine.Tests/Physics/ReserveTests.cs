using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Physics;

public sealed class ReserveTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_world_reserved_at_load_allocates_nothing_through_its_first_bursts(bool sleeping)
    {
        // A first world runs every path once, so what the second counts is the world's own growing alone.
        long grown;
        using (new TestHost()) grown = Bursts(sleeping, reserve: false);
        long reserved;
        using (new TestHost()) reserved = Bursts(sleeping, reserve: true);
        Assert.True(grown > 500_000, $"the unreserved world grew only {grown} B");
        Assert.True(reserved < 8_192, $"the reserved world still allocated {reserved} B");
    }

    [Fact]
    public void A_heap_built_again_after_the_last_was_destroyed_grows_nothing()
    {
        // The ground's pair list grows to a hundred and more under the first heap; the second ground takes it back.
        using var host = new TestHost();
        var first = new List<SceneObject>();
        Bursts(sleeping: true, reserve: false, first);
        foreach (var o in first) SceneObject.Destroy(o);
        host.Step(2);
        Assert.Equal(0, EngineHost.Current!.Physics.BodyCount);
        Assert.Equal(0, Bursts(sleeping: true, reserve: false, new List<SceneObject>()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Room_for_the_colliders_to_come_lets_them_fall_asleep_growing_nothing(bool countColliders)
    {
        // Sleepers join the query tree by id, and scenery holds ids too: room by bodies alone falls short.
        using (new TestHost()) _ = WaitingPileFallsAsleep(countColliders);
        long bytes;
        using (new TestHost()) bytes = WaitingPileFallsAsleep(countColliders);
        if (countColliders) Assert.Equal(0, bytes);
        else Assert.True(bytes > 8_000, $"room by bodies alone allocated only {bytes} B");
    }

    /// <summary>
    /// Scenery, then boxes switched off until after the room was made, which settle and sleep; returns the bytes
    /// the steps around their falling asleep allocated.
    /// </summary>
    private static long WaitingPileFallsAsleep(bool countColliders)
    {
        var physics = EngineHost.Current!.Physics;
        PhysicsBuilder.Ground();
        for (int i = 0; i < 1000; i++) PhysicsBuilder.StaticBox(new Vector3(200f + (i % 40) * 2f, 0.5f, (i / 40) * 2f), Vector3.One);
        const int boxes = 400;
        var waiting = new SceneObject("Waiting");
        waiting.SetActive(false);
        for (int i = 0; i < boxes; i++)
        {
            var go = new SceneObject("Box", waiting.Transform);
            go.Transform.Position = new Vector3((i % 20) * 1.5f, 0.5f, (i / 20) * 1.5f);
            go.AddComponent<RigidBody>();
            go.AddComponent<BoxCollider>();
        }

        physics.Simulate(1f / 60f);
        if (countColliders) physics.Reserve(boxes, boxes * 3, physics.ColliderCount + boxes);
        else physics.Reserve(boxes, boxes * 3);
        waiting.SetActive(true);
        // Counted from once the pile has settled in to after it has all gone to sleep (about step 30).
        for (int i = 0; i < 10; i++) physics.Simulate(1f / 60f);
        Assert.Equal(boxes, physics.AwakeBodyCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 110; i++) physics.Simulate(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, physics.AwakeBodyCount);
        return bytes;
    }

    /// <summary>A heap of boxes blown apart three times; returns the bytes the steps allocated.</summary>
    private static long Bursts(bool sleeping, bool reserve, List<SceneObject>? made = null)
    {
        var physics = EngineHost.Current!.Physics;
        physics.SleepingEnabled = sleeping;
        made?.Add(PhysicsBuilder.Ground().SceneObject);
        var boxes = new List<RigidBody>();
        for (int c = 0; c < 64; c++)
        {
            for (int y = 0; y < 6; y++) boxes.Add(PhysicsBuilder.BoxBody(new Vector3((c % 8) * 1.02f, 0.5f + y, (c / 8) * 1.02f)));
        }

        if (made != null)
        {
            foreach (var b in boxes) made.Add(b.SceneObject);
        }

        if (reserve) physics.Reserve(boxes.Count, boxes.Count * 6);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int burst = 0; burst < 3; burst++)
        {
            for (int i = 0; i < 90; i++) physics.Simulate(1f / 60f);
            foreach (var body in boxes)
            {
                var d = body.Position - new Vector3(4f, 0f, 4f);
                body.AddForce((Vector3.Normalize(d + Vector3.UnitY) + Vector3.UnitY) * 6f, ForceMode.VelocityChange);
                body.AddTorque(new Vector3(d.Z, 0f, -d.X), ForceMode.VelocityChange);
            }
        }

        for (int i = 0; i < 90; i++) physics.Simulate(1f / 60f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
