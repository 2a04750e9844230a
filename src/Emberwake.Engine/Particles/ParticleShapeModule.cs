using System.Numerics;

namespace Emberwake.Engine.Particles;

/// <summary>Where new particles start and which way they move, in the system's local space.
/// When disabled, particles start at the system's origin and move along +z.</summary>
[Serializable]
public sealed class ParticleShapeModule
{
    private float _angle = 25f;
    private float _spread = MathF.Sin(25f * (MathF.PI / 180f));
    private float _radius = 1f;

    public bool Enabled { get; set; } = true;

    public ParticleShapeType ShapeType { get; set; } = ParticleShapeType.Cone;

    /// <summary>Cone half-angle in degrees, 0..90: the direction of particles leaving the disc's rim.</summary>
    public float Angle
    {
        get => _angle;
        set
        {
            _angle = Math.Clamp(value, 0f, 90f);
            _spread = MathF.Sin(_angle * (MathF.PI / 180f));
        }
    }

    /// <summary>Cone disc radius or sphere radius, in local units.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0f, value);
    }

    /// <summary>Full size of the box shape.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Draws a start position and unit direction in local space.</summary>
    internal void Sample(ref ParticleRandom random, out Vector3 position, out Vector3 direction)
    {
        if (!Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }

        switch (ShapeType)
        {
            case ParticleShapeType.Sphere:
                {
                    var inside = random.InsideUnitSphere();
                    var length = inside.Length();
                    position = inside * _radius;
                    direction = length > 1e-6f ? inside / length : Vector3.UnitZ;
                    return;
                }

            case ParticleShapeType.Box:
                {
                    var size = BoxSize;
                    position = new Vector3(
                        (random.NextFloat() - 0.5f) * size.X,
                        (random.NextFloat() - 0.5f) * size.Y,
                        (random.NextFloat() - 0.5f) * size.Z);
                    direction = Vector3.UnitZ;
                    return;
                }

            default:
                {
                    // One disc sample gives both: the point on the disc, and how far towards the cone's edge
                    // the direction leans, so a zero radius still fills the cone.
                    var disc = random.InsideUnitCircle();
                    position = new Vector3(disc * _radius, 0f);
                    var lean = disc * _spread;
                    var forward = MathF.Sqrt(MathF.Max(0f, 1f - lean.LengthSquared()));
                    direction = new Vector3(lean, forward);
                    return;
                }
        }
    }
}
