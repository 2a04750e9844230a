/*
 * Covers pooled particle effects: PoolableParticle, which plays on spawn and goes back to the pool
 * when its system stops, and ParticleSpawner, which places such an effect in the scene. The
 * constructor authors the template: a short burst that does not loop, a child system and the
 * PoolableParticle, whose fields a test may change before the first spawn. Neither system plays on
 * awake, so playing seen right after a spawn is the work of the pooling component.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Framework.Pool;
using Emberwake.Testing;

namespace Emberwake.Framework.Tests.Pool;

public sealed class PoolableParticleTests : IDisposable
{
    /// <summary>
    /// Declared ahead of the template because field initialisers run in order, and the engine host
    /// should exist when CreateTemplate is called.
    /// </summary>
    private readonly TestHost _t = new();
    private readonly SceneObject _template = SceneObject.CreateTemplate("Sparkle");
    private readonly PoolableParticle _authored;

    public PoolableParticleTests()
    {
        var system = ShortBurst.AddTo(_template);
        _ = new SceneObject("Trail", _template.Transform).AddComponent<ParticleSystem>().Main.PlayOnAwake = false;
        _authored = _template.AddComponent<PoolableParticle>();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Plays_with_its_children_when_spawned_and_releases_itself_when_its_system_stops()
    {
        var sparkle = VardoPool.Spawn(_template)!;
        var system = sparkle.GetComponent<ParticleSystem>()!;
        // ShortBurst leaves the stop action alone, so Callback was set on the pooling side. That
        // callback is how the component learns that the effect has ended.
        Assert.Equal(ParticleStopAction.Callback, system.Main.StopAction);
        Assert.True(system.IsPlaying);
        Assert.True(sparkle.Transform.GetChild(0).SceneObject.GetComponent<ParticleSystem>()!.IsPlaying);

        // Emission lasts 0.5 s and a particle lives 0.25 s, so the burst is over after about 0.75
        // s.
        _t.RunUntil(() => !sparkle.ActiveSelf, maxFrames: 120);

        Assert.Same(sparkle, VardoPool.Spawn(_template));
        // The reused instance has already stopped once, so a spawn has to start it again.
        Assert.True(system.IsPlaying);
    }

    [Fact]
    public void Parented_to_the_pool_when_released_if_asked()
    {
        _authored.parentToPool = true;
        var sparkle = VardoPool.Spawn(_template)!;
        var holder = sparkle.GetComponent<PoolableParticle>()!.poolRoot;

        VardoPool.Release(sparkle);

        Assert.Same(holder, sparkle.Transform.Parent);
        Assert.False(sparkle.ActiveSelf);
    }

    [Fact]
    public void An_effect_that_was_never_pooled_is_left_alone_when_it_stops()
    {
        var loose = SceneObject.Instantiate(_template);
        loose.GetComponent<ParticleSystem>()!.Play();
        // The same 120 frames are enough for the pooled burst above to stop and deactivate, so a
        // reaction to the stop would show by now.
        _t.Step(120);
        Assert.True(loose.ActiveSelf && loose.IsAlive);
    }

    public enum Call
    {
        Here,
        At,
        AtRotatedUnder,
    }

    [Theory]
    [InlineData(Call.Here)]
    [InlineData(Call.At)]
    [InlineData(Call.AtRotatedUnder)]
    public void Spawner_places_its_effect(Call call)
    {
        var spawner = new SceneObject("Spawner").AddComponent<ParticleSpawner>();
        // Moved and turned so that a position or rotation taken from the spawner can be told from
        // one that was not.
        spawner.Transform.SetPositionAndRotation(new Vector3(3, 0, 0), MathEx.Euler(new Vector3(0, 45, 0)));
        spawner.particleTemplate = _authored;
        var other = new SceneObject("Other").Transform;
        var rotation = MathEx.Euler(new Vector3(0, 0, 90));

        var effect = call switch
        {
            Call.Here => spawner.Spawn(),
            Call.At => spawner.Spawn(new Vector3(0, 1, 0)),
            _ => spawner.Spawn(new Vector3(0, 1, 0), rotation, other),
        };

        var t = effect!.Transform;
        Assert.Same(call == Call.AtRotatedUnder ? other : spawner.Transform, t.Parent);
        // Without a point the effect lands on the spawner at (3, 0, 0). A given point is a world
        // position: read as local to the spawner, (0, 1, 0) would come out near (3, 1, 0).
        var position = call == Call.Here ? new Vector3(3, 0, 0) : new Vector3(0, 1, 0);
        Assert.True(Vector3.Distance(position, t.Position) < 1e-4f);
        // The spawner's own 45 degree turn is not passed on, even to an effect parented to it.
        var expected = call == Call.AtRotatedUnder ? rotation : Quaternion.Identity;
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped and a value near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.Rotation)) > 1 - 1e-6f);
        Assert.True(effect.GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void Spawner_without_a_template_logs_and_gives_nothing()
    {
        var spawner = new SceneObject("Spawner").AddComponent<ParticleSpawner>();

        Assert.Null(spawner.Spawn());
        Assert.True(_t.Logged(Emberwake.Engine.Logging.LogLevel.Error, "ParticleSpawner Spawner has no particle template"));
    }
}
