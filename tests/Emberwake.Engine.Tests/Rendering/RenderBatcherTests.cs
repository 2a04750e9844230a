/*
 * Checks how scene renderers are grouped into instanced draw batches, ordered and culled. Each
 * test starts a TestHost, fills the scene through Place, runs RenderBatcher.Build and then reads
 * the batches and counters of that build. Renderers reach the batcher through
 * RenderRegistry.Current or a camera, so Place has no need to hand them over. Build runs again
 * within some tests to show what is reused or how other settings change the result.
 */
using System.Numerics;
using Emberwake.Engine.Cameras;
using Emberwake.Engine.Rendering;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.Rendering;

public class RenderBatcherTests
{
    /// <summary>
    /// Slot i of the materials is drawn with sub-mesh i of the mesh, so the order of the arguments
    /// matters.
    /// </summary>
    private static MeshRenderer Place(Mesh mesh, Vector3 position, params Material?[] materials)
    {
        var obj = new SceneObject("piece");
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }

    [Fact]
    public void A_thousand_boxes_on_one_material_are_one_draw_call()
    {
        using var host = new TestHost();
        var box = MeshPrimitives.Cube();
        var wood = new Material("Wood");
        var stone = new Material("Stone");
        for (int i = 0; i < 1000; i++)
        {
            // Integer division makes a grid of 40 columns and 25 rows; i = 39 gives the
            // translation (39, 0, 20) looked for below.
            Place(box, new Vector3(i % 40, i / 40, 20f), wood);
        }

        var odd = Place(box, new Vector3(0f, 0f, 30f), stone);
        odd.Material!.SetFloat("Push", 1f); // its own copy: a batch of its own
        // Uses the shared stone again, untouched by the edit above. That makes three batches,
        // wood, stone and the private copy, holding 1000 + 1 + 1 instances.
        Place(box, new Vector3(1f, 0f, 30f), stone);
        var batcher = new RenderBatcher();

        batcher.Build(RenderRegistry.Current, RenderSettings.Current, Vector3.Zero);

        Assert.Equal(3, batcher.DrawCallCount);
        Assert.Equal(1002, batcher.InstanceCount);
        var woodBatch = Assert.Single(batcher.OpaqueBatches.ToArray(), b => b.Material == wood);
        Assert.Equal(1000, woodBatch.Count);
        Assert.Contains(woodBatch.Matrices.ToArray(), m => m.Translation == new Vector3(39f, 0f, 20f));

        var first = woodBatch;
        // A second build of an unchanged scene must hand back the same batch object instead of
        // allocating a new one.
        batcher.Build(RenderRegistry.Current, RenderSettings.Current, Vector3.Zero);
        Assert.Same(first, Assert.Single(batcher.OpaqueBatches.ToArray(), b => b.Material == wood));
    }

    [Fact]
    public void Slots_blending_and_sky_are_sorted_into_the_right_batches()
    {
        using var host = new TestHost();
        var ground = MeshPrimitives.Box(new Vector3(10f, 1f, 10f));
        var tris = ground.Triangles.ToArray();
        // A box has 36 indices: the first 30 stay in sub-mesh 0 and the last 6 form sub-mesh 1,
        // giving the ground two material slots that can be drawn.
        ground.SetTriangles(tris.AsSpan(0, 30), 0);
        ground.SetTriangles(tris.AsSpan(30), 1);
        var grass = new Material("Grass");
        var earth = new Material("Earth");
        var fire = new Material("Fire", ShaderKind.Additive);
        var glass = new Material("Glass", ShaderKind.Transparent);
        var sky = new Material("Sky", ShaderKind.Sky);
        var quad = MeshPrimitives.Plane(1f, 1f);
        Place(ground, Vector3.Zero, grass, earth, glass); // third slot has no sub-mesh
        Place(quad, new Vector3(0f, 0f, 5f), fire);
        Place(quad, new Vector3(0f, 0f, 50f), glass);
        Place(quad, new Vector3(0f, 0f, 9f), sky);
        Place(quad, new Vector3(0f, 0f, 9f), [null]);
        Place(quad, new Vector3(0f, 0f, 9f), grass).Enabled = false;
        var batcher = new RenderBatcher { TransposeMatrices = true };

        batcher.Build(RenderRegistry.Current, RenderSettings.Current, Vector3.Zero);

        // Compared as a set because the order of opaque batches is left open. Blended batches do
        // have an order, farthest from the eye first: glass at z = 50 comes before fire at z = 5,
        // although fire was placed earlier. The sky material appears in neither list.
        Assert.Equal(new HashSet<Material> { grass, earth }, batcher.OpaqueBatches.ToArray().Select(b => b.Material).ToHashSet());
        Assert.Equal([glass, fire], batcher.BlendedBatches.ToArray().Select(b => b.Material));
        Assert.Equal(1, batcher.OpaqueBatches.ToArray().Single(b => b.Material == earth).SubMesh);
        // System.Numerics keeps translation in M41 to M43, so after transposing, z = 50 is found
        // in M34.
        Assert.Equal(50f, batcher.BlendedBatches[0].Matrices[0].M34);
    }

    [Fact]
    public void Renderers_outside_the_view_or_past_the_fog_are_culled_and_shadows_listed()
    {
        using var host = new TestHost();
        var box = MeshPrimitives.Cube();
        var wood = new Material("Wood");
        // From here on: one box in view, one behind the eye, one far to the side (at z = 10 the
        // view reaches only about 10.3 sideways), and one straight ahead at 500. The far plane is
        // at 1000, so only the fog end at 200 can remove the last.
        Place(box, new Vector3(0f, 0f, 10f), wood).CastShadow = true;
        Place(box, new Vector3(0f, 0f, -10f), wood);
        Place(box, new Vector3(100f, 0f, 10f), wood);
        Place(box, new Vector3(0f, 0f, 500f), wood);
        var settings = RenderSettings.Current;
        settings.FogEnabled = true;
        settings.FogEndDistance = 200f;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 1000f);
        var batcher = new RenderBatcher();

        batcher.Build(RenderRegistry.Current, settings, Vector3.Zero, view * projection);

        Assert.Equal(1, batcher.InstanceCount);
        Assert.Equal(3, batcher.CulledCount);
        var shadow = Assert.Single(batcher.Shadows.ToArray());
        // The blob lies under the cube: its centre drops by half the height to y = -0.5, and its
        // radius is half the width.
        Assert.Equal(new Vector3(0f, -0.5f, 10f), shadow.Center);
        Assert.Equal(0.5f, shadow.Radius);

        settings.FogEnabled = false;
        // With no view matrix and no fog there is nothing to cull against, so even the box behind
        // the eye counts.
        batcher.Build(RenderRegistry.Current, settings, Vector3.Zero);
        Assert.Equal(4, batcher.InstanceCount);

        // The engine's own camera, turned to look back along -z, sees only the box behind the origin.
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Half a turn about y swings the camera's forward from +z to -z.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        batcher.Build(camera);
        Assert.Equal(1, batcher.InstanceCount);
        Assert.Equal(-10f, batcher.OpaqueBatches[0].Matrices[0].Translation.Z);
    }
}
