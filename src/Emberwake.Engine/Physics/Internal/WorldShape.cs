/*
 * Holds one collider shape in world coordinates and answers geometric questions about it: its
 * axis-aligned bounds, and the conversions between world space and the box's own frame. The
 * factories fill only the fields their kind uses, so Kind decides which of the others mean
 * anything. ToLocal, ToWorld and ClosestPointOnBox work from the three axes, and therefore suit
 * only box-like shapes.
 */
using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// A collider's shape placed in world space. Boxes (and meshes, whose contacts use their bounds)
/// keep their axes and half extents; capsules keep their segment; spheres their centre.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;
    public float Radius;
    public Vector3 P0, P1;

    /// <summary>
    /// Both segment ends sit at the centre, so a sphere also reads as a capsule of zero length.
    /// </summary>
    public static WorldShape Sphere(Vector3 c, float r) => new() { Kind = ShapeKind.Sphere, Center = c, Radius = r, P0 = c, P1 = c };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float r) =>
        new() { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, P0 = p0, P1 = p1, Radius = r };

    /// <summary>
    /// The rotation must be a unit quaternion, because ToLocal projects with plain dot products and
    /// relies on unit, perpendicular axes. Negative half extents are made positive, which keeps the
    /// lower limit of the clamp in ClosestPointOnBox at or below the upper one.
    /// </summary>
    public static WorldShape Box(Vector3 c, Quaternion rotation, Vector3 halfExtents)
    {
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = c,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            HalfExtents = Vector3.Abs(halfExtents),
        };
    }

    public readonly bool IsBoxLike => Kind is ShapeKind.Box or ShapeKind.Mesh;

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly float Half(int i) => i == 0 ? HalfExtents.X : i == 1 ? HalfExtents.Y : HalfExtents.Z;

    public readonly Aabb Bounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return new Aabb(Center - new Vector3(Radius), Center + new Vector3(Radius));
            case ShapeKind.Capsule:
                var r = new Vector3(Radius);
                return new Aabb(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
            default:
                // Each world extent sums what the three turned axes reach along it. Half extents
                // (2, 1, 1) turned 90 degrees about Z give (1, 2, 1).
                var e = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
                return new Aabb(Center - e, Center + e);
        }
    }

    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorldDir(Vector3 v) => AxisX * v.X + AxisY * v.Y + AxisZ * v.Z;

    public readonly Vector3 ToWorld(Vector3 p) => Center + ToWorldDir(p);

    /// <summary>The point of a box-like shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public readonly Vector3 ClosestPointOnBox(Vector3 p)
    {
        // Clamping in the box's frame moves only the coordinates that lie outside: with half
        // extents (1, 1, 1), local (3, 0.5, 0) becomes (1, 0.5, 0).
        var l = Vector3.Clamp(ToLocal(p), -HalfExtents, HalfExtents);
        return ToWorld(l);
    }
}
