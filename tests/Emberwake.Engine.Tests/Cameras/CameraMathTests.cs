/*
 * Checks the camera formulas without a scene: pixel and world conversions, view and projection
 * matrices, blend easing and damping. The conversions are tested against each other, by going out
 * and back or by comparing two routes to the same pixel, and against a few known points that fix
 * the axes. Easing and damping are compared with values worked out by hand.
 */
using System.Numerics;
using Emberwake.Engine.Cameras;

namespace Emberwake.Engine.Tests.Cameras;

public class CameraMathTests
{
    private static readonly Vector3 Eye = new(2f, 3f, -5f);
    private static readonly Quaternion Turn = Quaternion.CreateFromYawPitchRoll(0.6f, 0.2f, 0.1f);

    [Theory]
    [InlineData(400f, 300f)]
    [InlineData(0f, 0f)]
    [InlineData(799f, 10f)]
    [InlineData(123f, 567f)]
    public void Screen_direction_and_world_to_screen_round_trip(float x, float y)
    {
        var dir = CameraMath.ScreenDirection(new Vector2(x, y), Turn, 60f, 800f, 600f);
        // The distance of 17 is arbitrary: each point along the ray must land on the same pixel.
        var point = Eye + dir * 17f;

        var screen = CameraMath.WorldToScreen(point, Eye, Turn, 60f, 800f, 600f);

        Assert.Equal(x, screen.X, 2);
        Assert.Equal(y, screen.Y, 2);
        Assert.True(screen.Z > 0f);
    }

    [Fact]
    public void Screen_origin_is_bottom_left_with_y_up_and_x_right()
    {
        // An unturned camera looks along +z with +x right and +y up.
        var rightUp = CameraMath.WorldToScreen(new Vector3(1f, 1f, 10f), Vector3.Zero, Quaternion.Identity, 60f, 800f, 600f);
        var centre = CameraMath.WorldToScreen(new Vector3(0f, 0f, 10f), Vector3.Zero, Quaternion.Identity, 60f, 800f, 600f);

        Assert.Equal(400f, centre.X, 3);
        Assert.Equal(300f, centre.Y, 3);
        // Z carries the depth in front of the camera in world units, not a normalised value.
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(rightUp.X > 400f && rightUp.Y > 300f);
    }

    [Fact]
    public void View_and_projection_matrices_agree_with_world_to_screen()
    {
        var point = new Vector3(4f, 1f, 9f);
        // System.Numerics treats vectors as rows, so the view matrix comes first in the product.
        var viewProjection = CameraMath.View(Eye, Turn) * CameraMath.Perspective(60f, 800f / 600f, 0.3f, 1000f);

        var clip = Vector4.Transform(new Vector4(point, 1f), viewProjection);
        var screen = CameraMath.WorldToScreen(point, Eye, Turn, 60f, 800f, 600f);

        // Dividing by W gives -1 to 1 across the screen; adding 1 and multiplying by half the
        // width or height gives pixels. W itself is the view depth, which is why it can be
        // compared with screen.Z.
        Assert.Equal(screen.X, (clip.X / clip.W + 1f) * 400f, 2);
        Assert.Equal(screen.Y, (clip.Y / clip.W + 1f) * 300f, 2);
        Assert.Equal(screen.Z, clip.W, 3);
    }

    /// <summary>
    /// Depth runs from -1 at the near plane to 1 at the far plane, not from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void Projection_maps_the_clip_planes_to_the_depth_range(float depth, float ndcZ)
    {
        var clip = Vector4.Transform(new Vector4(0f, 0f, depth, 1f), CameraMath.Perspective(60f, 1.5f, 0.3f, 1000f));

        Assert.Equal(ndcZ, clip.Z / clip.W, 3);
    }

    /// <summary>
    /// The expected values follow a cubic: 4 * 0.25³ = 0.0625 in the first half, mirrored as 1 -
    /// 0.0625 = 0.9375 in the second.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.0625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.9375f)]
    [InlineData(1f, 1f)]
    public void Blend_weight_eases_in_and_out(float progress, float weight)
    {
        Assert.Equal(weight, CameraBlend.EaseInOut(progress), 4);
    }

    [Fact]
    public void Blend_progress_advances_with_time_and_stops_at_one()
    {
        var blend = new CameraBlend(2f);
        blend.Advance(0.5f);
        Assert.Equal(0.25f, blend.Progress, 4);
        Assert.False(blend.IsComplete);

        // 5.5 of 2 seconds have now passed, and progress is held at 1.
        blend.Advance(5f);
        Assert.Equal(1f, blend.Progress);
        Assert.True(blend.IsComplete);
        // A zero duration counts as finished before any Advance.
        Assert.True(new CameraBlend(0f).IsComplete);
    }

    [Fact]
    public void Damping_does_not_depend_on_the_frame_rate()
    {
        var oneStep = CameraDamping.Fraction(0.5f, 0.1f);
        var half = CameraDamping.Fraction(0.5f, 0.05f);
        // Each step leaves a share of the distance, and the shares multiply, so two half steps
        // must leave what one full step does.
        var twoSteps = 1f - (1f - half) * (1f - half);

        Assert.Equal(oneStep, twoSteps, 5);
        // The damping time is how long it takes to cover 99 percent of the distance; zero means
        // arriving at once.
        Assert.Equal(0.99f, CameraDamping.Fraction(0.5f, 0.5f), 4);
        Assert.Equal(1f, CameraDamping.Fraction(0f, 0.016f));
    }
}
