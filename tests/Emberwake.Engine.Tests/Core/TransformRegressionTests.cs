/*
 * Checks three points where transform code can go wrong unseen: Euler conversion near vertical
 * pitch, placement while a reparent switches an object on, and world scale after instantiating
 * under a scaled parent. The reparent test depends on PlacementProbe, which records the transform
 * from inside OnEnable, so the state during SetParent is tested as well as the state after it. The
 * scene tests create a TestHost before any scene object and dispose it at the end.
 */
using System.Numerics;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Core;

/// <summary>Transform faults found by review.</summary>
public class TransformRegressionTests
{
    /// <summary>
    /// Stays silent while its object is inactive, so the values it holds date from the moment of
    /// enabling. MoveTo is null by default, which means observe without moving.
    /// </summary>
    private sealed class PlacementProbe : Behaviour
    {
        public Vector3 SeenAtEnable;
        public int VersionAtEnable;
        public Vector3? MoveTo;

        protected override void OnEnable()
        {
            SeenAtEnable = Transform.Position;
            VersionAtEnable = Transform.Version;
            if (MoveTo is { } target)
            {
                Transform.Position = target;
            }
        }
    }

    /// <summary>The smallest angle between two rotations, exact for small angles (unlike a clamped dot product).</summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // The relative rotation has half the angle in its parts: vector length is the sine, W the
        // cosine. Abs folds q and -q together, as both are the same rotation. An arc cosine of a
        // float just below 1 would already jump to about 0.04°, far above the 0.001° tested here.
        var d = Quaternion.Inverse(a) * b;
        return 2f * MathF.Atan2(new Vector3(d.X, d.Y, d.Z).Length(), MathF.Abs(d.W)) * MathEx.Rad2Deg;
    }

    [Theory]
    [InlineData(89.9f, 30f, 20f)]
    [InlineData(90.25f, 82f, -348f)]
    [InlineData(-89.8f, 200f, 45f)]
    [InlineData(-90f, 10f, 70f)]
    [InlineData(90f, 30f, 0f)]
    public void Euler_angles_near_straight_up_or_down_read_back_as_the_same_rotation(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        // Close to ±90° pitch, yaw and roll turn about nearly the same axis, so other angles may
        // describe the same rotation. The test therefore rebuilds a quaternion from the result and
        // compares rotations, not angles.
        var back = MathEx.ToEuler(q);

        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        Assert.True(AngleBetween(q, MathEx.Euler(back)) < 0.001f, $"{back} is {AngleBetween(q, MathEx.Euler(back))}° away");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_object_enabled_by_a_reparent_sees_and_keeps_its_new_placement(bool worldPositionStays)
    {
        using var t = new TestHost();
        var hidden = new SceneObject("hidden");
        hidden.Transform.Position = new Vector3(0, 10, 0);
        // Must come before the probe is added: under an inactive parent OnEnable waits, and the
        // later SetParent triggers it.
        hidden.SetActive(false);
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(5, 0, 0);
        target.EulerAngles = new Vector3(0, 90, 0);
        target.LocalScale = new Vector3(2, 2, 2);
        var mover = new SceneObject("mover", hidden.Transform);
        mover.Transform.LocalPosition = new Vector3(0, 0, 1);
        var probe = mover.AddComponent<PlacementProbe>();
        var versionBefore = mover.Transform.Version;
        var oldWorld = mover.Transform.Position;
        // Keeping local placement, (0,0,1) is scaled to (0,0,2), yawed to (2,0,0) and moved to
        // (7,0,0). Keeping world placement, it stays at (0,10,1), which is why oldWorld is read
        // before the reparent.
        var expected = worldPositionStays ? oldWorld : target.TransformPoint(mover.Transform.LocalPosition);

        mover.Transform.SetParent(target, worldPositionStays);
        Assert.True(Vector3.Distance(expected, probe.SeenAtEnable) < 1e-4f, $"saw {probe.SeenAtEnable}, expected {expected}");
        Assert.NotEqual(versionBefore, probe.VersionAtEnable);

        // A move made while enabling is the object's own and must not be undone by the reparent.
        var again = new SceneObject("again", hidden.Transform).AddComponent<PlacementProbe>();
        again.MoveTo = new Vector3(1, 2, 3);
        again.Transform.SetParent(target, worldPositionStays);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), again.Transform.Position) < 1e-4f, $"ended at {again.Transform.Position}");
    }

    [Fact]
    public void Instantiate_keeping_world_placement_under_a_scaled_parent_keeps_the_world_scale_too()
    {
        using var t = new TestHost();
        var parent = new SceneObject("parent").Transform;
        parent.LocalScale = new Vector3(2, 4, 0.5f);
        var template = SceneObject.CreateTemplate("tpl");
        template.Transform.LocalScale = new Vector3(3, 3, 3);

        // To keep world scale 3 under (2,4,0.5) the local scale has to become (1.5,0.75,6). The
        // second copy keeps local scale 3 and lets the parent stretch it.
        var world = SceneObject.Instantiate(template, parent, worldPositionStays: true);
        var local = SceneObject.Instantiate(template, parent, worldPositionStays: false);

        Assert.True(Vector3.Distance(new Vector3(3, 3, 3), world.Transform.LossyScale) < 1e-5f, $"world scale {world.Transform.LossyScale}");
        Assert.Equal(new Vector3(3, 3, 3), local.Transform.LocalScale);
    }
}
