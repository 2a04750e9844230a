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
        "No display found: DISPLAY is unset, empty or names an X server that cannot be reached (the window needs X11; " +
        "under Wayland, XWayland). Run under a desktop session, use `xvfb-run -a`, or pass --headless --frames N.";

    private static bool? s_cached;
    private static IntPtr s_connection;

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
        return NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) && Connect(open);
    }

    private static unsafe bool Connect(IntPtr open)
    {
        // A null name makes Xlib read DISPLAY itself, as GLFW does. The connection stays open for the
        // process's life: an X server whose last client leaves resets, and a window opened during the
        // reset fails to connect.
        s_connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        return s_connection != IntPtr.Zero;
    }
}
