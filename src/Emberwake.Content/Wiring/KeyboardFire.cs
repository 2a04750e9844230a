using Emberwake.Engine;
using Emberwake.Framework.DataBank;

namespace Emberwake.Content.Wiring;

/// <summary>Space breathes fire during the run, as holding the mouse button does: it presses the same screen-touch value.</summary>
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

        if (Input.GetKeyDown(Key.Space) && !touching.Value)
        {
            _held = true;
            touching.Value = true;
        }
        else if (_held && !Input.GetKey(Key.Space))
        {
            _held = false;
            touching.Value = false;
        }
    }

    // Leaving the run with the key down lets go of the fire.
    protected override void OnDisable()
    {
        if (_held && touching is not null)
        {
            touching.Value = false;
        }

        _held = false;
    }
}
