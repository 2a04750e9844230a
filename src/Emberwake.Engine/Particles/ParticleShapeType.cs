namespace Emberwake.Engine.Particles;

/// <summary>The volume particles are emitted from, in the system's local space (+z is forward).</summary>
public enum ParticleShapeType
{
    /// <summary>From a disc of <c>Radius</c> facing +z, spreading up to <c>Angle</c> degrees at its rim.</summary>
    Cone,
    /// <summary>From inside a sphere of <c>Radius</c>, moving outwards.</summary>
    Sphere,
    /// <summary>From inside a box of <c>BoxSize</c>, moving along +z.</summary>
    Box,
}
