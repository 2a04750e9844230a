/*
 * Builds a soldier's body parts, what it carries and what it throws from coloured primitives
 * merged by Combine. The gear string passed to Head and Gear chooses the hat and the held item, so
 * both should get the same value for a matching soldier. Limb serves arms and legs alike, with the
 * joint at its origin, so turning the part swings it from there. Projectile has its own set of
 * names, separate from the gear names, and its meshes point along +z.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using static Emberwake.Content.Models.Shapes;

namespace Emberwake.Content.Models;

/// <summary>A soldier's six ragdoll parts and its gear, about a third of the hatchling's size, facing +z.</summary>
public static class SoldierModels
{
    public static readonly ColorRgba Skin = ColorRgba.FromHex("#F2C9A0");
    public static readonly ColorRgba Boots = ColorRgba.FromHex("#4A3426");
    public static readonly ColorRgba Wood = ColorRgba.FromHex("#8A5A3B");
    public static readonly ColorRgba Steel = ColorRgba.FromHex("#C9CED6");

    /// <summary>
    /// Torso and head are centred on their origins, but a limb hangs down from its own, so its far
    /// end lies at y -0.42.
    /// </summary>
    public static readonly Vector3 TorsoSize = new(0.42f, 0.5f, 0.26f);
    public static readonly Vector3 LimbSize = new(0.14f, 0.42f, 0.14f);
    /// <summary>
    /// Also the distance at which Head puts the dark strip on the face, so the strip follows the
    /// head's size.
    /// </summary>
    public const float HeadRadius = 0.17f;

    /// <summary>
    /// The accent belt is 0.02 wider and deeper than the torso, so it stands out 0.01 on each side
    /// and is not hidden inside it.
    /// </summary>
    public static Mesh Torso(ColorRgba tunic, ColorRgba accent) => Combine(
        "Torso",
        At(MeshPrimitives.Box(TorsoSize, tunic), Vector3.Zero),
        At(MeshPrimitives.Box(new Vector3(TorsoSize.X + 0.02f, 0.07f, TorsoSize.Z + 0.02f), accent), new Vector3(0f, -0.14f, 0f)));

    /// <summary>
    /// Matching is exact: any string other than "Bow" or "Staff", and null too, gets the helmet.
    /// Gear falls back to the spear for the same values, so an unknown gear still gives a
    /// consistent spearman. The helmet is steel and ignores the tunic colour.
    /// </summary>
    public static Mesh Head(ColorRgba tunic, string gear)
    {
        var head = At(MeshPrimitives.Sphere(HeadRadius, 8, 5, Skin), Vector3.Zero);
        // Archers wear a hood, mages a pointed hat, spearmen a helmet.
        var hat = gear switch
        {
            "Bow" => At(MeshPrimitives.Cone(0.2f, 0.3f, 6, tunic), new Vector3(0f, 0.1f, -0.03f), new Vector3(-15f, 0f, 0f)),
            "Staff" => At(MeshPrimitives.Cone(0.2f, 0.42f, 6, tunic), new Vector3(0f, 0.25f, 0f)),
            _ => At(MeshPrimitives.Cylinder(0.18f, 0.12f, 8, Steel), new Vector3(0f, 0.1f, 0f)),
        };
        // The strip is centred on the front of the sphere, from z 0.16 to 0.18, half sunk in and
        // half showing; it marks which way the head faces.
        return Combine("Head", head, hat, At(MeshPrimitives.Box(new Vector3(0.2f, 0.04f, 0.02f), ColorRgba.FromHex("#2A1A10")), new Vector3(0f, 0.02f, HeadRadius)));
    }

    /// <summary>An arm or leg hanging from its joint at the origin.</summary>
    public static Mesh Limb(ColorRgba color, ColorRgba end) => Combine(
        "Limb",
        At(MeshPrimitives.Box(LimbSize, color), new Vector3(0f, -LimbSize.Y * 0.5f, 0f)),
        At(MeshPrimitives.Box(new Vector3(0.15f, 0.1f, 0.17f), end), new Vector3(0f, -LimbSize.Y + 0.04f, 0.01f)));

    /// <summary>What the right hand holds, from the hand downwards and forwards.</summary>
    public static Mesh Gear(string gear, ColorRgba accent) => gear switch
    {
        "Bow" => Combine(
            "Bow",
            At(MeshPrimitives.Box(new Vector3(0.05f, 0.7f, 0.05f), Wood), new Vector3(0f, -0.35f, 0.12f)),
            At(MeshPrimitives.Box(new Vector3(0.02f, 0.66f, 0.02f), ColorRgba.White), new Vector3(0f, -0.35f, 0.02f))),
        "Staff" => Combine(
            "Staff",
            At(MeshPrimitives.Cylinder(0.03f, 1.1f, 5, Wood), new Vector3(0f, -0.3f, 0.08f)),
            At(MeshPrimitives.Sphere(0.1f, 6, 4, accent), new Vector3(0f, 0.3f, 0.08f))),
        _ => Combine(
            "Spear",
            At(MeshPrimitives.Cylinder(0.025f, 1.3f, 5, Wood), new Vector3(0f, -0.2f, 0.08f)),
            At(MeshPrimitives.Cone(0.06f, 0.2f, 4, Steel), new Vector3(0f, 0.55f, 0.08f))),
    };

    /// <summary>A round shield worn on the left arm (spearmen only).</summary>
    public static Mesh Shield(ColorRgba accent) => Combine(
        "Shield",
        At(MeshPrimitives.Cylinder(0.22f, 0.05f, 8, accent), new Vector3(-0.06f, -0.22f, 0f), new Vector3(0f, 0f, 90f)));

    /// <summary>
    /// An unknown or null kind becomes an arrow, unlike Gear, which falls back to a spear. Only the
    /// orb uses size, as its radius; spear and arrow have fixed lengths. Cylinders and cones are
    /// built along y, so the 90 degree turn about x lays them along +z. The spear's shaft then ends
    /// at z 0.6 and its tip is placed at 0.65; the arrow's ends at 0.4 with the tip at 0.44.
    /// </summary>
    public static Mesh Projectile(string kind, ColorRgba color, float size) => kind switch
    {
        "Orb" => Combine("Orb", At(MeshPrimitives.Sphere(size, 8, 6, color), Vector3.Zero)),
        "Spear" => Combine(
            "Thrown spear",
            At(MeshPrimitives.Cylinder(0.03f, 1.2f, 5, color), Vector3.Zero, new Vector3(90f, 0f, 0f)),
            At(MeshPrimitives.Cone(0.06f, 0.2f, 4, Steel), new Vector3(0f, 0f, 0.65f), new Vector3(90f, 0f, 0f))),
        _ => Combine(
            "Arrow",
            At(MeshPrimitives.Cylinder(0.02f, 0.8f, 4, color), Vector3.Zero, new Vector3(90f, 0f, 0f)),
            At(MeshPrimitives.Cone(0.04f, 0.12f, 4, Steel), new Vector3(0f, 0f, 0.44f), new Vector3(90f, 0f, 0f))),
    };
}
