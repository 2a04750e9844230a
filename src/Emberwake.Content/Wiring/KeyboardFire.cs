using Emberwake.Engine;
using Emberwake.Framework.DataBank;
using Emberwake.Framework.VirtualInput;

namespace Emberwake.Content.Wiring;

/// <summary>
/// Space breathes fire during the run, as holding the mouse button does: it presses the same screen-touch value.
/// The only reader of Space as fire (the desktop's keyboard steering leaves it alone). A pointer holding the
/// run's touch area owns the value while it holds, so letting go of one never stops the other's fire.
/// </summary>
public sealed class KeyboardFire : Behaviour
{
    public BoolScriptableData? touching;

    [NonSerialized]
    private bool _held;

    protected override void OnUpdate()
    {
        if (touching is null)
        {
            return;
        }

        if (Input.GetKey(Key.Space))
        {
            // Held, not only pressed: the fire comes back once a steering drag or a click that began after it lets go.
            if (!touching.Value)
            {
                _held = true;
                touching.Value = true;
            }
        }
        else if (_held)
        {
            _held = false;
            if (!PointerHolds())
            {
                touching.Value = false;
            }
        }
    }

    // Leaving the run with the key down lets go of the fire.
    protected override void OnDisable()
    {
        if (_held && touching is not null && !PointerHolds())
        {
            touching.Value = false;
        }

        _held = false;
    }

    private bool PointerHolds() => GetComponent<UIInputButtonListener>() is { touching: true };
}
