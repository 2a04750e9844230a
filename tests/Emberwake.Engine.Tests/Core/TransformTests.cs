/*
 * Pins down the conventions of the transform hierarchy: which way positive angles turn, the order
 * in which Euler angles apply, how parent scale, rotation and position combine, and what
 * reparenting preserves. Most tests work on template objects without an engine host; the cycle
 * test starts one because it reads the log. Vectors are compared through Near, rotations by the
 * angle between them.
 */
using System.Numerics;

namespace Emberwake.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the error of all three axes together has to stay below 1e-4.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_yaw_turns_forward_towards_right()
    {
        // A yaw of 90 carries +z to +x and +x to -z, while the turning axis +y stays put.
        var t = SceneObject.CreateTemplate("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-10f, 200f, 5f)]
    [InlineData(0f, 0f, 359f)]
    public void Euler_angles_round_trip_in_zero_to_360(float x, float y, float z)
    {
        var t = SceneObject.CreateTemplate("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        // A second transform is built from the angles read back, because equal rotations can have
        // different angles: -10 may return as 350.
        var again = SceneObject.CreateTemplate("u").Transform;
        again.LocalEulerAngles = back;
        Assert.True(MathEx.QuaternionAngle(t.LocalRotation, again.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // The opposite order would give another answer: yaw first takes +z to +x, and a pitch
        // about x then leaves it there.
        var q = MathEx.Euler(90, 90, 0);
        // x first tips forward down to -y; y then leaves it there.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        // With yaw first, +x would go to -z and the roll about z would not lift it, so this
        // separates the two orders as well.
        var r = MathEx.Euler(0, 90, 90);
        // z first turns right to up; y then leaves up alone, and turns up... right (x) becomes up.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, r));
    }

    [Fact]
    public void Children_follow_parents_and_reparenting_keeps_world_placement_when_asked()
    {
        var parent = SceneObject.CreateTemplate("p").Transform;
        var child = new SceneObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(1, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        // Scale, then rotation, then position: (0,0,2) doubles to (0,0,4), turns to (4,0,0) and
        // shifts to (5,0,0).
        Near(new Vector3(5, 0, 0), child.Position);
        Near(new Vector3(0, 0, 2), child.InverseTransformPoint(child.TransformPoint(new Vector3(0, 0, 2))) - Vector3.Zero);
        // Directions take the rotation but not the scale of 2, so the result still has length 1.
        Near(Vector3.UnitX, child.TransformDirection(Vector3.UnitZ));

        var other = SceneObject.CreateTemplate("o").Transform;
        other.Position = new Vector3(-3, 0, 0);
        var before = child.Position;
        child.SetParent(other, worldPositionStays: true);
        Near(before, child.Position);
        // World x is 5 and the new parent sits at -3 without turn or scale, so the local x must be
        // 5 + 3 = 8.
        Near(new Vector3(8, 0, 0), child.LocalPosition);
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(8, 0, 0), child.LocalPosition);

        // Only the parent moves below, yet the child's version has to change, because its world
        // position depends on the parent.
        var version = child.Version;
        parent.Position += Vector3.UnitY;
        Assert.NotEqual(version, child.Version);
    }

    /// <summary>
    /// A refused SetParent throws nothing: the parent link stays null and a log entry tells of it,
    /// so the host must exist before the call.
    /// </summary>
    [Fact]
    public void A_transform_cannot_be_parented_under_its_own_child()
    {
        using var host = new EngineHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        parent.Transform.SetParent(child.Transform);
        Assert.Null(parent.Transform.Parent);
        Assert.Contains(host.Logger.Memory.Entries, e => e.Message.StartsWith("Cannot parent", StringComparison.Ordinal));
    }
}
