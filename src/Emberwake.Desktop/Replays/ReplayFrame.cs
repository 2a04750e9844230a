using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Desktop.Replays;

/// <summary>
/// One frame of a replay: the frame's time step, the window size it ran at (the screens' layout, and so what
/// the pointer meant, follow it) and the input the engine got.
/// </summary>
public readonly record struct ReplayFrame(float DeltaTime, Vector2 PointerPosition, bool PointerDown, ulong KeysLow, ulong KeysHigh, int ScreenWidth, int ScreenHeight)
{
    public static ReplayFrame From(float deltaTime, in InputFrame input, int screenWidth, int screenHeight)
    {
        ulong low = 0, high = 0;
        for (var k = 1; k < (int)Key.Count; k++)
        {
            if (input.Keys.Contains((Key)k))
            {
                if (k < 64)
                {
                    low |= 1UL << k;
                }
                else
                {
                    high |= 1UL << (k - 64);
                }
            }
        }

        return new ReplayFrame(deltaTime, input.PointerPosition, input.PointerDown, low, high, screenWidth, screenHeight);
    }

    public void ApplyTo(ref InputFrame input)
    {
        input.PointerPosition = PointerPosition;
        input.PointerDown = PointerDown;
        input.PointerId = 0;
        input.Keys.Clear();
        for (var k = 1; k < (int)Key.Count; k++)
        {
            var held = k < 64 ? (KeysLow & (1UL << k)) != 0 : (KeysHigh & (1UL << (k - 64))) != 0;
            if (held)
            {
                input.Keys.Set((Key)k, true);
            }
        }
    }
}
