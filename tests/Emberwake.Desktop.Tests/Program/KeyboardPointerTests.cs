using System.Numerics;
using Emberwake.Desktop.Input;
using Emberwake.Engine;

namespace Emberwake.Desktop.Tests.Program;

public sealed class KeyboardPointerTests
{
    private sealed class Device : IInputSource
    {
        public InputFrame Next;

        public void Read(ref InputFrame frame) => frame = Next;
    }

    [Fact]
    public void Space_holds_the_pointer_and_the_steering_keys_drag_it()
    {
        Screen.SetSize(1200, 600);
        var device = new Device { Next = { PointerPosition = new Vector2(600f, 200f) } };
        var keyboard = new KeyboardPointer(device);
        var frame = default(InputFrame);

        device.Next.Keys.Set(Key.Space, true);
        keyboard.Read(ref frame);
        Assert.True(frame.PointerDown);
        Assert.Equal(600f, frame.PointerPosition.X);

        device.Next.Keys.Set(Key.D, true);
        keyboard.Read(ref frame);
        keyboard.Read(ref frame);
        var step = KeyboardPointer.DragShareOfWidthPerSecond * 1200f / 60f;
        Assert.Equal(600f + (2 * step), frame.PointerPosition.X, 3);

        // A steering key alone holds the pointer too (steering is a drag); the arrows steer as A/D do.
        device.Next.Keys.Clear();
        device.Next.Keys.Set(Key.Left, true);
        keyboard.Read(ref frame);
        Assert.True(frame.PointerDown);
        Assert.Equal(600f + step, frame.PointerPosition.X, 3);

        device.Next.Keys.Clear();
        keyboard.Read(ref frame);
        Assert.False(frame.PointerDown);
    }

    [Fact]
    public void The_mouse_wins_while_its_button_is_down_and_a_focus_loss_presses_esc_once()
    {
        var device = new Device { Next = { PointerPosition = new Vector2(10f, 20f), PointerDown = true } };
        device.Next.Keys.Set(Key.D, true);
        var keyboard = new KeyboardPointer(device);
        var frame = default(InputFrame);

        keyboard.Read(ref frame);
        Assert.Equal((new Vector2(10f, 20f), true), (frame.PointerPosition, frame.PointerDown));

        keyboard.RequestPause();
        keyboard.Read(ref frame);
        Assert.True(frame.Keys.Contains(Key.Escape));
        keyboard.Read(ref frame);
        Assert.False(frame.Keys.Contains(Key.Escape));
    }
}
