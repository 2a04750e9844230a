/*
 * Checks Button through scripted pointer input: clicks, cancelling, tints and cloned listeners.
 * The constructor builds a canvas with an image, puts the Button on the image's object and adds a
 * caption as its child, then steps once before a test acts. Tests script presses against
 * NextFrame, step the host through those frames and read the shared click count and the image's
 * tint.
 */
using System.Numerics;
using Emberwake.Engine.UI;
using Emberwake.Testing;

namespace Emberwake.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// Screen and canvas are both 1280 by 720, so this is the centre of the button, which covers x
    /// 490 to 790 and y 300 to 420.
    /// </summary>
    private static readonly Vector2 OnButton = new(640f, 360f);
    private static readonly Vector2 OffButton = new(10f, 10f);

    private readonly TestHost _host = new();
    private readonly Button _button;
    private readonly Image _image;
    private int _clicks;

    public ButtonTests()
    {
        Screen.SetSize(1280, 720);
        var canvas = UIBuild.Canvas("c", new Vector2(1280f, 720f));
        _image = UIBuild.Image("play", canvas, Vector2.Zero, new Vector2(300f, 120f));
        _image.Color = new ColorRgba(1f, 0.5f, 0f, 1f);
        _button = _image.SceneObject.AddComponent<Button>();
        _button.onClick.AddListener(() => _clicks++);
        var caption = new SceneObject("caption", _image.Transform).AddComponent<TextLabel>();
        caption.Text = "Play";
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_click_through_the_caption_raises_on_click_and_the_press_tints_without_touching_the_colour()
    {
        int press = _host.NextFrame;
        // The press lands on the first step, the second holds it and the third releases it.
        _host.Script.Press(press, OnButton).Release(press + 2);

        _host.Step();
        Assert.True(_button.IsPressed);
        Assert.Equal(_button.PressedTint, _image.Tint);
        Assert.Equal(0, _clicks);

        _host.Step(2);
        Assert.Equal(1, _clicks);
        Assert.False(_button.IsPressed);
        Assert.Equal(_button.NormalTint, _image.Tint);
        Assert.Equal(new ColorRgba(1f, 0.5f, 0f, 1f), _image.Color);
    }

    [Fact]
    public void Releasing_away_from_the_button_cancels_the_click()
    {
        int press = _host.NextFrame;
        // The pointer leaves while held, so the release no longer lies over the pressed button.
        _host.Script.Press(press, OnButton).MoveTo(press + 1, OffButton).Release(press + 2);

        _host.Step(3);

        Assert.Equal(0, _clicks);
        Assert.Equal(_button.NormalTint, _image.Tint);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_the_pointer_and_looks_disabled()
    {
        _button.Interactable = false;
        int press = _host.NextFrame;
        _host.Script.Press(press, OnButton).Release(press + 1);

        _host.Step(2);

        Assert.Equal(0, _clicks);
        Assert.Equal(_button.DisabledTint, _image.Tint);

        _button.Interactable = true;
        // Setting Interactable changes the tint at once, without a frame in between.
        Assert.Equal(_button.NormalTint, _image.Tint);
    }

    [Fact]
    public void Disabling_a_held_button_drops_its_pressed_look_and_its_click()
    {
        int press = _host.NextFrame;
        _host.Script.Press(press, OnButton).Release(press + 2);
        _host.Step();

        // Disabled between press and release: the two steps below still deliver the held and
        // release frames, which must not click.
        _button.Enabled = false;
        _host.Step(2);

        Assert.Equal(0, _clicks);
        Assert.False(_button.IsPressed);
        Assert.Equal(_button.NormalTint, _image.Tint);
    }

    [Fact]
    public void A_cloned_button_keeps_its_authored_listener_pointing_at_the_clone()
    {
        var template = SceneObject.CreateTemplate("next");
        var counter = template.AddComponent<ClickCounter>();
        var button = template.AddComponent<Button>();
        // The target is passed beside a static lambda that captures nothing, so cloning can swap
        // in the clone's own counter. A captured counter would stay the template's.
        button.onClick.AddPersistentListener(counter, static c => c.Count++);

        var clone = SceneObject.Instantiate(template);
        // Calls the handler directly, so neither input nor a canvas is needed.
        clone.GetComponent<Button>()!.OnPointerClick(new PointerEventData());

        Assert.Equal(1, clone.GetComponent<ClickCounter>()!.Count);
        Assert.Equal(0, counter.Count);
    }

    private sealed class ClickCounter : Component
    {
        public int Count;
    }
}
