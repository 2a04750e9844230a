using System.Runtime.InteropServices;

namespace Emberwake.Desktop.Tests;

/// <summary>
/// What the X server holds for the current GL context's window: the pixels a player sees, read past GL, so a
/// frame that never reached the window cannot pass for one that did.
/// </summary>
internal static class WindowPixels
{
    private const int ZPixmap = 2;

    /// <summary>The window's pixels as 0xRRGGBB, row by row from the top.</summary>
    public static int[] Read(int width, int height)
    {
        var display = glXGetCurrentDisplay();
        Assert.True(display != IntPtr.Zero, "no current GL display");
        // The screen where the window lies (raylib hands out no X window id): window tests run one at a time,
        // and nothing covers the window under Xvfb, which has no window manager.
        var at = Raylib_cs.Raylib.GetWindowPosition();
        XSync(display, 0);
        var image = XGetImage(display, XDefaultRootWindow(display), (int)at.X, (int)at.Y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        Assert.True(image != IntPtr.Zero, "the X server gave no image of the window");
        try
        {
            var pixels = new int[width * height];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    pixels[y * width + x] = (int)(XGetPixel(image, x, y) & 0xFFFFFF);
                }
            }

            return pixels;
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern ulong XGetPixel(IntPtr image, int x, int y);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(IntPtr image);
}
