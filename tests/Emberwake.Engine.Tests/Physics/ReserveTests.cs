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
