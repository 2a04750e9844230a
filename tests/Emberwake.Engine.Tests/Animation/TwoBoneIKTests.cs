/*
 * Tests the two-bone solver as pure geometry, without a scene. A local helper passes the joints
 * and some starting rotations to the solver, then rebuilds the mid and end points from the
 * rotations it returns. The tests check those points for reach, bone length and the side the joint
 * bends to.
 */
using System.Numerics;
using Emberwake.Engine.Animation;

namespace Emberwake.Engine.Tests.Animation;

public class TwoBoneIKTests
{
    private static readonly Vector3 Root = Vector3.Zero;
    private static readonly Vector3 BentMid = new(1f, 0f, 0.3f);
    private static readonly Vector3 BentEnd = new(1.8f, 0f, 0f);

    // Each solve moves the bones rigidly; this places the mid and end points from the new rotations.
    private static (Vector3 Mid, Vector3 End) Solve(Vector3 mid, Vector3 end, Vector3 target, Vector3 hint)
    {
        // Uneven starting rotations make sure the solver turns the bones from where they are, not
        // from identity.
        var upper = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0.2f);
        var lower = Quaternion.CreateFromYawPitchRoll(-0.4f, 0.2f, 0f);
        TwoBoneIK.Solve(Root, mid, end, upper, lower, target, hint, out var newUpper, out var newLower);

        // Multiplying by the inverse leaves only the world-space turn the solve added. The lower
        // turn applies directly to the old mid-to-end offset, without the upper turn on top.
        var upperTurn = newUpper * Quaternion.Inverse(upper);
        var lowerTurn = newLower * Quaternion.Inverse(lower);
        var newMid = Root + Vector3.Transform(mid - Root, upperTurn);
        var newEnd = newMid + Vector3.Transform(end - mid, lowerTurn);
        return (newMid, newEnd);
    }

    /// <summary>
    /// The bones are about 1.044 and 0.854 long, so reachable distances run from about 0.19 to
    /// 1.898. These targets lie between about 0.41 and 1.7.
    /// </summary>
    public static TheoryData<Vector3> ReachableTargets => new()
    {
        new Vector3(1.5f, 0f, 0f),
        new Vector3(0.2f, 1.2f, 0.4f),
        new Vector3(-1f, -0.5f, 0.8f),
        new Vector3(0f, 0f, -1.7f),
        new Vector3(0.4f, 0f, 0.1f),
    };

    [Theory]
    [MemberData(nameof(ReachableTargets))]
    public void End_reaches_a_target_within_reach_and_bones_keep_their_lengths(Vector3 target)
    {
        var (mid, end) = Solve(BentMid, BentEnd, target, Vector3.UnitZ);

        Assert.True(Vector3.Distance(end, target) < 1e-3f, $"end {end} target {target}");
        Assert.Equal(Vector3.Distance(Root, BentMid), Vector3.Distance(Root, mid), 4);
        Assert.Equal(Vector3.Distance(BentMid, BentEnd), Vector3.Distance(mid, end), 4);
    }

    [Fact]
    public void Knee_keeps_the_side_it_bent_to()
    {
        var (mid, _) = Solve(BentMid, BentEnd, new Vector3(1.2f, 0f, 0f), Vector3.UnitZ);

        Assert.True(mid.Z > 0.1f, $"mid {mid}");
    }

    [Fact]
    public void A_target_out_of_reach_stretches_the_chain_toward_it()
    {
        var target = new Vector3(3f, 4f, 0f);
        var (mid, end) = Solve(BentMid, BentEnd, target, Vector3.UnitZ);

        var full = Vector3.Distance(Root, BentMid) + Vector3.Distance(BentMid, BentEnd);
        var along = Vector3.Normalize(target);
        Assert.True(Vector3.Distance(end, along * full) < 2e-3f, $"end {end}");
        // Looser than the end check because a nearly straight chain is sensitive: an end only
        // 0.002 short lets the mid sit about 0.04 off the line.
        Assert.True(Vector3.Distance(mid, along * Vector3.Distance(Root, BentMid)) < 0.05f, $"mid {mid}");
    }

    [Fact]
    public void A_straight_chain_bends_toward_the_hint()
    {
        var mid = new Vector3(1f, 0f, 0f);
        var end = new Vector3(2f, 0f, 0f);
        var (newMid, newEnd) = Solve(mid, end, new Vector3(1.2f, 0f, 0f), Vector3.UnitY);

        Assert.True(Vector3.Distance(newEnd, new Vector3(1.2f, 0f, 0f)) < 1e-3f, $"end {newEnd}");
        // With both bones 1 long and the target 1.2 away, the mid rises to sqrt(1 - 0.6²) = 0.8. A
        // straight chain has no bend of its own, so the hint picks the side.
        Assert.True(newMid.Y > 0.5f, $"mid {newMid}");
    }
}
