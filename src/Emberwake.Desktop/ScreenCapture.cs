using Raylib_cs;

namespace Emberwake.Desktop;

/// <summary>
/// Saves the frame being drawn to an exact path. raylib's TakeScreenshot drops the folder of its path
/// and writes into the working directory, so the pixels are read back here and exported directly.
/// </summary>
public static class ScreenCapture
{
    /// <summary>
    /// Call after everything of the frame is drawn and before EndDrawing swaps the buffers. With a view, its frame
    /// is read wherever the view drew it (see <see cref="GameView.ReadFrame"/>).
    /// </summary>
    public static bool SaveCurrentFrame(string path, out string error, GameView? view = null)
    {
        error = string.Empty;
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot prepare the screenshot folder for '{path}': {e.Message}";
            return false;
        }

        if (!fullPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"screenshot path '{path}' must end in .png";
            return false;
        }

        Image image;
        if (view is not null)
        {
            image = view.ReadFrame();
        }
        else
        {
            // Pending batched 2D draws (text, UI) must reach the framebuffer before it is read.
            Rlgl.DrawRenderBatchActive();
            image = Raylib.LoadImageFromScreen();
        }

        try
        {
            if (!Raylib.ExportImage(image, fullPath))
            {
                error = $"raylib could not write '{fullPath}'";
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return true;
    }
}
