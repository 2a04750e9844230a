namespace Emberwake.Engine.Physics.Internal;

internal enum PairHitKind : byte
{
    /// <summary>A remembered pair whose contacts were carried over.</summary>
    Reused,

    /// <summary>A solid pair with a fresh manifold.</summary>
    Fresh,

    /// <summary>A touching pair with a trigger on one side.</summary>
    Trigger,

    /// <summary>A kinematic body touching scenery or a sleeper: reported, not solved.</summary>
    Unsolved,

    /// <summary>No contact kept, only a body to wake.</summary>
    WakeOnly,
}
