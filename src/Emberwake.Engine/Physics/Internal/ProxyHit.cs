/*
 * Ties one collider proxy to a distance, point, normal and triangle number.
 */
using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

internal struct ProxyHit
{
    public ColliderProxy Proxy;
    public float Distance;
    public Vector3 Point;
    public Vector3 Normal;
    public int Triangle;
}
