namespace Emberwake.Desktop.Tests;

/// <summary>A fact that needs a display; without one it is reported as skipped, with the reason.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayProbe.HasDisplay())
        {
            Skip = "No display (DISPLAY is unset): window tests run under `xvfb-run -a`.";
        }
    }
}
