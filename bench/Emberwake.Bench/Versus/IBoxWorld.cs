using System.Numerics;

namespace Emberwake.Bench.Versus;

/// <summary>The little both engines are asked to do, so each scene is built and measured the same way on either.</summary>
public interface IBoxWorld : IDisposable
{
    string Name { get; }

    void AddStaticBox(Vector3 position, Vector3 size);

    void AddStaticSphere(Vector3 position, float radius);

    void AddStaticBox(Vector3 position, Vector3 size, Quaternion rotation);

    /// <summary>Adds a 1 kg dynamic box and returns its index for <see cref="PositionOf"/>.</summary>
    int AddBox(Vector3 position, Vector3 size);

    void SetSleeping(bool enabled);

    void Step(float dt);

    Vector3 PositionOf(int box);

    int AwakeCount { get; }

    /// <summary>Nearest hit along a unit direction, or a negative distance.</summary>
    float Raycast(Vector3 origin, Vector3 direction, float maxDistance);

    float SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance);
}
