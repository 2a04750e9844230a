/*
 * Tests KeyboardPointer, which wraps an input device and turns held steering keys into a pressed
 * pointer that is dragged sideways. Each test prepares the device's next frame, reads it through
 * the wrapper and checks the pointer and keys that come out. Most pass in their own frame time, so
 * the length of a drag can be worked out exactly. Screen size and Time.TimeScale are static, so
 * they are set before the reads that depend on them.
 */
using System.Numerics;
using Emberwake.Desktop.Input;
using Emberwake.Engine;

namespace Emberwake.Desktop.Tests.Program;

public sealed class KeyboardPointerTests
{
    private sealed class Device : IInputSource
    {
        /// <summary>
        /// A field and not a property, because InputFrame is a struct: the tests change Next.Keys
        /// in place, which would be lost on a property's copy. The frame repeats on each read until
        /// a test changes it.
        /// </summary>
        public InputFrame Next;

        public void Read(ref InputFrame frame) => frame = Next;
    }

    [Fact]
    public void The_steering_keys_hold_the_pointer_and_drag_it_and_space_is_left_to_the_game()
    {
        Screen.SetSize(1200, 600);
        var device = new Device { Next = { PointerPosition = new Vector2(600f, 200f) } };
        var keyboard = new KeyboardPointer(device, () => 1f / 60f);
        var frame = default(InputFrame);

        // Space is the run's fire and the screens' confirm: as a pointer it would also click whatever the mouse is over.
        device.Next.Keys.Set(Key.Space, true);
        keyboard.Read(ref frame);
        Assert.False(frame.PointerDown);
        Assert.True(frame.Keys.Contains(Key.Space));

        device.Next.Keys.Set(Key.D, true);
        keyboard.Read(ref frame);
        keyboard.Read(ref frame);
        // The drag of one frame: the share per second, times a width of 1200, over 60 frames.
        var step = KeyboardPointer.DragShareOfWidthPerSecond * 1200f / 60f;
        Assert.True(frame.PointerDown);
        // Two reads make two steps, so the drag starts at the mouse's 600 and already moves on the
        // first read.
        Assert.Equal(600f + (2 * step), frame.PointerPosition.X, 3);

        // The arrows steer as A/D do.
        device.Next.Keys.Clear();
        device.Next.Keys.Set(Key.Left, true);
        keyboard.Read(ref frame);
        Assert.True(frame.PointerDown);
        // One step back from two leaves one. The drag goes on from where it was and does not jump
        // back to the mouse, since a steering key was held on both reads.
        Assert.Equal(600f + step, frame.PointerPosition.X, 3);

        device.Next.Keys.Clear();
        keyboard.Read(ref frame);
        Assert.False(frame.PointerDown);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_second_of_steering_drags_the_same_share_of_the_width_at_any_frame_rate(int fps)
    {
        Screen.SetSize(1000, 600);
        var device = new Device { Next = { PointerPosition = new Vector2(100f, 300f) } };
        device.Next.Keys.Set(Key.D, true);
        var keyboard = new KeyboardPointer(device, () => 1f / fps);
        var frame = default(InputFrame);

        // Reading fps times at 1 / fps seconds each makes one second of steering.
        for (var i = 0; i < fps; i++)
        {
            keyboard.Read(ref frame);
        }

        // Up to 144 float steps add up rounding errors, so one decimal place is compared.
        Assert.Equal(100f + (KeyboardPointer.DragShareOfWidthPerSecond * 1000f), frame.PointerPosition.X, 1);
    }

    [Fact]
    public void A_stalled_frame_drags_no_further_than_the_longest_step_and_never_off_the_window()
    {
        Screen.SetSize(1000, 600);
        var device = new Device { Next = { PointerPosition = new Vector2(500f, 300f) } };
        device.Next.Keys.Set(Key.A, true);
        var seconds = 2f;
        // The lambda captures the variable and not its value, so the change to 0.1 below reaches
        // the same keyboard.
        var keyboard = new KeyboardPointer(device, () => seconds);
        var frame = default(InputFrame);

        keyboard.Read(ref frame);
        // The frame took two seconds but moves the pointer only as far as LongestStep allows.
        Assert.Equal(500f - (KeyboardPointer.DragShareOfWidthPerSecond * 1000f * KeyboardPointer.LongestStep), frame.PointerPosition.X, 2);

        seconds = 0.1f;
        for (var i = 0; i < 20; i++)
        {
            keyboard.Read(ref frame);
        }

        // The pointer stops at the left edge, exactly 0, so no tolerance is needed.
        Assert.Equal(0f, frame.PointerPosition.X);
    }

    [Fact]
    public void Paused_the_steering_keys_are_left_to_the_menu()
    {
        using var host = new Emberwake.Testing.TestHost();
        var device = new Device { Next = { PointerPosition = new Vector2(300f, 300f) } };
        device.Next.Keys.Set(Key.Right, true);
        var keyboard = new KeyboardPointer(device, () => 1f / 60f);
        var frame = default(InputFrame);

        // A time scale of 0 is what the wrapper takes as paused: the key still passes through, but
        // no pointer is pressed.
        Time.TimeScale = 0f;
        keyboard.Read(ref frame);
        Assert.False(frame.PointerDown);
        Assert.True(frame.Keys.Contains(Key.Right));

        // The key was held all along, and it steers again as soon as time runs, without a new
        // press.
        Time.TimeScale = 1f;
        keyboard.Read(ref frame);
        Assert.True(frame.PointerDown);
    }

    [Fact]
    public void The_mouse_wins_while_its_button_is_down_and_a_focus_loss_presses_esc_once()
    {
        var device = new Device { Next = { PointerPosition = new Vector2(10f, 20f), PointerDown = true } };
        device.Next.Keys.Set(Key.D, true);
        var keyboard = new KeyboardPointer(device);
        var frame = default(InputFrame);

        keyboard.Read(ref frame);
        // D is held as well, yet the position is exactly the mouse's, with no drag added.
        Assert.Equal((new Vector2(10f, 20f), true), (frame.PointerPosition, frame.PointerDown));

        // The device never reports Escape; the request adds it to the next read only, and the read
        // after that is without it.
        keyboard.RequestPause();
        keyboard.Read(ref frame);
        Assert.True(frame.Keys.Contains(Key.Escape));
        keyboard.Read(ref frame);
        Assert.False(frame.Keys.Contains(Key.Escape));
    }
}
