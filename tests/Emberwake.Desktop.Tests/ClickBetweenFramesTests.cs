/*
 * Checks that an input edge noted between two engine steps still shows as one frame down and the
 * next frame up. Two tests install a RaylibInputSource in a TestHost, feed it notes by hand and
 * read the static Engine.Input after each Step. The last test drives an EdgeLatch alone with
 * scripted events, so the order of delivery is checked without an engine.
 */
using Emberwake.Desktop.Input;
using Emberwake.Engine;
using Emberwake.Testing;
using Raylib_cs;

namespace Emberwake.Desktop.Tests;

/// <summary>A press and a release that both happen between two frames (a fast mouse or touchpad click).</summary>
public class ClickBetweenFramesTests
{
    private const int GlfwPress = 1;
    private const int GlfwRelease = 0;

    [Fact]
    public void A_mouse_click_between_frames_is_down_one_frame_and_up_the_next()
    {
        using var t = new TestHost();
        t.Engine.Input.Source = new RaylibInputSource();
        t.Step();

        // Both notes arrive before the next Step, so the button is already up again when the
        // engine reads it; only the remembered edges can show the click.
        RaylibInputSource.NoteMouseButton(0, GlfwPress);
        RaylibInputSource.NoteMouseButton(0, GlfwRelease);
        t.Step();
        Assert.True(Engine.Input.PointerWentDown, "the press was lost");
        t.Step();
        Assert.True(Engine.Input.PointerWentUp, "the release was lost");
        t.Step();
        Assert.False(Engine.Input.PointerIsDown);

        // Other buttons are not the pointer.
        RaylibInputSource.NoteMouseButton(1, GlfwPress);
        t.Step();
        Assert.False(Engine.Input.PointerWentDown);
    }

    [Fact]
    public void A_key_tapped_between_frames_is_down_one_frame_and_up_the_next()
    {
        using var t = new TestHost();
        var source = new RaylibInputSource();
        t.Engine.Input.Source = source;
        t.Step();

        source.NoteKeyPressed(KeyboardKey.Space);
        t.Step();
        Assert.True(Engine.Input.GetKeyDown(Key.Space), "the tap was lost");
        Assert.False(Engine.Input.GetKeyDown(Key.Enter));
        t.Step();
        Assert.True(Engine.Input.GetKeyUp(Key.Space));
    }

    [Theory]
    [InlineData("held", "down", "down")]              // a plain press, then held
    [InlineData("press release", "down", "up")]      // the click inside one frame
    [InlineData("release press", "up", "down")]      // let go and pressed again inside one frame while held
    [InlineData("", "up", "up")]
    public void The_latch_delivers_the_first_edge_then_catches_up_with_the_held_state(string events, string first, string second)
    {
        var latch = default(EdgeLatch);
        var startsDown = events.StartsWith("release", StringComparison.Ordinal);
        if (startsDown)
        {
            // A script that opens with a release needs a button that is already down, so one held
            // frame is consumed first.
            latch.Next(held: true);
        }

        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (e == "press")
            {
                latch.Press();
            }
            else if (e == "release")
            {
                latch.Release();
            }
        }

        // The held state follows the last event: "release press" ends held, so the latch gives up
        // for the noted release and then down; "press release" ends unheld and gives down, then
        // up.
        var heldNow = events is "held" || events.EndsWith("press", StringComparison.Ordinal);
        Assert.Equal(first, latch.Next(heldNow) ? "down" : "up");
        Assert.Equal(second, latch.Next(heldNow) ? "down" : "up");
    }
}
