using System.Runtime.InteropServices;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not expose: which renderer runs the context, switching multisampling
/// off for software renderers, where four samples per pixel cost more than the frame budget, and a flush.
/// </summary>
public static partial class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;
    private const uint GlBgra = 0x80E1;
    private const uint GlUnsignedByte = 0x1401;

    /// <summary>The GL_RENDERER string of the current context, or empty when it cannot be asked.</summary>
    public static string Renderer()
    {
        if (!OperatingSystem.IsLinux())
        {
            return string.Empty;
        }

        try
        {
            var text = glGetString(GlRenderer);
            return text == IntPtr.Zero ? string.Empty : Marshal.PtrToStringUTF8(text) ?? string.Empty;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return string.Empty;
        }
    }

    /// <summary>True for Mesa's CPU rasterisers (llvmpipe, softpipe), as under Xvfb.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    public static void DisableMultisampling()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                glDisable(GlMultisample);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without the library there is nothing to switch off.
            }
        }
    }

    /// <summary>Hands what has been drawn so far to the renderer now (glFlush), rather than at the frame's swap.</summary>
    public static void Flush()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                glFlush();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // The swap flushes anyway.
            }
        }
    }

    /// <summary>
    /// Reads the bound framebuffer's colour into <paramref name="pixels"/> as 32-bit B, G, R, A, bottom row first
    /// (waiting for what was drawn into it).
    /// </summary>
    public static void ReadPixelsBgra(int width, int height, IntPtr pixels) => glReadPixels(0, 0, width, height, GlBgra, GlUnsignedByte, pixels);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport("libGL.so.1")]
    private static partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, IntPtr pixels);

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    [LibraryImport("libGL.so.1")]
    private static partial void glDisable(uint cap);
}
