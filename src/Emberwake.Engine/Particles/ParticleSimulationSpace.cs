namespace Emberwake.Engine.Particles;

/// <summary>Where live particles are kept: <see cref="Local"/> ones move with the system's transform,
/// <see cref="World"/> ones stay where they were emitted (trails, smoke left behind).</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}
