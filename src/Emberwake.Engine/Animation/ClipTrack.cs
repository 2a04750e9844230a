namespace Emberwake.Engine.Animation;

/// <summary>One curve of a clip, bound to a transform by its path below the animator.</summary>
internal sealed class ClipTrack
{
    public ClipTrack(string path, ClipTrackKind kind, Vector3Curve? vector, QuaternionCurve? rotation)
    {
        Path = path;
        Kind = kind;
        Vector = vector;
        Rotation = rotation;
    }

    public string Path { get; }

    public ClipTrackKind Kind { get; }

    public Vector3Curve? Vector { get; }

    public QuaternionCurve? Rotation { get; }

    public float Duration => Kind == ClipTrackKind.Rotation ? Rotation!.Duration : Vector!.Duration;
}
