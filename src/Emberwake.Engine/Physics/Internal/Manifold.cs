using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>Up to four contact points between two shapes, normals pointing from A to B.</summary>
internal struct Manifold
{
    public const int Capacity = 4;

    public Points Items;
    public int Count;

    [InlineArray(Capacity)]
    public struct Points
    {
        private ManifoldPoint _element;
    }

    public void Add(Vector3 position, Vector3 normal, float depth)
    {
        if (Count < Capacity)
        {
            Items[Count++] = new ManifoldPoint { Position = position, Normal = normal, Depth = depth };
            return;
        }

        // Full: keep the deeper contacts so resting support is not lost.
        int shallow = 0;
        for (int i = 1; i < Capacity; i++)
        {
            if (Items[i].Depth < Items[shallow].Depth) shallow = i;
        }

        if (depth > Items[shallow].Depth) Items[shallow] = new ManifoldPoint { Position = position, Normal = normal, Depth = depth };
    }

    public void Flip()
    {
        for (int i = 0; i < Count; i++) Items[i].Normal = -Items[i].Normal;
    }
}
