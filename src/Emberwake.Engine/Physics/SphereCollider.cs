/*
 * Keeps a radius of zero or more and copies it, unscaled, into the physics proxy with the centre.
 */
using Emberwake.Engine.Physics.Internal;

namespace Emberwake.Engine.Physics;

/// <summary>A sphere; under non-uniform scale the largest axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // FillShape carries the radius to the proxy, so ShapeChanged follows the write.
            _radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    private protected override void FillShape(ColliderProxy proxy)
    {
        proxy.Kind = ShapeKind.Sphere;
        proxy.LocalCenter = Center;
        proxy.LocalRadius = _radius;
    }
}
