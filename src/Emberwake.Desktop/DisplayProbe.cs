namespace Emberwake.Desktop;

/// <summary>
/// Tells whether a window can be opened. raylib's InitWindow takes the whole process down when
/// there is no display, so the program (and the window tests) ask first.
/// </summary>
public static class DisplayProbe
{
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public const string MissingDisplayMessage =
        "No display found (DISPLAY and WAYLAND_DISPLAY are unset). " +
        "Run under a desktop session, use `xvfb-run -a`, or pass --headless --frames N.";
}
