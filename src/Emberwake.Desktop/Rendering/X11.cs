using System.Runtime.InteropServices;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// The few Xlib calls that put a frame's pixels into the program's window, on a display connection of the
/// present thread's own. Offsets are those of the structures on 64-bit Linux, the only place this is used.
/// </summary>
internal static unsafe partial class X11
{
    private const string Library = "libX11.so.6";
    public const int ZPixmap = 2;
    private const int LsbFirst = 0;
    private const int InputOutput = 1;
    private const int IsViewable = 2;

    [LibraryImport(Library)]
    public static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    public static partial IntPtr XCreateGC(IntPtr display, IntPtr drawable, ulong mask, IntPtr values);

    [LibraryImport(Library)]
    public static partial int XFreeGC(IntPtr display, IntPtr gc);

    [LibraryImport(Library)]
    public static partial IntPtr XCreateImage(IntPtr display, IntPtr visual, uint depth, int format, int offset, IntPtr data, uint width, uint height, int bitmapPad, int bytesPerLine);

    [LibraryImport(Library)]
    public static partial int XPutImage(IntPtr display, IntPtr drawable, IntPtr gc, IntPtr image, int srcX, int srcY, int destX, int destY, uint width, uint height);

    [LibraryImport(Library)]
    public static partial int XFlush(IntPtr display);

    [LibraryImport(Library)]
    private static partial int XDestroyImage(IntPtr image);

    [LibraryImport(Library)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(Library)]
    private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, int delete, IntPtr type, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr value);

    [LibraryImport(Library)]
    private static partial int XGetWindowAttributes(IntPtr display, IntPtr window, byte* attributes);

    [LibraryImport(Library)]
    private static partial int XFree(IntPtr data);

    /// <summary>
    /// This process's viewable window of the given size (GLFW marks its windows with the process id), with its
    /// visual and depth; zero when there is none. The GL drawable is a GLX window of its own, which core X
    /// requests cannot draw into, so the X window is looked up.
    /// </summary>
    public static IntPtr FindWindow(IntPtr display, int width, int height, out IntPtr visual, out int depth)
    {
        visual = IntPtr.Zero;
        depth = 0;
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        return pidAtom == IntPtr.Zero ? IntPtr.Zero : Search(display, XDefaultRootWindow(display), pidAtom, width, height, 0, ref visual, ref depth);
    }

    /// <summary>Whether an image of this visual takes 32-bit pixels laid out B, G, R, X in memory.</summary>
    public static bool IsBgrx(IntPtr image, IntPtr visual)
    {
        // XImage: byte_order at 24, bits_per_pixel at 48; Visual: red, green, blue masks at 24, 32, 40.
        var bytes = (byte*)image;
        var masks = (ulong*)((byte*)visual + 24);
        return *(int*)(bytes + 24) == LsbFirst && *(int*)(bytes + 48) == 32
            && masks[0] == 0xFF0000 && masks[1] == 0x00FF00 && masks[2] == 0x0000FF;
    }

    /// <summary>Frees an image made over memory of the caller's, leaving that memory alone.</summary>
    public static void DestroyImageOnly(IntPtr image)
    {
        // XImage.data (at 16) is freed with the image unless cleared first.
        *(IntPtr*)((byte*)image + 16) = IntPtr.Zero;
        XDestroyImage(image);
    }

    private static IntPtr Search(IntPtr display, IntPtr window, IntPtr pidAtom, int width, int height, int level, ref IntPtr visual, ref int depth)
    {
        if (level > 0 && IsOurs(display, window, pidAtom, width, height, ref visual, ref depth))
        {
            return window;
        }

        // A window manager puts the window inside frames of its own: a few levels down at most.
        if (level >= 4 || XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
        {
            return IntPtr.Zero;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var found = Search(display, ((IntPtr*)children)[i], pidAtom, width, height, level + 1, ref visual, ref depth);
                if (found != IntPtr.Zero)
                {
                    return found;
                }
            }

            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero)
            {
                XFree(children);
            }
        }
    }

    private static bool IsOurs(IntPtr display, IntPtr window, IntPtr pidAtom, int width, int height, ref IntPtr visual, ref int depth)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, IntPtr.Zero, out _, out var format, out var items, out _, out var value) != 0 || value == IntPtr.Zero)
        {
            return false;
        }

        var pid = format == 32 && items == 1 ? *(long*)value : -1;
        XFree(value);
        if (pid != Environment.ProcessId)
        {
            return false;
        }

        // XWindowAttributes: width 8, height 12, depth 20, visual 24, class 40, map_state 92.
        var attributes = stackalloc byte[256];
        if (XGetWindowAttributes(display, window, attributes) == 0)
        {
            return false;
        }

        if (*(int*)(attributes + 8) != width || *(int*)(attributes + 12) != height || *(int*)(attributes + 40) != InputOutput || *(int*)(attributes + 92) != IsViewable)
        {
            return false;
        }

        depth = *(int*)(attributes + 20);
        visual = *(IntPtr*)(attributes + 24);
        return true;
    }
}
