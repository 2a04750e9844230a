using System.Numerics;

namespace Emberwake.Engine.Demolition;

/// <summary>
/// One piece of a demolished body: a box of <see cref="Size"/> world units with its own rigid body. Its
/// object is scaled to the size and draws the manager's unit cube with the source's material.
/// </summary>
public sealed class DemolitionFragment : Component
{
    /// <summary>World size of the piece.</summary>
    public Vector3 Size { get; internal set; }

    /// <summary>The body this piece came from (inactive once demolished).</summary>
    public DemolishableBody? Source { get; internal set; }
}
