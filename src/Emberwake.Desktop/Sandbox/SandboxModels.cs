using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.Splines;

namespace Emberwake.Desktop.Sandbox;

/// <summary>The low-poly meshes of the sandbox, each built once from primitives and shared.</summary>
public static class SandboxModels
{
    public static readonly ColorRgba Grass = ColorRgba.FromHex("#6DBE45");
    public static readonly ColorRgba Earth = ColorRgba.FromHex("#8A5A3B");
    public static readonly ColorRgba Timber = ColorRgba.FromHex("#C58B4E");
    public static readonly ColorRgba Pine = ColorRgba.FromHex("#3F7D4A");
    public static readonly ColorRgba Stone = ColorRgba.FromHex("#9A948C");

    /// <summary>The track: earth slabs laid every 2 units along the spline's samples, combined into one mesh.</summary>
    public static Mesh Track(SplinePath path)
    {
        var slab = MeshPrimitives.Box(new Vector3(9f, 0.12f, 2.2f), Earth);
        var count = Math.Max(2, (int)(path.Length / 2f) + 1);
        var pieces = new CombineInstance[count];
        var sample = default(SplineSample);
        for (var i = 0; i < count; i++)
        {
            path.Evaluate(i / (double)(count - 1), ref sample);
            var yaw = MathF.Atan2(sample.Forward.X, sample.Forward.Z);
            pieces[i] = new CombineInstance(slab, Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(sample.Position.X, 0.06f, sample.Position.Z));
        }

        var track = new Mesh("Track");
        track.CombineMeshes(pieces);
        return track;
    }

    /// <summary>A pine: trunk and two cones, one mesh.</summary>
    public static Mesh Tree()
    {
        // Few segments: a thousand of these stay cheap for software GL's single-threaded vertex stage.
        var trunk = MeshPrimitives.Cylinder(0.18f, 1.2f, 4, Earth);
        var low = MeshPrimitives.Cone(1.1f, 2.2f, 6, Pine);
        var high = MeshPrimitives.Cone(0.8f, 1.8f, 5, new ColorRgba(0.32f, 0.58f, 0.36f));
        var tree = new Mesh("Pine");
        tree.CombineMeshes(
        [
            new CombineInstance(trunk, Matrix4x4.CreateTranslation(0, 0.6f, 0)),
            new CombineInstance(low, Matrix4x4.CreateTranslation(0, 2.1f, 0)),
            new CombineInstance(high, Matrix4x4.CreateTranslation(0, 3.2f, 0)),
        ]);
        return tree;
    }

    /// <summary>A small stone brazier the fire jet rises from.</summary>
    public static Mesh Brazier()
    {
        var foot = MeshPrimitives.Cylinder(0.7f, 0.5f, 8, Stone);
        var bowl = MeshPrimitives.Cone(0.9f, 0.6f, 8, new ColorRgba(0.45f, 0.42f, 0.4f));
        var mesh = new Mesh("Brazier");
        mesh.CombineMeshes(
        [
            new CombineInstance(foot, Matrix4x4.CreateTranslation(0, 0.25f, 0)),
            new CombineInstance(bowl, Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.8f, 0)),
        ]);
        return mesh;
    }

    /// <summary>The flyer's body: belly, chest, head with horns and a tail, facing +z; wings are separate.</summary>
    public static Mesh DragonBody(ColorRgba skin, ColorRgba belly)
    {
        var body = MeshPrimitives.Sphere(0.55f, 8, 6, skin);
        var chest = MeshPrimitives.Sphere(0.42f, 8, 6, belly);
        var head = MeshPrimitives.Box(new Vector3(0.5f, 0.42f, 0.62f), skin);
        var snout = MeshPrimitives.Box(new Vector3(0.34f, 0.24f, 0.3f), belly);
        var horn = MeshPrimitives.Cone(0.08f, 0.35f, 5, ColorRgba.FromHex("#FFE7B0"));
        var tail = MeshPrimitives.Cone(0.28f, 1.3f, 6, skin);
        var mesh = new Mesh("DragonBody");
        mesh.CombineMeshes(
        [
            new CombineInstance(body, Matrix4x4.CreateScale(1f, 0.85f, 1.35f)),
            new CombineInstance(chest, Matrix4x4.CreateTranslation(0, -0.12f, 0.32f)),
            new CombineInstance(head, Matrix4x4.CreateTranslation(0, 0.38f, 0.95f)),
            new CombineInstance(snout, Matrix4x4.CreateTranslation(0, 0.3f, 1.32f)),
            new CombineInstance(horn, Matrix4x4.CreateRotationX(-0.6f) * Matrix4x4.CreateTranslation(0.15f, 0.7f, 0.8f)),
            new CombineInstance(horn, Matrix4x4.CreateRotationX(-0.6f) * Matrix4x4.CreateTranslation(-0.15f, 0.7f, 0.8f)),
            new CombineInstance(tail, Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.05f, -1.25f)),
        ]);
        return mesh;
    }

    /// <summary>A wing reaching along +x from its root at the origin: a broad inner panel, a swept tip and a bony front edge.</summary>
    public static Mesh Wing(ColorRgba color)
    {
        var inner = MeshPrimitives.Box(new Vector3(1.1f, 0.06f, 0.9f), color);
        var tip = MeshPrimitives.Box(new Vector3(0.9f, 0.05f, 0.55f), color);
        var bone = MeshPrimitives.Box(new Vector3(2f, 0.12f, 0.12f), ColorRgba.FromHex("#FFE0A0"));
        var mesh = new Mesh("Wing");
        mesh.CombineMeshes(
        [
            new CombineInstance(inner, Matrix4x4.CreateTranslation(0.55f, 0f, -0.1f)),
            new CombineInstance(tip, Matrix4x4.CreateRotationY(0.45f) * Matrix4x4.CreateTranslation(1.45f, 0f, -0.05f)),
            new CombineInstance(bone, Matrix4x4.CreateTranslation(1f, 0.03f, 0.35f)),
        ]);
        return mesh;
    }
}
