namespace Emberwake.Engine.Physics.Internal;

/// <summary>One touching pair in the solver: its contact rows and the two solver slots they share.</summary>
internal struct SolverGroup
{
    public int Start, Count;
    public int BodyA, BodyB;
    public int PairSlot;
}
