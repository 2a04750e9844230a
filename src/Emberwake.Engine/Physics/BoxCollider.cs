/*
 * Stores the box's full size and writes half of it into the collider's proxy whenever the base
 * class asks for the shape.
 */
using System.Numerics;
using Emberwake.Engine.Physics.Internal;

namespace Emberwake.Engine.Physics;

/// <summary>An oriented box, <see cref="Size"/> in the object's local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Negative components are flipped, so (-2, 1, 1) gives half extents (1, 0.5, 0.5).
            _size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    private protected override void FillShape(ColliderProxy proxy)
    {
        proxy.Kind = ShapeKind.Box;
        proxy.LocalCenter = Center;
        proxy.LocalHalfExtents = _size * 0.5f;
    }
}
