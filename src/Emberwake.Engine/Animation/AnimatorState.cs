namespace Emberwake.Engine.Animation;

/// <summary>A state of an animator controller: a clip, its playback speed and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly AnimatorController _owner;
    private string? _speedParameter;
    private AnimationClip? _clip;

    internal AnimatorState(AnimatorController owner, string name, AnimationClip? clip)
    {
        _owner = owner;
        Name = name;
        NameHash = AnimatorHash.Of(name);
        _clip = clip;
    }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>The clip played; a state without one holds the pose and its time runs as if one second long.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _owner.MarkChanged();
        }
    }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter multiplying <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = value;
            SpeedParameterHash = AnimatorHash.Of(value);
        }
    }

    internal int SpeedParameterHash { get; private set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal float Length => Clip?.Length ?? 1f;

    internal bool Loop => Clip?.Loop ?? true;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        return t;
    }
}
