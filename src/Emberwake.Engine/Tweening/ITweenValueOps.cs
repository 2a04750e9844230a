namespace Emberwake.Engine.Tweening;

/// <summary>How a tweened type moves between two values; t may leave [0, 1] for overshooting eases.</summary>
internal interface ITweenValueOps<T>
{
    static abstract T Lerp(T from, T to, float t);
}
