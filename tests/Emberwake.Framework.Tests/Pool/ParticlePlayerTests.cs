/*
 * Tests the component that plays a particle system on a pooled object and releases the object
 * afterwards. It has two modes: release once the particles have stopped, or release after a fixed
 * delay whatever the particles do. Tests change settings on the template's own component first and
 * then spawn, because clones take their settings from it. Frames are stepped one by one to find
 * the exact frame of release.
 */
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Framework.Pool;
using Emberwake.Testing;

namespace Emberwake.Framework.Tests.Pool;

public sealed class ParticlePlayerTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly SceneObject _template = SceneObject.CreateTemplate("Burst");
    private readonly ParticlePlayer _authored;

    public ParticlePlayerTests()
    {
        var system = ShortBurst.AddTo(_template);
        // Kept so that tests can configure the template. Changing it after Spawn would be too late
        // for the clone already made.
        _authored = _template.AddComponent<ParticlePlayer>();
    }

    public void Dispose() => _t.Dispose();

    private ParticlePlayer Spawn() => VardoPool.Spawn(_template)!.GetComponent<ParticlePlayer>()!;

    [Fact]
    public void Waiting_for_the_particles_releases_on_the_first_frame_they_no_longer_play()
    {
        var player = Spawn();
        var particles = player.GetComponent<ParticleSystem>()!;
        Assert.True(particles.IsPlaying);

        // RunUntil stops at the first frame boundary where the particles no longer play. The
        // object is still active then, and its release comes one step later.
        var frames = _t.RunUntil(() => !particles.IsPlaying);
        Assert.InRange(frames, 30, 60);
        Assert.True(player.SceneObject.ActiveSelf);

        _t.Step();
        Assert.False(player.SceneObject.ActiveSelf);
        Assert.Same(player.SceneObject, VardoPool.Spawn(_template));
    }

    [Fact]
    public void With_a_delay_it_releases_that_long_after_the_spawn_whatever_the_particles_do()
    {
        _authored.releaseWhenStoppedPlaying = false;
        _authored.GetComponent<ParticleSystem>()!.Main.Looping = true;
        var player = Spawn();

        // The delay is left at its default, which comes to 120 frames, or two seconds. Looping
        // keeps the particles playing, so their end cannot be what triggers the release.
        _t.Step(119);
        Assert.True(player.SceneObject.ActiveSelf);
        _t.Step();
        Assert.False(player.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_a_delay_it_waits_the_full_time_even_after_the_particles_stopped()
    {
        _authored.releaseWhenStoppedPlaying = false;
        _authored.delayBeforeRelease = 1.5f;
        var player = Spawn();

        // A delay of 1.5 seconds is 90 frames. The burst is over well before that, so the object
        // stays active with stopped particles until frame 90.
        _t.Step(89);
        Assert.False(player.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(player.SceneObject.ActiveSelf);
        _t.Step();
        Assert.False(player.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Spawning_again_before_the_delay_restarts_the_wait()
    {
        _authored.releaseWhenStoppedPlaying = false;
        var player = Spawn();
        _t.Step(60);
        player.Return();
        Assert.Same(player, Spawn());

        // By the end of these steps 179 frames have passed since the first spawn. A wait that
        // carried on from it would have released the object at frame 120.
        _t.Step(119);
        Assert.True(player.SceneObject.ActiveSelf);
        _t.Step();
        Assert.False(player.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Release_stops_and_clears_the_particles_and_raises_the_event()
    {
        // Looping makes sure the particles still play when Return is called, so stopping and
        // clearing them must be the work of the release.
        _authored.GetComponent<ParticleSystem>()!.Main.Looping = true;
        var player = Spawn();
        var released = 0;
        player.onReleased.AddListener(() => released++);
        _t.Step(10);
        var particles = player.GetComponent<ParticleSystem>()!;
        Assert.True(particles.ParticleCount > 0);

        player.Return();

        Assert.Equal(1, released);
        Assert.False(particles.IsPlaying);
        Assert.Equal(0, particles.ParticleCount);
        Assert.False(player.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Released_but_left_active_it_stops_its_particles_and_is_not_released_again()
    {
        _authored.deactivateOnRelease = false;
        _authored.GetComponent<ParticleSystem>()!.Main.Looping = true;
        var player = Spawn();
        var released = 0;
        player.onReleased.AddListener(() => released++);
        _t.Step(10);

        player.Return();
        // The object stays active, so its component could go on running after the release. Two
        // hundred frames give it ample time, and the count must remain 1.
        _t.Step(200);

        Assert.True(player.SceneObject.ActiveSelf);
        Assert.False(player.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal(1, released);
    }
}
