using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// Solver row data for one contact point; its pair's <see cref="SolverGroup"/> holds the two solver slots
/// (immovable sides use the last slot, which has no mass and no velocity, so the inner loop needs no
/// branches). The lever-arm products are precomputed so each pass is dot products and adds. Vectors are held as four lanes with a zero last
/// lane: one load each and a dot product without masking, the same sums as three lanes.
/// </summary>
internal struct ContactConstraint
{
    public Vector4 Normal, Tangent1, Tangent2;

    // ra x n, rb x n (and for the tangents), and the inverse inertia applied to them.
    public Vector4 RaN, RbN, RaT1, RbT1, RaT2, RbT2;
    public Vector4 IaRaN, IbRbN, IaRaT1, IbRbT1, IaRaT2, IbRbT2;
    public float InvMassA, InvMassB;
    public float NormalMass, TangentMass1, TangentMass2;
    public float Friction;

    /// <summary>Overlap at the start of the step (negative while apart); sub-steps correct it by the bodies' moves since.</summary>
    public float Depth;

    // The velocity the relaxing passes aim for: only a bounce, no push out of overlap.
    public float Bounce;

    // Soft contact: the push out of overlap is a stiff, heavily damped spring.
    public float BiasRate, MassScale, ImpulseScale;
    public float Pn, Pt1, Pt2;
}
