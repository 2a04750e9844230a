using System.Runtime.InteropServices;
using Emberwake.Desktop.Input;
using Emberwake.Engine;
using Emberwake.Testing;
using Raylib_cs;

namespace Emberwake.Desktop.Tests;

/// <summary>
/// Clicks and taps sent through the X server (XTest) to a real raylib window, each pressed and released
/// before the next frame polls: they must reach the engine through the raylib input source.
/// </summary>
public sealed class RealClickWindowTests
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private const ulong SpaceKeysym = 0x20;

    [WindowFact]
    public void A_click_and_a_tap_shorter_than_a_frame_reach_the_engine()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "click test");
        try
        {
            Assert.True(GlfwMouseHook.TryInstall(out var reason), reason);
            using var t = new TestHost();
            t.Engine.Input.Source = new RaylibInputSource();

            // The pointer rests over the window, so the button and key events go to it.
            var at = Raylib.GetWindowPosition();
            XTestFakeMotionEvent(display, -1, (int)at.X + 160, (int)at.Y + 120, 0);
            Frame(display, t);
            Frame(display, t);
            Assert.False(t.Engine.Input.PointerIsDown);

            XTestFakeButtonEvent(display, 1, true, 0);
            XTestFakeButtonEvent(display, 1, false, 0);
            Frame(display, t);
            Assert.True(t.Engine.Input.PointerWentDown, "the click was lost");
            Frame(display, t);
            Assert.True(t.Engine.Input.PointerWentUp, "the release was lost");

            var space = XKeysymToKeycode(display, SpaceKeysym);
            XTestFakeKeyEvent(display, space, true, 0);
            XTestFakeKeyEvent(display, space, false, 0);
            Frame(display, t);
            Assert.True(t.Engine.Input.GetKeyDown(Key.Space), "the tap was lost");
            Frame(display, t);
            Assert.True(t.Engine.Input.GetKeyUp(Key.Space));
        }
        finally
        {
            Raylib.CloseWindow();
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>The server has handled every event sent; raylib polls them at once, then the engine runs a frame.</summary>
    private static void Frame(IntPtr display, TestHost t)
    {
        _ = XSync(display, false);
        Raylib.PollInputEvents();
        t.Step();
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [DllImport(X11)]
    private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [DllImport(XTest)]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport(XTest)]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);

    [DllImport(XTest)]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);
}
