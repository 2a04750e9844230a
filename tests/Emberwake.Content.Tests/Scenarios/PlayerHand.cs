using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Testing;

namespace Emberwake.Content.Tests.Scenarios;

/// <summary>
/// The player's mouse and keyboard in a headless game: each call writes its input for the next frame into the
/// host's script, as a player's hand would, and the game reads it through the same input path as on the desktop.
/// </summary>
public sealed class PlayerHand(TestHost host)
{
    /// <summary>Where a run's hold starts: the middle of the screen, clear of the gauges.</summary>
    public static readonly Vector2 Middle = new(640f, 300f);

    private Vector2 _pointer = Middle;

    public Vector2 Pointer => _pointer;

    /// <summary>Down on one frame, up on the next.</summary>
    public void Tap(Vector2 at)
    {
        _pointer = at;
        host.Script.Press(host.NextFrame, at).Release(host.NextFrame + 1);
        host.Step(2);
    }

    public void Click(UIRect button) => Tap(button.ScreenCenter);

    public void Press(Vector2 at)
    {
        _pointer = at;
        host.Script.Press(host.NextFrame, at);
        host.Step();
    }

    /// <summary>Moves the held pointer by <paramref name="delta"/> pixels over the next frame.</summary>
    public void Drag(Vector2 delta)
    {
        _pointer += delta;
        host.Script.MoveTo(host.NextFrame, _pointer);
        host.Step();
    }

    public void Release()
    {
        host.Script.Release(host.NextFrame);
        host.Step();
    }

    public void KeyDown(Key key) => host.Script.KeyDown(host.NextFrame, key);

    public void KeyUp(Key key) => host.Script.KeyUp(host.NextFrame, key);
}
