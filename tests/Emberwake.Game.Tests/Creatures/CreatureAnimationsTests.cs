/*
 * Checks how movement reaches a creature's animator: the smoothing formula alone, a full frame in
 * three velocity modes, the meter for transform motion, and the ground probe. Apart from the
 * formula, each test creates a TestHost first, builds scene objects, and steps a frame before it
 * reads the result.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Physics;
using Emberwake.Game.Creatures;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Creatures;

public sealed class CreatureAnimationsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The step is 19/34 of the smaller of the gap and damping times Dt. Damping 2 caps the gap at
    /// 2/60, so a gap of 1 is cut while 0.01 passes whole; damping 120 gives a cap of 2, which
    /// leaves the gap of 1 uncut.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f, 19f / 34f * 2f / 60f)]
    [InlineData(0f, 0.01f, 2f, 19f / 34f * 0.01f)]
    [InlineData(1f, -1f, 2f, 1f - (19f / 34f * 2f / 60f))]
    [InlineData(0.5f, 0.5f, 2f, 0.5f)]
    [InlineData(0f, 1f, 120f, 19f / 34f)]
    public void The_smoothing_step_covers_19_34ths_of_the_gap_capped_by_the_damping(float current, float target, float damping, float expected)
    {
        Assert.Equal(expected, CreatureAnimations.SmoothStep(current, target, damping, Dt), 5);
    }

    /// <summary>
    /// Ratios of 1/10 and 5/10 both exceed the 2/60 cap, so they give the same step. A reference
    /// speed of 0 gives 0, and Transform mode gives 0 although the body and the custom field both
    /// hold a velocity.
    /// </summary>
    [Theory]
    [InlineData(VelocityMode.Custom, 10f, 5f, 1f, 0f, 19f / 34f * 2f / 60f)]
    [InlineData(VelocityMode.Custom, 0f, 5f, 20f, 0f, 0f)]
    [InlineData(VelocityMode.Custom, 10f, 5f, -10f, 0f, -19f / 34f * 2f / 60f)]
    [InlineData(VelocityMode.Rigidbody, 10f, 5f, 5f, 0f, 19f / 34f * 2f / 60f)]
    [InlineData(VelocityMode.Transform, 10f, 5f, 5f, 0f, 0f)]
    public void One_frame_moves_the_forward_parameter_towards_velocity_over_reference_speed(
        VelocityMode mode, float maxForward, float maxSide, float forwardVelocity, float sideVelocity, float expected)
    {
        using var host = new TestHost();
        var creature = CreatureKit.Creature();
        creature.SetSkin(CreatureKit.SkinData("Hatchling", CreatureKit.Material(), maxForward, maxSide));
        var animations = creature.animations!;
        creature.SetAnimationVelocityMode(mode);
        animations.transformVelocity = creature.SceneObject.AddComponent<TransformVelocity>();
        var body = creature.SceneObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        animations.body = body;
        host.Step();
        // Set after the first step, so exactly one frame of smoothing starts from 0.
        animations.customLocalVelocity = new Vector3(sideVelocity, 0f, forwardVelocity);
        body.IsKinematic = false;
        body.Velocity = new Vector3(sideVelocity, 0f, forwardVelocity);

        host.Step();

        Assert.Equal(expected, animations.animator!.GetFloat("ForwardSpeed"), 4);
    }

    /// <summary>
    /// A turn of 90 degrees about Y puts world Z on the mover's negative X; one unit in 1/60 second
    /// is 60 per second.
    /// </summary>
    [Fact]
    public void Transform_velocity_reports_zero_in_its_first_frame_then_the_motion_along_its_own_axes()
    {
        using var host = new TestHost();
        var mover = new SceneObject("Mover");
        mover.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var meter = mover.AddComponent<TransformVelocity>();

        host.Step();
        mover.Transform.Position += new Vector3(0f, 0f, 1f);
        Assert.Equal(Vector3.Zero, meter.velocity);
        host.Step();

        Assert.Equal(60f, meter.velocity.Z, 3);
        Assert.Equal(-60f, meter.localVelocity.X, 3);
        Assert.Equal(0f, meter.localVelocity.Z, 3);
    }

    /// <summary>
    /// A Ground slab also lies 0.02 below the nearest one, yet the Roof row must report no ground.
    /// </summary>
    [Theory]
    [InlineData("Ground", 0.3f, true)]
    [InlineData("Ground", 0.45f, false)]
    [InlineData("Roof", 0.3f, false)]
    public void The_ground_check_takes_the_nearest_hit_and_its_tag(string nearestTag, float depth, bool grounded)
    {
        using var host = new TestHost();
        var foot = new SceneObject("Foot");
        foot.Transform.Position = new Vector3(0f, 5f, 0f);
        var checker = foot.AddComponent<GroundChecker>();
        checker.groundCheckPoint = foot.Transform;
        checker.groundTag = "Ground";
        Slab(nearestTag, 5f - depth);
        Slab("Ground", 5f - depth - 0.02f);
        host.Step();

        Assert.Equal(grounded, checker.IsGrounded());
    }

    private static void Slab(string tag, float top)
    {
        var slab = new SceneObject("Slab") { Tag = tag };
        slab.Transform.Position = new Vector3(0f, top - 0.005f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.01f, 4f);
    }
}
