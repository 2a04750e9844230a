/*
 * Checks the spline mathematics on bare SplineCurve objects, with no scene or host. Curve sets the
 * points and then builds, which has to happen in that order before sampling. Straight lines give
 * exact expected values, and QuarterCircle gives a curve whose length, tangents and nearest points
 * follow from trigonometry. Positions are addressed by percent, a fraction of arc length: Evaluate
 * turns it into a pose, Project finds it from a position and Travel shifts it by a distance.
 */
using System.Numerics;
using Emberwake.Engine.Splines;

namespace Emberwake.Engine.Tests.Splines;

public class SplineCurveTests
{
    private const float Radius = 10f;

    private static SplineCurve Curve(params Vector3[] positions)
    {
        var points = new SplinePoint[positions.Length];
        for (var i = 0; i < positions.Length; i++) points[i] = new SplinePoint(positions[i]);
        var curve = new SplineCurve();
        curve.SetPoints(points);
        curve.Build();
        return curve;
    }

    /// <summary>A quarter circle of radius 10 in the xz plane, from (0,0,0) heading +z, turning right.</summary>
    private static SplineCurve QuarterCircle()
    {
        // Seven points leave six gaps of 15 degrees each. The circle's centre is (10, 0, 0), so
        // the arc ends at (10, 0, 10).
        var positions = new Vector3[7];
        for (var i = 0; i < positions.Length; i++)
        {
            var angle = i * MathF.PI / 2f / (positions.Length - 1);
            positions[i] = new Vector3(Radius - Radius * MathF.Cos(angle), 0f, Radius * MathF.Sin(angle));
        }
        return Curve(positions);
    }

    /// <summary>
    /// Limits the straight-line distance between the points, not the error of each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Percent_is_a_fraction_of_length_even_with_uneven_point_spacing()
    {
        // The gaps of 2 and 18 units tell length from point index: halfway must be z = 10, whereas
        // counting by segments would give the middle point at z = 2.
        var curve = Curve(new(0, 0, 0), new(0, 0, 2), new(0, 0, 20));

        Assert.Equal(20f, curve.Length, 1e-3f);
        foreach (var percent in new[] { 0.0, 0.1, 0.5, 0.9, 1.0 })
        {
            var sample = curve.Evaluate(percent);
            Near(new Vector3(0, 0, (float)(20 * percent)), sample.Position, 1e-3f);
            Near(Vector3.UnitZ, sample.Forward, 1e-4f);
            Near(Vector3.UnitY, sample.Up, 1e-4f);
            Near(Vector3.UnitX, sample.Right, 1e-4f);
            Assert.Equal(percent, sample.Percent);
        }
    }

    [Fact]
    public void Curved_path_has_arc_length_and_even_speed_and_passes_through_its_points()
    {
        var curve = QuarterCircle();

        Assert.Equal(MathF.PI * Radius / 2f, curve.Length, 0.05f);
        var previous = curve.EvaluatePosition(0);
        // Each tenth of the arc is about 1.571 long and its chord about 1.569, so comparing
        // straight distances with the arc step stays well within 0.02.
        var step = curve.Length / 10f;
        for (var k = 1; k <= 10; k++)
        {
            var position = curve.EvaluatePosition(k / 10.0);
            Assert.Equal(step, Vector3.Distance(previous, position), 0.02f);
            previous = position;
        }
        // By symmetry the middle of the length is the point at 45 degrees.
        var middle = Radius * (1f - MathF.Cos(MathF.PI / 4f));
        Near(new Vector3(middle, 0, Radius * MathF.Sin(MathF.PI / 4f)), curve.EvaluatePosition(0.5), 0.02f);
        for (var i = 0; i < curve.PointCount; i++)
        {
            var point = curve.GetPoint(i).Position;
            // Project and Evaluate have to undo each other here: projecting a control point and
            // sampling that percent must lead back to the point.
            Near(point, curve.EvaluatePosition(curve.Project(point)), 0.01f);
        }
        var half = curve.Evaluate(0.5);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), half.Forward, 0.01f);
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), half.Right, 0.01f);
        // The free end leaves along its last chord, close to the circle's tangent.
        Near(Vector3.UnitX, curve.Evaluate(1.0).Forward, 0.15f);
    }

    /// <summary>
    /// Only z decides the result, as x and y are sideways from the line: z = 7 of 20 gives 0.35.
    /// Points beyond either end clamp to 1 or 0, and a narrower range clamps the same way, so z = 2
    /// (0.1) becomes 0.25. The last case passes the limits in reverse, 0.8 to 0.2, and must still
    /// find 0.6.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 7f, 0.0, 1.0, 0.35)]
    [InlineData(-4f, 0f, 25f, 0.0, 1.0, 1.0)]
    [InlineData(2f, -3f, -6f, 0.0, 1.0, 0.0)]
    [InlineData(0f, 0f, 15f, 0.0, 0.5, 0.5)]
    [InlineData(0f, 0f, 2f, 0.25, 1.0, 0.25)]
    [InlineData(0f, 0f, 12f, 0.8, 0.2, 0.6)]
    public void Projection_of_points_on_a_straight_path(float x, float y, float z, double from, double to, double expected)
    {
        var curve = Curve(new(0, 0, 0), new(0, 0, 10), new(0, 0, 20));

        Assert.Equal(expected, curve.Project(new Vector3(x, y, z), from, to), 1e-3);
    }

    [Fact]
    public void Projection_of_off_track_points_on_a_curve_finds_the_nearest_point()
    {
        var curve = QuarterCircle();
        // On a circle, a fraction of the angle is the same fraction of the length, so the expected
        // percent is the fraction itself.
        var centre = new Vector3(Radius, 0, 0);
        foreach (var fraction in new[] { 0.2f, 0.5f, 0.8f })
        {
            var angle = fraction * MathF.PI / 2f;
            var radial = new Vector3(-MathF.Cos(angle), 0, MathF.Sin(angle));
            // Outside, inside and above the arc all project to the same arc point.
            foreach (var point in new[] { centre + radial * 14f, centre + radial * 6f, centre + radial * Radius + Vector3.UnitY * 5 })
                Assert.Equal(fraction, curve.Project(point), 0.01);
        }
    }

    [Fact]
    public void Travel_moves_by_distance_and_clamps_at_the_ends()
    {
        var curve = Curve(new(0, 0, 0), new(0, 0, 20));

        // On 20 units, 5 units are 0.25 of the path. Backward subtracts it, 0.9 + 0.25 clamps to
        // 1, and a negative distance reverses the motion: 0.25 - 2 / 20 = 0.15.
        Assert.Equal(0.5, curve.Travel(0.25, 5f), 1e-6);
        Assert.Equal(0.0, curve.Travel(0.25, 5f, SplineDirection.Backward), 1e-6);
        Assert.Equal(1.0, curve.Travel(0.9, 5f), 1e-6);
        Assert.Equal(0.15, curve.Travel(0.25, -2f), 1e-6);
    }

    [Fact]
    public void Up_vectors_of_points_bank_the_frame_and_the_rotation_matches_it()
    {
        var tilted = Vector3.Normalize(new Vector3(1, 1, 0));
        var curve = new SplineCurve();
        // Only the middle point is banked, and its up vector is already at right angles to the
        // path. The points without one use world up.
        curve.SetPoints([new(new(0, 0, 0)), new(new(0, 0, 10), tilted), new(new(0, 0, 20))]);
        curve.Build();

        var atTilt = curve.Evaluate(0.5);
        Near(tilted, atTilt.Up, 1e-3f);
        Near(Vector3.Normalize(new Vector3(1, -1, 0)), atTilt.Right, 1e-3f);
        var halfway = curve.Evaluate(0.25);
        // Between points the up vector is blended, yet must stay perpendicular to forward; its x
        // lies between 0 and about 0.707.
        Assert.Equal(0f, Vector3.Dot(halfway.Up, halfway.Forward), 1e-4f);
        Assert.True(halfway.Up.X > 0f && halfway.Up.X < tilted.X);

        var rotation = atTilt.Rotation;
        // Fixes the axis convention: the rotation carries +z to forward, +y to up and +x to right.
        // OffsetPosition then reads its x along right and its y along up.
        Near(atTilt.Forward, Vector3.Transform(Vector3.UnitZ, rotation), 1e-4f);
        Near(atTilt.Up, Vector3.Transform(Vector3.UnitY, rotation), 1e-4f);
        Near(atTilt.Right, Vector3.Transform(Vector3.UnitX, rotation), 1e-4f);
        Near(atTilt.Position + atTilt.Right * 2 + atTilt.Up * 3, atTilt.OffsetPosition(new Vector2(2, 3)), 1e-5f);
    }

    [Fact]
    public void Degenerate_point_lists_give_finite_samples()
    {
        // Doubled end points form segments of zero length, where normalising a direction or
        // dividing by the length could produce NaN.
        var repeated = Curve(new(0, 0, 0), new(0, 0, 0), new(0, 0, 10), new(0, 0, 10));
        Assert.Equal(10f, repeated.Length, 1e-3f);
        // 0.125 is exact in binary, so the loop reaches 1.0 itself and tests nine samples.
        for (var p = 0.0; p <= 1.0; p += 0.125)
        {
            var sample = repeated.Evaluate(p);
            Assert.False(float.IsNaN(sample.Position.Z) || float.IsNaN(sample.Forward.Z) || float.IsNaN(sample.Up.Y));
        }

        // A single point has no length, so any percent yields that point and projection yields 0.
        // An empty curve falls back to the origin facing +z.
        var single = Curve(new Vector3(1, 2, 3));
        Assert.Equal(0f, single.Length);
        Assert.Equal(new Vector3(1, 2, 3), single.Evaluate(0.7).Position);
        Assert.Equal(0.0, single.Project(Vector3.Zero));

        var empty = Curve();
        Assert.Equal(Vector3.Zero, empty.Evaluate(0.5).Position);
        Assert.Equal(Vector3.UnitZ, empty.Evaluate(0.5).Forward);
    }

    [Fact]
    public void Projection_on_a_winding_track_matches_a_brute_force_search()
    {
        var positions = new Vector3[40];
        for (var i = 0; i < positions.Length; i++)
            positions[i] = new Vector3(MathF.Sin(i * 0.9f) * 15f, MathF.Cos(i * 0.4f) * 3f, i * 6f + MathF.Sin(i * 1.7f) * 4f);
        var curve = Curve(positions);
        // 20001 samples cover both ends in steps of 1/20000.
        var dense = new Vector3[20001];
        for (var k = 0; k < dense.Length; k++) dense[k] = curve.EvaluatePosition(k / 20000.0);

        for (var n = 0; n < 60; n++)
        {
            // The test points swing up to 25 units sideways while the track's control points stay
            // within 15, so they fall on and well off the track along its length.
            var point = new Vector3(MathF.Sin(n * 2.3f) * 25f, MathF.Cos(n * 1.1f) * 8f, n * 4f);
            var best = float.MaxValue;
            foreach (var candidate in dense) best = MathF.Min(best, Vector3.Distance(point, candidate));

            var projected = Vector3.Distance(point, curve.EvaluatePosition(curve.Project(point)));

            // Distances are compared instead of percents, since two distant parts of the track can
            // be almost equally near. The bound is one-sided because a projection may beat the
            // sampled search.
            Assert.True(projected <= best + 0.05f, $"point {point}: projected {projected}, nearest {best}");
        }
    }
}
