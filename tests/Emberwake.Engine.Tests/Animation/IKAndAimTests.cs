/*
 * Exercises limb IK and aim constraints on small hand-built skeletons stepped by a test host. Each
 * test creates the host first, then the scene objects, sets a target and steps frames so the
 * components can pose the bones. Assertions read the resulting world positions and directions, or
 * the local rotations when a pose must come back unchanged. Several steps in a row show that a
 * result is computed afresh from the rest pose and does not build up.
 */
using System.Numerics;
using Emberwake.Engine.Animation;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Animation;

public class IKAndAimTests
{
    /// <summary>Points a hand at a target during the IK pass, as the game's limb-aiming helper does.</summary>
    private sealed class Reach : Component
    {
        public Vector3 Target;
        public float Weight = 1f;
        public int Passes;

        /// <summary>
        /// The goal and its weight are set again on each pass, so a test can change Target or
        /// Weight between steps and see the effect on the next one. Passes counts the calls, which
        /// lets a test prove that one step runs one pass.
        /// </summary>
        public override void OnAnimatorIK(int layer)
        {
            Passes++;
            var animator = GetComponent<Animator>()!;
            animator.SetIKPosition(AvatarIKGoal.RightHand, Target);
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, Weight);
        }
    }

    private sealed class Arm
    {
        public Arm()
        {
            Root = new SceneObject("Enemy");
            Shoulder = new SceneObject("Shoulder", Root.Transform).Transform;
            Shoulder.LocalPosition = new Vector3(0f, 1.5f, 0f);
            Elbow = new SceneObject("Elbow", Shoulder).Transform;
            Elbow.LocalPosition = new Vector3(0.3f, 0f, -0.1f);
            Hand = new SceneObject("Hand", Elbow).Transform;
            Hand.LocalPosition = new Vector3(0.3f, 0f, 0.1f);
            Animator = Root.AddComponent<Animator>();
            // Only the hand is named; the elbow and shoulder are its parent and grandparent in the
            // hierarchy.
            Animator.RightHandBone = "Hand";
            Reach = Root.AddComponent<Reach>();
        }

        public SceneObject Root { get; }

        public Transform Shoulder { get; }

        public Transform Elbow { get; }

        public Transform Hand { get; }

        public Animator Animator { get; }

        public Reach Reach { get; }

        /// <summary>
        /// Both bones have the offset lengths 0.3 and 0.1 at right angles, so the reach is 2 *
        /// sqrt(0.1), about 0.632.
        /// </summary>
        public float Length => 2f * MathF.Sqrt(0.3f * 0.3f + 0.1f * 0.1f);
    }

    [Fact]
    public void The_IK_pass_puts_a_hand_on_a_target_within_reach()
    {
        using var host = new TestHost();
        var arm = new Arm();
        // The offset from the shoulder is (0.2, 0.4, 0.3), about 0.539 long, which is inside the
        // reach of 0.632.
        arm.Reach.Target = new Vector3(0.2f, 1.9f, 0.3f);

        host.Step();

        Assert.Equal(1, arm.Reach.Passes);
        Assert.True(Vector3.Distance(arm.Hand.Position, arm.Reach.Target) < 1e-3f, $"hand at {arm.Hand.Position}");
    }

    [Fact]
    public void A_target_out_of_reach_stretches_the_arm_toward_it()
    {
        using var host = new TestHost();
        var arm = new Arm();
        // About 7.07 from the shoulder, far beyond reach, so the hand should stop on the line to
        // the target at the arm's full length.
        arm.Reach.Target = new Vector3(5f, 1.5f, 5f);

        host.Step(3);

        var shoulder = arm.Shoulder.Position;
        var expected = shoulder + Vector3.Normalize(arm.Reach.Target - shoulder) * arm.Length;
        Assert.True(Vector3.Distance(arm.Hand.Position, expected) < 2e-3f, $"hand at {arm.Hand.Position}");
    }

    [Fact]
    public void Dropping_the_weight_gives_the_limb_back_its_pose()
    {
        using var host = new TestHost();
        var arm = new Arm();
        // Must be read before the first step, while the hand still stands at its built pose of
        // (0.6, 1.5, 0).
        var rest = arm.Hand.Position;
        arm.Reach.Target = new Vector3(0.2f, 1.9f, 0.3f);
        arm.Reach.Weight = 0.5f;
        host.Step();
        var halfway = arm.Hand.Position;

        // Half weight aims at the midpoint every frame; it does not creep onward from its own result.
        host.Step(5);
        Assert.True(Vector3.Distance(halfway, arm.Hand.Position) < 1e-4f);
        // The midpoint of the rest position and the target is (0.4, 1.7, 0.15).
        Assert.True(Vector3.Distance(Vector3.Lerp(rest, arm.Reach.Target, 0.5f), halfway) < 1e-3f);

        // Weight zero must restore the built pose even though earlier frames moved the bones.
        arm.Reach.Weight = 0f;
        host.Step();
        Assert.True(Vector3.Distance(rest, arm.Hand.Position) < 1e-4f);
    }

    private static (SceneObject Root, Transform Chest, Transform Head, AimConstraint Aim) Dragon()
    {
        var root = new SceneObject("Dragon");
        var chest = new SceneObject("Chest", root.Transform).Transform;
        var head = new SceneObject("Head", chest).Transform;
        head.LocalPosition = new Vector3(0f, 1f, 1f);
        var aim = root.AddComponent<AimConstraint>();
        // Bones and weights pair up by index. The chest is the head's parent, so turning it also
        // moves and turns the head.
        aim.Bones = new[] { chest, head };
        aim.Weights = new[] { 0.3f, 1f };
        return (root, chest, head, aim);
    }

    [Fact]
    public void Aim_turns_head_and_chest_toward_the_target()
    {
        using var host = new TestHost();
        var (_, chest, head, aim) = Dragon();
        aim.Target = new SceneObject("Target").Transform;
        aim.Target.Position = new Vector3(10f, 1f, 1f);

        host.Step(2);

        // Measured from the head's position after the step, since the chest's turn has carried the
        // head away from where it started.
        var toTarget = Vector3.Normalize(aim.Target.Position - head.Position);
        Assert.True(Vector3.Dot(head.Forward, toTarget) > 0.9999f, $"head looks along {head.Forward}");
        // Seen from the chest, the target lies about 84 degrees off +z, and a weight of 0.3 makes
        // that about 25 degrees.
        var chestTurn = MathEx.Angle(Vector3.UnitZ, chest.Forward);
        Assert.InRange(chestTurn, 20f, 35f);
    }

    [Fact]
    public void Without_a_target_aim_leaves_the_pose_alone()
    {
        using var host = new TestHost();
        var (_, chest, head, aim) = Dragon();
        var authored = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        head.LocalRotation = authored;
        host.Step(2);
        // Exact equality: without a target the rotation is not even rounded by a recomputation.
        Assert.Equal(authored, head.LocalRotation);

        aim.Target = new SceneObject("Target").Transform;
        aim.Target.Position = new Vector3(-10f, 0f, 0f);
        host.Step();
        Assert.NotEqual(authored, head.LocalRotation);

        // Clearing the target must bring back the authored rotation, not keep the last aimed one.
        aim.Target = null;
        host.Step();
        Assert.Equal(authored, head.LocalRotation);
        Assert.Equal(Quaternion.Identity, chest.LocalRotation);
    }
}
