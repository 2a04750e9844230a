/*
 * Tests the component that returns a pooled object to its pool after a set time. The template
 * carries the component, clones come from VardoPool.Spawn, and the test host steps frames so that
 * the exact frame of release can be checked. The wait is half a second, which is 30 steps at
 * normal time scale.
 */
using Emberwake.Engine;
using Emberwake.Framework.Pool;
using Emberwake.Testing;

namespace Emberwake.Framework.Tests.Pool;

public sealed class DeactivatePooledObjectTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly SceneObject _template = SceneObject.CreateTemplate("Puff");

    /// <summary>
    /// Set on the template, so spawned clones carry the same half second.
    /// </summary>
    public DeactivatePooledObjectTests() => _template.AddComponent<DeactivatePooledObject>().timeToDeactivate = 0.5f;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Releases_its_object_after_the_time_in_scaled_seconds_and_restarts_on_each_spawn()
    {
        var puff = VardoPool.Spawn(_template)!;
        _t.Step(29);
        Assert.True(puff.ActiveSelf);
        _t.Step();
        Assert.False(puff.ActiveSelf);

        Assert.Same(puff, VardoPool.Spawn(_template));
        // At half speed the same wait takes 60 frames: still active after 59, released on the
        // next.
        Time.TimeScale = 0.5f;
        _t.Step(59);
        Assert.True(puff.ActiveSelf);
        _t.Step();
        Assert.False(puff.ActiveSelf);
    }

    [Fact]
    public void Releasing_early_cancels_the_wait()
    {
        var puff = VardoPool.Spawn(_template)!;
        _t.Step(20);
        VardoPool.Release(puff);
        Assert.Same(puff, VardoPool.Spawn(_template));

        // This makes 49 frames since the first spawn but 29 since the second. A wait left over
        // from the first spawn would have ended at frame 30 and released the object.
        _t.Step(29);

        Assert.True(puff.ActiveSelf);
    }

    [Fact]
    public void A_wait_restarted_within_a_frame_update_counts_from_the_next_frame()
    {
        _template.GetComponent<DeactivatePooledObject>()!.timeToDeactivate = TestHost.FrameTime;
        var puff = VardoPool.Spawn(_template)!;
        var respawner = new SceneObject("Respawner").AddComponent<RespawnInUpdate>();
        respawner.template = _template;
        respawner.target = puff;
        _t.Step();
        Assert.False(puff.ActiveSelf);
        Assert.Same(puff, VardoPool.Spawn(_template));

        // The wait is one frame long, and the respawner starts it again during the frame's update.
        // If the current frame counted, the object would be inactive after this step; it has to
        // last until the following one.
        respawner.armed = true;
        _t.Step();
        Assert.Same(puff, respawner.target);
        Assert.True(puff.ActiveSelf);
        _t.Step();
        Assert.False(puff.ActiveSelf);
    }

    [Fact]
    public void On_an_object_that_is_not_pooled_it_does_nothing()
    {
        // Instantiated directly, so no pool stands behind it. Sixty frames are twice the wait, and
        // the object must be neither deactivated nor destroyed.
        var loose = SceneObject.Instantiate(_template);
        _t.Step(60);
        Assert.True(loose.ActiveSelf && loose.IsAlive);
    }
}
