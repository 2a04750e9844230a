/*
 * Runs the physics rehearsal to completion beside a live engine seeded with 3, then compares body
 * count and random state to show that neither was touched.
 */
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

public sealed class PhysicsRehearsalTests : IDisposable
{
    private readonly TestHost _host = new(seed: 3);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_rehearsal_runs_once_per_process_to_its_end_and_leaves_the_engine_alone()
    {
        var random = GameRandom.Current.State;

        PhysicsRehearsal.Start();
        // Only this second call is asserted, since an earlier start in the same process would
        // affect the first.
        Assert.False(PhysicsRehearsal.Start());
        Assert.True(PhysicsRehearsal.Wait(TimeSpan.FromSeconds(30)));
        Assert.Null(PhysicsRehearsal.Failure);
        Assert.True(PhysicsRehearsal.StepsDone > 0);
        Assert.Equal(0, _host.Engine.Physics.BodyCount);
        Assert.Equal(random, GameRandom.Current.State);
    }
}
