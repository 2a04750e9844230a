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

    /// <summary>A heap of boxes blown apart three times; returns the bytes the steps allocated.</summary>
    private static long Bursts(bool sleeping, bool reserve)
    {
        var physics = EngineHost.Current!.Physics;
        physics.SleepingEnabled = sleeping;
        PhysicsBuilder.Ground();
        var boxes = new List<RigidBody>();
        for (int c = 0; c < 64; c++)
        {
            for (int y = 0; y < 6; y++) boxes.Add(PhysicsBuilder.BoxBody(new Vector3((c % 8) * 1.02f, 0.5f + y, (c / 8) * 1.02f)));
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
