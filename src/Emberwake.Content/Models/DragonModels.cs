/*
 * Builds the meshes of a dragon form from coloured primitives. Each method reads its colours and
 * proportions from the form, places the primitives with At and merges them with Combine into one
 * mesh named after the form. The methods do not call each other and share only the two fixed
 * colours, so the parts can be built in any order. Jaw and wing start at their own origin, which
 * lets whoever mounts them turn them about that point.
 */
using System.Numerics;
using Emberwake.Content.Loading;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using static Emberwake.Content.Models.Shapes;

namespace Emberwake.Content.Models;

/// <summary>
/// The dragon's parts for one form, facing +z at the hatchling's size (the template scales them): a body
/// with its tail, a head with horns, a jaw that opens, and a wing reaching along +x (the left one is it mirrored).
/// </summary>
public static class DragonModels
{
    private static readonly ColorRgba Bone = ColorRgba.FromHex("#FFE7B0");
    private static readonly ColorRgba Eye = ColorRgba.FromHex("#1A1020");

    /// <summary>
    /// The torso, neck and legs have fixed sizes; only the tail follows the form, through
    /// TailLength.
    /// </summary>
    public static Mesh Body(DragonFormFile form)
    {
        var skin = ColorRgba.FromHex(form.Body);
        var belly = ColorRgba.FromHex(form.Belly);
        var parts = new List<CombineInstance>
        {
            At(MeshPrimitives.Sphere(0.55f, 8, 6, skin), Vector3.Zero, Vector3.Zero, new Vector3(1f, 0.85f, 1.35f)),
            At(MeshPrimitives.Sphere(0.42f, 8, 6, belly), new Vector3(0f, -0.14f, 0.3f)),
            At(MeshPrimitives.Cylinder(0.22f, 0.6f, 6, skin), new Vector3(0f, 0.28f, 0.72f), new Vector3(-50f, 0f, 0f)),
            At(MeshPrimitives.Box(new Vector3(0.16f, 0.5f, 0.18f), skin), new Vector3(0.28f, -0.5f, 0.25f)),
            At(MeshPrimitives.Box(new Vector3(0.16f, 0.5f, 0.18f), skin), new Vector3(-0.28f, -0.5f, 0.25f)),
            At(MeshPrimitives.Box(new Vector3(0.18f, 0.45f, 0.2f), skin), new Vector3(0.3f, -0.45f, -0.35f)),
            At(MeshPrimitives.Box(new Vector3(0.18f, 0.45f, 0.2f), skin), new Vector3(-0.3f, -0.45f, -0.35f)),
        };

        // The tail: cones tapering backwards, longer for the later forms, spiked from the wyvern on.
        var length = form.TailLength;
        // The tail's running state: z is where the next cone starts, just inside the torso's rear,
        // and radius is that cone's width.
        var z = -0.65f;
        var radius = 0.3f;
        for (var i = 0; i < 3; i++)
        {
            // A piece is the nominal length of one cone. With TailLength 1 it is 0.55, the cone is
            // drawn 0.69 long, and the next starts only 0.47 further back, so neighbours overlap
            // and no gap shows at the joints.
            var piece = 0.55f * length;
            parts.Add(At(MeshPrimitives.Cone(radius, piece * 1.25f, 6, skin), new Vector3(0f, 0.02f * i, z - (piece * 0.5f)), new Vector3(-90f, 0f, 0f)));
            // Spikes depend on the tail length alone, not on the form's name; exactly 1.3 gets
            // none.
            if (length > 1.3f)
            {
                parts.Add(At(MeshPrimitives.Cone(0.07f, 0.3f, 4, Bone), new Vector3(0f, radius + 0.05f, z - (piece * 0.4f)), new Vector3(-30f, 0f, 0f)));
            }

            // Step back and narrow only after the spike is placed, since it uses this cone's z and
            // radius. The radii run 0.3, 0.21, 0.147.
            z -= piece * 0.85f;
            radius *= 0.7f;
        }

        // The fin needs the z left by the loop: for TailLength 1 that is about -2.05, so it sits
        // at -2.10 and moves back as the tail grows.
        parts.Add(At(MeshPrimitives.Wedge(new Vector3(0.08f, 0.3f, 0.35f), Bone), new Vector3(0f, 0.05f, z - 0.05f)));
        // Back ridge.
        for (var i = 0; i < 3; i++)
        {
            parts.Add(At(MeshPrimitives.Cone(0.07f, 0.22f, 4, Bone), new Vector3(0f, 0.5f, 0.25f - (i * 0.3f))));
        }

        return Combine(form.Name + " body", [.. parts]);
    }

    public static Mesh Head(DragonFormFile form)
    {
        var skin = ColorRgba.FromHex(form.Body);
        var belly = ColorRgba.FromHex(form.Belly);
        var parts = new List<CombineInstance>
        {
            At(MeshPrimitives.Box(new Vector3(0.5f, 0.38f, 0.55f), skin), Vector3.Zero),
            At(MeshPrimitives.Box(new Vector3(0.36f, 0.2f, 0.34f), skin), new Vector3(0f, 0.04f, 0.42f)),
            At(MeshPrimitives.Box(new Vector3(0.08f, 0.08f, 0.04f), Eye), new Vector3(0.2f, 0.1f, 0.26f)),
            At(MeshPrimitives.Box(new Vector3(0.08f, 0.08f, 0.04f), Eye), new Vector3(-0.2f, 0.1f, 0.26f)),
            At(MeshPrimitives.Box(new Vector3(0.05f, 0.04f, 0.04f), belly), new Vector3(0.1f, 0.15f, 0.6f)),
            At(MeshPrimitives.Box(new Vector3(0.05f, 0.04f, 0.04f), belly), new Vector3(-0.1f, 0.15f, 0.6f)),
        };

        // Horns in pairs sweeping back; the elder's second pair is shorter and lower.
        for (var i = 0; i < form.Horns; i++)
        {
            // Even indexes go right and odd ones left, two to a pair, so an odd count leaves the
            // last horn without a partner. Index 3 is the left horn of the second pair: x -0.25, y
            // 0.14, length 0.28, leaning 30 degrees about z. A count of 0 adds none.
            var side = i % 2 == 0 ? 1f : -1f;
            var pair = i / 2;
            var length = pair == 0 ? 0.42f : 0.28f;
            parts.Add(At(MeshPrimitives.Cone(0.07f, length, 5, Bone), new Vector3(side * (0.15f + (pair * 0.1f)), 0.22f - (pair * 0.08f), -0.12f - (pair * 0.08f)), new Vector3(-60f, 0f, side * -15f * (pair + 1))));
        }

        return Combine(form.Name + " head", [.. parts]);
    }

    /// <summary>
    /// The box runs from z 0 to 0.4 with its top at y 0, so its rear upper edge lies on the origin
    /// and acts as the hinge.
    /// </summary>
    public static Mesh Jaw(DragonFormFile form) =>
        Combine(form.Name + " jaw", At(MeshPrimitives.Box(new Vector3(0.32f, 0.1f, 0.4f), ColorRgba.FromHex(form.Belly)), new Vector3(0f, -0.05f, 0.2f)));

    /// <summary>
    /// Only x follows WingSpan; depth and thickness stay fixed. The inner panel covers 0 to 1.1
    /// spans and the outer one starts at 1.0 before its turn, so they overlap where the wing bends.
    /// The wing root stays at x 0 for any span.
    /// </summary>
    public static Mesh Wing(DragonFormFile form)
    {
        var membrane = ColorRgba.FromHex(form.Wings);
        var span = form.WingSpan;
        return Combine(
            form.Name + " wing",
            At(MeshPrimitives.Box(new Vector3(1.1f * span, 0.05f, 0.9f), membrane), new Vector3(0.55f * span, 0f, -0.1f)),
            At(MeshPrimitives.Box(new Vector3(0.9f * span, 0.04f, 0.6f), Shade(membrane, 0.9f)), new Vector3(1.45f * span, 0f, -0.05f), new Vector3(0f, 25f, 0f)),
            At(MeshPrimitives.Box(new Vector3(2f * span, 0.1f, 0.1f), Bone), new Vector3(1f * span, 0.03f, 0.35f)),
            At(MeshPrimitives.Cone(0.05f, 0.25f, 4, Bone), new Vector3(2.05f * span, 0.03f, 0.4f), new Vector3(0f, 0f, -90f)));
    }
}
