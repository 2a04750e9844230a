/*
 * Pins the camera conventions by projecting known points through ViewMatrices and looking at where
 * they land. Unturned, the camera looks along +z with +x to the right and +y up; depth grows with
 * distance, and the engine's clockwise front faces stay clockwise. Each test builds its matrix
 * with ViewProjection and projects with ToNdc, except where the undivided clip coordinates are
 * needed.
 */
using System.Numerics;
using Emberwake.Desktop.Rendering;

namespace Emberwake.Desktop.Tests;

public class ViewMatricesTests
{
    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view must come before the
    /// projection.
    /// </summary>
    private static Matrix4x4 ViewProjection(Vector3 position, Quaternion rotation) =>
        ViewMatrices.View(position, rotation) * ViewMatrices.Perspective(60f, 16f / 9f, 0.1f, 100f);

    [Fact]
    public void World_right_and_up_show_on_the_right_and_top_of_the_picture()
    {
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        var right = ViewMatrices.ToNdc(new Vector3(1, 0, 5), vp);
        var up = ViewMatrices.ToNdc(new Vector3(0, 1, 5), vp);
        var ahead = ViewMatrices.ToNdc(new Vector3(0, 0, 5), vp);

        Assert.True(right.X > 0.1f, $"+x landed at {right}");
        Assert.True(up.Y > 0.1f, $"+y landed at {up}");
        // OpenGL keeps depths from -1 to 1, so a visible point must fall in that range.
        Assert.InRange(ahead.Z, -1f, 1f);
        Assert.True(MathF.Abs(ahead.X) < 1e-5f && MathF.Abs(ahead.Y) < 1e-5f);
    }

    [Fact]
    public void A_turned_camera_keeps_its_own_right_on_the_right()
    {
        // Turned 90 degrees about +y the camera looks along world +x; its right is world -z.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var vp = ViewProjection(new Vector3(0, 2, 0), rotation);
        // The point shares the camera's height of 2, so only the turn decides where it lands.
        var ahead = ViewMatrices.ToNdc(new Vector3(10, 2, 0), vp);
        // Seen from the turned camera this is 10 ahead and 3 to the right.
        var cameraRight = ViewMatrices.ToNdc(new Vector3(10, 2, -3), vp);

        Assert.True(MathF.Abs(ahead.X) < 1e-4f, $"ahead landed at {ahead}");
        Assert.True(cameraRight.X > 0.1f, $"the camera's right landed at {cameraRight}");
    }

    [Fact]
    public void Nearer_points_get_smaller_depth_and_behind_the_near_plane_is_clipped()
    {
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        var near = ViewMatrices.ToNdc(new Vector3(0, 0, 2), vp);
        var far = ViewMatrices.ToNdc(new Vector3(0, 0, 50), vp);
        // Transformed by hand to keep w, which the perspective divide would lose. Clipping needs
        // -w <= z <= w, which no z meets when w is negative.
        var clipBehind = Vector4.Transform(new Vector4(0, 0, -1, 1), vp);

        Assert.True(near.Z < far.Z);
        Assert.True(clipBehind.W < 0f, "a point behind the camera must fail clipping");
    }

    [Fact]
    public void Engine_front_faces_stay_clockwise_on_screen()
    {
        // A triangle facing the camera (normal -z towards it), wound clockwise from the front as the engine's meshes are.
        Vector3 a = new(0, 0, 5), b = new(0, 1, 5), c = new(1, 0, 5);
        // The edges are (0, 1, 0) and (1, 0, 0); their cross product is (0, 0, -1).
        Assert.True(Vector3.Cross(b - a, c - a).Z < 0f, "fixture: the face normal points at the camera");

        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        var pa = ViewMatrices.ToNdc(a, vp);
        var pb = ViewMatrices.ToNdc(b, vp);
        var pc = ViewMatrices.ToNdc(c, vp);
        // With a at the centre, b at (0, u) and c at (r, 0), this comes to 0 - r * u, which is
        // negative as long as neither axis is mirrored.
        var signedArea = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pc.X - pa.X) * (pb.Y - pa.Y));

        // Negative signed area is clockwise in y-up screen space: OpenGL's back face, hence front-face culling.
        Assert.True(signedArea < 0f);
    }
}
