namespace Emberwake.Engine.Physics.Internal;

/// <summary>
/// A touching pair to solve this step, as pair finding left it: its slot, its two solver slots and its
/// number of contact points, so islands and layout read one compact array rather than the pairs themselves.
/// </summary>
internal struct ContactRef
{
    public int Slot;
    public int BodyA, BodyB;
    public int Rows;
}
