namespace Emberwake.Engine.Animation;

/// <summary>A named parameter of an animator controller with its starting value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Hash = AnimatorHash.Of(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }

    /// <summary>The parameter's identifier, equal to <c>Animator.StringToHash(Name)</c>.</summary>
    public int Hash { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>Starting value; bools and triggers use 0 and 1, ints are rounded.</summary>
    public float DefaultValue { get; }
}
