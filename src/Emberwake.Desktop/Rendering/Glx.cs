using System.Runtime.InteropServices;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// The GLX calls a second context on the window needs (raylib's GLFW keeps its own to itself): the current
/// display, context and window, a context sharing the current one's objects, binding it and swapping.
/// Every call is guarded by the caller: off Linux, or without libGL, none of this exists.
/// </summary>
internal static unsafe partial class Glx
{
    private const string Library = "libGL.so.1";
    private const int FbConfigId = 0x8013;
    private const int ScreenAttribute = 0x800C;
    private const int ContextMajorVersion = 0x2091;
    private const int ContextMinorVersion = 0x2092;
    private const int ContextProfileMask = 0x9126;
    private const int CoreProfileBit = 0x1;

    [LibraryImport(Library)]
    public static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(Library)]
    public static partial IntPtr glXGetCurrentContext();

    [LibraryImport(Library)]
    public static partial IntPtr glXGetCurrentDrawable();

    [LibraryImport(Library)]
    public static partial int glXMakeContextCurrent(IntPtr display, IntPtr draw, IntPtr read, IntPtr context);

    [LibraryImport(Library)]
    public static partial void glXSwapBuffers(IntPtr display, IntPtr drawable);

    [LibraryImport(Library)]
    public static partial void glXDestroyContext(IntPtr display, IntPtr context);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport(Library)]
    private static partial int glXQueryContext(IntPtr display, IntPtr context, int attribute, out int value);

    [LibraryImport(Library)]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    /// <summary>The address of a GL function, or a clear failure naming it.</summary>
    public static IntPtr Proc(string name)
    {
        var address = glXGetProcAddressARB(name);
        return address == IntPtr.Zero ? throw new EntryPointNotFoundException(name) : address;
    }

    /// <summary>
    /// A core 3.3 context made with the current context's framebuffer configuration and sharing its textures,
    /// buffers, programs and sync objects; zero when the current context cannot be asked or the new one fails.
    /// </summary>
    public static IntPtr CreateSharedContext(IntPtr display, IntPtr share)
    {
        if (glXQueryContext(display, share, FbConfigId, out var id) != 0 || glXQueryContext(display, share, ScreenAttribute, out var screen) != 0)
        {
            return IntPtr.Zero;
        }

        var chooseAttributes = stackalloc int[] { FbConfigId, id, 0 };
        var configs = glXChooseFBConfig(display, screen, chooseAttributes, out var count);
        if (configs == IntPtr.Zero || count < 1)
        {
            return IntPtr.Zero;
        }

        try
        {
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == null)
            {
                return IntPtr.Zero;
            }

            var contextAttributes = stackalloc int[] { ContextMajorVersion, 3, ContextMinorVersion, 3, ContextProfileMask, CoreProfileBit, 0 };
            return create(display, *(IntPtr*)configs, share, 1, contextAttributes);
        }
        finally
        {
            XFree(configs);
        }
    }
}
