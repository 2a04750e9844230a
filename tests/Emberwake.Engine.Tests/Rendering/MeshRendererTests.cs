/*
 * Checks how mesh renderers own materials, register themselves for drawing and compute world
 * bounds, and how the registry picks the sun. Each test creates its TestHost first, because
 * RenderRegistry.Current follows the newest host and scene objects register there. MakeRenderer
 * supplies objects with a mesh and any number of material slots. The material tests turn on one
 * rule: reading Material gives the renderer its own copy, while SharedMaterial reads the slot
 * without copying.
 */
using System.Numerics;
using Emberwake.Engine.Rendering;
using Emberwake.Testing;
using static Emberwake.Engine.Tests.Rendering.MeshPrimitivesTests;

namespace Emberwake.Engine.Tests.Rendering;

public class MeshRendererTests
{
    private static readonly ColorRgba White = ColorRgba.White;

    /// <summary>
    /// Passing no materials gives a renderer with zero slots, which the slot test relies on.
    /// </summary>
    private static MeshRenderer MakeRenderer(string name, Mesh mesh, params Material[] materials)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }

    [Fact]
    public void Own_material_copies_never_reach_the_shared_material_or_other_renderers()
    {
        using var host = new TestHost();
        var box = MeshPrimitives.Cube();
        var skin = new Material("Skin");
        var trim = new Material("Trim");
        var first = MakeRenderer("first", box, skin, trim);
        var second = MakeRenderer("second", box, skin, trim);

        // The first read clones skin and stores the clone in slot 0. Later reads return that same
        // clone, and SharedMaterial then returns it as well.
        var own = first.Material!;
        own.SetFloat("Push", 1f);
        own.SetColor("Color2", ColorRgba.Red);
        // Slots are copied one by one, so slot 1 gets its own clone through GetMaterial.
        var ownTrim = first.GetMaterial(1)!;
        ownTrim.Color = ColorRgba.Blue;

        Assert.NotSame(skin, own);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        Assert.Same(ownTrim, first.Materials[1]);
        // 0 and white are the values these properties had before the edits, so the edits stayed in
        // the copy.
        Assert.Equal(0f, skin.GetFloat("Push"));
        Assert.Equal(White, skin.GetColor("Color2"));
        Assert.Equal(White, trim.Color);
        Assert.Same(skin, second.SharedMaterial);
        Assert.Same(trim, second.GetSharedMaterial(1));

        // Editing the shared asset reaches the renderers that still use it, not the copies.
        skin.Color = ColorRgba.Green;
        Assert.Equal(ColorRgba.Green, second.SharedMaterial!.Color);
        Assert.Equal(White, first.Material!.Color);
    }

    [Fact]
    public void Clones_share_the_template_materials_and_make_their_own_copies()
    {
        using var host = new TestHost();
        var skin = new Material("Skin");
        var template = SceneObject.CreateTemplate("enemy");
        template.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        template.AddComponent<MeshRenderer>().SharedMaterial = skin;

        var a = SceneObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Cloned while its source still uses skin, so b starts from the shared material and later
        // edits to a must not reach it.
        var b = SceneObject.Instantiate(a.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Same(skin, a.SharedMaterial);

        a.Material!.SetFloat("Push", 0.5f);
        // Here a already holds its own copy, so c starts out with that copy in its slot. Reading
        // c.Material must clone again, or the write of 1 would overwrite the 0.5 in a.
        var c = SceneObject.Instantiate(a.SceneObject).GetComponent<MeshRenderer>()!;
        c.Material!.SetFloat("Push", 1f);

        Assert.Equal(0.5f, a.Material!.GetFloat("Push"));
        Assert.Equal(0f, b.Material!.GetFloat("Push"));
        Assert.NotSame(a.Material, c.Material);
        Assert.Equal(0f, skin.GetFloat("Push"));
        // Meshes, unlike materials, stay shared through both levels of cloning.
        Assert.Same(template.GetComponent<MeshFilter>()!.SharedMesh, c.Mesh);
    }

    [Fact]
    public void Slots_grow_on_demand_and_empty_slots_give_no_copy()
    {
        using var host = new TestHost();
        var renderer = MakeRenderer("ground", MeshPrimitives.Cube());
        var side = new Material("Side");

        Assert.Equal(0, renderer.MaterialCount);
        Assert.Null(renderer.Material);
        // Writing slot 1 of an empty renderer grows the list to two and leaves slot 0 null.
        renderer.SetSharedMaterial(1, side);
        // A negative slot is ignored and logged rather than thrown, so the count stays at 2.
        renderer.SetSharedMaterial(-1, side);

        Assert.Equal(2, renderer.MaterialCount);
        Assert.Null(renderer.SharedMaterial);
        // An empty slot has nothing to clone, so the read gives null and does not invent a
        // material.
        Assert.Null(renderer.GetMaterial(0));
        Assert.Same(side, renderer.SharedMaterials[1]);
        // Reading past the end gives null and, unlike writing, does not grow the list.
        Assert.Null(renderer.GetSharedMaterial(5));
        Assert.Contains(host.Log, e => e.Message.Contains("slot -1", StringComparison.Ordinal));

        // The returned slot list is a copy.
        renderer.SharedMaterials[1] = null;
        Assert.Same(side, renderer.GetSharedMaterial(1));
    }

    [Fact]
    public void Renderers_and_lights_are_registered_exactly_while_active_and_enabled()
    {
        using var host = new TestHost();
        var registry = RenderRegistry.Current;
        var a = MakeRenderer("a", MeshPrimitives.Cube());
        var b = MakeRenderer("b", MeshPrimitives.Cube());
        // The lamp is a child of b, so it must come and go with b's active state without being
        // switched itself.
        var lamp = new SceneObject("lamp", b.Transform).AddComponent<Light>();
        lamp.Kind = LightKind.Point;
        // Compared as sets, because the registry's order is not part of what is promised here.
        Assert.Equal(new HashSet<MeshRenderer> { a, b }, registry.Renderers.Items.ToArray().ToHashSet());
        Assert.Equal([lamp], registry.Lights.Items.ToArray());

        // The two renderers leave by different routes, a by its component being disabled and b by
        // its object being deactivated.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal(0, registry.Renderers.Count);
        Assert.Equal(0, registry.Lights.Count);

        b.SceneObject.SetActive(true);
        a.Enabled = true;
        // Cloning b copies its child lamp too, hence three renderers and two lights.
        var clone = SceneObject.Instantiate(b.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Equal(3, registry.Renderers.Count);
        Assert.Equal(2, registry.Lights.Count);

        SceneObject.Destroy(b.SceneObject);
        // Destruction is checked after a step. It takes b and its lamp, leaving a, the clone and
        // the clone's lamp.
        host.Step();
        Assert.Equal(new HashSet<MeshRenderer> { a, clone }, registry.Renderers.Items.ToArray().ToHashSet());
        Assert.Equal(1, registry.Lights.Count);

        // A second host brings its own empty registry, even though the first is still alive with
        // objects in it.
        using var other = new TestHost();
        Assert.Equal(0, RenderRegistry.Current.Renderers.Count);
        Assert.NotSame(registry, RenderRegistry.Current);
    }

    [Fact]
    public void World_bounds_follow_the_transform_and_mesh_edits()
    {
        using var host = new TestHost();
        var mesh = MeshPrimitives.Box(new Vector3(2f, 2f, 2f));
        var renderer = MakeRenderer("crate", mesh);
        var parent = new SceneObject("parent");
        renderer.Transform.SetParent(parent.Transform);

        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        // The mesh is 2 on each side, so a scale of 3 in y makes the world size (2, 6, 2).
        renderer.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        AssertClose(new Vector3(10f, 0f, 0f), renderer.Bounds.Center);
        AssertClose(new Vector3(2f, 6f, 2f), renderer.Bounds.Size);

        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // A quarter turn about z swaps the x and y extents.
        AssertClose(new Vector3(6f, 2f, 2f), renderer.Bounds.Size);

        // Replaces the geometry inside the same mesh object, so the renderer has to notice the
        // edit without SharedMesh being assigned again.
        mesh.CombineMeshes([new CombineInstance(MeshPrimitives.Cube(), Matrix4x4.CreateTranslation(0f, 1f, 0f))]);
        // The cube's centre sits 1 up, times the scale of 3, turned by the parent onto -x.
        AssertClose(new Vector3(7f, 0f, 0f), renderer.Bounds.Center, 1e-3f);

        renderer.SceneObject.GetComponent<MeshFilter>()!.SharedMesh = null;
        // Without a mesh the bounds collapse to zero size instead of keeping the last ones.
        AssertClose(Vector3.Zero, renderer.Bounds.Size);
    }

    [Fact]
    public void Sun_is_the_chosen_light_or_the_brightest_directional_one()
    {
        using var host = new TestHost();
        var settings = RenderSettings.Current;
        var dim = new SceneObject("dim").AddComponent<Light>();
        dim.Intensity = 0.5f;
        var bright = new SceneObject("bright").AddComponent<Light>();
        bright.Intensity = 2f;
        var fire = new SceneObject("fire").AddComponent<Light>();
        fire.Kind = LightKind.Point;
        // The strongest light of all, but a point light, so it would win only if the search
        // ignored the kind.
        fire.Intensity = 9f;

        Assert.Same(bright, RenderRegistry.Current.FindSun(settings));
        settings.Sun = dim;
        // An explicit choice beats brightness: 0.5 is taken over 2.
        Assert.Same(dim, RenderRegistry.Current.FindSun(settings));
        dim.Enabled = false;
        // The setting still names dim, but a disabled light cannot be the sun, so the search falls
        // back to the brightest directional one.
        Assert.Same(bright, RenderRegistry.Current.FindSun(settings));
    }
}
