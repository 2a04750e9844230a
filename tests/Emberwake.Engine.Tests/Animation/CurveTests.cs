/*
 * Checks the position and rotation curves by building small ones from hand-picked keys and
 * comparing sampled values with figures worked out by hand. The interpolation mode decides how the
 * span between two keys is filled, while times outside the keys hold the nearest end value.
 * Rotation curves are judged by the turn they produce, because two quaternions of opposite sign
 * describe the same rotation.
 */
using System.Numerics;
using Emberwake.Engine.Animation;

namespace Emberwake.Engine.Tests.Animation;

public class CurveTests
{
    /// <summary>
    /// The sorted keys are 0, 2 and 4 at times 0, 1 and 2. Time -1 holds 0 and time 9 holds 4.
    /// Constant mode switches exactly on a key: 0.99 still gives 0, while 1 gives 2.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0.5f, 1f)]
    [InlineData(CurveInterpolation.Linear, 1.5f, 3f)]
    [InlineData(CurveInterpolation.Linear, 9f, 4f)]
    [InlineData(CurveInterpolation.Constant, 0.99f, 0f)]
    [InlineData(CurveInterpolation.Constant, 1f, 2f)]
    [InlineData(CurveInterpolation.Smooth, 1f, 2f)]
    [InlineData(CurveInterpolation.Smooth, 2f, 4f)]
    public void Vector_curve_values_between_and_beyond_keys(CurveInterpolation mode, float time, float expectedX)
    {
        // Keys given out of order: the curve sorts them.
        var curve = new Vector3Curve(mode, (2f, new Vector3(4, 0, 0)), (0f, Vector3.Zero), (1f, new Vector3(2, 0, 0)));

        Assert.Equal(expectedX, curve.Evaluate(time).X, 4);
        Assert.Equal(2f, curve.Duration);
    }

    [Fact]
    public void Smooth_curve_passes_through_its_keys_without_wild_overshoot()
    {
        var curve = new Vector3Curve(CurveInterpolation.Smooth,
            (0f, Vector3.Zero), (1f, Vector3.UnitY), (2f, Vector3.UnitY));

        Assert.Equal(1f, curve.Evaluate(1f).Y, 5);
        // A straight line would give exactly 0.5 here.
        Assert.True(curve.Evaluate(0.5f).Y > 0.5f, "eases out of the rising key");
        for (var t = 0f; t <= 2f; t += 0.05f)
            Assert.InRange(curve.Evaluate(t).Y, -0.01f, 1.1f);
    }

    [Fact]
    public void Empty_and_single_key_curves_hold_a_value()
    {
        Assert.Equal(Vector3.Zero, new Vector3Curve(CurveInterpolation.Linear).Evaluate(3f));
        Assert.Equal(Quaternion.Identity, new QuaternionCurve(CurveInterpolation.Linear).Evaluate(3f));
        Assert.Equal(Vector3.One, Vector3Curve.Constant(Vector3.One).Evaluate(-5f));
    }

    /// <summary>
    /// Smooth at 0.25 has weight 3 * 0.25² - 2 * 0.25³ = 0.15625, and 90 * 0.15625 = 14.0625
    /// degrees.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.5f, 45f)]
    [InlineData(CurveInterpolation.Linear, 0.25f, 22.5f)]
    [InlineData(CurveInterpolation.Smooth, 0.25f, 14.0625f)]
    [InlineData(CurveInterpolation.Constant, 0.75f, 0f)]
    public void Rotation_curve_turns_by_the_expected_angle(CurveInterpolation mode, float time, float expectedDegrees)
    {
        var curve = QuaternionCurve.FromEuler(mode, (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)));

        var forward = Vector3.Transform(Vector3.UnitZ, curve.Evaluate(time));
        // Turning +z about y by an angle gives (sin, 0, cos), so Atan2(X, Z) recovers that angle.
        var angle = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        Assert.Equal(expectedDegrees, angle, 2);
    }

    [Fact]
    public void Rotation_curve_takes_the_short_way_between_opposite_signed_keys()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var curve = new QuaternionCurve(CurveInterpolation.Linear, (0f, q), (1f, -q));

        // q and -q are the same rotation: nothing moves in between.
        var mid = curve.Evaluate(0.5f);
        // The absolute value accepts either sign. Blending the raw components of q and -q would
        // cancel to zero halfway.
        Assert.True(MathF.Abs(Quaternion.Dot(mid, q)) > 0.9999f);
    }
}
