/*
 * Keeps one animator's parameter values as floats, in an array parallel to its controller's
 * parameter list. Reset binds the controller; until then IndexOf finds nothing. Callers turn a
 * hash into an index with IndexOf and pass that to TypeAt, Get or Set, while Holds tests a
 * transition's conditions and ConsumeTriggers clears its triggers once it is taken.
 */
namespace Emberwake.Engine.Animation;

/// <summary>The current parameter values of one animator, laid out as its controller lists them.</summary>
internal sealed class AnimatorParameterValues
{
    private float[] _values = Array.Empty<float>();
    private AnimatorController? _controller;

    public AnimatorController? Controller => _controller;

    /// <summary>Binds to a controller and starts every parameter at its default.</summary>
    public void Reset(AnimatorController? controller)
    {
        _controller = controller;
        var count = controller?.Parameters.Count ?? 0;
        // The array is reused when the count is unchanged, so restarting the same controller
        // allocates nothing.
        if (_values.Length != count)
            _values = count == 0 ? Array.Empty<float>() : new float[count];
        for (var i = 0; i < count; i++)
            _values[i] = Normalise(controller!.Parameters[i].Type, controller.Parameters[i].DefaultValue);
    }

    /// <summary>Picks up parameters added to the controller after binding, keeping existing values.</summary>
    public void Grow()
    {
        var count = _controller?.Parameters.Count ?? 0;
        if (count <= _values.Length)
            return;
        var old = _values;
        _values = new float[count];
        // Copying by position is valid because a controller only appends parameters, so earlier
        // indexes keep their meaning.
        Array.Copy(old, _values, old.Length);
        for (var i = old.Length; i < count; i++)
            _values[i] = Normalise(_controller!.Parameters[i].Type, _controller.Parameters[i].DefaultValue);
    }

    public int IndexOf(int hash)
    {
        if (_controller is null)
            return -1;
        var index = _controller.IndexOfParameter(hash);
        // Growth happens on the first lookup of a late parameter, so a returned index that is not
        // -1 fits the array. A missing parameter gives -1 and does not grow it.
        if (index >= _values.Length)
            Grow();
        return index;
    }

    public AnimatorParameterType TypeAt(int index) => _controller!.Parameters[index].Type;

    public float Get(int index) => _values[index];

    /// <summary>
    /// The index must come from IndexOf and not be negative.
    /// </summary>
    public void Set(int index, float value) => _values[index] = Normalise(TypeAt(index), value);

    /// <summary>The float value of a parameter by hash, or <paramref name="fallback"/> when there is none.</summary>
    public float GetOr(int hash, float fallback)
    {
        var index = IndexOf(hash);
        return index < 0 ? fallback : _values[index];
    }

    public bool Holds(in AnimatorCondition condition)
    {
        var index = IndexOf(condition.ParameterHash);
        // A missing parameter fails the condition in every mode, IfNot and NotEqual included.
        if (index < 0)
            return false;

        var v = _values[index];
        // Ints hold whole numbers, so they are compared exactly with the rounded threshold: 2.6
        // matches 3. Floats match within 1e-5.
        var isInt = TypeAt(index) == AnimatorParameterType.Int;
        return condition.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > condition.Threshold,
            AnimatorConditionMode.Less => v < condition.Threshold,
            AnimatorConditionMode.Equals => isInt ? v == MathF.Round(condition.Threshold) : MathF.Abs(v - condition.Threshold) < 1e-5f,
            AnimatorConditionMode.NotEqual => isInt ? v != MathF.Round(condition.Threshold) : MathF.Abs(v - condition.Threshold) >= 1e-5f,
            _ => false,
        };
    }

    /// <summary>Clears the triggers that a taken transition tested.</summary>
    public void ConsumeTriggers(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var index = IndexOf(conditions[i].ParameterHash);
            // Bools keep their value; a trigger is cleared whichever mode tested it.
            if (index >= 0 && TypeAt(index) == AnimatorParameterType.Trigger)
                _values[index] = 0f;
        }
    }

    /// <summary>
    /// Defaults and later writes both pass through here, so tests can rely on 0 or 1 for bools and
    /// triggers. Halves round to the even neighbour, so an int given 2.5 stores 2, and a float that
    /// is not finite becomes 0.
    /// </summary>
    private static float Normalise(AnimatorParameterType type, float value) => type switch
    {
        AnimatorParameterType.Bool or AnimatorParameterType.Trigger => value != 0f ? 1f : 0f,
        AnimatorParameterType.Int => MathF.Round(value),
        _ => float.IsFinite(value) ? value : 0f,
    };
}
