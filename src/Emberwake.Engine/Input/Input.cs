/*
 * Forwards each read to the current engine's InputState, looked up anew every time, so answers
 * follow a switch of engine.
 */
using System.Numerics;

namespace Emberwake.Engine;

/// <summary>Input facade: the primary pointer and the keyboard of the current engine.</summary>
public static class Input
{
    /// <summary>
    /// Keeps reads from failing while no engine is current, as after Dispose; no tick updates it.
    /// </summary>
    private static readonly InputState s_fallback = new();

    public static InputState Current => EngineHost.Current?.Input ?? s_fallback;

    /// <summary>Pixels, origin bottom-left, y up.</summary>
    public static Vector2 PointerPosition => Current.PointerPosition;

    public static Vector2 PointerDelta => Current.PointerDelta;

    public static Vector2 PressPosition => Current.PressPosition;

    public static bool PointerWentDown => Current.PointerWentDown;

    public static bool PointerIsDown => Current.PointerIsDown;

    public static bool PointerWentUp => Current.PointerWentUp;

    public static int PointerId => Current.PointerId;

    public static bool GetKey(Key key) => Current.GetKey(key);

    /// <summary>
    /// True for the whole frame of the press, so physics steps, zero or several per frame, can miss
    /// or repeat it.
    /// </summary>
    public static bool GetKeyDown(Key key) => Current.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Current.GetKeyUp(key);
}
