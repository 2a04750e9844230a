using System.Numerics;
using Emberwake.Engine;
using Raylib_cs;

namespace Emberwake.Desktop.Input;

/// <summary>Feeds the engine's input from raylib: the mouse is the primary pointer, plus the keyboard.</summary>
public sealed class RaylibInputSource : IInputSource
{
    public void Read(ref InputFrame frame)
    {
        frame.PointerPosition = ToEngineScreen(Raylib.GetMousePosition(), Raylib.GetScreenHeight());
        frame.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.PointerId = 0;
        foreach (var (key, raylibKey) in KeyMap.Pairs)
        {
            frame.Keys.Set(key, Raylib.IsKeyDown(raylibKey));
        }
    }

    /// <summary>raylib's window pixels (origin top-left, y down) to the engine's (origin bottom-left, y up).</summary>
    public static Vector2 ToEngineScreen(Vector2 topLeftPixels, int screenHeight) =>
        new(topLeftPixels.X, screenHeight - topLeftPixels.Y);
}
