/*
 * Checks the number, layer mask, vector and colour helpers, mostly through tables of inputs and
 * expected results passed straight to one extension method. These cases share no state and need no
 * scene. Only the random draw test creates a host, with a fixed seed, and disposes it when the
 * method ends. Rotations are compared through AssertNear because their results carry rounding; the
 * axis mapping and the colour are compared exactly.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Game.Utils;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Utils;

public sealed class MathAndVectorExtensionsTests
{
    /// <summary>
    /// An input of 12 in 10 to 20 is a fifth of the way, so onto 100 to 0 it gives 80. Inputs
    /// outside the old range stop at the nearer end, ranges may run downwards, and in the row where
    /// the old range has no width the result is the new low end.
    /// </summary>
    [Theory]
    [InlineData(15f, 10f, 20f, 0f, 100f, 50f)]
    [InlineData(25f, 10f, 20f, 0f, 100f, 100f)]
    [InlineData(5f, 10f, 20f, 0f, 100f, 0f)]
    [InlineData(5f, 10f, 10f, 0f, 100f, 0f)]
    [InlineData(15f, 20f, 10f, 0f, 100f, 50f)]
    [InlineData(12f, 10f, 20f, 100f, 0f, 80f)]
    [InlineData(30f, 10f, 20f, 100f, 0f, 0f)]
    [InlineData(0.5f, 0f, 1f, -1f, 1f, 0f)]
    public void Remap_maps_onto_the_new_range_and_never_leaves_it(float input, float oldLow, float oldHigh, float newLow, float newHigh, float expected) =>
        Assert.Equal(expected, input.Remap(oldLow, oldHigh, newLow, newHigh), 4);

    /// <summary>
    /// Expected results follow C# shifts on int, which use only the low five bits of the count: 33,
    /// 65 and -31 all act as 1. int.MinValue has only bit 31 set, so layers 31 and 63 both match
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0b10, 1, true)]
    [InlineData(0b10, 33, true)]
    [InlineData(0b10, 65, true)]
    [InlineData(0b10, 0, false)]
    [InlineData(0b10, 32, false)]
    [InlineData(0b1, 32, true)]
    [InlineData(int.MinValue, 31, true)]
    [InlineData(int.MinValue, 63, true)]
    [InlineData(-1, 17, true)]
    [InlineData(0, 5, false)]
    [InlineData(0b10, -31, true)]
    public void Has_layer_tests_the_bit_of_the_layer_modulo_32(int mask, int layer, bool expected) =>
        Assert.Equal(expected, new LayerMask(mask).HasLayer(layer));

    /// <summary>
    /// A positive angle carries +Z to +X and +X to -Z, and Y is kept. 450 degrees must equal 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 90f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 90f, 0f, 0f, -1f)]
    [InlineData(0f, 2f, 1f, 180f, 0f, 2f, -1f)]
    [InlineData(0f, 0f, 1f, -90f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 450f, 1f, 0f, 0f)]
    [InlineData(3f, 4f, 5f, 0f, 3f, 4f, 5f)]
    public void Rotate_around_y_turns_forward_towards_right(float x, float y, float z, float angle, float ex, float ey, float ez) =>
        AssertNear(new Vector3(ex, ey, ez), new Vector3(x, y, z).RotateAroundY(angle));

    /// <summary>
    /// A positive angle carries +X to +Y and +Y to -X, while Z is kept, as the row with z = 3
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 90f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 3f, 90f, -1f, 0f, 3f)]
    [InlineData(1f, 0f, 0f, 180f, -1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, -90f, 0f, -1f, 0f)]
    public void Rotate_around_z_turns_right_towards_up(float x, float y, float z, float angle, float ex, float ey, float ez) =>
        AssertNear(new Vector3(ex, ey, ez), new Vector3(x, y, z).RotateAroundZ(angle));

    /// <summary>
    /// Y of the result stays 0. Reverting swaps the two inputs, so (2, 3) becomes (3, 0, 2) instead
    /// of (2, 0, 3).
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, false, 2f, 0f, 3f)]
    [InlineData(2f, 3f, true, 3f, 0f, 2f)]
    [InlineData(-1f, 0f, false, -1f, 0f, 0f)]
    public void To_vector3_xz_puts_the_2d_vector_on_the_ground_plane(float x, float y, bool revert, float ex, float ey, float ez) =>
        Assert.Equal(new Vector3(ex, ey, ez), new Vector2(x, y).ToVector3_XZ(revert));

    [Fact]
    public void With_alpha_keeps_the_colour_and_replaces_the_alpha() =>
        Assert.Equal(new ColorRgba(0.1f, 0.2f, 0.3f, 0.25f), ColorExtensions.WithAlpha(new ColorRgba(0.1f, 0.2f, 0.3f, 0.9f), 0.25f));

    [Fact]
    public void Random_to_draws_each_component_between_the_bounds_in_either_order()
    {
        using var host = new TestHost(seed: 7);
        // The bounds cover three cases at once: X rises, Y has equal ends and must return exactly
        // 2, and Z is given high to low.
        var low = new Vector3(-1f, 2f, 10f);
        var high = new Vector3(1f, 2f, 5f);
        // Starts inside out, so the first draw replaces both ends.
        var seenX = (Min: float.MaxValue, Max: float.MinValue);
        for (var i = 0; i < 200; i++)
        {
            var v = low.RandomTo(high);
            Assert.InRange(v.X, -1f, 1f);
            Assert.Equal(2f, v.Y);
            Assert.InRange(v.Z, 5f, 10f);
            seenX = (MathF.Min(seenX.Min, v.X), MathF.Max(seenX.Max, v.X));
        }

        // The draws spread over the range rather than sitting at one end.
        Assert.True(seenX.Min < -0.5f && seenX.Max > 0.5f, $"x drawn in [{seenX.Min}, {seenX.Max}]");
    }

    /// <summary>
    /// Sines and cosines of right angles are not exact in floats, so closeness by distance stands
    /// in for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
