using System.Numerics;

namespace Emberwake.Engine.Physics.Internal;

/// <summary>Solver row data for one contact point. Body indices are awake indices, -1 for immovable sides.</summary>
internal struct ContactConstraint
{
    public int BodyA, BodyB;
    public int Slot, Point;
    public Vector3 RA, RB, Normal, Tangent1, Tangent2;
    public float NormalMass, TangentMass1, TangentMass2;
    public float Bias, Friction;
    public float Pn, Pt1, Pt2;
}
