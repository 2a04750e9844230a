using System.Numerics;
using Emberwake.Engine.Physics;

namespace Emberwake.Game.Utils;

public static class PhysicsExtensions
{
    /// <summary>The body's world velocity along its own axes (rotation only); zero stays zero.</summary>
    public static Vector3 LocalVelocity(this RigidBody body) => body.Velocity.AlongAxesOf(body.Transform.Rotation);

    /// <summary>The hit whose point is nearest <paramref name="fromPosition"/>; false and a zeroed hit for no hits.</summary>
    public static bool GetNearestHit(this IEnumerable<RaycastHit> hits, Vector3 fromPosition, out RaycastHit hit)
    {
        var copy = hits.ToArray();
        if (copy.Length == 0)
        {
            hit = default;
            return false;
        }

        Array.Sort(copy, (a, b) => Vector3.DistanceSquared(a.Point, fromPosition).CompareTo(Vector3.DistanceSquared(b.Point, fromPosition)));
        hit = copy[0];
        return true;
    }
}
