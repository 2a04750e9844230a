namespace Emberwake.Engine.Animation;

/// <summary>
/// Shared animation content: parameters, states with clips, and the transitions between them. Any number of
/// animators play one controller, each with its own parameter values and play position; it is never cloned.
/// The first state added is the default state.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<int, int> _parameterIndex = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyStateTransitions = new();

    public AnimatorController(string name = "AnimatorController")
    {
        Name = name;
    }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions tested before the current state's own, whatever state is playing.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    public AnimatorState? DefaultState { get; set; }

    /// <summary>Increases whenever states or clips are added, so animators know to bind again.</summary>
    internal int Version { get; private set; }

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorParameter AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Adds a parameter; a name already present keeps its first definition (with a warning).</summary>
    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var hash = AnimatorHash.Of(name);
        if (_parameterIndex.TryGetValue(hash, out var existing))
        {
            Log.Warning("Animator controller {0} already has a parameter {1}", Name, name);
            return _parameters[existing];
        }

        var parameter = new AnimatorParameter(name, type, defaultValue);
        _parameterIndex.Add(hash, _parameters.Count);
        _parameters.Add(parameter);
        return parameter;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorState(this, name, clip);
        _states.Add(state);
        DefaultState ??= state;
        Version++;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        _anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => FindState(AnimatorHash.Of(name));

    public AnimatorState? FindState(int nameHash)
    {
        foreach (var state in _states)
        {
            if (state.NameHash == nameHash)
                return state;
        }

        return null;
    }

    internal void MarkChanged() => Version++;

    internal int IndexOfParameter(int hash) => _parameterIndex.TryGetValue(hash, out var index) ? index : -1;
}
