/*
 * Checks the transform helpers: the view angle test, walks down and up a hierarchy, layer setting,
 * component searches and rectangle overlap. Each test builds a small tree of named objects, mostly
 * through At, and compares names, layers or results with what the tree's shape demands. Some
 * objects are switched off on purpose, because the walks over transforms include inactive objects
 * while the component search downwards skips them. A host lives for the length of each case.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Game.Utils;
using Emberwake.Testing;

namespace Emberwake.Game.Tests.Utils;

public sealed class TransformExtensionsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Transform At(string name, Vector3 position, Transform? parent = null)
    {
        var t = new SceneObject(name, parent).Transform;
        t.Position = position;
        return t;
    }

    /// <summary>
    /// The limit itself counts as in front. A target straight above is at exactly 90 degrees and
    /// passes, while z = -0.01 puts it just beyond. At a limit of 45, (0, 1, 1) passes and (0, 1,
    /// 0.9), at about 48 degrees, fails. A yaw of 90 makes +X the forward direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 90f, true)]
    [InlineData(0f, 5f, 0f, 0.001f, 90f, true)]
    [InlineData(0f, 5f, 0f, 0f, 90f, true)]
    [InlineData(0f, -3f, 0f, 0f, 90f, true)]
    [InlineData(0f, 3f, 0f, -0.01f, 90f, false)]
    [InlineData(0f, 0f, 0f, -5f, 90f, false)]
    [InlineData(0f, 1f, 0f, 1f, 45f, true)]
    [InlineData(0f, 1f, 0f, 0.9f, 45f, false)]
    [InlineData(0f, 0f, 0f, 5f, 0f, true)]
    [InlineData(0f, 0f, 0f, -5f, 180f, true)]
    [InlineData(90f, 5f, 0f, 0f, 10f, true)]
    [InlineData(90f, 0f, 0f, 5f, 80f, false)]
    [InlineData(90f, -5f, 0f, 0f, 180f, true)]
    [InlineData(45f, 3f, 0f, 3f, 0.5f, true)]
    [InlineData(-90f, -2f, 0f, 0f, 0.5f, true)]
    public void Is_in_front_compares_the_angle_to_the_target_with_the_limit(float yaw, float x, float y, float z, float angleCheck, bool expected)
    {
        var viewer = At("Viewer", Vector3.Zero);
        viewer.Rotation = MathEx.Euler(new Vector3(0f, yaw, 0f));
        var target = At("Target", new Vector3(x, y, z));

        Assert.Equal(expected, viewer.IsInFront(target, angleCheck));
    }

    /// <summary>
    /// With no direction between the two there is no real angle, so the result is pinned down: it
    /// passes at limits of 90 and above and fails at 89.9.
    /// </summary>
    [Theory]
    [InlineData(90f, true)]
    [InlineData(120f, true)]
    [InlineData(89.9f, false)]
    public void A_target_at_the_same_position_counts_as_ninety_degrees(float angleCheck, bool expected)
    {
        var viewer = At("Viewer", new Vector3(3f, 1f, 2f));
        var target = At("Target", new Vector3(3f, 1f, 2f));
        Assert.Equal(expected, viewer.IsInFront(target, angleCheck));
    }

    /// <summary>
    /// A limit of 180 admits any real angle, so the first check can fail only because of the NaN.
    /// The second puts the NaN in the limit, with a target straight ahead.
    /// </summary>
    [Fact]
    public void A_nan_angle_is_not_in_front()
    {
        var viewer = At("Viewer", Vector3.Zero);
        var target = At("Target", new Vector3(float.NaN, 0f, 1f));
        Assert.False(viewer.IsInFront(target, 180f));
        Assert.False(viewer.IsInFront(At("Ahead", new Vector3(0f, 0f, 1f)), float.NaN));
    }

    [Fact]
    public void All_children_come_in_pre_order_with_inactive_ones_and_without_the_parent()
    {
        var root = At("Root", Vector3.Zero);
        var a = At("A", Vector3.Zero, root);
        At("A1", Vector3.Zero, a);
        var a2 = At("A2", Vector3.Zero, a);
        At("A2a", Vector3.Zero, a2);
        var b = At("B", Vector3.Zero, root);
        At("B1", Vector3.Zero, b);
        // Both objects are switched off with children below them, so the walk must also go through
        // inactive objects to reach A2a and B1.
        b.SceneObject.SetActive(false);
        a2.SceneObject.SetActive(false);

        // The list already holds the root, which shows that the method appends without clearing
        // and does not add the parent itself.
        var found = new List<Transform> { root };
        root.GetAllChildren(found);

        Assert.Equal(["Root", "A", "A1", "A2", "A2a", "B", "B1"], found.Select(t => t.Name));
    }

    /// <summary>
    /// Layers are listed as Root, Middle, Leaf, Hidden. With "leaves", Middle is refused but Leaf
    /// below it is still set, so a refusal does not stop the descent. The root is set even when the
    /// filter refuses everything, and no filter means all are accepted.
    /// </summary>
    [Theory]
    [InlineData("none", new[] { 5, 0, 0, 0 })]
    [InlineData("all", new[] { 5, 5, 5, 5 })]
    [InlineData("null", new[] { 5, 5, 5, 5 })]
    [InlineData("leaves", new[] { 5, 0, 5, 5 })]
    public void Set_layer_to_hierarchy_always_sets_the_root_and_the_children_the_filter_accepts(string filter, int[] layers)
    {
        var root = At("Root", Vector3.Zero);
        var middle = At("Middle", Vector3.Zero, root);
        At("Leaf", Vector3.Zero, middle);
        var hidden = At("Hidden", Vector3.Zero, root);
        hidden.SceneObject.SetActive(false);
        Func<Transform, bool>? accept = filter switch
        {
            "none" => static _ => false,
            "all" => static _ => true,
            "leaves" => static t => t.ChildCount == 0,
            _ => null,
        };

        root.SetLayerToHierarchy(5, accept);

        var all = new List<Transform> { root };
        root.GetAllChildren(all);
        Assert.Equal(layers, all.Select(t => t.SceneObject.Layer));
    }

    [Fact]
    public void Execute_on_all_parents_walks_up_to_the_root_with_or_without_itself()
    {
        var root = At("Root", Vector3.Zero);
        var leaf = At("Leaf", Vector3.Zero, At("Middle", Vector3.Zero, root));
        var seen = new List<string>();

        // Both walks write to one list: the first gives three names, and the second leaves out the
        // starting object and gives two.
        leaf.ExecuteOnAllParents(t => seen.Add(t.Name), executeOnSelf: true);
        leaf.ExecuteOnAllParents(t => seen.Add(t.Name), executeOnSelf: false);

        Assert.Equal(["Leaf", "Middle", "Root", "Middle", "Root"], seen);
    }

    [Fact]
    public void Try_get_component_looks_down_through_active_objects_and_up_through_ancestors()
    {
        var root = At("Root", Vector3.Zero);
        var middle = At("Middle", Vector3.Zero, root);
        var leaf = At("Leaf", Vector3.Zero, middle);
        var hidden = At("Hidden", Vector3.Zero, leaf);
        hidden.SceneObject.AddComponent<Tagged>().Label = "hidden";
        hidden.SceneObject.SetActive(false);
        middle.SceneObject.AddComponent<Tagged>().Label = "middle";
        var probe = leaf.SceneObject.AddComponent<Probe>();

        // The only tagged object below the leaf is inactive, so the downward search fails and
        // hands back null.
        Assert.False(probe.TryGetComponentInChildren<Tagged>(out var below));
        Assert.Null(below);
        Assert.True(root.TryGetComponentInChildren<Tagged>(out var fromRoot));
        Assert.Equal("middle", fromRoot.Label);
        // The leaf has no Tagged of its own, so the search climbs to Middle.
        Assert.True(probe.TryGetComponentInParent<Tagged>(out var above));
        Assert.Equal("middle", above.Label);
        // The upward search starts at the object itself, so Middle finds its own component.
        Assert.True(middle.SceneObject.TryGetComponentInParent<Tagged>(out var own));
        Assert.Same(above, own);
        // Root has nothing on itself or above; the component on its child must not count.
        Assert.False(root.SceneObject.TryGetComponentInParent<Tagged>(out _));
    }

    /// <summary>
    /// The first rectangle covers -50 to 50 on both axes. At x = 100 the second starts at 50, so
    /// they share only an edge and do not overlap; at (99, 99) they share a corner one unit wide
    /// and do. The last rows cover one lying wholly inside the other, both ways round, and another
    /// shared edge.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 100f, true)]
    [InlineData(99f, 99f, 100f, true)]
    [InlineData(100f, 0f, 100f, false)]
    [InlineData(0f, -100f, 100f, false)]
    [InlineData(0f, 150f, 100f, false)]
    [InlineData(10f, 10f, 10f, true)]
    [InlineData(-60f, 0f, 20f, false)]
    [InlineData(0f, 0f, 300f, true)]
    public void Rectangles_overlap_only_when_their_areas_strictly_intersect(float bx, float by, float bSize, bool expected)
    {
        // Both rectangles hang from the screen centre, so only their offsets matter.
        var a = new SceneObject("A").AddComponent<UIRect>();
        a.SizeDelta = new Vector2(100f, 100f);
        var b = new SceneObject("B").AddComponent<UIRect>();
        b.SizeDelta = new Vector2(bSize, bSize);
        b.AnchoredPosition = new Vector2(bx, by);

        Assert.Equal(expected, a.Overlaps(b));
        // Overlap must not depend on which rectangle asks.
        Assert.Equal(expected, b.Overlaps(a));
    }

    private sealed class Tagged : Component
    {
        public string Label { get; set; } = "";
    }
}
