namespace Emberwake.Game.Creatures;

/// <summary>Where a creature's animations take its velocity from.</summary>
public enum VelocityMode
{
    /// <summary>The measured motion of the transform (<see cref="TransformVelocity"/>).</summary>
    Transform = 0,

    /// <summary>The rigid body's physical velocity.</summary>
    Rigidbody = 1,

    /// <summary>A local velocity written by other code.</summary>
    Custom = 2,
}
