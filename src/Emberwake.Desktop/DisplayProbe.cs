using System.Runtime.InteropServices;

namespace Emberwake.Desktop;

/// <summary>
/// Tells whether a window can be opened. raylib's InitWindow takes the whole process down (a segmentation
/// fault) when it cannot reach an X server, so the program (and the window tests) ask first by connecting
/// to the server themselves. The window is opened through X11 only: a Wayland session needs XWayland.
/// </summary>
public static class DisplayProbe
{
    public const string MissingDisplayMessage =
        "No display found: DISPLAY is unset, empty or names no running X server (the window needs X11; " +
        "under Wayland, XWayland). Run under a desktop session, use `xvfb-run -a`, or pass --headless --frames N.";

    private static bool? s_cached;

    public static bool HasDisplay() => s_cached ??= Probe();

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            // Without Xlib the window cannot open either; say so rather than crash in raylib.
            return false;
        }

        // Xlib stays loaded: GLFW loads it again for the window, and unloading it is not safe.
        return NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            && NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
            && Connect(open, close);
    }

    private static unsafe bool Connect(IntPtr open, IntPtr close)
    {
        // A null name makes Xlib read DISPLAY itself, as GLFW does.
        var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return false;
        }

        _ = ((delegate* unmanaged<IntPtr, int>)close)(display);
        return true;
    }
}
