/*
 * Builds the meshes of planks, posts, bricks, huts and crates from boxes and a wedge, merged by
 * Combine. The main box of each piece takes its size from the matching public field, and trim in
 * another grey is laid over it. Plank, post and brick are centred on their origin, while hut and
 * crate stand on it, so code that places them must lift the first three by half their height to
 * rest them on the ground.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using static Emberwake.Content.Models.Shapes;

namespace Emberwake.Content.Models;

/// <summary>
/// Obstacle pieces in light greys: the theme's obstacle material tints them, so one set of meshes serves
/// timber, sandstone and pine.
/// </summary>
public static class ObstacleModels
{
    public static readonly ColorRgba Light = new(1f, 1f, 1f);
    public static readonly ColorRgba Mid = new(0.86f, 0.86f, 0.86f);
    public static readonly ColorRgba Dark = new(0.66f, 0.64f, 0.62f);

    /// <summary>
    /// The plank's bands are placed by fixed numbers that fit this size: they reach y 0.14 over a
    /// top at 0.11, and must be moved by hand if it changes.
    /// </summary>
    public static readonly Vector3 PlankSize = new(2.6f, 0.22f, 0.5f);
    public static readonly Vector3 PostSize = new(0.34f, 1.5f, 0.34f);
    public static readonly Vector3 BrickSize = new(1.1f, 0.55f, 0.6f);
    public static readonly Vector3 HutSize = new(2.6f, 2f, 2.4f);
    public static readonly Vector3 CrateSize = new(1.4f, 1.4f, 1.4f);

    public static Mesh Plank() => Combine(
        "Plank",
        At(MeshPrimitives.Box(PlankSize, Light), Vector3.Zero),
        At(MeshPrimitives.Box(new Vector3(0.1f, 0.04f, 0.52f), Dark), new Vector3(-0.9f, 0.12f, 0f)),
        At(MeshPrimitives.Box(new Vector3(0.1f, 0.04f, 0.52f), Dark), new Vector3(0.9f, 0.12f, 0f)));

    public static Mesh Post() => Combine("Post", At(MeshPrimitives.Box(PostSize, Mid), Vector3.Zero));

    /// <summary>
    /// The light cap is centred on the top face, so half of its 0.04 thickness shows above the
    /// brick.
    /// </summary>
    public static Mesh Brick() => Combine(
        "Brick",
        At(MeshPrimitives.Box(BrickSize, Mid), Vector3.Zero),
        At(MeshPrimitives.Box(new Vector3(BrickSize.X * 0.9f, 0.04f, BrickSize.Z * 0.9f), Light), new Vector3(0f, BrickSize.Y * 0.5f, 0f)));

    /// <summary>The hut in one piece (the demolition cuts it at run time): walls, a door, a pitched roof.</summary>
    public static Mesh Hut() => Combine(
        "Hut",
        At(MeshPrimitives.Box(HutSize, Light), new Vector3(0f, HutSize.Y * 0.5f, 0f)),
        At(MeshPrimitives.Box(new Vector3(0.7f, 1.2f, 0.05f), Dark), new Vector3(0f, 0.6f, -HutSize.Z * 0.5f - 0.02f)),
        At(MeshPrimitives.Wedge(new Vector3(HutSize.X + 0.4f, 1.1f, HutSize.Z + 0.3f), Dark), new Vector3(0f, HutSize.Y + 0.55f, 0f)));

    /// <summary>
    /// Slats stand 0.02 out from the sides and the upright band 0.03 in z, so the band lies over
    /// the slats instead of sharing their plane, which would flicker. The slats are centred 0.1
    /// from the bottom and top, which keeps them within the crate's height.
    /// </summary>
    public static Mesh Crate()
    {
        var s = CrateSize;
        var slat = new Vector3(s.X + 0.04f, 0.16f, s.Z + 0.04f);
        return Combine(
            "Crate",
            At(MeshPrimitives.Box(s, Mid), new Vector3(0f, s.Y * 0.5f, 0f)),
            At(MeshPrimitives.Box(slat, Light), new Vector3(0f, 0.1f, 0f)),
            At(MeshPrimitives.Box(slat, Light), new Vector3(0f, s.Y - 0.1f, 0f)),
            At(MeshPrimitives.Box(new Vector3(0.16f, s.Y, s.Z + 0.06f), Light), new Vector3(0f, s.Y * 0.5f, 0f)));
    }
}
