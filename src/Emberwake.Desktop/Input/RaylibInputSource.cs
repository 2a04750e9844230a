using System.Numerics;
using Emberwake.Engine;
using Raylib_cs;

namespace Emberwake.Desktop.Input;

/// <summary>
/// Feeds the engine's input from raylib: the mouse is the primary pointer, plus the keyboard. raylib keeps only
/// the state at each frame, so presses between frames are gathered too: keys from raylib's queue of pressed
/// keys, the left button from <see cref="GlfwMouseHook"/>.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private const int LeftButton = 0;
    private const int ActionRelease = 0;

    // Button edges arrive from the window system's callback, outside any frame.
    private static volatile bool s_leftPressed;
    private static volatile bool s_leftReleased;

    private static readonly int[] s_keyIndex = BuildKeyIndex();

    private readonly EdgeLatch[] _keys = new EdgeLatch[KeyMap.Pairs.Length];
    private EdgeLatch _pointer;

    public void Read(ref InputFrame frame)
    {
        frame.PointerPosition = ToEngineScreen(Raylib.GetMousePosition(), Raylib.GetScreenHeight());
        if (s_leftPressed)
        {
            s_leftPressed = false;
            _pointer.Press();
        }

        if (s_leftReleased)
        {
            s_leftReleased = false;
            _pointer.Release();
        }

        frame.PointerDown = _pointer.Next(Raylib.IsMouseButtonDown(MouseButton.Left));
        frame.PointerId = 0;

        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            NoteKeyPressed((KeyboardKey)code);
        }

        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            frame.Keys.Set(pairs[i].Key, _keys[i].Next(Raylib.IsKeyDown(pairs[i].Raylib)));
        }
    }

    /// <summary>A mouse button changed (GLFW's button and action numbers), at any time between frames.</summary>
    internal static void NoteMouseButton(int button, int action)
    {
        if (button != LeftButton)
        {
            return;
        }

        if (action == ActionRelease)
        {
            s_leftReleased = true;
        }
        else
        {
            s_leftPressed = true;
        }
    }

    /// <summary>A key went down since the last frame, even if it is up again by now.</summary>
    internal void NoteKeyPressed(KeyboardKey key)
    {
        var code = (int)key;
        if (code >= 0 && code < s_keyIndex.Length && s_keyIndex[code] >= 0)
        {
            _keys[s_keyIndex[code]].Press();
        }
    }

    /// <summary>raylib's window pixels (origin top-left, y down) to the engine's (origin bottom-left, y up).</summary>
    public static Vector2 ToEngineScreen(Vector2 topLeftPixels, int screenHeight) =>
        new(topLeftPixels.X, screenHeight - topLeftPixels.Y);

    private static int[] BuildKeyIndex()
    {
        var max = 0;
        foreach (var (_, key) in KeyMap.Pairs)
        {
            max = Math.Max(max, (int)key);
        }

        var index = new int[max + 1];
        Array.Fill(index, -1);
        for (var i = 0; i < KeyMap.Pairs.Length; i++)
        {
            index[(int)KeyMap.Pairs[i].Raylib] = i;
        }

        return index;
    }
}
