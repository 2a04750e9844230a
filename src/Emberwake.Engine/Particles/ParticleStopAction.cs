namespace Emberwake.Engine.Particles;

/// <summary>What a system does once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>Deactivates the system's scene object.</summary>
    Disable,
    /// <summary>Destroys the system's scene object.</summary>
    Destroy,
    /// <summary>Sends <c>OnParticleSystemStopped()</c> to the components of the system's scene object.</summary>
    Callback,
}
