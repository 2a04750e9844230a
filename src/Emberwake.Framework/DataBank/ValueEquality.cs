using System.Numerics;

namespace Emberwake.Framework.DataBank;

/// <summary>
/// The equality a store uses to decide whether a write is a change. Floats (and the components of
/// vectors and quaternions) are equal when they compare equal or are both NaN, so re-writing NaN is
/// silent; text is ordinal; everything else uses its own value equality.
/// </summary>
internal static class ValueEquality<T>
{
    public static readonly IEqualityComparer<T> Comparer = Create();

    private static IEqualityComparer<T> Create()
    {
        // float, double, string and IEquatable records already behave as required by default.
        object comparer = typeof(T) switch
        {
            var t when t == typeof(Vector2) => new Vector2Equality(),
            var t when t == typeof(Vector3) => new Vector3Equality(),
            var t when t == typeof(Vector4) => new Vector4Equality(),
            var t when t == typeof(Quaternion) => new QuaternionEquality(),
            var t when t == typeof(string) => StringComparer.Ordinal,
            _ => EqualityComparer<T>.Default,
        };
        return (IEqualityComparer<T>)comparer;
    }

    private static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));

    private sealed class Vector2Equality : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

        public int GetHashCode(Vector2 v) => v.GetHashCode();
    }

    private sealed class Vector3Equality : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

        public int GetHashCode(Vector3 v) => v.GetHashCode();
    }

    private sealed class Vector4Equality : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) =>
            Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

        public int GetHashCode(Vector4 v) => v.GetHashCode();
    }

    private sealed class QuaternionEquality : IEqualityComparer<Quaternion>
    {
        public bool Equals(Quaternion a, Quaternion b) =>
            Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

        public int GetHashCode(Quaternion q) => q.GetHashCode();
    }
}
