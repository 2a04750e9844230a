namespace Emberwake.Engine.Animation;

/// <summary>The kinds of value an animator controller's parameter holds.</summary>
public enum AnimatorParameterType
{
    Float = 0,
    Int = 1,
    Bool = 2,

    /// <summary>A bool that stays set until a transition that tests it is taken.</summary>
    Trigger = 3,
}
