/*
 * Checks where a spawned object ends up for the Spawn overloads that take a parent, a position and
 * rotation, or both. The template and the parent get distinct poses, so that local and world
 * placement give different results and cannot be mistaken for each other. One theory covers new
 * clones and another covers reused ones. Both go through the local Spawn helper, which maps an
 * enum value to an overload.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Framework.Pool;
using Emberwake.Testing;

namespace Emberwake.Framework.Tests.Pool;

public sealed class PoolPlacementTests : IDisposable
{
    private static readonly Vector3 TemplatePosition = new(1, 2, 3);
    private static readonly Quaternion TemplateRotation = MathEx.Euler(new Vector3(0, 30, 0));
    private static readonly Vector3 Target = new(-4, 5, 6);
    private static readonly Quaternion TargetRotation = MathEx.Euler(new Vector3(10, 20, 30));

    private readonly TestHost _t = new();
    private readonly SceneObject _template = SceneObject.CreateTemplate("Spark");
    private readonly Transform _parent;

    public PoolPlacementTests()
    {
        _template.Transform.SetPositionAndRotation(TemplatePosition, TemplateRotation);
        _parent = new SceneObject("Parent").Transform;
        // The parent is moved, turned and scaled. With an identity parent, keeping the local pose
        // and keeping the world pose would look the same and the tests would prove nothing.
        _parent.SetPositionAndRotation(new Vector3(10, 0, 0), MathEx.Euler(new Vector3(0, 90, 0)));
        _parent.LocalScale = new Vector3(2, 2, 2);
    }

    public void Dispose() => _t.Dispose();

    public enum Overload
    {
        Parent,
        ParentLocal,
        ParentWorld,
        PositionRotation,
        PositionRotationParent,
    }

    /// <summary>
    /// atTarget means the requested world pose is expected. Otherwise keepsLocal chooses between
    /// the template's pose relative to the parent and the same pose in the world. The first two
    /// rows expect the same result, so leaving out the flag equals passing false.
    /// </summary>
    [Theory]
    [InlineData(Overload.Parent, false, true)]
    [InlineData(Overload.ParentLocal, false, true)]
    [InlineData(Overload.ParentWorld, false, false)]
    [InlineData(Overload.PositionRotation, true, false)]
    [InlineData(Overload.PositionRotationParent, true, false)]
    public void Each_overload_places_a_new_clone_as_documented(Overload overload, bool atTarget, bool keepsLocal)
    {
        var spawned = Spawn(overload)!;

        var t = spawned.Transform;
        Assert.Same(overload == Overload.PositionRotation ? null : _parent, t.Parent);
        if (atTarget)
        {
            // Compared in world space even when a parent is given: the position and rotation
            // arguments are not relative to the parent.
            AssertNear(Target, TargetRotation, t.Position, t.Rotation);
        }
        else if (keepsLocal)
        {
            AssertNear(TemplatePosition, TemplateRotation, t.LocalPosition, t.LocalRotation);
            // The local scale stays one, so the clone takes on the parent's doubling in the world.
            Assert.Equal(Vector3.One, t.LocalScale);
        }
        else
        {
            AssertNear(TemplatePosition, TemplateRotation, t.Position, t.Rotation);
        }
    }

    [Theory]
    [InlineData(Overload.PositionRotation)]
    [InlineData(Overload.PositionRotationParent)]
    public void A_reused_object_is_placed_again_exactly(Overload overload)
    {
        // The first use leaves the object far away under another parent, so a leftover pose from
        // that use would show up in the comparison below.
        var first = VardoPool.Spawn(_template, new Vector3(100, 0, 0), Quaternion.Identity, new SceneObject("Elsewhere").Transform)!;
        VardoPool.Release(first);

        var again = Spawn(overload);

        Assert.Same(first, again);
        AssertNear(Target, TargetRotation, again!.Transform.Position, again.Transform.Rotation);
    }

    /// <summary>
    /// The default arm stands for PositionRotationParent. A new enum value would fall into it
    /// unnoticed unless it gets an arm of its own.
    /// </summary>
    private SceneObject? Spawn(Overload overload) => overload switch
    {
        Overload.Parent => VardoPool.Spawn(_template, _parent),
        Overload.ParentLocal => VardoPool.Spawn(_template, _parent, false),
        Overload.ParentWorld => VardoPool.Spawn(_template, _parent, true),
        Overload.PositionRotation => VardoPool.Spawn(_template, Target, TargetRotation),
        _ => VardoPool.Spawn(_template, Target, TargetRotation, _parent),
    };

    private static void AssertNear(Vector3 position, Quaternion rotation, Vector3 actualPosition, Quaternion actualRotation)
    {
        Assert.True(Vector3.Distance(position, actualPosition) < 1e-4f, $"position {actualPosition}, expected {position}");
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped. The dot is the cosine of half the angle between the two, so the limit of 1 -
        // 1e-6 allows about 0.16 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, actualRotation)) > 1 - 1e-6f, $"rotation {actualRotation}, expected {rotation}");
    }
}
