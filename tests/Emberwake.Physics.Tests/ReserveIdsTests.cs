using System.Numerics;
using Emberwake.Engine.Physics.Internal;

namespace Emberwake.Physics.Tests;

/// <summary>Room made for colliders to come covers every id they take, and no more than that.</summary>
public sealed class ReserveIdsTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(40, false)]
    [InlineData(40, true)]
    public void Room_for_the_colliders_to_come_holds_every_id_they_take(int removed, bool stepBetween)
    {
        var sim = new Simulation();
        var scenery = new List<ColliderProxy>();
        for (int i = 0; i < 300; i++) scenery.Add(Box(sim, new Vector3(i * 3f, 0f, 0f)));

        // A removed collider's id is freed at the next step; until then the ones joining take new ids.
        for (int i = 0; i < removed; i++) sim.RemoveProxy(scenery[i]);
        if (stepBetween) sim.Step(1f / 60f);
        const int joining = 400;
        sim.Reserve(joining, joining, sim.ColliderCount + joining);
        int room = sim.TreeIdRoom;
        Assert.Equal(stepBetween ? 660 : 700, room);

        int most = -1;
        for (int i = 0; i < joining; i++) most = Math.Max(most, Box(sim, new Vector3(i * 3f, 10f, 0f)).Id);
        Assert.True(most < room, $"id {most} is past the room for {room}");
        Assert.Equal(room, sim.TreeIdRoom);
    }

    private static ColliderProxy Box(Simulation sim, Vector3 position)
    {
        var p = new ColliderProxy { Kind = ShapeKind.Box, OffsetPosition = position, LocalHalfExtents = new Vector3(0.5f) };
        sim.AddProxy(p);
        return p;
    }
}
