namespace Emberwake.Engine.Particles;

/// <summary>Emits <see cref="Count"/> particles at once when the system's cycle time reaches <see cref="Time"/>
/// (seconds from the start of each cycle, after the start delay).</summary>
public readonly record struct ParticleBurst(float Time, int Count);
