/*
 * Runs the camera components together in a stepped scene: virtual cameras compete by priority, and
 * the brain copies the winner's pose and field of view to the real camera, blending when the
 * winner changes. Tests change a priority, an enabled state or an offset, then step, because the
 * brain reacts during a step and not at the moment of the change. The host advances 60 steps per
 * second, so step counts translate directly into blend progress. The last tests cover pixel
 * conversion and the choice of main camera.
 */
using System.Numerics;
using Emberwake.Engine.Cameras;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Cameras;

public class CameraTests
{
    private static (Camera Camera, CameraBrain Brain) MainCamera(float blendTime = 1f)
    {
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = main.AddComponent<Camera>();
        var brain = main.AddComponent<CameraBrain>();
        brain.DefaultBlendTime = blendTime;
        return (camera, brain);
    }

    private static VirtualCamera Virtual(string name, int priority, Vector3 at, float fov = 60f)
    {
        var vcam = new SceneObject(name).AddComponent<VirtualCamera>();
        vcam.Priority = priority;
        vcam.Transform.Position = at;
        vcam.FieldOfView = fov;
        return vcam;
    }

    [Fact]
    public void The_highest_priority_camera_is_live_and_a_switch_blends_over_the_blend_time()
    {
        using var host = new TestHost();
        var (camera, brain) = MainCamera(blendTime: 1f);
        var game = Virtual("Game", 10, Vector3.Zero, fov: 60f);
        var win = Virtual("Win", 5, new Vector3(10f, 0f, 0f), fov: 40f);
        host.Step();
        Assert.Same(game, brain.ActiveVirtualCamera);
        // The first live camera is taken at once, with nothing to blend from.
        Assert.False(brain.IsBlending);
        Assert.Equal(Vector3.Zero, camera.Transform.Position);

        win.Priority = 20;
        host.Step();
        Assert.Same(win, brain.ActiveVirtualCamera);
        Assert.True(win.IsLive);
        Assert.False(game.IsLive);
        Assert.True(brain.IsBlending);
        // The step that notices the switch starts the blend at zero, so the picture has not moved
        // yet and the following steps count from here.
        Assert.Equal(0f, brain.BlendProgress);

        host.Step(30);
        Assert.Equal(0.5f, brain.BlendProgress, 3);
        Assert.Equal(5f, camera.Transform.Position.X, 2); // eased in-out passes the middle at half time
        // Halfway between the fields of view 60 and 40.
        Assert.Equal(50f, camera.FieldOfView, 2);

        host.Step(15);
        Assert.Equal(0.75f, brain.BlendProgress, 3);
        // 45 of 60 steps give progress 0.75, which eases to 0.9375, and 10 * 0.9375 = 9.375.
        Assert.Equal(9.375f, camera.Transform.Position.X, 0.01f);

        host.Step(15);
        Assert.False(brain.IsBlending);
        Assert.Equal(1f, brain.BlendProgress);
        Assert.Equal(10f, camera.Transform.Position.X, 4);
        Assert.Equal(40f, camera.FieldOfView, 4);
    }

    [Fact]
    public void Equal_priorities_go_to_the_camera_enabled_last_and_disabling_it_cuts_back_without_blend_time()
    {
        using var host = new TestHost();
        var (_, brain) = MainCamera(blendTime: 0f);
        var first = Virtual("First", 10, Vector3.Zero);
        var second = Virtual("Second", 10, Vector3.One);
        host.Step();
        // Both have priority 10, and second was created, and so enabled, later.
        Assert.Same(second, brain.ActiveVirtualCamera);

        // Switching off and on again makes first the most recently enabled, which wins the tie.
        first.Enabled = false;
        first.Enabled = true;
        host.Step();
        Assert.Same(first, brain.ActiveVirtualCamera);

        // Deactivating the scene object takes its camera out of the contest just as disabling the
        // component would.
        first.SceneObject.SetActive(false);
        host.Step();
        Assert.Same(second, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
        Assert.Equal(Vector3.One, brain.Transform.Position);
    }

    [Fact]
    public void Switching_during_a_blend_starts_from_what_is_on_screen()
    {
        using var host = new TestHost();
        var (camera, brain) = MainCamera(blendTime: 1f);
        var a = Virtual("A", 10, Vector3.Zero);
        var b = Virtual("B", 5, new Vector3(10f, 0f, 0f));
        host.Step();
        b.Priority = 20;
        // One step starts the blend and 30 more bring it to the middle, so the camera stands near
        // x = 5 when the next switch comes.
        host.Step(31);
        var shown = camera.Transform.Position;

        a.Priority = 30;
        host.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        // The new blend must begin at the shown position. Starting from b's own pose would jump to
        // x = 10.
        Assert.Equal(shown.X, camera.Transform.Position.X, 3);
        host.Step(60);
        Assert.Equal(0f, camera.Transform.Position.X, 3);
    }

    /// <summary>
    /// The offset is 4 up and 8 back. Facing -x, the dragon's back is toward +x, which gives (8, 4,
    /// 0); in world space the offset stays (0, 4, -8).
    /// </summary>
    [Theory]
    [InlineData(FollowOffsetSpace.Target, 8f, 4f, 0f)]
    [InlineData(FollowOffsetSpace.World, 0f, 4f, -8f)]
    public void Follow_offset_is_kept_in_the_chosen_space_and_may_change_at_any_time(
        FollowOffsetSpace space, float x, float y, float z)
    {
        using var host = new TestHost();
        MainCamera();
        var dragon = new SceneObject("Dragon").Transform;
        dragon.Rotation = MathEx.AngleAxis(-90f, Vector3.UnitY); // facing -x
        var vcam = Virtual("Game", 10, Vector3.Zero);
        vcam.Follow = dragon;
        vcam.LookAt = dragon;
        vcam.OffsetSpace = space;
        vcam.FollowOffset = new Vector3(0f, 4f, -8f);

        // The first step goes straight to the offset without damping, so the exact position can be
        // checked after a single frame.
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(x, y, z), vcam.Transform.Position) < 1e-4f, $"at {vcam.Transform.Position}");
        // The dragon stands at the origin, so the direction to it is the negated camera position.
        var toDragon = Vector3.Normalize(-vcam.Transform.Position);
        Assert.True(Vector3.Dot(vcam.Transform.Forward, toDragon) > 0.9999f);

        // A new offset is approached with damping, then reached.
        vcam.FollowOffset = new Vector3(0f, 6f, -12f);
        host.Step();
        // Strictly between the old and new heights: it has started moving but has not jumped.
        Assert.True(vcam.Transform.Position.Y is > 4f and < 6f);
        host.StepSeconds(2f);
        Assert.Equal(6f, vcam.Transform.Position.Y, 3);
    }

    [Fact]
    public void Screen_point_to_ray_and_world_to_screen_point_round_trip()
    {
        using var host = new TestHost();
        var (camera, _) = MainCamera();
        // Set by hand and checked without a step, so no brain update comes between.
        camera.Transform.SetPositionAndRotation(new Vector3(1f, 5f, -3f), MathEx.Euler(new Vector3(20f, 30f, 0f)));

        // The centre, two opposite corners and an off-centre pixel of a 1280 by 720 screen.
        foreach (var pixel in new[] { new Vector2(640f, 360f), new Vector2(0f, 0f), new Vector2(1279f, 719f), new Vector2(100f, 600f) })
        {
            var ray = camera.ScreenPointToRay(pixel);
            var back = camera.WorldToScreenPoint(ray.GetPoint(25f));
            Assert.Equal(pixel.X, back.X, 2);
            Assert.Equal(pixel.Y, back.Y, 2);
            Assert.True(back.Z > camera.NearClipPlane);
        }

        // Z is depth along the view direction. At the centre pixel that equals the distance from
        // the camera.
        var centre = camera.ScreenToWorldPoint(new Vector3(640f, 360f, 10f));
        Assert.True(Vector3.Distance(camera.Transform.Position + camera.Transform.Forward * 10f, centre) < 1e-3f);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera()
    {
        using var host = new TestHost();
        // Created first and left untagged, so the tag must decide and not the order of creation.
        new SceneObject("Minimap").AddComponent<Camera>();
        var (camera, _) = MainCamera();

        Assert.Same(camera, Camera.Main);
        // A disabled camera is passed over even with the tag, and an untagged one takes its place.
        camera.Enabled = false;
        Assert.Equal("Minimap", Camera.Main!.SceneObject.Name);
    }
}
