using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>What the renderer needs of one live particle after the last update: world position,
/// size (diameter) and colour, with the over-lifetime modules applied.</summary>
public struct LiveParticle
{
    public Vector3 Position;
    public float Size;
    public ColorRgba Color;
}
