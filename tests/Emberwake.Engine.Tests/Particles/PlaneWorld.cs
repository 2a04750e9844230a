using System.Numerics;
using Emberwake.Engine.Particles;

namespace Emberwake.Engine.Tests.Particles;

/// <summary>A fake world of infinite one-sided planes, each owned by a scene object on a layer.</summary>
internal sealed class PlaneWorld : IParticleCollisionQuery
{
    private readonly List<(Vector3 Normal, float Offset, int Layer, SceneObject Owner)> _planes = [];

    public int Queries { get; private set; }

    /// <summary>A plane through <paramref name="point"/> facing <paramref name="normal"/>.</summary>
    public void Add(SceneObject owner, Vector3 point, Vector3 normal, int layer = 0)
    {
        normal = Vector3.Normalize(normal);
        _planes.Add((normal, Vector3.Dot(normal, point), layer, owner));
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out ParticleRayHit hit)
    {
        Queries++;
        hit = default;
        var best = float.MaxValue;
        foreach (var plane in _planes)
        {
            if ((layerMask & (1 << plane.Layer)) == 0)
            {
                continue;
            }

            var approach = Vector3.Dot(direction, plane.Normal);
            if (approach >= 0f)
            {
                continue;
            }

            var distance = (plane.Offset - Vector3.Dot(origin, plane.Normal)) / approach;
            if (distance >= 0f && distance <= maxDistance && distance < best)
            {
                best = distance;
                hit = new ParticleRayHit
                {
                    Point = origin + (direction * distance),
                    Normal = plane.Normal,
                    Distance = distance,
                    Other = plane.Owner,
                };
            }
        }

        return best < float.MaxValue;
    }
}
