using System.Numerics;
using Emberwake.Engine.Splines;

namespace Emberwake.Content.Scenes;

/// <summary>Places given along the track (a fraction of its length and a sideways offset) turned into world positions and headings.</summary>
public readonly struct TrackFrame(SplinePath path)
{
    public Vector3 Position(double at, float side, float height = 0f)
    {
        var sample = path.Evaluate(Math.Clamp(at, 0.0, 1.0));
        return sample.Position + (Right(sample.Forward) * side) + new Vector3(0f, height, 0f);
    }

    /// <summary>The track's heading at <paramref name="at"/>, as a turn about the vertical in degrees.</summary>
    public float Yaw(double at)
    {
        var forward = path.Evaluate(Math.Clamp(at, 0.0, 1.0)).Forward;
        return MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
    }

    public static Vector3 Right(Vector3 forward)
    {
        var flat = new Vector3(forward.Z, 0f, -forward.X);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitX;
    }
}
