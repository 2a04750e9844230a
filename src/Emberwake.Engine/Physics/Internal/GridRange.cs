/*
 * Inclusive cell bounds of one grid member; SameAs tells whether it must be refiled.
 */
namespace Emberwake.Engine.Physics.Internal;

internal struct GridRange
{
    public int X0, Y0, Z0, X1, Y1, Z1;
    public bool Oversized;

    public readonly bool SameAs(in GridRange o) =>
        Oversized == o.Oversized && X0 == o.X0 && Y0 == o.Y0 && Z0 == o.Z0 && X1 == o.X1 && Y1 == o.Y1 && Z1 == o.Z1;
}
