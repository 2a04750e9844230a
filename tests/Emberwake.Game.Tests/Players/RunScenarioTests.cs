/*
 * Plays one whole run on the rig's 100-unit track, from StartRun to the frame in which the leader
 * passes 0.9 of its length, with a scripted drag a second into the flight.
 */
using System.Numerics;
using Emberwake.Engine.Logging;
using Emberwake.Game.Flow;

namespace Emberwake.Game.Tests.Players;

public sealed class RunScenarioTests
{
    [Fact]
    public void The_dragon_flies_a_small_level_steering_on_the_way_and_crossing_level_end_starts_the_end_sequence()
    {
        using var rig = new RunnerRig();
        var ends = 0;
        rig.EndReached.OnInvoked += () => ends++;
        rig.StartRun();
        var start = rig.Host.NextFrame;
        var centre = new Vector2(640, 360);
        rig.Host.Script.Press(start + 60, centre).Drag(start + 61, start + 120, centre, centre + new Vector2(200, 0)).Release(start + 121);

        var frames = rig.Host.RunUntil(() => rig.Manager.State == GameManager.GameState.EndSequence, 600);

        // 90 units at 12 a second.
        Assert.InRange(frames, 448, 452);
        Assert.Equal(1, ends);
        Assert.True(rig.Host.Logged(LogLevel.Info, "Leader crossed level end"));
        Assert.True(rig.DragonPosition.X > 1f, $"the drag steered the dragon right: {rig.DragonPosition}");
        // The dragon trails the leader, so it is still short of 90 when the leader crosses.
        Assert.InRange(rig.DragonPosition.Z, 85f, 90f);

        // A further second past the trigger shows that the event is raised once, not on each frame
        // beyond it.
        rig.Host.Step(60);
        Assert.Equal(1, ends);
    }
}
