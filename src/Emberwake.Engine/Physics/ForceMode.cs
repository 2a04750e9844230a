namespace Emberwake.Engine.Physics;

/// <summary>How a force given to <see cref="RigidBody.AddForce"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the next physics step, divided by the mass.</summary>
    Force,

    /// <summary>A continuous acceleration over the next physics step; mass ignored.</summary>
    Acceleration,

    /// <summary>An instant change of momentum, divided by the mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity; mass ignored.</summary>
    VelocityChange,
}
