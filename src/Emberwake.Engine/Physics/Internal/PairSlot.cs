using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>A touching pair remembered across steps: for enter/exit messages and warm starting.</summary>
internal struct PairSlot
{
    public ColliderProxy? A, B;
    public int IdA, IdB;
    public bool Used;
    public bool IsTrigger;
    public bool Dormant;
    public int LastStep;
    public int ActiveIndex;
    public Manifold Manifold;

    // Where B sat relative to A when the manifold was last computed, and the contacts in A's frame:
    // while that barely changes the contacts are carried instead of recomputed.
    public Vector3 RelativePosition;
    public Quaternion RelativeRotation;
    public int ShapeVersionA, ShapeVersionB;
    public bool HasCache;
    public LocalContacts Local;

    [InlineArray(Manifold.Capacity)]
    public struct LocalContacts
    {
        private LocalContact _element;
    }

    /// <summary>A contact as the two surface points it joins, each in its own shape's frame, so its depth can be found again.</summary>
    public struct LocalContact
    {
        public Vector3 OnA, OnB, Normal;
    }

    public readonly bool IsStale => A == null || B == null || A.Id != IdA || B.Id != IdB;
}
