using System.Numerics;
using Emberwake.Desktop.Rendering;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using Emberwake.Testing;
using Raylib_cs;
using Material = Emberwake.Engine.Rendering.Material;

namespace Emberwake.Desktop.Tests;

/// <summary>The renderer's GPU copies of meshes: a level's meshes go some time after the level, unless expected.</summary>
public sealed class MeshCacheWindowTests
{
    private static readonly RenderCamera Camera = RenderCamera.LookAt(new Vector3(0f, 3f, -8f), Vector3.Zero);

    [WindowFact]
    public void Meshes_no_longer_drawn_are_freed_after_a_while_unless_the_level_expects_them()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 180, "mesh cache");
        try
        {
            using var host = new TestHost();
            using var scene = new SceneRenderer();
            var kept = Box("kept");
            var left = Box("left");
            var keptMesh = kept.GetComponent<MeshFilter>()!.SharedMesh!;
            var registry = RenderRegistry.Current;
            registry.BeginExpected();
            registry.Expect(kept.GetComponent<MeshRenderer>()!);
            Draw(scene, 2);
            Assert.Equal(2, scene.MeshesCached);

            // Both leave the scene with their meshes alive, as a finished level's do; one is still expected.
            SceneObject.Destroy(kept);
            SceneObject.Destroy(left);
            host.Step();
            Draw(scene, 700);
            Assert.Equal(1, scene.MeshesCached);

            // The next level expects something else: the first one's copy goes too, once it has been idle a while.
            registry.BeginExpected();
            var next = Box("next");
            registry.Expect(next.GetComponent<MeshRenderer>()!);
            Draw(scene, 700);
            Assert.Equal(1, scene.MeshesCached);
            Assert.True(keptMesh.IsAlive);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static SceneObject Box(string name)
    {
        var box = new SceneObject(name);
        box.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = ColorRgba.White };
        return box;
    }

    private static void Draw(SceneRenderer scene, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            scene.Render(Camera, 320, 180);
            Raylib.EndDrawing();
        }
    }
}
