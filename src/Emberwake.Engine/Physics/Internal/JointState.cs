using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>A ball joint: a point fixed in body A that must stay on a point fixed in body B (or in the world).</summary>
internal sealed class JointState
{
    public BodyState A = null!;
    public BodyState? B;
    public Vector3 LocalAnchorA;

    /// <summary>In B's frame, or a world point when there is no B.</summary>
    public Vector3 LocalAnchorB;
    public bool EnableCollision;
    public int Index = -1;

    // Solver scratch.
    public int SolverA, SolverB, Island;
    public Vector3 RA, RB, WorldA, WorldB;
    public Mat3 Mass;
}
