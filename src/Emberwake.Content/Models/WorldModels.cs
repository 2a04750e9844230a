/*
 * Builds the meshes of the level's surroundings, from the ground strip that follows a spline to
 * scenery, gems and the arena's wall and floor. GroundStrip samples the spline and merges in two
 * stages to keep top and side as separate sub-meshes; the other methods combine a few placed
 * primitives. Strip and floor have their upper face at y 0, and scenery stands on that height,
 * while the wall is centred on its origin and must be lifted by its user.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.Splines;
using static Emberwake.Content.Models.Shapes;

namespace Emberwake.Content.Models;

/// <summary>The ground strip, scenery, the ember gem and the arena's wall and floor.</summary>
public static class WorldModels
{
    /// <summary>
    /// The ground under the track: slabs every 2 units along the spline, in two sub-meshes (top, then the
    /// side), so the theme puts its ground material in slot 0 and its side material in slot 1.
    /// </summary>
    public static Mesh GroundStrip(SplinePath path, float width)
    {
        // Slabs are 2.4 and 2.3 deep but about 2 apart, so they overlap and cover the wedge-shaped
        // gaps that bends would open. The side slab is 0.6 wider at each edge.
        var top = MeshPrimitives.Box(new Vector3(width, 0.3f, 2.4f), ColorRgba.White);
        var side = MeshPrimitives.Box(new Vector3(width + 1.2f, 1.2f, 2.3f), ColorRgba.White);
        // One slab more than there are gaps, so both ends get one: length 100 gives 51 slabs and
        // 50 gaps of 2. The minimum of 2 keeps the division by count - 1 below from dividing by
        // zero on a very short track.
        var count = Math.Max(2, (int)(path.Length / 2f) + 1);
        var tops = new CombineInstance[count];
        var sides = new CombineInstance[count];
        var sample = default(SplineSample);
        for (var i = 0; i < count; i++)
        {
            path.Evaluate(i / (double)(count - 1), ref sample);
            // Only the heading and the x and z of the sample are used, so the ground stays level
            // at y 0 however the spline climbs. Atan2(x, z) gives the turn that takes +z to the
            // track's direction.
            var place = Matrix4x4.CreateRotationY(MathF.Atan2(sample.Forward.X, sample.Forward.Z)) * Matrix4x4.CreateTranslation(sample.Position.X, 0f, sample.Position.Z);
            // The slab is lowered before it is placed: its top face lands at y 0 and its bottom at
            // -0.3. The side slab spans -0.25 to -1.45, so the two overlap by 0.05 without a
            // visible seam.
            tops[i] = new CombineInstance(top, Matrix4x4.CreateTranslation(0f, -0.15f, 0f) * place);
            sides[i] = new CombineInstance(side, Matrix4x4.CreateTranslation(0f, -0.85f, 0f) * place);
        }

        var topMesh = new Mesh("Ground top");
        topMesh.CombineMeshes(tops);
        var sideMesh = new Mesh("Ground side");
        sideMesh.CombineMeshes(sides);
        var strip = new Mesh("Ground");
        // Merging must stay off here, or the two sub-meshes collapse into one and the second
        // material has nothing to cover. Their order in this list decides the slots.
        strip.CombineMeshes([new CombineInstance(topMesh, Matrix4x4.Identity), new CombineInstance(sideMesh, Matrix4x4.Identity)], mergeSubMeshes: false);
        return strip;
    }

    /// <summary>
    /// An unknown or null kind gives a pine. Rock ignores trunk and takes its stone colour from
    /// leaves; the spruce's top cone is white whatever the colours.
    /// </summary>
    public static Mesh Scenery(string kind, ColorRgba trunk, ColorRgba leaves) => kind switch
    {
        "Rock" => Combine(
            "Rock",
            At(MeshPrimitives.Sphere(1.2f, 5, 3, leaves), new Vector3(0f, 0.6f, 0f), new Vector3(0f, 20f, 0f), new Vector3(1.2f, 0.9f, 1f)),
            At(MeshPrimitives.Box(new Vector3(0.9f, 2.2f, 0.9f), Shade(leaves, 0.85f)), new Vector3(0.9f, 1.1f, 0.2f), new Vector3(0f, 35f, 6f))),
        "Spruce" => Combine(
            "Spruce",
            At(MeshPrimitives.Cylinder(0.16f, 1f, 4, trunk), new Vector3(0f, 0.5f, 0f)),
            At(MeshPrimitives.Cone(1.1f, 1.8f, 6, leaves), new Vector3(0f, 1.7f, 0f)),
            At(MeshPrimitives.Cone(0.85f, 1.5f, 6, Shade(leaves, 1.08f)), new Vector3(0f, 2.6f, 0f)),
            At(MeshPrimitives.Cone(0.55f, 1.2f, 5, ColorRgba.White), new Vector3(0f, 3.4f, 0f))),
        _ => Combine(
            "Pine",
            At(MeshPrimitives.Cylinder(0.18f, 1.2f, 4, trunk), new Vector3(0f, 0.6f, 0f)),
            At(MeshPrimitives.Cone(1.1f, 2.2f, 6, leaves), new Vector3(0f, 2.1f, 0f)),
            At(MeshPrimitives.Cone(0.8f, 1.8f, 5, Shade(leaves, 1.1f)), new Vector3(0f, 3.2f, 0f))),
    };

    /// <summary>An ember gem: a double cone, bright enough to read as glowing.</summary>
    public static Mesh Gem(ColorRgba color) => Combine(
        "Ember gem",
        At(MeshPrimitives.Cone(0.32f, 0.45f, 6, color), new Vector3(0f, 0.02f, 0f)),
        At(MeshPrimitives.Cone(0.32f, 0.35f, 6, Shade(color, 0.8f)), new Vector3(0f, -0.02f, 0f), new Vector3(180f, 0f, 0f)));

    /// <summary>
    /// The coping is centred on the top face, so it rises 0.1 above size.Y and overhangs 0.05 on
    /// each side.
    /// </summary>
    public static Mesh Wall(Vector3 size) => Combine(
        "Arena wall",
        At(MeshPrimitives.Box(size, new ColorRgba(0.8f, 0.78f, 0.74f)), Vector3.Zero),
        At(MeshPrimitives.Box(new Vector3(size.X + 0.1f, 0.2f, size.Z + 0.1f), new ColorRgba(0.95f, 0.93f, 0.9f)), new Vector3(0f, size.Y * 0.5f, 0f)));

    public static Mesh Floor(float size) => Combine(
        "Arena floor",
        At(MeshPrimitives.Box(new Vector3(size, 0.4f, size), ColorRgba.White), new Vector3(0f, -0.2f, 0f)));
}
