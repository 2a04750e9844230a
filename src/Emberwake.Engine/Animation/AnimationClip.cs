namespace Emberwake.Engine.Animation;

/// <summary>
/// Key-framed local position, rotation and scale of transforms below an animator, with timed events.
/// A track's path is "" for the animator's own transform, a relative path ("Body/Neck/Head"), or a plain
/// name found anywhere below the animator. Clips are shared content: never changed while playing.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length = -1f;
    private float _derivedLength = -1f;

    public AnimationClip(string name, bool loop = true)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Looping clips wrap their time; others hold their last pose.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds; by default the time of the last key of any track (at least a small positive span).</summary>
    public float Length
    {
        get
        {
            if (_length > 0f)
                return _length;
            if (_derivedLength < 0f)
            {
                var longest = 0f;
                foreach (var track in _tracks)
                    longest = Math.Max(longest, track.Duration);
                foreach (var e in _events)
                    longest = Math.Max(longest, e.Time);
                _derivedLength = Math.Max(longest, MinimumLength);
            }

            return _derivedLength;
        }
        set => _length = float.IsFinite(value) && value > 0f ? Math.Max(value, MinimumLength) : -1f;
    }

    internal const float MinimumLength = 1f / 120f;

    public IReadOnlyList<AnimationEvent> Events => _events;

    internal List<ClipTrack> Tracks => _tracks;

    public AnimationClip SetPosition(string path, Vector3Curve curve) => Add(new ClipTrack(path, ClipTrackKind.Position, curve, null));

    public AnimationClip SetScale(string path, Vector3Curve curve) => Add(new ClipTrack(path, ClipTrackKind.Scale, curve, null));

    public AnimationClip SetRotation(string path, QuaternionCurve curve) => Add(new ClipTrack(path, ClipTrackKind.Rotation, null, curve));

    /// <summary>Adds an event; events are kept in time order.</summary>
    public AnimationClip AddEvent(float time, string functionName, string? stringParameter = null)
    {
        var e = new AnimationEvent(time, functionName, stringParameter);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time)
            i--;
        _events.Insert(i, e);
        _derivedLength = -1f;
        return this;
    }

    private AnimationClip Add(ClipTrack track)
    {
        _derivedLength = -1f;
        // A second curve for the same value replaces the first.
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i].Kind == track.Kind && string.Equals(_tracks[i].Path, track.Path, StringComparison.Ordinal))
            {
                _tracks[i] = track;
                return this;
            }
        }

        _tracks.Add(track);
        return this;
    }
}
