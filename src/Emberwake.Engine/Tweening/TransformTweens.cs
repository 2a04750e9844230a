using System.Numerics;

namespace Emberwake.Engine.Tweening;

/// <summary>Tween shortcuts for a transform; each tween dies quietly with the transform's object.</summary>
public static class TransformTweens
{
    // Kept in fields and made together (see Prepare): a lambda's cached delegate is made at its first use.
    private static readonly Func<Transform, int, Vector3> s_getPosition = static (t, _) => t.Position;
    private static readonly Action<Transform, int, Vector3> s_setPosition = static (t, _, v) => t.Position = v;
    private static readonly Func<Transform, int, Vector3> s_getLocalPosition = static (t, _) => t.LocalPosition;
    private static readonly Action<Transform, int, Vector3> s_setLocalPosition = static (t, _, v) => t.LocalPosition = v;
    private static readonly Func<Transform, int, Quaternion> s_getRotation = static (t, _) => t.Rotation;
    private static readonly Action<Transform, int, Quaternion> s_setRotation = static (t, _, v) => t.Rotation = v;
    private static readonly Func<Transform, int, Quaternion> s_getLocalRotation = static (t, _) => t.LocalRotation;
    private static readonly Action<Transform, int, Quaternion> s_setLocalRotation = static (t, _, v) => t.LocalRotation = v;
    private static readonly Func<Transform, int, Vector3> s_getLocalScale = static (t, _) => t.LocalScale;
    private static readonly Action<Transform, int, Vector3> s_setLocalScale = static (t, _, v) => t.LocalScale = v;

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration)
        => Tween.To(transform, 0, s_getPosition, s_setPosition, end, duration).SetLink(transform);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration)
        => Tween.To(transform, 0, s_getLocalPosition, s_setLocalPosition, end, duration).SetLink(transform);

    /// <summary>Turns the world rotation to <paramref name="end"/> along the shorter arc.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion end, float duration)
        => Tween.To(transform, 0, s_getRotation, s_setRotation, end, duration).SetLink(transform);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion end, float duration)
        => Tween.To(transform, 0, s_getLocalRotation, s_setLocalRotation, end, duration).SetLink(transform);

    public static Tween TweenLocalScale(this Transform transform, Vector3 end, float duration)
        => Tween.To(transform, 0, s_getLocalScale, s_setLocalScale, end, duration).SetLink(transform);

    /// <summary>Makes the shortcuts' accessors now (the tween system does, with the engine).</summary>
    internal static void Prepare() => GC.KeepAlive(s_getPosition);
}
