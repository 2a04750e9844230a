using System.Runtime.InteropServices;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// The depth comparison, which rlgl leaves at "less or equal": a strict test lets a second draw of a surface skip
/// the pixels a first draw of it already wrote. Taken from the platform's GL library, where it is a GL 1.1 export;
/// where it cannot be found, <see cref="Available"/> is false and callers keep to the default test.
/// </summary>
public static unsafe class GlDepthTest
{
    private const uint GlLess = 0x0201;
    private const uint GlLessOrEqual = 0x0203;

    private static delegate* unmanaged<uint, void> s_depthFunc;
    private static bool s_looked;

    /// <summary>Whether the test can be changed (looked up once, on first ask, with a context current).</summary>
    public static bool Available
    {
        get
        {
            if (!s_looked)
            {
                s_looked = true;
                s_depthFunc = Find();
            }

            return s_depthFunc != null;
        }
    }

    /// <summary>Draws from now on pass only where they are nearer than what is there.</summary>
    public static void Strict() => Set(GlLess);

    /// <summary>Back to rlgl's test: equal depth passes too.</summary>
    public static void Default() => Set(GlLessOrEqual);

    private static void Set(uint function)
    {
        if (Available)
        {
            s_depthFunc(function);
        }
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glDepthFunc", out var function)
            ? (delegate* unmanaged<uint, void>)function
            : null;
    }
}
