using System.Numerics;

namespace Emberwake.Engine.Tweening;

/// <summary>Tween shortcuts for a transform; each tween dies quietly with the transform's object.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration)
        => Tween.To(transform, 0, static (t, _) => t.Position, static (t, _, v) => t.Position = v, end, duration).SetLink(transform);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration)
        => Tween.To(transform, 0, static (t, _) => t.LocalPosition, static (t, _, v) => t.LocalPosition = v, end, duration).SetLink(transform);

    /// <summary>Turns the world rotation to <paramref name="end"/> along the shorter arc.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion end, float duration)
        => Tween.To(transform, 0, static (t, _) => t.Rotation, static (t, _, v) => t.Rotation = v, end, duration).SetLink(transform);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion end, float duration)
        => Tween.To(transform, 0, static (t, _) => t.LocalRotation, static (t, _, v) => t.LocalRotation = v, end, duration).SetLink(transform);

    public static Tween TweenLocalScale(this Transform transform, Vector3 end, float duration)
        => Tween.To(transform, 0, static (t, _) => t.LocalScale, static (t, _, v) => t.LocalScale = v, end, duration).SetLink(transform);
}
