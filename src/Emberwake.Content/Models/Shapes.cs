using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;

namespace Emberwake.Content.Models;

/// <summary>Placing primitives into one mesh: every model is a few coloured primitives combined.</summary>
public static class Shapes
{
    public static CombineInstance At(Mesh mesh, Vector3 position) => new(mesh, Matrix4x4.CreateTranslation(position));

    public static CombineInstance At(Mesh mesh, Vector3 position, Vector3 eulerDegrees) =>
        new(mesh, Matrix4x4.CreateFromQuaternion(MathEx.Euler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z)) * Matrix4x4.CreateTranslation(position));

    public static CombineInstance At(Mesh mesh, Vector3 position, Vector3 eulerDegrees, Vector3 scale) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z)) * Matrix4x4.CreateTranslation(position));

    public static Mesh Combine(string name, params CombineInstance[] parts)
    {
        var mesh = new Mesh(name);
        mesh.CombineMeshes(parts);
        return mesh;
    }

    /// <summary>A colour a little darker or lighter, for the second shade of one part.</summary>
    public static ColorRgba Shade(ColorRgba color, float factor) => new(color.R * factor, color.G * factor, color.B * factor, color.A);
}
