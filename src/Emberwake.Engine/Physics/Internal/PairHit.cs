namespace Emberwake.Engine.Physics.Internal;

/// <summary>What pair finding learnt about one candidate pair, kept until the pair cache is updated in order.</summary>
internal struct PairHit
{
    public ColliderProxy A, B;

    /// <summary>A sleeping body this pair wakes, if any.</summary>
    public BodyState? Wake;
    public int Slot;

    /// <summary>For a carried pair: its solver slots and contact count, and whether it was dormant.</summary>
    public int BodyA, BodyB, Rows;
    public bool WasDormant;
    public PairHitKind Kind;
    public Manifold Manifold;
}
