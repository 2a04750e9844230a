using System.Numerics;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;

namespace Emberwake.Engine.Demolition;

/// <summary>
/// One piece of a demolished body: a box of <see cref="Size"/> world units with its own rigid body. Its
/// object is scaled to the size and draws the manager's unit cube with the source's material. The manager
/// keeps released pieces, inactive, for the next break.
/// </summary>
public sealed class DemolitionFragment : Component
{
    // The manager's list of pieces in use, oldest first, and when this one is released.
    [NonSerialized] internal DemolitionFragment? _newer;
    [NonSerialized] internal DemolitionFragment? _older;
    [NonSerialized] internal double _due;
    [NonSerialized] internal bool _inUse;
    [NonSerialized] internal RigidBody? _body;
    [NonSerialized] internal MeshRenderer? _renderer;

    /// <summary>World size of the piece.</summary>
    public Vector3 Size { get; internal set; }

    /// <summary>The body this piece came from (inactive once demolished); none once the piece is released.</summary>
    public DemolishableBody? Source { get; internal set; }

    /// <summary>True while the piece is out in the world; false once it has expired or made room for newer ones.</summary>
    public bool InUse => _inUse;
}
