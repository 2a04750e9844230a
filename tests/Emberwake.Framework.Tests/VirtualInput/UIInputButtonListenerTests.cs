/*
 * Checks that an on-screen button writes its pressed state into a bool asset and that one pointer
 * owns it at a time. Pointer events go straight to the UI dispatcher with a chosen id, so the
 * effects are asserted without running a frame.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.VirtualInput;

namespace Emberwake.Framework.Tests.VirtualInput;

public sealed class UIInputButtonListenerTests : IDisposable
{
    private static readonly Vector2 Inside = new(500f, 500f);
    private readonly StickRig _rig = new();
    private readonly BoolScriptableData _touching = DataAsset.Create<BoolScriptableData>("Touching");
    private readonly UIInputButtonListener _button;

    public UIInputButtonListenerTests()
    {
        // The asset is enabled and assigned while the area is still inactive, so the listener has
        // its target when it goes live.
        _touching.Enable();
        _button = _rig.Area.SceneObject.AddComponent<UIInputButtonListener>();
        _button.m_virtualButton = _touching;
        _rig.Area.SceneObject.SetActive(true);
        _rig.Host.Step();
    }

    public void Dispose() => _rig.Dispose();

    private static void Pointer(int id, bool down, bool up) =>
        UIEventDispatcher.Current.ProcessPointer(id, Inside, down, down || !up, up);

    [Fact]
    public void Only_the_first_pointer_presses_and_releases_the_button()
    {
        Pointer(1, down: true, up: false);
        Assert.True(_touching.Value);

        // A second finger taps while the first still holds; neither its press nor its release may
        // change the owner or the value.
        Pointer(2, down: true, up: false);
        Pointer(2, down: false, up: true);
        Assert.True(_touching.Value);
        Assert.Equal(1, _button.currentPointerId);

        Pointer(1, down: false, up: true);
        Assert.False(_touching.Value);
        Assert.False(_button.touching);
    }

    [Fact]
    public void Disabling_a_pressed_button_releases_it()
    {
        Pointer(3, down: true, up: false);
        // No release event ever arrives here, so disabling has to clear both the asset and the
        // touching flag.
        _button.Enabled = false;
        Assert.False(_touching.Value);
        Assert.False(_button.touching);
    }
}
