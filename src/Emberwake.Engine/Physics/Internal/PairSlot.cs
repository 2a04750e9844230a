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

    public readonly bool IsStale => A == null || B == null || A.Id != IdA || B.Id != IdB;
}
