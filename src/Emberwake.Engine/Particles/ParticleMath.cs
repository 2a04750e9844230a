using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Emberwake.Engine.Particles;

/// <summary>Component-wise min and max as single instructions. <see cref="Vector3.Min"/> keeps IEEE rules
/// for NaN and signed zeros at several instructions each; particle bounds never hold either.</summary>
internal static class ParticleMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Min(Vector3 a, Vector3 b) =>
        Vector128.MinNative(a.AsVector128Unsafe(), b.AsVector128Unsafe()).AsVector3();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Max(Vector3 a, Vector3 b) =>
        Vector128.MaxNative(a.AsVector128Unsafe(), b.AsVector128Unsafe()).AsVector3();
}
