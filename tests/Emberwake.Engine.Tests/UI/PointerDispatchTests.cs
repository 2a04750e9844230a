/*
 * Checks which UI element receives pointer events and in what order. PointerJournal components on
 * the elements append entries such as "front.down" to one shared list, so a test can compare the
 * whole sequence across elements. Most tests build a canvas, step once, then script presses and
 * releases that the host's frames carry to the dispatcher. One test calls the dispatcher directly
 * to produce pointer states within a single call.
 */
using System.Numerics;
using Emberwake.Engine.Logging;
using Emberwake.Engine.UI;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.UI;

/// <summary>Pointer events through the real input path: scripted input, engine frames, canvas pump.</summary>
public sealed class PointerDispatchTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _journal = [];

    public PointerDispatchTests()
    {
        // Matches the canvases' reference size, so one canvas unit is one pixel and positions can
        // be given in screen pixels.
        Screen.SetSize(1000, 1000);
    }

    public void Dispose()
    {
        _host.Dispose();
        Screen.SetSize(1280, 720);
    }

    private Canvas MakeCanvas(string name, int sortOrder = 0) => UIBuild.Canvas(name, new Vector2(1000f, 1000f), sortOrder: sortOrder);

    /// <summary>An image listening to all pointer events, centred at <paramref name="centre"/> in screen pixels.</summary>
    private PointerJournal Target(string name, Component parent, Vector2 centre, float size = 100f)
    {
        // Images are placed relative to their parent's centre: a target at (550, 500) under a
        // parent centred at (500, 500) gets the offset (50, 0). The parent must have a UIRect.
        var parentCentre = parent.GetComponent<UIRect>()!.ScreenCenter;
        var image = UIBuild.Image(name, parent, centre - parentCentre, new Vector2(size, size));
        var journal = image.SceneObject.AddComponent<PointerJournal>();
        journal.Journal = _journal;
        return journal;
    }

    private void Tap(Vector2 at)
    {
        // Both events are scripted before stepping, so NextFrame means the same frame in both
        // calls; the press and the release then take one step each.
        _host.Script.Press(_host.NextFrame, at).Release(_host.NextFrame + 1);
        _host.Step(2);
    }

    [Fact]
    public void The_topmost_raycast_target_gets_the_press()
    {
        // The higher canvas goes live first: its sort order, not its age, puts it on top.
        var high = MakeCanvas("high", sortOrder: 5);
        var low = MakeCanvas("low", sortOrder: 0);
        // The squares overlap on purpose: back covers 300 to 700 on both axes, front 400 to 600
        // and overlay 200 to 400, while inner is 50 wide around (550, 500). At (390, 390) overlay
        // and back both lie under the pointer.
        var back = Target("back", low, new Vector2(500f, 500f), 400f);
        var front = Target("front", low, new Vector2(500f, 500f), 200f);
        var inner = Target("inner", front, new Vector2(550f, 500f), 50f);
        var overlay = Target("overlay", high, new Vector2(300f, 300f), 200f);
        // The label is the last child of front, so it would win over its parent if labels took the
        // pointer by default.
        var label = new SceneObject("label", front.Transform).AddComponent<TextLabel>();
        label.Text = "not a target";
        _host.Step();

        Tap(new Vector2(555f, 500f)); // inner: deeper child beats its parent
        Tap(new Vector2(450f, 500f)); // front: later sibling beats the earlier one
        Tap(new Vector2(350f, 650f)); // back only
        Tap(new Vector2(390f, 390f)); // overlay: higher canvas beats everything below
        Tap(new Vector2(50f, 50f));   // nothing

        Assert.Equal(
        [
            "inner.down", "inner.up", "inner.click",
            "front.down", "front.up", "front.click",
            "back.down", "back.up", "back.click",
            "overlay.down", "overlay.up", "overlay.click",
        ], _journal);
        Assert.NotNull(back);
        Assert.NotNull(inner);
        Assert.NotNull(overlay);
    }

    [Fact]
    public void Hidden_disabled_and_non_target_graphics_let_the_pointer_through()
    {
        var canvas = MakeCanvas("c");
        var back = Target("back", canvas, new Vector2(500f, 500f), 300f);
        var inactive = Target("inactive", canvas, new Vector2(500f, 500f));
        var disabled = Target("disabled", canvas, new Vector2(500f, 500f));
        var ghost = Target("ghost", canvas, new Vector2(500f, 500f));
        // The three squares lie over back as later siblings, so each would take the tap if it
        // counted. They are ruled out in different ways: inactive object, disabled graphic and
        // cleared raycast flag.
        inactive.SceneObject.SetActive(false);
        disabled.GetComponent<Image>()!.Enabled = false;
        ghost.GetComponent<Image>()!.RaycastTarget = false;
        var closedCanvas = MakeCanvas("closed", sortOrder: 9);
        Target("closedTop", closedCanvas, new Vector2(500f, 500f));
        // A disabled canvas is skipped whole, despite having the highest sort order.
        closedCanvas.Enabled = false;
        _host.Step();

        Tap(new Vector2(500f, 500f));

        Assert.Equal(["back.down", "back.up", "back.click"], _journal);
        Assert.NotNull(back);
    }

    [Fact]
    public void Groups_fade_their_branch_and_can_let_the_pointer_through()
    {
        var canvas = MakeCanvas("c");
        var back = Target("back", canvas, new Vector2(500f, 500f), 300f);
        // This has a rect but no graphic, so it groups its children without being hit itself.
        var screen = new SceneObject("screen", canvas.Transform).AddComponent<UIRect>();
        screen.Stretch();
        var outer = screen.SceneObject.AddComponent<UIGroup>();
        var panel = Target("panel", screen, new Vector2(500f, 500f), 200f);
        var inner = panel.SceneObject.AddComponent<UIGroup>();
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        _host.Step();

        Tap(new Vector2(500f, 500f));
        // Nested groups multiply: 0.5 * 0.5 = 0.25. The back image lies outside both groups and
        // keeps 1.
        Assert.Equal(0.25f, panel.GetComponent<Image>()!.DrawColor.A);
        Assert.Equal(1f, back.GetComponent<Image>()!.DrawColor.A);

        // One group on the path that lets the pointer through is enough, even though the inner
        // group is left as it was.
        outer.BlocksRaycasts = false;
        Tap(new Vector2(500f, 500f));
        // A disabled group stops counting altogether: the panel takes the pointer again, and its
        // alpha rises to the inner group's 0.5.
        outer.Enabled = false;
        Tap(new Vector2(500f, 500f));

        Assert.Equal(0.5f, panel.GetComponent<Image>()!.DrawColor.A);
        Assert.Equal(
        [
            "panel.down", "panel.up", "panel.click",
            "back.down", "back.up", "back.click",
            "panel.down", "panel.up", "panel.click",
        ], _journal);
    }

    [Fact]
    public void Drag_and_release_go_to_the_pressed_element_and_click_needs_the_release_over_it()
    {
        var canvas = MakeCanvas("c");
        var stick = Target("stick", canvas, new Vector2(200f, 200f));
        var other = Target("other", canvas, new Vector2(800f, 800f));
        _host.Step();
        int press = _host.NextFrame;
        // The drag spreads over three frames at 200, 500 and 800, and the release comes one frame
        // later at the last position.
        _host.Script.Press(press, new Vector2(200f, 200f))
            .Drag(press + 1, press + 3, new Vector2(200f, 200f), new Vector2(800f, 800f))
            .Release(press + 4);

        _host.Step(5);

        // The first drag frame is still at the press point, so only two frames move.
        Assert.Equal(["stick.down", "stick.drag", "stick.drag", "stick.up"], _journal);
        var up = stick.Events[^1];
        Assert.Equal(new Vector2(800f, 800f), up.Position);
        Assert.Equal(new Vector2(200f, 200f), up.PressPosition);
        // The first entry that moved goes from 200 to 500 on both axes.
        Assert.Equal(new Vector2(300f, 300f), stick.Events[1].Delta);
        Assert.Equal(new Vector2(800f, 800f), stick.Events[2].Position);
        // The element under the release point gets nothing, and the stick gets no click because
        // the release was not over it.
        Assert.Empty(other.Events);
    }

    [Fact]
    public void A_pointer_event_reaches_a_handler_on_an_ancestor_of_the_hit_graphic()
    {
        var canvas = MakeCanvas("c");
        var panel = new SceneObject("panel", canvas.Transform).AddComponent<UIRect>();
        panel.Stretch();
        var journal = panel.SceneObject.AddComponent<PointerJournal>();
        journal.Journal = _journal;
        // The pad has the graphic but no handler, and the panel has the handler but no graphic. A
        // hit on the pad climbs to the panel, while the tap at (100, 100) lies inside the panel's
        // rect and hits nothing.
        UIBuild.Image("pad", panel, Vector2.Zero, new Vector2(100f, 100f));
        _host.Step();

        Tap(new Vector2(500f, 500f));
        Tap(new Vector2(100f, 100f));

        Assert.Equal(["panel.down", "panel.up", "panel.click"], _journal);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_rest_of_the_gesture_still_arrives()
    {
        var canvas = MakeCanvas("c");
        var faulty = Target("faulty", canvas, new Vector2(500f, 500f));
        faulty.ThrowOnDown = true;
        _host.Step();

        Tap(new Vector2(500f, 500f));

        // The down entry is there because the journal is written before the throw. The exception
        // must not cost the element its release or click.
        Assert.Equal(["faulty.down", "faulty.up", "faulty.click"], _journal);
        Assert.Contains(_host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("handler fault", StringComparison.Ordinal));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_click_and_a_vanished_pointer_is_released()
    {
        var canvas = MakeCanvas("c");
        var target = Target("t", canvas, new Vector2(500f, 500f));
        _host.Step();
        var dispatcher = UIEventDispatcher.Current;

        // Down and up in a single call must still give the full sequence of down, up and click.
        dispatcher.ProcessPointer(3, new Vector2(500f, 500f), wentDown: true, isDown: false, wentUp: true);
        dispatcher.ProcessPointer(4, new Vector2(500f, 500f), wentDown: true, isDown: true, wentUp: false);
        // Pointer 4 is no longer down, yet no release was reported. The dispatcher sends the up so
        // that the element is not left pressed, but no click.
        dispatcher.ProcessPointer(4, new Vector2(500f, 500f), wentDown: false, isDown: false, wentUp: false);

        Assert.Equal(["t.down", "t.up", "t.click", "t.down", "t.up"], _journal);
        Assert.Equal([3, 3, 3, 4, 4], target.Events.Select(e => e.PointerId));
        Assert.False(dispatcher.IsPressOverUI(4));

        // Two held presses, one begun on the target and one on empty screen, are told apart by
        // pointer id.
        dispatcher.ProcessPointer(5, new Vector2(500f, 500f), wentDown: true, isDown: true, wentUp: false);
        dispatcher.ProcessPointer(6, new Vector2(50f, 50f), wentDown: true, isDown: true, wentUp: false);
        Assert.True(dispatcher.IsPressOverUI(5));
        Assert.False(dispatcher.IsPressOverUI(6));
        // This asks about a position and needs no press; the target covers 450 to 550 on both
        // axes.
        Assert.True(UIEventDispatcher.IsOverUI(new Vector2(520f, 480f)));
        Assert.False(UIEventDispatcher.IsOverUI(new Vector2(50f, 50f)));
    }
}
