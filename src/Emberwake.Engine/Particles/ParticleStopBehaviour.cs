namespace Emberwake.Engine.Particles;

/// <summary>How <see cref="ParticleSystem.Stop"/> treats the particles already alive.</summary>
public enum ParticleStopBehaviour
{
    /// <summary>Stop emitting and let live particles finish their lives.</summary>
    StopEmitting,
    /// <summary>Stop emitting and remove live particles at once.</summary>
    StopEmittingAndClear,
}
