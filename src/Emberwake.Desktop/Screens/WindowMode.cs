using Emberwake.Engine;
using Raylib_cs;

namespace Emberwake.Desktop.Screens;

/// <summary>
/// Fullscreen on and off. raylib's own toggle keeps the window's size as the screen mode, which on a larger
/// monitor draws the game in a corner; this sizes the window to the monitor first and gives the old size
/// back afterwards. The engine's <see cref="Screen"/> is updated at once, so the UI lays out for the new
/// size in the same frame.
/// </summary>
public sealed class WindowMode
{
    private int _windowedWidth;
    private int _windowedHeight;

    public WindowMode(int windowedWidth, int windowedHeight)
    {
        _windowedWidth = windowedWidth;
        _windowedHeight = windowedHeight;
    }

    public static bool IsFullscreen => Raylib.IsWindowFullscreen();

    public void Set(bool fullscreen)
    {
        if (fullscreen == IsFullscreen)
        {
            return;
        }

        if (fullscreen)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            var monitor = Raylib.GetCurrentMonitor();
            var width = Raylib.GetMonitorWidth(monitor);
            var height = Raylib.GetMonitorHeight(monitor);
            if (width > 0 && height > 0)
            {
                Raylib.SetWindowSize(width, height);
            }

            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }

        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Log.Info("Window {0}: {1}x{2}", fullscreen ? "fullscreen" : "windowed", Screen.Width, Screen.Height);
    }
}
