using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Game.Utils;

public static class TransformExtensions
{
    /// <summary>
    /// True when the angle between the transform's forward and the direction to the target is at most
    /// <paramref name="angleCheck"/> degrees. A target at the same position counts as 90 degrees; a NaN angle as false.
    /// </summary>
    public static bool IsInFront(this Transform transform, Transform target, float angleCheck)
    {
        var delta = target.Position - transform.Position;
        var direction = delta == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(delta);

        // Unit vectors can give a dot product just past ±1 (a forward of length 1.0000001 after a 90° turn), and
        // acos of that is NaN, which would put a target dead ahead "not in front". Clamping keeps a NaN from
        // NaN positions, which still reads as false.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(direction, transform.Forward), -1f, 1f)) * MathEx.Rad2Deg;
        return !float.IsNaN(angle) && angle <= angleCheck;
    }

    /// <summary>Calls <paramref name="callback"/> on the transform (when asked), then on each ancestor up to the root.</summary>
    public static void ExecuteOnAllParents(this Transform transform, Action<Transform> callback, bool executeOnSelf)
    {
        if (executeOnSelf)
        {
            callback(transform);
        }

        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            callback(t);
        }
    }

    public static bool TryGetComponentInChildren<T>(this Component component, [NotNullWhen(true)] out T? found) where T : class
    {
        found = component.SceneObject.GetComponentInChildren<T>();
        return found is not null;
    }

    public static bool TryGetComponentInParent<T>(this Component component, [NotNullWhen(true)] out T? found) where T : class =>
        component.SceneObject.TryGetComponentInParent(out found);

    public static bool TryGetComponentInParent<T>(this SceneObject sceneObject, [NotNullWhen(true)] out T? found) where T : class
    {
        found = sceneObject.GetComponentInParent<T>();
        return found is not null;
    }

    /// <summary>Appends every descendant, depth-first pre-order, inactive ones included; the parent itself is not added.</summary>
    public static void GetAllChildren(this Transform parent, List<Transform> into)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            into.Add(child);
            child.GetAllChildren(into);
        }
    }

    /// <summary>Sets the object's own layer, then each descendant's when <paramref name="filter"/> is null or accepts it.</summary>
    public static void SetLayerToHierarchy(this Transform transform, int layer, Func<Transform, bool>? filter = null)
    {
        transform.SceneObject.Layer = layer;
        SetLayerBelow(transform, layer, filter);
    }

    // Walked in place (the same order as GetAllChildren): a kill changes the layers of a whole ragdoll, mid-game.
    private static void SetLayerBelow(Transform parent, int layer, Func<Transform, bool>? filter)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (filter is null || filter(child))
            {
                child.SceneObject.Layer = layer;
            }

            SetLayerBelow(child, layer, filter);
        }
    }
}
