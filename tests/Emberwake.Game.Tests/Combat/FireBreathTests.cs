/*
 * Tests the dragon's fire breath in its two damage modes: a sweep by raycast, and reports from
 * colliding particles. The fixture supplies the parameters that choose the mode and the flag for a
 * finger on the screen; Breath builds the emitter, and Crate and Wall put targets on its axis.
 * Tests step the host and compare the frames in which life was lost, or read the time since the
 * last counted collision. That timer is the shared state behind the damage rate: a pass may do
 * damage only after the delay, and certain contacts reset it.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Particles;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Framework.DataBank;
using Emberwake.Game.Combat;
using Emberwake.Game.Creatures;
using Emberwake.Game.Flow;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Combat;

public sealed class FireBreathTests : IDisposable
{
    private readonly TestHost _host;
    private readonly GameParams _params;
    private readonly BoolScriptableData _touching;

    public FireBreathTests()
    {
        DataBankRegistry.Reset();
        _host = new TestHost();
        _params = DataAsset.Create<GameParams>("GameParams");
        _params.Init();
        _touching = DataAsset.Create<BoolScriptableData>("PlayerTouchingScreen");
        // The finger is down by default, since a sweep does nothing without it; tests that need it
        // up clear the flag themselves.
        _touching.Value = true;
    }

    public void Dispose()
    {
        _host.Dispose();
        DataBankRegistry.Reset();
    }

    /// <summary>A breath at the origin facing +z whose main fire shoots fast particles straight ahead.</summary>
    private FireBreath Breath(BreathCollisionType mode)
    {
        _params.breathCollisionType = mode;
        var fire = new SceneObject("Fire");
        // Kept inactive until the fields are set, so the breath does not start up without its
        // particle system, touch flag and mask.
        fire.SetActive(false);
        var main = fire.AddComponent<ParticleSystem>();
        main.Main.StartSpeed = 20f;
        main.Main.StartLifetime = 2f;
        main.Emission.RateOverTime = 120f;
        // No angle and no radius send the particles along one line, so whatever stands on the z
        // axis is hit and the hit point can be predicted.
        main.Shape.Angle = 0f;
        main.Shape.Radius = 0f;
        main.Collision.Radius = 0f;
        main.Collision.SendCollisionMessages = true;
        main.Collision.Response = ParticleCollisionResponse.Kill;
        var breath = fire.AddComponent<FireBreath>();
        breath.main = main;
        breath.playerTouchingScreen = _touching;
        breath.raycastMask = LayerMask.Everything;
        fire.SetActive(true);
        return breath;
    }

    /// <summary>A damageable crate whose near face is at z = <paramref name="z"/> - 0.5, off the axis by <paramref name="x"/>.</summary>
    private static Damageable Crate(string name, int life, float z, float x = 0f, string tag = "Untagged")
    {
        var crate = CombatFixture.Target(name, life, new Vector3(x, 0f, z));
        crate.SceneObject.Tag = tag;
        crate.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 1f);
        return crate;
    }

    private static BoxCollider Wall(string name, float z, string tag = "Untagged")
    {
        var wall = new SceneObject(name) { Tag = tag };
        wall.Transform.Position = new Vector3(0f, 0f, z);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(8f, 8f, 0.5f);
        return box;
    }

    /// <summary>Steps <paramref name="frames"/> frames and lists the frames in which <paramref name="target"/> lost life.</summary>
    private List<int> DamageFrames(Damageable target, int frames)
    {
        // The listener stays attached after the return, so any further steps keep adding frames to
        // the same list.
        var hits = new List<int>();
        target.onDamaged.AddListener(_ => hits.Add(_host.Frame));
        _host.Step(frames);
        return hits;
    }

    private static void AssertSpacedByTheDelay(List<int> frames, int expectedCount)
    {
        // Callers that care only about the spacing pass the list's own count, which makes this
        // check pass by itself.
        Assert.Equal(expectedCount, frames.Count);
        for (var i = 1; i < frames.Count; i++)
        {
            // 0.1 s at 1/60 s a frame: six frames, or seven when the float sum falls just short.
            Assert.InRange(frames[i] - frames[i - 1], 6, 7);
        }
    }

    [Fact]
    public void A_sweep_damages_every_damageable_it_touches_in_one_frame_then_waits_the_delay()
    {
        var breath = Breath(BreathCollisionType.Raycast);
        var near = Crate("Near", 1000, 3f);
        // Spans x from 0.1 to 1.1, so a bare ray along the axis would miss it; the sweep must have
        // some width and must also carry on past the near crate.
        var far = Crate("Far", 1000, 6f, x: 0.6f);
        var farFrames = new List<int>();
        far.onDamaged.AddListener(_ => farFrames.Add(_host.Frame));

        var nearFrames = DamageFrames(near, 60);

        AssertSpacedByTheDelay(nearFrames, nearFrames.Count);
        // 60 frames at one hit every 6 or 7 frames give between 8 and 10 hits.
        Assert.InRange(nearFrames.Count, 8, 10);
        // Equal lists show that one pass reaches both crates in the same frame, rather than
        // spending the delay on the first.
        Assert.Equal(nearFrames, farFrames);
        Assert.Equal(1000 - (5 * nearFrames.Count), near.Life);
        Assert.True(nearFrames[0] >= 6, "the first pass waits the delay after creation");
        Assert.Equal(5, breath.damage);
    }

    [Fact]
    public void Without_the_delay_a_sweep_damages_every_frame()
    {
        var breath = Breath(BreathCollisionType.Raycast);
        breath.useDelay = false;
        var crate = Crate("Crate", 1000, 3f);

        var frames = DamageFrames(crate, 10);

        // Ten consecutive frames out of ten steps, so the very first step already does damage when
        // the delay is off.
        Assert.Equal(Enumerable.Range(frames[0], 10), frames);
    }

    [Fact]
    public void Ground_and_objects_without_life_are_swept_through_and_leave_the_timer_running()
    {
        var breath = Breath(BreathCollisionType.Raycast);
        Wall("Floor", 2f, tag: "Ground");
        Wall("Rock", 4f);
        var crate = Crate("Crate", 1000, 6f);
        // This crate has life, so only its tag protects it. The floor and the rock in front have
        // none and must not block the sweep.
        crate.SceneObject.Tag = "Ground";

        _host.Step(30);

        Assert.Equal(1000, crate.Life);
        // 30 frames are 0.5 s, so a timer above 0.45 s was not reset by any of the three contacts.
        Assert.True(breath.TimeSinceLastCollision > 0.45f);
    }

    [Fact]
    public void The_player_is_never_burnt_but_still_resets_the_timer()
    {
        var breath = Breath(BreathCollisionType.Raycast);
        var player = Crate("Dragon", 100, 3f, tag: "Player");

        _host.Step(30);

        Assert.Equal(100, player.Life);
        // After 0.5 s the timer could be this low only if touching the player had reset it,
        // although no life was lost.
        Assert.True(breath.TimeSinceLastCollision < 0.1f);
    }

    [Fact]
    public void Only_the_killing_hit_reports_the_kill_first_on_the_broadcast()
    {
        var breath = Breath(BreathCollisionType.Raycast);
        // Life equals the breath's damage of 5, so the first hit kills. The remaining frames then
        // show that a dead crate is neither hit nor reported again.
        var crate = Crate("Crate", 5, 3f);
        var journal = new List<string>();
        DamageableEvents.Destroyed += d => journal.Add("broadcast " + d.Name);
        breath.onDestructableDestroyed.AddListener(d => journal.Add("own " + d.Name));
        var hits = 0;
        crate.onDamaged.AddListener(_ => hits++);

        _host.Step(60);

        Assert.Equal("broadcast Crate,own Crate", string.Join(",", journal));
        Assert.Equal(1, hits);
        // The hit point lies on the near face: centre 3 minus half the depth of 1.
        Assert.Equal(new Vector3(0f, 0f, 2.5f), crate.LastDamagePosition);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_sweep_needs_the_finger_down_and_the_fire_playing(bool touching, bool playing)
    {
        var breath = Breath(BreathCollisionType.Raycast);
        var crate = Crate("Crate", 100, 3f);
        _touching.Value = touching;
        if (!playing)
        {
            breath.main!.Stop();
        }

        _host.Step(30);

        Assert.Equal(100, crate.Life);
    }

    [Fact]
    public void The_particle_collision_module_follows_the_mode_from_the_next_frame()
    {
        var breath = Breath(BreathCollisionType.Raycast);
        _host.Step();
        Assert.False(breath.main!.Collision.Enabled);

        _params.breathCollisionType = BreathCollisionType.Particles;
        // Changing the parameter has no effect by itself; the breath copies the mode to the
        // collision module during its update.
        Assert.False(breath.main.Collision.Enabled);
        _host.Step();
        Assert.True(breath.main.Collision.Enabled);

        _params.breathCollisionType = BreathCollisionType.Raycast;
        _host.Step();
        Assert.False(breath.main.Collision.Enabled);
    }

    [Fact]
    public void Particles_damage_what_they_hit_at_the_first_hit_point_at_the_limited_rate()
    {
        var breath = Breath(BreathCollisionType.Particles);
        var crate = Crate("Crate", 1000, 3f);
        var killed = new List<string>();
        breath.onDestructableDestroyed.AddListener(d => killed.Add(d.Name));

        var frames = DamageFrames(crate, 90);

        // A loose lower bound, because particles need time to appear and travel; the spacing check
        // then shows that many particles still share one limited rate.
        Assert.True(frames.Count >= 5, $"only {frames.Count} hits");
        AssertSpacedByTheDelay(frames, frames.Count);
        Assert.Equal(2.5f, crate.LastDamagePosition.Z, 2);
        Assert.Empty(killed);
    }

    [Fact]
    public void Particles_ignore_the_finger_and_report_a_kill_once()
    {
        var breath = Breath(BreathCollisionType.Particles);
        _touching.Value = false;
        // Needs two hits of 5, so both the hit that does not kill and the one that does pass
        // through the reporting code.
        var crate = Crate("Crate", 10, 3f);
        var killed = new List<string>();
        breath.onDestructableDestroyed.AddListener(d => killed.Add(d.Name));

        _host.Step(90);

        Assert.True(crate.IsDead);
        Assert.Equal(["Crate"], killed);
    }

    [Fact]
    public void A_particle_report_without_a_damageable_keeps_the_timer_and_one_without_events_resets_it()
    {
        var breath = Breath(BreathCollisionType.Particles);
        var rock = Wall("Rock", 3f);
        _host.Step(30);
        Assert.True(breath.TimeSinceLastCollision > 0.45f, "hits on a rock must not reset the timer");

        // This object was never hit, so there are no collision events to read for it. Such a
        // report resets the timer, unlike the real hits on the rock.
        breath.OnParticleCollision(new SceneObject("Elsewhere"));

        Assert.Equal(0f, breath.TimeSinceLastCollision);
        Assert.True(rock.IsAlive);
    }

    [Fact]
    public void Raycast_mode_ignores_particle_reports()
    {
        var breath = Breath(BreathCollisionType.Raycast);
        // Stops the sweep as well, so any damage or timer reset could come only from the report
        // made by hand below.
        _touching.Value = false;
        var crate = Crate("Crate", 100, 3f);
        _host.Step(20);

        breath.OnParticleCollision(crate.SceneObject);

        Assert.Equal(100, crate.Life);
        Assert.True(breath.TimeSinceLastCollision > 0.3f);
    }

    [Fact]
    public void A_profile_recolours_each_system_and_the_light()
    {
        var breath = Breath(BreathCollisionType.Particles);
        var fire = breath.SceneObject;
        breath.glow = new SceneObject("Glow", fire.Transform).AddComponent<ParticleSystem>();
        breath.embers = new SceneObject("Embers", fire.Transform).AddComponent<ParticleSystem>();
        breath.pointLight = fire.AddComponent<Light>();
        var profile = DataAsset.Create<FireBreathProfile>("Blue");
        profile.lightColor = new ColorRgba(0f, 0.5f, 1f, 1f);

        breath.ApplyProfile(profile);
        // A null profile must keep the colours just applied and log one warning, which the checks
        // below rely on.
        breath.ApplyProfile(null);

        // Same instead of Equal: the systems are expected to use the profile's own gradient
        // objects, not copies.
        Assert.Same(profile.color, breath.main!.ColorOverLifetime.Gradient);
        Assert.Same(profile.glow, breath.glow.ColorOverLifetime.Gradient);
        Assert.Same(profile.embers, breath.embers.ColorOverLifetime.Gradient);
        Assert.Equal(profile.lightColor, breath.pointLight.Color);
        Assert.Single(_host.Messages(Engine.Logging.LogLevel.Warning), m => m.Contains("no profile"));
    }
}
