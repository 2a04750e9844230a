/*
 * Runs the sandbox scene in a TestHost without a window and checks what its parts do over time.
 * The constructor loads the scene and steps it, and xUnit builds a new instance for each test, so
 * each test starts from a freshly loaded scene. The tests look objects up through static finders,
 * advance the host by frames, by seconds or until a condition holds, and then compare positions
 * and values with the scene's own constants. Frame counts are based on 60 steps a second, so 240
 * frames are four seconds.
 */
using System.Numerics;
using Emberwake.Desktop.Sandbox;
using Emberwake.Engine;
using Emberwake.Engine.Cameras;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.Splines;
using Emberwake.Engine.UI;
using Emberwake.Testing;

namespace Emberwake.Desktop.Tests;

/// <summary>The sandbox scene run headless: its parts move and its HUD answers the pointer.</summary>
public sealed class SandboxSceneTests : IDisposable
{
    private readonly TestHost _host = new();

    public SandboxSceneTests()
    {
        // The size is set before the scene is built, and the chase camera test depends on it when
        // it checks for the middle of a 1280 by 720 picture.
        Screen.SetSize(1280, 720);
        _host.Engine.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        _host.Engine.Scenes.LoadSceneAsync(SandboxScene.Name, additive: false);
        // The load is not awaited. These two frames have to bring the scene to life, because the
        // tests look up its objects straight away.
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Pressing_the_hud_button_bursts_the_tower_before_its_own_timer()
    {
        var tower = SceneObject.FindFirstObjectOfType<BoxTower>();
        var button = SceneObject.FindFirstObjectOfType<Button>();
        Assert.NotNull(tower);
        Assert.NotNull(button);
        var at = button.GetComponent<UIRect>()!.ScreenCenter;

        // The press lands on the next frame and the release two frames later, so the four steps
        // below cover both and one frame more.
        _host.Script.Press(_host.NextFrame, at).Release(_host.NextFrame + 2);
        _host.Step(4);

        Assert.Equal(1, tower.Bursts);
        Assert.Empty(_host.Messages(Emberwake.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void The_scene_moves_the_sky_tint_the_flyer_its_wings_and_the_shape_shift()
    {
        var sky = RenderSettings.Current.SkyMaterial!;
        var follower = SceneObject.FindFirstObjectOfType<SplineFollower>()!;
        var wing = follower.Transform.Find("Dragon")!.Find("Right wing")!;
        var shifter = SceneObject.FindFirstObjectOfType<ShapeShifter>()!;
        var tint = sky.GetColor(MaterialProperties.Tint);
        var length = follower.Spline!.Length;
        var start = follower.Percent;
        var startZ = follower.Transform.Position.Z;
        var maxPush = 0f;
        var (lowest, highest) = (float.MaxValue, float.MinValue);

        for (var i = 0; i < 240; i++)
        {
            _host.Step();
            // The peak is tracked on each frame, since the push may already have fallen back by
            // the time the loop ends.
            maxPush = MathF.Max(maxPush, shifter.GetComponent<MeshRenderer>()!.SharedMaterial!.GetFloat(MaterialProperties.Push));
            // The Y part of the turned X axis is the sine of the wing's angle. The limits checked
            // below, -0.2 and 0.6, are about 12 degrees below level and 37 above.
            var beat = Vector3.Transform(Vector3.UnitX, wing.LocalRotation).Y;
            (lowest, highest) = (MathF.Min(lowest, beat), MathF.Max(highest, beat));
        }

        Assert.NotEqual(tint, sky.GetColor(MaterialProperties.Tint));
        // Four seconds at a steady speed along the spline, at flying height above it.
        Assert.InRange((follower.Percent - start) * length, 4f * SandboxScene.FlyerSpeed - 1f, 4f * SandboxScene.FlyerSpeed + 1f);
        Assert.True(follower.Transform.Position.Z > startZ + 30f, "the flyer did not fly along the track");
        Assert.Equal(SandboxScene.FlyerHeight, follower.Transform.Position.Y - follower.Sample.Position.Y, 2);
        // The wing's tip swings from below the shoulder to well above it.
        Assert.True(lowest < -0.2f && highest > 0.6f, $"wing beat between {lowest} and {highest}");
        Assert.True(maxPush > 0.9f, $"the shape-shift peaked at {maxPush}");
        Assert.Empty(_host.Messages(Emberwake.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void The_flyer_loops_back_to_the_start_of_the_track_at_its_end()
    {
        var follower = SceneObject.FindFirstObjectOfType<SplineFollower>()!;
        var length = follower.Spline!.Length;
        // Percent is a fraction of the track, so three units before the end is 1 minus 3 divided
        // by the length.
        follower.Percent = 1.0 - (3f / length);
        var camera = Camera.Main!;

        // A drop below one half can only come from the jump back, as the flyer starts close to 1.
        _host.RunUntil(() => follower.Percent < 0.5, 60);
        // The chase camera cuts along with the jump rather than sweeping down the whole track.
        _host.Step();
        Assert.True(Vector3.Distance(camera.Transform.Position, follower.Transform.Position) < 12f, $"camera at {camera.Transform.Position}, flyer at {follower.Transform.Position}");

        // At ten units a second this adds about 6 units to the frame or so flown since the jump,
        // which keeps the flyer under the limit of 8.
        _host.StepSeconds(0.6f);
        // Three units reach the end, the rest of the second's ten is flown from the start again.
        Assert.InRange(follower.Percent * length, 0f, 8f);
        Assert.True(follower.Transform.Position.Z < -20f, $"flyer at {follower.Transform.Position}");
    }

    [Fact]
    public void The_chase_camera_follows_the_flyer_and_the_overview_takes_over_with_a_blend()
    {
        var follower = SceneObject.FindFirstObjectOfType<SplineFollower>()!;
        var camera = Camera.Main!;
        var brain = camera.GetComponent<CameraBrain>()!;
        Assert.Equal(Camera.MainCameraTag, camera.SceneObject.Tag);

        _host.StepSeconds(2f);
        Assert.Equal("Chase camera", brain.ActiveVirtualCamera!.Name);
        var flyer = follower.Transform.Position;
        // The heading is flattened so that a slope in the track does not alter the distance
        // measured behind the flyer.
        var heading = Vector3.Normalize(follower.Transform.Forward with { Y = 0f });
        var behind = Vector3.Dot(flyer - camera.Transform.Position, heading);
        // The offset's Z is negative for a camera behind the flyer, while the measured distance is
        // positive, hence the sign change.
        Assert.InRange(behind, -SandboxScene.ChaseOffset.Z - 1.5f, -SandboxScene.ChaseOffset.Z + 1.5f);
        Assert.InRange(camera.Transform.Position.Y - flyer.Y, SandboxScene.ChaseOffset.Y - 1f, SandboxScene.ChaseOffset.Y + 1f);
        // Looking at it: the flyer is in the middle of the picture.
        var onScreen = camera.WorldToScreenPoint(flyer);
        Assert.InRange(onScreen.X, 1280f * 0.4f, 1280f * 0.6f);
        Assert.InRange(onScreen.Y, 720f * 0.4f, 720f * 0.6f);

        var blended = _host.RunUntil(() => brain.IsBlending, 200);
        // The slack of 0.05 s is three frames.
        Assert.True(Time.GameTime >= SandboxScene.ChaseSeconds - 0.05f, $"blend began at {Time.GameTime}");
        // The extra 0.1 s carries the run past the end of the blend, so the camera must then stand
        // exactly at the overview position.
        _host.StepSeconds(brain.DefaultBlendTime + 0.1f);
        Assert.False(brain.IsBlending);
        Assert.Equal("Overview camera", brain.ActiveVirtualCamera!.Name);
        Assert.True(Vector3.Distance(SandboxScene.OverviewPosition, camera.Transform.Position) < 1e-3f, $"camera at {camera.Transform.Position}");
        Assert.InRange(blended, 1, 200);

        // The overview has already been active for the length of the blend, so waiting its full
        // time from here runs past its end.
        _host.StepSeconds(SandboxScene.OverviewSeconds);
        Assert.Equal("Chase camera", brain.ActiveVirtualCamera!.Name);
    }

    [Fact]
    public void The_tower_bursts_tumbles_onto_the_ground_falls_asleep_and_is_rebuilt()
    {
        var tower = SceneObject.FindFirstObjectOfType<BoxTower>()!;
        var bodies = tower.Bodies;
        // The positions are copied while the tower still stands, to measure both the scatter and
        // the rebuilding against.
        var home = new Vector3[bodies.Count];
        for (var i = 0; i < home.Length; i++)
        {
            home[i] = bodies[i].Transform.Position;
            Assert.True(bodies[i].IsKinematic, "a standing crate is not held");
        }

        _host.RunUntil(() => tower.Bursts == 1, 400);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        // RunUntil takes its limit in frames, so the seconds are multiplied by 60.
        _host.RunUntil(() => tower.AllAsleep, (int)(tower.MaxFallTime * 60f));

        var moved = 0;
        var top = 0f;
        for (var i = 0; i < home.Length; i++)
        {
            var p = bodies[i].Transform.Position;
            Assert.True(bodies[i].IsSleeping);
            Assert.True(p.Y > 0.3f, $"crate {i} sank into the ground at {p}");
            top = MathF.Max(top, p.Y);
            // Height is left out, so a crate that only dropped straight down does not count as
            // moved.
            if (Vector3.Distance(p with { Y = 0f }, home[i] with { Y = 0f }) > 0.5f)
            {
                moved++;
            }
        }

        Assert.True(top < 4f, $"a crate still stands {top} high");
        Assert.True(moved > home.Length / 2, $"only {moved} crates left their place");

        // The rebuild counts as done when the last crate is exactly home and the first is held
        // again. The loop below then checks the crates in between too.
        _host.RunUntil(() => bodies[^1].Transform.Position == home[^1] && bodies[0].IsKinematic, 300);
        _host.Step();
        for (var i = 0; i < home.Length; i++)
        {
            Assert.True(Vector3.Distance(home[i], bodies[i].Transform.Position) < 1e-3f, $"crate {i} rebuilt at {bodies[i].Transform.Position}");
        }

        Assert.Empty(_host.Messages(Emberwake.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void The_fire_jet_splashes_on_the_wall_and_never_passes_it()
    {
        var flames = SceneObject.FindFirstObjectOfType<FireJet>()!.Flames!;
        // The jet burns towards +X, so the face it meets is the wall's low X side, half a
        // thickness before the centre.
        var face = SandboxScene.WallCentre.X - (SandboxScene.WallSize.X * 0.5f);
        Assert.True(flames.Collision.Enabled);
        var atWall = 0;
        for (var frame = 0; frame < 180; frame++)
        {
            _host.Step();
            foreach (var particle in flames.LiveParticles)
            {
                Assert.True(particle.Position.X < face, $"a flame passed the wall at {particle.Position}");
                if (particle.Position.X > face - 0.8f)
                {
                    // A particle is counted again on each frame it spends near the wall, so this
                    // is a number of samples and not of particles.
                    atWall++;
                }
            }
        }

        // Without this, a jet too short to reach the wall would pass the check above.
        Assert.True(atWall > 100, $"only {atWall} flame samples reached the wall");
    }

    [Fact]
    public void The_evolve_gauge_tweens_to_each_new_ember_count()
    {
        var hud = SceneObject.FindFirstObjectOfType<HudDriver>()!;
        var gauge = hud.Gauge!;
        _host.RunUntil(() => hud.Embers > 0, 120);
        var target = hud.GaugeTarget;
        // One gain fills its share of the bar: with 5 embers a gain and 50 to evolve, for example,
        // the target would be 0.1.
        Assert.Equal(hud.EmbersPerGain / (float)hud.EmbersPerEvolve, target, 4);

        // Eased out: past the halfway mark at half time, short of the end, then exactly there.
        _host.StepSeconds(hud.GaugeTweenSeconds * 0.5f);
        // A linear tween would stand at 0.5 of the target here, so the lower limit of 0.6 accepts
        // only one that starts fast.
        Assert.InRange(gauge.FillAmount, target * 0.6f, target * 0.999f);
        _host.StepSeconds(hud.GaugeTweenSeconds * 0.5f + 0.05f);
        Assert.Equal(target, gauge.FillAmount);

        _host.RunUntil(() => hud.Embers >= hud.EmbersPerEvolve, 900);
        _host.StepSeconds(hud.GaugeTweenSeconds + 0.05f);
        Assert.Equal(1f, gauge.FillAmount);
        _host.RunUntil(() => hud.Embers > hud.EmbersPerEvolve, 120);
        _host.Step();
        // A gauge sliding down from the full bar would still be above the new, smaller target.
        // Being below it shows that the fill restarted from lower down.
        Assert.True(gauge.FillAmount < hud.GaugeTarget, "the gauge did not start again after a full bar");
    }
}
